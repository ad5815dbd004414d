using System.Diagnostics;
using Rollway.Platform.Tests.Support;

namespace Rollway.Platform.Tests.Window;

/// <summary>Taking the focus away from the real window pauses the game, and giving it back brings it to the front again.</summary>
public sealed class FocusTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("rollway-focus-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact(Tools = "xdotool xwininfo")]
    public void Losing_focus_pauses_and_regaining_it_is_reported()
    {
        // Each step waits for the game's own log line rather than for a fixed time: on a loaded machine start-up and
        // frames take longer. The game exits on its own after these frames if the test stops early.
        var game = GameRun.Launch(XServer.Display, folder, "--frames", "3600");
        try
        {
            Assert.True(XTool.Run("xdotool", $"search --sync --pid {game.Pid}", out var ids, TimeSpan.FromSeconds(60)), "the window should appear");
            var window = ids.Trim().Split('\n')[0];
            Assert.True(Until(() => game.OutputSoFar.Contains("NextLevelComplete", StringComparison.Ordinal), 60), $"the game should start:\n{game.OutputSoFar}");

            Assert.True(XTool.Run("xdotool", $"windowfocus 0x{RootWindow():x}", out _), "focus should move to the root window");
            Assert.True(Until(() => game.OutputSoFar.Contains("lost focus: paused", StringComparison.Ordinal), 20), $"losing focus should pause:\n{game.OutputSoFar}");

            Assert.True(XTool.Run("xdotool", $"windowfocus {window}", out _), "focus should come back to the game");
            Assert.True(Until(() => game.OutputSoFar.Contains("Window back in the foreground", StringComparison.Ordinal), 20), $"regaining focus should be reported:\n{game.OutputSoFar}");

            var output = game.OutputSoFar;
            int paused = output.IndexOf("lost focus: paused", StringComparison.Ordinal);
            int resumed = output.IndexOf("Window back in the foreground", StringComparison.Ordinal);
            Assert.True(paused >= 0 && resumed > paused, $"expected a pause, then a resume:\n{output}");
        }
        finally
        {
            game.Stop();
        }
    }

    private static bool Until(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return condition();
    }

    private static long RootWindow()
    {
        Assert.True(XTool.Run("xwininfo", "-root", out var info), "xwininfo is needed to find the root window");
        var line = info.Split('\n').First(l => l.Contains("Window id:"));
        var hex = line[(line.IndexOf("0x", StringComparison.Ordinal) + 2)..].Split(' ')[0];
        return Convert.ToInt64(hex, 16);
    }
}
