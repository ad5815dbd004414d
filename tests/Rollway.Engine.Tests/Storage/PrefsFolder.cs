using Rollway.Engine.Diagnostics;
using Rollway.Engine.Storage;

namespace Rollway.Engine.Tests.Storage;

/// <summary>A fresh temporary folder holding one preference file, removed after the test.</summary>
internal sealed class PrefsFolder : IDisposable
{
    public PrefsFolder()
    {
        Folder = Path.Combine(Path.GetTempPath(), "rollway-prefs-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        FilePath = Path.Combine(Folder, PreferenceStore.FileName);
    }

    public string Folder { get; }

    public string FilePath { get; }

    public string BackupPath => FilePath + ".bak";

    public string TempPath => FilePath + ".tmp";

    public string BackupTempPath => BackupPath + ".tmp";

    /// <summary>Opens a store on the file, as a fresh start of the game would; <paramref name="log"/> holds what it reported.</summary>
    public PreferenceStore Open(out MemoryLogSink log)
    {
        log = new MemoryLogSink();
        return new PreferenceStore(FilePath, new Logger(log));
    }

    public PreferenceStore Open() => Open(out _);

    /// <summary>Files in the folder whose names start with <paramref name="prefix"/> (for example "prefs.json.damaged-").</summary>
    public string[] FilesStartingWith(string prefix) =>
        Directory.GetFiles(Folder).Where(f => Path.GetFileName(f).StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>Every key and value of a store in key order; equality is exact (floats by bit pattern).</summary>
    public static KeyValuePair<string, PreferenceValue>[] Snapshot(PreferenceStore store) =>
        store.Values.OrderBy(pair => pair.Key, StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A test that failed midway may leave a file open; the temp folder is cleaned by the system later.
        }
    }
}
