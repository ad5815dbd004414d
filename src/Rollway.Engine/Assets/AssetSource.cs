using System.Text;

namespace Rollway.Engine.Assets;

/// <summary>
/// What a loader gets: the asset path it was asked for, the file that was found for it and that file's bytes.
/// Loaders may run on a worker thread, so they must depend on nothing but this.
/// </summary>
public sealed class AssetSource
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public AssetSource(string path, string filePath, byte[] bytes)
    {
        Path = path;
        FilePath = filePath;
        Bytes = bytes;
    }

    /// <summary>The asset path, e.g. "Levels/Normal/Level_12".</summary>
    public string Path { get; }

    /// <summary>The full path of the file that was read.</summary>
    public string FilePath { get; }

    /// <summary>The file's whole content. The array belongs to the loader: it may keep it.</summary>
    public byte[] Bytes { get; }

    /// <summary>The bytes without a leading UTF-8 byte order mark, ready for a UTF-8 JSON reader.</summary>
    public ReadOnlyMemory<byte> Utf8Content =>
        Bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Bytes.AsMemory(3) : Bytes;

    public Stream OpenRead() => new MemoryStream(Bytes, writable: false);

    /// <summary>The content as UTF-8 text. Invalid UTF-8 throws, so a damaged text file is reported, not garbled.</summary>
    public string ReadText()
    {
        var problem = Utf8Text.FindProblem(Utf8Content.Span);
        return problem == null ? StrictUtf8.GetString(Utf8Content.Span) : throw new FormatException(problem);
    }
}
