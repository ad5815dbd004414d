using Rollway.Engine.Diagnostics;
using Rollway.Platform;
using Rollway.Platform.Window;

namespace Rollway;

/// <summary>
/// Opens the game's window, or says in one line why the game runs headless instead. The window's own opening is the
/// only test of the display: a probe that connected and left before it could reset a server that had no other client
/// and make the window's connection fail.
/// </summary>
public static class WindowStartup
{
    /// <summary>The backend over a window that really opened, or null (logged) when none could be opened.</summary>
    public static RaylibBackend? Open(CommandLine options, Logger logger)
    {
        if (!DisplayCheck.IsDisplaySet(out var why))
        {
            logger.Info($"No display ({why}): running headless.");
            return null;
        }

        try
        {
            var size = options.WindowSize ?? (WindowOptions.DefaultWidth, WindowOptions.DefaultHeight);
            return new RaylibBackend(new WindowOptions { Width = size.Item1, Height = size.Item2, Fullscreen = options.Fullscreen }, logger);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            logger.Warning($"No window ({e.Message}): running headless.");
            return null;
        }
    }
}
