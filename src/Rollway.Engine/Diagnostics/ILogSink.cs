namespace Rollway.Engine.Diagnostics;

/// <summary>Receives every line a <see cref="Logger"/> writes. Called on the thread that logged.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
