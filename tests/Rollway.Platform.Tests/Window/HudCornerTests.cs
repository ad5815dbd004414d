using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Rollway.Platform.Tests.Support;
using Xunit.Abstractions;

namespace Rollway.Platform.Tests.Window;

/// <summary>
/// The real game in windows of three shapes: during play the coin counter sits in the window's top-right corner and
/// the pause button in its top-left, found in the window's own pixels. The pictures are kept under the test output.
/// </summary>
public sealed class HudCornerTests(ITestOutputHelper output) : IDisposable
{
    private static readonly Vector3 Gold = new(1f, 0.80f, 0.20f);

    private readonly string folder = Directory.CreateTempSubdirectory("rollway-hud-").FullName;
    private readonly string keptShots = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens", "hud")).FullName;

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

    [WindowFact(Tools = "xdotool")]
    public void The_coin_counter_and_the_pause_button_hold_their_corners_in_portrait_landscape_and_a_small_window()
    {
        foreach (var (w, h) in new[] { (540, 960), (1280, 720), (400, 600) })
        {
            Check(w, h);
        }
    }

    private void Check(int w, int h)
    {
        var size = $"{w}x{h}";
        var game = GameRun.Launch(XServer.Display, Directory.CreateDirectory(Path.Combine(folder, size)).FullName, "--window", size);
        try
        {
            Assert.True(game.WaitForOutput($"Window {size} open", TimeSpan.FromSeconds(90)), $"the {size} window should open:\n{game.OutputSoFar}");
            Assert.True(XTool.Xdotool($"search --sync --pid {game.Pid}", out var ids, 60), "the game window should appear:\n" + game.OutputSoFar);
            var windowId = ids.Trim().Split('\n')[0];
            using var grabber = WindowGrabber.Open(XServer.Display!);
            var window = ulong.Parse(windowId, CultureInfo.InvariantCulture);

            // Canvas units to window pixels: the portrait layout (1080 x 1920) fitted inside the window.
            float s = MathF.Min(w / 1080f, h / 1920f);
            var counter = Box(w - 340 * s, 55 * s, 300 * s, 110 * s);
            int needGold = (int)(1500 * s * s);

            // The pause button's two upright white bars, 22 x 64 at 18 either side of its centre (110, 110), and the
            // dark gap between them, which tells it from the main menu's button of three flat bars in the same corner.
            var bars = new[] { Box((110 - 18 - 8) * s, (110 - 26) * s, 16 * s, 52 * s), Box((110 + 18 - 8) * s, (110 - 26) * s, 16 * s, 52 * s) };
            var gap = Box((110 - 4) * s, (110 - 26) * s, 8 * s, 52 * s);
            int needWhite = (int)(16 * 52 * s * s * 0.5f);
            bool PauseButton(Screenshot shot) => bars.All(b => Count(shot, b, IsWhite) > needWhite) && Count(shot, gap, IsWhite) == 0;

            // The main menu shows the counter; a tap on the road below the middle starts play and shows the pause button.
            Assert.True(game.WaitForOutput("NextLevelComplete", TimeSpan.FromSeconds(90)), $"the first level should be built:\n{game.OutputSoFar}");
            Assert.True(game.WaitForOutput(com.qev.game.LoadingScreenBarSystem.ClosedMessage, TimeSpan.FromSeconds(90)), $"the start-up screen should fade into the game:\n{game.OutputSoFar}");
            var menu = Until(grabber, window, shot => Count(shot, counter, c => Near(c, Gold, 0.2f)) > needGold, 30);
            int tapX = w / 2, tapY = (int)(h / 2f + 440 * s);
            Screenshot? play = null;
            for (int attempt = 0; attempt < 3 && play == null; attempt++)
            {
                XTool.Xdotool($"mousemove --window {windowId} {tapX} {tapY} mousedown 1 sleep 0.25 mouseup 1", out _);
                play = Until(grabber, window, PauseButton, 10);
            }

            var last = play ?? menu ?? grabber.Grab(window);
            if (last != null)
            {
                var kept = Path.Combine(keptShots, size + ".png");
                last.Save(kept);
                output.WriteLine($"screenshot {kept}");
            }

            Assert.True(last != null && last.Width == w && last.Height == h, $"the window should be {size}, not {last?.Width}x{last?.Height}");
            int gold = Count(last!, counter, c => Near(c, Gold, 0.2f));
            var white = bars.Append(gap).Select(b => Count(last!, b, IsWhite)).ToArray();
            output.WriteLine($"{size}: {gold} gold pixels in the top-right box (need {needGold}); white in the pause bars and gap: {string.Join(", ", white)} (bars need {needWhite})");
            Assert.True(gold > needGold, $"{size}: the coin counter should be in the top-right corner ({gold} gold pixels there)");
            Assert.True(PauseButton(last!), $"{size}: the pause button should be in the top-left corner during play (white in its bars and gap: {string.Join(", ", white)})");
        }
        finally
        {
            game.Stop();
        }
    }

    /// <summary>Grabs the window until <paramref name="seen"/> holds; null when it did not within the time.</summary>
    private static Screenshot? Until(WindowGrabber grabber, ulong window, Func<Screenshot, bool> seen, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (grabber.Grab(window) is { } shot && seen(shot))
            {
                return shot;
            }

            Thread.Sleep(40);
        }

        return null;
    }

    private static (int Left, int Top, int Right, int Bottom) Box(float left, float top, float width, float height)
        => ((int)left, (int)top, (int)MathF.Ceiling(left + width), (int)MathF.Ceiling(top + height));

    private static int Count(Screenshot shot, (int Left, int Top, int Right, int Bottom) r, Func<Vector3, bool> match)
    {
        int n = 0;
        for (int y = r.Top; y < r.Bottom; y++)
        {
            for (int x = r.Left; x < r.Right; x++)
            {
                n += match(shot.At(x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    private static bool IsWhite(Vector3 c) => c.X > 0.9f && c.Y > 0.9f && c.Z > 0.9f;

    private static bool Near(Vector3 c, Vector3 target, float tolerance)
        => MathF.Abs(c.X - target.X) <= tolerance && MathF.Abs(c.Y - target.Y) <= tolerance && MathF.Abs(c.Z - target.Z) <= tolerance;
}
