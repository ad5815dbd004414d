using Rollway.Engine.Diagnostics;

namespace Rollway.Engine;

/// <summary>Game-wide logging through the current engine's logger (or the console when no engine runs on this thread).</summary>
public static class Log
{
    private static readonly Logger Fallback = new(new ConsoleLogSink());

    public static Logger Current => GameEngine.Current?.Log ?? Fallback;

    public static void Info(string message) => Current.Info(message);

    public static void Warning(string message) => Current.Warning(message);

    public static void Error(string message) => Current.Error(message);
}
