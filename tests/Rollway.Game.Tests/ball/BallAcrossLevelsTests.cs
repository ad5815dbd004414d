/*
 * Plays two small generated levels in one game, so that the same ball passes from the first to the
 * second through NextLevel. Each test first proves that level 1 really left something on the ball,
 * a hold or a checkpoint, and then checks that level 2 behaves as if it had not.
 */
using System.Numerics;
using com.qev.game;

namespace Rollway.Game.Tests.ball;

/// <summary>What the ball held on to in one level is gone in the next: its hold, its checkpoint.</summary>
public class BallAcrossLevelsTests
{
    private static readonly Vector2 Forward = new(0f, 0.02f);

    [Fact]
    public void A_speed_zero_hold_active_when_the_level_is_rebuilt_does_not_hold_the_ball_in_the_next_level()
    {
        using var g = new FlatLevelGame(new Dictionary<int, string[]>
        {
            [1] =
            [
                FlatLevelGame.Zone("Start", 0, 0, "\"checkPointFirst\": true, \"checkPoint\": true"),
                FlatLevelGame.Zone("Hold", 0, 0, "\"useSpeedZero\": true"),
            ],
            [2] = [FlatLevelGame.Zone("Start", 0, 0, "\"checkPointFirst\": true, \"checkPoint\": true")],
        });
        g.Game.TapToPlay();
        var start = g.Ball.transform.position;
        g.Drag(Forward, 30);
        g.T.Frames(20);
        // The hold must be shown to work here, or the free roll in level 2 would prove nothing.
        Assert.True(Vector3.Distance(start, g.Ball.transform.position) < 0.1f, $"the hold zone did not hold the ball: {g.Ball.transform.position}");

        g.NextLevel();
        Assert.Equal("Level_2(Clone)", g.Game.level!.Name);
        g.Game.TapToPlay();
        // Measured again because the new level places the ball itself.
        start = g.Ball.transform.position;
        g.Drag(Forward, 30);
        g.T.Frames(20);

        var moved = g.Ball.transform.position - start;
        // Height is left out, so a ball that merely drops or settles does not count as rolling.
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 0.5f, $"the ball did not roll under the drag: moved {moved}");
    }

    [Fact]
    public void A_level_without_a_first_checkpoint_restarts_the_ball_at_its_own_checkpoint_not_at_the_last_levels()
    {
        using var g = new FlatLevelGame(new Dictionary<int, string[]>
        {
            [1] = [FlatLevelGame.Zone("Start", -8, 0, "\"checkPointFirst\": true, \"checkPoint\": true")],
            [2] = [FlatLevelGame.Zone("Gate", 8, 12, "\"checkPoint\": true")],
        });
        Assert.Equal("Start", g.Ball.checkPoint!.Name);

        g.NextLevel();
        var gate = g.Game.level!.transform.Find("Gate")!.position;
        // Start and Gate lie 16 and 12 apart in their two coordinates, a distance of 20, so a ball
        // left at the old checkpoint cannot pass the 0.5 limit.
        Assert.True(Vector3.Distance(gate, g.Ball.transform.position) < 0.5f, $"after the build the ball is at {g.Ball.transform.position}, not at the gate {gate}");

        // A fall: the restart puts the ball back at this level's checkpoint.
        g.Game.TapToPlay();
        int lives = g.Game.health;
        var off = new Vector3(30f, 2f, 12f);
        // Body and transform are moved together so that physics and scene agree on where the ball
        // is.
        g.Ball.body.position = off;
        g.Ball.transform.position = off;
        // The lost life is the sign that the fall was handled; the position is read only after it.
        Assert.True(g.T.Runner.Until(() => g.Game.health == lives - 1, 5f), "the fall was not caught");
        Assert.True(Vector3.Distance(gate, g.Ball.transform.position) < 0.5f, $"after the fall the ball is at {g.Ball.transform.position}, not at the gate {gate}");
    }
}
