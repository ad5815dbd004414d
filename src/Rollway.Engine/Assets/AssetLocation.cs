namespace Rollway.Engine.Assets;

/// <summary>Where an asset may be: the files to try, in order, all checked to lie inside the content folder.</summary>
internal sealed class AssetLocation
{
    public AssetLocation(string assetPath, string folder, string[] fileNames, string[] filePaths)
    {
        AssetPath = assetPath;
        Folder = folder;
        FileNames = fileNames;
        FilePaths = filePaths;
    }

    public string AssetPath { get; }

    public string Folder { get; }

    public string[] FileNames { get; }

    public string[] FilePaths { get; }

    /// <summary>The first candidate file that exists, or throws <see cref="AssetNotFoundException"/>.</summary>
    public string Resolve()
    {
        foreach (var filePath in FilePaths)
        {
            if (File.Exists(filePath))
            {
                return filePath;
            }
        }

        throw NotFound();
    }

    public AssetNotFoundException NotFound() => new(AssetPath, Folder, FileNames);
}
