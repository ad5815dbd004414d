using Rollway.Engine;
using Rollway.Engine.Content;

namespace com.qev.game;

/// <summary>
/// The packaged asset of one level, found by its path ("Levels/Normal/Level_12"): the level file as read, and the
/// level template made from it on the main thread the first time the loader takes it.
/// </summary>
public sealed class LevelReferance
{
    public LevelReferance(string path, ContentDocument document)
    {
        this.path = path;
        this.document = document;
    }

    public string path { get; }

    /// <summary>The parsed level file; reading it is safe on a worker thread, building from it is not.</summary>
    public ContentDocument document { get; }

    /// <summary>The level template (inactive, kept out of the scene); none until the loader has built it.</summary>
    public GameObject? level { get; internal set; }

    /// <summary>The asset store's loader for level assets: parsing only, so it may run on a worker.</summary>
    internal static LevelReferance Read(Rollway.Engine.Assets.AssetSource source)
        => new(source.Path, ContentReader.Parse(source.Path, source.Utf8Content.Span));
}
