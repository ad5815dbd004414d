using System.Globalization;
using System.Text.RegularExpressions;
using Rollway.Engine.Storage;

namespace Rollway.Engine.Diagnostics;

/// <summary>
/// Appends timestamped lines to a log file. The previous session's file is kept as "*.prev.log" so a crash report
/// survives the next start. Only the game's own logs are ever moved or rewritten: a file is one when its first line
/// is the header this sink writes (or a line in its format, from builds before the header). Anything else at the
/// path, a device node or someone's document, is left alone and the sink stays closed with <see cref="OpenError"/>.
/// A file that cannot be opened disables the sink instead of failing the game.
/// </summary>
public sealed partial class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The first line of every log this sink writes; it is what marks a file as the game's own.</summary>
    public const string Header = "# Rollway log";

    private readonly StreamWriter? writer;

    public FileLogSink(string path)
    {
        Path = path;
        if (FindPathProblem(path) is { } problem)
        {
            OpenError = problem;
            return;
        }

        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var append = false;
            if (File.Exists(path) && new FileInfo(path).Length > 0)
            {
                var previous = PreviousPath(path);
                if (FileKinds.Of(previous) == PathKind.Missing || (FileKinds.Of(previous) == PathKind.RegularFile && IsGameLog(previous)))
                {
                    File.Move(path, previous, overwrite: true);
                }
                else
                {
                    // The previous session's name is taken by something else: keep both, add to this one.
                    append = true;
                }
            }

            writer = new StreamWriter(new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read))
            {
                AutoFlush = true,
            };
            if (!append)
            {
                writer.WriteLine($"{Header}, started {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OpenError = e.Message;
        }
    }

    public string Path { get; }

    /// <summary>Why the file could not be opened, or null when it is being written.</summary>
    public string? OpenError { get; }

    /// <summary>Where the previous session's log of <paramref name="path"/> is kept.</summary>
    public static string PreviousPath(string path) => System.IO.Path.ChangeExtension(path, ".prev.log");

    /// <summary>
    /// Why a log cannot be kept at <paramref name="path"/>, or null when it can: nothing is there, an empty file, or
    /// one of the game's own logs.
    /// </summary>
    public static string? FindPathProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return "the log file needs a name";
        }

        return FileKinds.Of(path) switch
        {
            PathKind.Directory => $"{path} is a folder",
            PathKind.Special => $"{path} is not a regular file (a device, a pipe or a socket), so it is not written to",
            PathKind.RegularFile when new FileInfo(path).Length > 0 && !IsGameLog(path) =>
                $"{path} is not a Rollway log (its first line is not \"{Header}\"), so it is not moved or replaced",
            _ => null,
        };
    }

    public void Write(LogLevel level, string message)
    {
        if (writer == null)
        {
            return;
        }

        var tag = level switch
        {
            LogLevel.Info => "INFO ",
            LogLevel.Warning => "WARN ",
            _ => "ERROR",
        };
        writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {tag} {message}");
    }

    public void Dispose() => writer?.Dispose();

    /// <summary>Whether the regular file at <paramref name="path"/> starts as a log of this game does.</summary>
    private static bool IsGameLog(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var start = new byte[128];
            var read = stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
            var text = System.Text.Encoding.UTF8.GetString(start, 0, read);
            return text.StartsWith(Header, StringComparison.Ordinal) || LegacyLine().IsMatch(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"\A\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (INFO |WARN |ERROR) ")]
    private static partial Regex LegacyLine();
}
