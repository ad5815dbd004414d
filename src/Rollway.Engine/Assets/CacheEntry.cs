namespace Rollway.Engine.Assets;

/// <summary>One cached asset: what was loaded for a (path, type) pair and how many holders it has.</summary>
internal sealed class CacheEntry
{
    public CacheEntry(string path, Type type, object asset)
    {
        Path = path;
        Type = type;
        Asset = asset;
    }

    public string Path { get; }

    public Type Type { get; }

    public object Asset { get; }

    public int References { get; set; }
}
