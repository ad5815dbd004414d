namespace Rollway.Engine.Diagnostics;

/// <summary>
/// The one logger of a running game: every line goes to each attached sink (console, log file, test capture).
/// Sinks are guarded by a lock because background asset loads may report from worker threads.
/// </summary>
public sealed class Logger
{
    private readonly object gate = new();
    private ILogSink[] sinks;

    public Logger(params ILogSink[] sinks)
    {
        this.sinks = sinks;
    }

    /// <summary>The lowest level that reaches the sinks. Tests and tools raise it to keep output quiet.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Off lets only errors through: a failure is still reported when the game's log output is switched off.</summary>
    public bool Enabled { get; set; } = true;

    public void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel || (!Enabled && level < LogLevel.Error))
        {
            return;
        }

        lock (gate)
        {
            foreach (var sink in sinks)
            {
                sink.Write(level, message);
            }
        }
    }
}
