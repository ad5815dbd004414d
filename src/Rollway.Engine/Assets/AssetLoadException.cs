namespace Rollway.Engine.Assets;

/// <summary>An asset's file was found but could not be read or turned into the asset (a damaged file).</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string assetPath, string filePath, Exception inner)
        : base($"Asset '{assetPath}' could not be loaded from '{filePath}': {inner.Message}", inner)
    {
        AssetPath = assetPath;
        FilePath = filePath;
    }

    public AssetLoadException(string assetPath, string filePath, string reason)
        : base($"Asset '{assetPath}' could not be loaded from '{filePath}': {reason}")
    {
        AssetPath = assetPath;
        FilePath = filePath;
    }

    public string AssetPath { get; }

    public string FilePath { get; }
}
