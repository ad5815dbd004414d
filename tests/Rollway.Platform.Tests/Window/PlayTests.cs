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
        var before = Path.Combine(folder, "before.png");
        var start = GameRun.Start(XServer.Display, folder, "--level", "1", "--screenshot", before, "--frames", "90");
        Assert.True(start.ExitCode == 0, start.Output);
        var still = Screenshot.Load(before);
        var ballBefore = Ball(still);
        Assert.True(ballBefore.HasValue, "the ball should be on screen at the start");
        AssertLowCentre(still, ballBefore!.Value);

        var after = Path.Combine(folder, "after.png");
        var game = GameRun.Launch(XServer.Display, folder, "--level", "1", "--screenshot", after, "--frames", "600");
        Assert.True(XTool.Xdotool($"search --sync --pid {game.Pid}", out var ids, 60), "the window should appear");
        var window = ids.Trim().Split('\n')[0];
        Thread.Sleep(4000); // the level is built and revealed

        // A press held longer than a frame starts the level; then a slow upward drag pushes the ball forward.
        XTool.Xdotool($"mousemove --window {window} 270 760 mousedown 1", out _);
        Thread.Sleep(120);
        XTool.Xdotool("mouseup 1", out _);
        Thread.Sleep(400);
        XTool.Xdotool($"mousemove --window {window} 270 820 mousedown 1", out _);
        for (int i = 1; i <= 30; i++)
        {
            XTool.Xdotool($"mousemove --window {window} 270 {820 - i * 7}", out _);
            Thread.Sleep(40);
        }

        XTool.Xdotool("mouseup 1", out _);
        var result = game.Finish();
        Assert.True(result.ExitCode == 0, result.Output);

        var moved = Screenshot.Load(after);
        var ballAfter = Ball(moved);
        Assert.True(ballAfter.HasValue, "the ball should still be on screen after the drag");
        AssertLowCentre(moved, ballAfter!.Value);

        // The ball has rolled on: the road and sky around it are no longer where they were.
        int changed = 0, samples = 0;
        for (int y = 40; y < still.Height * 6 / 10; y += 12)
        {
            for (int x = 10; x < still.Width; x += 12)
            {
                samples++;
                if (Vector3.Distance(still.At(x, y), moved.At(x, y)) > 0.08f)
                {
                    changed++;
                }
            }
        }

        Assert.True(changed > samples / 10, $"only {changed} of {samples} samples changed: the ball did not move");
    }

    private static void AssertLowCentre(Screenshot shot, Vector2 ball)
    {
        Assert.InRange(ball.X, shot.Width * 0.3f, shot.Width * 0.7f);
        Assert.InRange(ball.Y, shot.Height * 0.55f, shot.Height * 0.95f);
    }

    /// <summary>
    /// The centre of the ball's warm colours (its orange and yellow halves), or null when too few are seen. The top
    /// third of the screen is left out: the level dots and the coin counter there are warm too.
    /// </summary>
    private static Vector2? Ball(Screenshot shot)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = shot.Height / 3; y < shot.Height; y += 2)
        {
            for (int x = 0; x < shot.Width; x += 2)
            {
                var c = shot.At(x, y);
                if (c.X > 0.6f && c.X - c.Z > 0.4f && c.Y < 0.9f)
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
