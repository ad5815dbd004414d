namespace Rollway.Engine.Diagnostics;

/// <summary>
/// Appends timestamped lines to a log file. The previous session's file is kept as "*.prev.log" so a crash
/// report survives the next start. A file that cannot be opened disables the sink instead of failing the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? writer;

    public FileLogSink(string path)
    {
        Path = path;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (File.Exists(path))
            {
                File.Move(path, System.IO.Path.ChangeExtension(path, ".prev.log"), overwrite: true);
            }

            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OpenError = e.Message;
        }
    }

    public string Path { get; }

    /// <summary>Why the file could not be opened, or null when it is being written.</summary>
    public string? OpenError { get; }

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
}
