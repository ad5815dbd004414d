using System.Numerics;
using Rollway.Platform.Tests.Support;

namespace Rollway.Platform.Tests.Window;

/// <summary>The first level played in the real window with the real mouse: a click starts it and a drag rolls the ball.</summary>
public sealed class PlayTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("rollway-play-").FullName;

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
    public void A_click_and_a_forward_drag_roll_the_ball_while_the_camera_keeps_it_low_in_the_middle()
    {
        // No frame limit and no fixed waits: the game runs until the test closes it, and each step waits for the game's
        // own log line or for what the window shows, so neither a slow nor a fast machine can make the input miss it.
        var game = GameRun.Launch(XServer.Display, folder, "--level", "1");
        try
        {
            Assert.True(game.WaitForOutput("NextLevelComplete", TimeSpan.FromSeconds(90)), $"the level should be built:\n{game.OutputSoFar}");
            Assert.True(game.WaitForOutput(com.qev.game.LoadingScreenBarSystem.ClosedMessage, TimeSpan.FromSeconds(90)), $"the start-up screen should fade into the game:\n{game.OutputSoFar}");
            Assert.True(XTool.Xdotool($"search --sync --pid {game.Pid}", out var ids, 60), "the window should appear");
            var windowId = ids.Trim().Split('\n')[0];
            var window = ulong.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture);
            using var grabber = WindowGrabber.Open(XServer.Display!);

            // Revealed and at rest: the ball is seen, and two pictures a quarter second apart agree but for the spinning
            // coins (far fewer samples than the tenth a roll changes).
            Screenshot? still = null;
            Assert.True(Until(() =>
            {
                var a = grabber.Grab(window);
                Thread.Sleep(250);
                var b = grabber.Grab(window);
                still = b;
                return a != null && b != null && Ball(b).HasValue && Changed(a, b) < Samples(b) / 40;
            }, 60), "the level should be revealed with the ball on screen");
            var ballBefore = Ball(still!)!.Value;
            AssertLowCentre(still!, ballBefore);

            // A press held longer than a frame starts the level; then a slow upward drag pushes the ball forward.
            XTool.Xdotool($"mousemove --window {windowId} 270 760 mousedown 1 sleep 0.12 mouseup 1 sleep 0.3", out _);
            var drag = new System.Text.StringBuilder($"mousemove --window {windowId} 270 820 mousedown 1");
            for (int i = 1; i <= 30; i++)
            {
                drag.Append(System.Globalization.CultureInfo.InvariantCulture, $" mousemove --window {windowId} 270 {820 - i * 7} sleep 0.04");
            }

            Assert.True(XTool.Xdotool(drag.Append(" mouseup 1").ToString(), out _, 30), "xdotool should drag the mouse");

            // The ball has rolled on: the road and sky around it are no longer where they were.
            Screenshot? moved = null;
            Until(() => (moved = grabber.Grab(window)) is { } m && Changed(still!, m) > Samples(still!) / 10 && Ball(m).HasValue, 20);
            Assert.True(moved != null, "the window should still be readable after the drag");
            moved!.Save(Path.Combine(AppContext.BaseDirectory, "play-after-drag.png"));
            int changed = Changed(still!, moved);
            Assert.True(changed > Samples(still!) / 10, $"only {changed} of {Samples(still!)} samples changed: the ball did not move");
            var ballAfter = Ball(moved);
            Assert.True(ballAfter.HasValue, "the ball should still be on screen after the drag");
            AssertLowCentre(moved, ballAfter!.Value);

            grabber.RequestClose(window);
            var result = game.Finish();
            Assert.True(result.ExitCode == 0, result.Output);
        }
        finally
        {
            game.Stop();
        }
    }

    private static int Samples(Screenshot shot) => (shot.Height * 6 / 10 - 40 + 11) / 12 * ((shot.Width - 10 + 11) / 12);

    // Samples over the upper 60 % of the picture whose colour moved.
    private static int Changed(Screenshot a, Screenshot b)
    {
        int changed = 0;
        for (int y = 40; y < a.Height * 6 / 10; y += 12)
        {
            for (int x = 10; x < a.Width; x += 12)
            {
                if (Vector3.Distance(a.At(x, y), b.At(x, y)) > 0.08f)
                {
                    changed++;
                }
            }
        }

        return changed;
    }

    private static bool Until(Func<bool> condition, double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(40);
        }

        return condition();
    }

    private static void AssertLowCentre(Screenshot shot, Vector2 ball)
    {
        Assert.InRange(ball.X, shot.Width * 0.3f, shot.Width * 0.7f);
        Assert.InRange(ball.Y, shot.Height * 0.55f, shot.Height * 0.95f);
    }

    /// <summary>
    /// The centre of the ball's white (the first skin is a beach ball with white segments), or null when too few are
    /// seen. The top third of the screen is left out for the sky and the counters, the bottom tenth for the banner's
    /// text.
    /// </summary>
    private static Vector2? Ball(Screenshot shot)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = shot.Height / 3; y < shot.Height * 9 / 10; y += 2)
        {
            for (int x = 0; x < shot.Width; x += 2)
            {
                var c = shot.At(x, y);
                if (MathF.Min(c.X, c.Y) > 0.82f && MathF.Abs(c.Z - c.X) < 0.1f)
                {
                    sx += x;
                    sy += y;
                    n++;
                }
            }
        }

        return n > 200 ? new Vector2((float)(sx / n), (float)(sy / n)) : null;
    }
}
