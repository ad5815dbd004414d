namespace Rollway.Engine.Assets;

/// <summary>No file in the content folder matches an asset path.</summary>
public sealed class AssetNotFoundException : Exception
{
    public AssetNotFoundException(string assetPath, string folder, IReadOnlyList<string> fileNames)
        : base($"Asset '{assetPath}' was not found: looked in '{folder}' for {Describe(fileNames)}.")
    {
        AssetPath = assetPath;
        Folder = folder;
        FileNames = fileNames;
    }

    public string AssetPath { get; }

    /// <summary>The folder that was searched (the asset's own folder under the content root).</summary>
    public string Folder { get; }

    /// <summary>The file names tried, in the order they were tried.</summary>
    public IReadOnlyList<string> FileNames { get; }

    private static string Describe(IReadOnlyList<string> fileNames) =>
        fileNames.Count == 1 ? $"'{fileNames[0]}'" : "any of '" + string.Join("', '", fileNames) + "'";
}
