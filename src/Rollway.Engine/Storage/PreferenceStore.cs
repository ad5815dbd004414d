using System.Globalization;
using Rollway.Engine.Diagnostics;

namespace Rollway.Engine.Storage;

/// <summary>
/// The game's saved values: ints, floats and strings under string keys, kept in one JSON file.
/// A key holds one kind at a time; reading it as another kind gives the default. Setting and deleting change
/// memory only; <see cref="Save"/> writes the file, and does nothing when nothing changed since the last save.
/// Saves are atomic (temporary file, flush, rename) and keep the previous good file as "&lt;file&gt;.bak".
/// A damaged or unreadable file is kept aside under a new name, reported, and replaced by the backup or by
/// defaults. Used from the main thread only.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>The environment variable that names the preference file to use instead of the default one.</summary>
    public const string PathVariable = "ROLLWAY_PREFS";

    private readonly Logger log;
    // Room for every key the game writes, so that a key first written in the middle of play (the minute's play
    // time, a counter) does not grow the table then.
    private readonly Dictionary<string, PreferenceValue> values = new(128, StringComparer.Ordinal);
    private readonly string tempPath;
    private readonly string backupTempPath;

    // The bytes of the main file while it is known good (it verified when loaded, or this store wrote it);
    // they become the backup before the file is replaced. Null when there is no known good main file.
    private byte[]? goodFileBytes;

    // Set when the main file could neither be read nor kept aside: replacing it would lose it without a trace.
    private bool mainFileProtected;
    private bool dirty;

    /// <param name="path">The preference file; its folder is created on the first save.</param>
    public PreferenceStore(string path, Logger logger)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(logger);
        log = logger;
        FilePath = Path.GetFullPath(path);
        BackupPath = FilePath + ".bak";
        tempPath = FilePath + ".tmp";
        backupTempPath = BackupPath + ".tmp";
        Load();
    }

    public string FilePath { get; }

    /// <summary>The last verified good file before the current one.</summary>
    public string BackupPath { get; }

    /// <summary>Lets a test stop a save after any step, as a crash would.</summary>
    internal Action<SaveStage>? SaveStageHook { get; set; }

    internal IReadOnlyDictionary<string, PreferenceValue> Values => values;

    /// <summary>The folder the default preference file is in.</summary>
    public static string DefaultFolder() => Path.GetDirectoryName(DefaultPath())!;

    /// <summary>
    /// The file named by <see cref="PathVariable"/> when it is set, otherwise "Rollway/prefs.json" in the user's
    /// configuration folder ($XDG_CONFIG_HOME or ~/.config on Linux, %APPDATA% on Windows).
    /// </summary>
    public static string DefaultPath() => ResolveDefaultPath(
        Environment.GetEnvironmentVariable(PathVariable),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>
    /// The file a path given by the user names: the path itself, or <see cref="FileName"/> inside it when it is a
    /// folder (or ends with a separator). Used for the command line and <see cref="PathVariable"/> alike.
    /// </summary>
    public static string ResolvePath(string given)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(given);
        var isFolder = Directory.Exists(given) || given.EndsWith(Path.DirectorySeparatorChar) ||
            given.EndsWith(Path.AltDirectorySeparatorChar);
        return Path.GetFullPath(isFolder ? Path.Combine(given, FileName) : given);
    }

    /// <summary>
    /// Why the store could not keep its file at <paramref name="path"/> (already resolved), or null when it can: the
    /// file must be a regular file, or missing with a folder above it that is, or can be made, a folder.
    /// </summary>
    public static string? FindPathProblem(string path)
    {
        switch (FileKinds.Of(path))
        {
            case PathKind.RegularFile:
                return null;
            case PathKind.Directory:
                return $"{path} is a folder";
            case PathKind.Special:
                return $"{path} is not a regular file (a device, a pipe or a socket), so it is never read or replaced";
        }

        for (var folder = Path.GetDirectoryName(path); !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
        {
            switch (FileKinds.Of(folder))
            {
                case PathKind.Directory:
                    return null;
                case PathKind.Missing:
                    continue;
                default:
                    return $"{path} cannot be made: {folder} is not a folder";
            }
        }

        return null;
    }

    internal static string ResolveDefaultPath(string? overridePath, string configFolder)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return ResolvePath(overridePath);
        }

        // No home folder at all (a bare service account): keep the file beside the game rather than nowhere.
        var root = string.IsNullOrEmpty(configFolder) ? AppContext.BaseDirectory : configFolder;
        return Path.Combine(root, "Rollway", FileName);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var value) && value.Kind == PreferenceKind.Int ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var value) && value.Kind == PreferenceKind.Float ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var value) && value.Kind == PreferenceKind.String ? value.Text : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));

    /// <summary>Any float is kept exactly, NaN and the infinities included.</summary>
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!IsWellFormed(value))
        {
            // UTF-8 cannot hold a lone surrogate; storing it would silently change the text on the next load.
            log.Error($"Preference \"{key}\" was not changed: its text is not well-formed Unicode (it has a lone surrogate).");
            return;
        }

        Set(key, PreferenceValue.OfString(value));
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            dirty = true;
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            dirty = true;
        }
    }

    /// <summary>
    /// Writes the values when they changed since the last save. Returns true when they are on disk (written now
    /// or already), false when writing failed; a failure is logged and leaves memory and the old file as they were.
    /// </summary>
    public bool Save()
    {
        if (!dirty)
        {
            return true;
        }

        if (mainFileProtected)
        {
            log.Error($"Preferences were not saved: {FilePath} (or a file beside it) could not be read or kept aside when the game started, so it is left untouched.");
            return false;
        }

        var bytes = PreferenceFile.Serialize(values);
        if (goodFileBytes != null && bytes.AsSpan().SequenceEqual(goodFileBytes))
        {
            // Changed and changed back: the file already holds these values.
            dirty = false;
            return true;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            if (goodFileBytes != null)
            {
                WriteAtomically(BackupPath, backupTempPath, goodFileBytes, SaveStage.BackupTempWritten, SaveStage.BackupTempFlushed);
                Stage(SaveStage.BackupReplaced);
            }

            WriteAtomically(FilePath, tempPath, bytes, SaveStage.TempWritten, SaveStage.TempFlushed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences could not be saved to {FilePath}: {e.Message} The values are kept in memory and the previous file is unchanged.");
            TryDelete(tempPath);
            TryDelete(backupTempPath);
            return false;
        }

        // Recorded before the last stage so an exception escaping from it leaves the store matching the disk.
        goodFileBytes = bytes;
        dirty = false;
        Stage(SaveStage.Replaced);
        return true;
    }

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (FileKinds.Of(path) == PathKind.RegularFile)
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Best effort: a leftover temporary file is removed at the next start.
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsWellFormed(key))
        {
            log.Error($"Preference key \"{key}\" was not stored: it is not well-formed Unicode (it has a lone surrogate).");
            return;
        }

        if (values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        values[key] = value;
        dirty = true;
    }

    private void Stage(SaveStage stage) => SaveStageHook?.Invoke(stage);

    private void WriteAtomically(string path, string temp, byte[] bytes, SaveStage written, SaveStage flushed)
    {
        // The last guard: a rename over a device node would put a JSON file where /dev/null was.
        foreach (var target in (ReadOnlySpan<string>)[temp, path])
        {
            if (!FileKinds.IsReplaceable(target))
            {
                throw new IOException($"{target} is not a regular file, so it is not replaced.");
            }
        }

        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            Stage(written);
            stream.Flush(flushToDisk: true);
            Stage(flushed);
        }

        File.Move(temp, path, overwrite: true);
    }

    private void Load()
    {
        var kind = FileKinds.Of(FilePath);
        if (kind is PathKind.Directory or PathKind.Special)
        {
            // Never read (a pipe blocks), never moved aside, never replaced: not ours to touch.
            log.Error($"Preferences start from default values and will not be saved: {FilePath} is {(kind == PathKind.Directory ? "a folder" : "not a regular file (a device, a pipe or a socket)")}, so it is left untouched.");
            mainFileProtected = true;
            return;
        }

        RemoveLeftover(tempPath);
        RemoveLeftover(backupTempPath);

        var main = TryLoad(FilePath, out var mainBytes);
        if (main == LoadOutcome.Loaded)
        {
            goodFileBytes = mainBytes;
            return;
        }

        var backup = FileKinds.Of(BackupPath) is PathKind.Missing or PathKind.RegularFile ? TryLoad(BackupPath, out _) : LoadOutcome.Rejected;
        if (backup == LoadOutcome.Loaded)
        {
            log.Warning(main == LoadOutcome.Missing
                ? $"Preference file {FilePath} is missing; using the backup {BackupPath}."
                : $"Preferences were restored from the backup {BackupPath}.");

            // Rewrite the main file at the next save even if nothing else changes.
            dirty = true;
            return;
        }

        if (main != LoadOutcome.Missing || backup != LoadOutcome.Missing)
        {
            log.Error($"Preferences start from default values: neither {FilePath} nor its backup {BackupPath} could be used.");
        }
    }

    private LoadOutcome TryLoad(string path, out byte[] bytes)
    {
        bytes = [];
        string problem;
        var newer = false;
        try
        {
            bytes = File.ReadAllBytes(path);
            var result = PreferenceFile.Read(bytes);
            if (result.Values != null)
            {
                values.Clear();
                foreach (var (key, value) in result.Values)
                {
                    values[key] = value;
                }

                return LoadOutcome.Loaded;
            }

            problem = result.Problem!;
            newer = result.NewerFormat;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return LoadOutcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it could not be read: " + e.Message;
        }

        KeepAside(path, problem, newer ? "newer" : "damaged");
        return LoadOutcome.Rejected;
    }

    private void KeepAside(string path, string problem, string tag)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = $"{path}.{tag}-{stamp}";
        var aside = baseName;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = $"{baseName}-{n}";
        }

        try
        {
            // No overwrite: an earlier kept file is never replaced, even if another appeared meanwhile.
            File.Move(path, aside, overwrite: false);
            log.Error($"Preference file {path} cannot be used ({problem}); it was kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preference file {path} cannot be used ({problem}) and could not be kept as {aside}: {e.Message}");
            if (path == FilePath)
            {
                mainFileProtected = true;
            }
        }
    }

    private void RemoveLeftover(string path)
    {
        try
        {
            if (FileKinds.Of(path) == PathKind.RegularFile)
            {
                File.Delete(path);
                log.Info($"Removed {path}, left by an interrupted save.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not remove {path}, left by an interrupted save: {e.Message}");
        }
    }

    private enum LoadOutcome
    {
        Missing,
        Loaded,
        Rejected,
    }
}
