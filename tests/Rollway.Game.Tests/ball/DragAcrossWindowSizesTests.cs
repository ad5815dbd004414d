using System.Numerics;

namespace Rollway.Game.Tests.ball;

/// <summary>A drag is measured against the window, not in pixels: the same share of the window steers the same.</summary>
public class DragAcrossWindowSizesTests
{
    [Fact]
    public void The_same_drag_as_a_share_of_the_window_gives_the_same_ball_velocity_at_any_window_size()
    {
        (int W, int H)[] sizes = [(540, 960), (1280, 720), (1920, 1200), (800, 800)];
        var velocities = new List<Vector3>();
        foreach (var (w, h) in sizes)
        {
            using var g = new FlatLevelGame(
                new Dictionary<int, string[]> { [1] = [FlatLevelGame.Zone("Start", 0, 0, "\"checkPointFirst\": true, \"checkPoint\": true")] },
                w,
                h);
            g.Game.TapToPlay();

            // Forward and to the side, gently enough that no minimum push hides the drag's size.
            g.Drag(new Vector2(0.004f, 0.008f), 20);
            g.T.Frames(5);
            velocities.Add(g.Ball.body.velocity);
        }

        var reference = velocities[0];
        Assert.True(reference.Length() > 0.3f, $"the drag did not set the ball rolling: {reference}");
        for (int i = 1; i < sizes.Length; i++)
        {
            Assert.True(
                Vector3.Distance(reference, velocities[i]) < 0.02f * reference.Length(),
                $"at {sizes[i].W} x {sizes[i].H} the ball runs at {velocities[i]}, at {sizes[0].W} x {sizes[0].H} at {reference}");
        }
    }
}
