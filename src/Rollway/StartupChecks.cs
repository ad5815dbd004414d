using Rollway.Engine.Assets;
using Rollway.Engine.Content;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Storage;

namespace Rollway;

/// <summary>
/// What is checked before the engine starts: the paths the player gave must name places the game can use without
/// harming anything there, and a content fault at start ends the run with one line instead of a stack trace.
/// </summary>
public static class StartupChecks
{
    /// <summary>
    /// Checks the options' paths (and <see cref="PreferenceStore.PathVariable"/> when it is set) and replaces them
    /// with the files they resolve to. Returns the problem, naming the option, or null when all can be used.
    /// </summary>
    public static string? Apply(CommandLine options, string? prefsVariable)
    {
        ArgumentNullException.ThrowIfNull(options);
        string? prefs = null;
        if (options.PrefsPath != null)
        {
            prefs = PreferenceStore.ResolvePath(options.PrefsPath);
            if (PreferenceStore.FindPathProblem(prefs) is { } problem)
            {
                return $"--prefs: {problem}";
            }
        }
        else if (!string.IsNullOrWhiteSpace(prefsVariable))
        {
            prefs = PreferenceStore.ResolvePath(prefsVariable);
            if (PreferenceStore.FindPathProblem(prefs) is { } problem)
            {
                return $"{PreferenceStore.PathVariable}: {problem}";
            }
        }

        string? log = null;
        if (options.LogPath != null)
        {
            log = Path.GetFullPath(options.LogPath);
            if (FileLogSink.FindPathProblem(log) is { } problem)
            {
                return $"--log: {problem}";
            }

            if (prefs != null && string.Equals(log, prefs, StringComparison.Ordinal))
            {
                return "--log: the log cannot be the preference file";
            }
        }

        string? content = null;
        if (options.ContentPath != null)
        {
            content = Path.GetFullPath(options.ContentPath);
            if (!Directory.Exists(content))
            {
                return $"--content: {content} is not a folder";
            }
        }

        if (options.ScreenshotLevelsPath != null)
        {
            var pictures = Path.GetFullPath(options.ScreenshotLevelsPath);
            if (PicturesFolderProblem(pictures) is { } problem)
            {
                return $"--screenshot-levels: {problem}";
            }

            options.UsePicturesFolder(pictures);
        }

        options.UsePaths(prefs, log, content);
        return null;
    }

    /// <summary>
    /// Why <paramref name="folder"/> cannot receive pictures (it is a file, cannot be made or cannot be written to),
    /// or null when it can; a missing folder is made.
    /// </summary>
    public static string? PicturesFolderProblem(string folder)
    {
        if (File.Exists(folder))
        {
            return $"{folder} is a file, not a folder";
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"the folder {folder} cannot be made ({e.Message})";
        }

        var probe = Path.Combine(folder, $".rollway-write-check-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder {folder} cannot be written to ({e.Message})";
        }
    }

    /// <summary>
    /// From now on, a content file that cannot be used (missing, unreadable, damaged) ends the run with exit code 1
    /// and the one line that names the file and the fault, in the log and on the console; no stack trace.
    /// </summary>
    public static void ExitOnContentFault(Logger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (ContentFault(e.ExceptionObject as Exception) is { } message)
            {
                logger.Error("The game cannot start: " + message);
                Environment.Exit(1);
            }
        };
    }

    /// <summary>The message of a content fault, or null for any other failure (those are bugs and keep their trace).</summary>
    public static string? ContentFault(Exception? e) => e switch
    {
        ContentException or AssetNotFoundException or AssetLoadException => e.Message,
        System.Reflection.TargetInvocationException { InnerException: { } inner } => ContentFault(inner),
        _ => null,
    };
}
