/*
 * Log lines collect in one list, which also serves as the lock for reading, adding and clearing,
 * because lines may arrive from worker threads. Readers get arrays copied under that lock, so
 * later writes or Clear leave them unchanged.
 */
namespace Rollway.Engine.Diagnostics;

/// <summary>Keeps every line in memory; tests assert on what the game reported.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (lines)
            {
                return lines.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (lines)
        {
            lines.Add((level, message));
        }
    }

    public IReadOnlyList<string> Messages(LogLevel level)
    {
        lock (lines)
        {
            // ToArray must run inside the lock, as a lazy query would walk the list after its
            // release.
            return lines.Where(l => l.Level == level).Select(l => l.Message).ToArray();
        }
    }

    public void Clear()
    {
        lock (lines)
        {
            lines.Clear();
        }
    }
}
