namespace Rollway;

/// <summary>A preference file in a temporary folder of its own, removed with the folder when disposed.</summary>
public sealed class ThrowawayProfile : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("rollway-profile-").FullName;

    public string PrefsPath => Path.Combine(folder, "prefs.json");

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open elsewhere: the temporary folder is left for the system to clear.
        }
    }
}
