/*
 * Runs level 13 from the content folder beside the test binaries and checks what its hazards do to
 * a ball that gets no input. Play builds the level and starts the game, Place sets the ball's
 * position and motion, and the test then steps frames, keeping the largest value seen. The asserts
 * come after the loop, so a loop that ends at its frame limit reports how close it came.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Testing;

namespace Rollway.Game.Tests.track.hazards;

/// <summary>The shipped water level's hazards met by a ball nobody steers: a cannon ball knocks it, a pool slows it.</summary>
public class HazardLevelPlayTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The caller owns the returned engine and must dispose it. A missing Restart_UI compares as
    /// null, not false, so the wait goes on until that object exists and is hidden.
    /// </summary>
    private static (TestEngine T, GameManager Game) Play(int level)
    {
        var t = new TestEngine(contentRoot: Content);
        var game = GameSceneBuilder.Build(t.Engine, [level], levelLoadAsync: false);
        Assert.True(t.Runner.Until(() => game.gameState == GameState.Create && !game.IsBuildingLevel && game.Restart_UI?.activeSelf == false, 5f), "the level was not built");
        game.TapToPlay();
        t.Frames(2);
        return (t, game);
    }

    /// <summary>
    /// Writes the transform, the physics body and the ball's own velocity together so they agree.
    /// The spin is up × velocity / radius, which is rolling without slipping: moving along +z at 5
    /// gives 5 / radius about +x.
    /// </summary>
    private static void Place(MovingBall ball, Vector3 at, Vector3 velocity)
    {
        ball.transform.position = at;
        ball.body.position = at;
        ball.body.velocity = velocity;
        ball.body.angularVelocity = velocity.LengthSquared() > 0 ? Vector3.Cross(Vector3.UnitY, velocity) / ball.ballRadius : Vector3.Zero;
        ball.velocity = velocity;
    }

    [Fact]
    public void A_cannon_ball_knocks_a_ball_standing_in_its_line_across_the_road()
    {
        var (t, game) = Play(13);
        using var _ = t;
        var gun = game.level!.GetComponentsInChildren<Gun>().First();
        var muzzle = gun.bulletRoots[0];
        var across = Vector3.Normalize(new Vector3(muzzle.up.X, 0, muzzle.up.Z));

        // Where the shot crosses the middle of the road, 4.2 m out from the gun; held there until a shot comes.
        var at = muzzle.position + across * 4.2f;
        var ball = game.movingBall!;
        float pushed = 0f;
        for (int i = 0; i < 60 * 4 && pushed < 0.5f; i++)
        {
            // The ball is put back at rest before each frame, so any speed read afterwards came
            // from that one frame. Its own height is kept, so it stays at road level.
            Place(ball, new Vector3(at.X, ball.body.position.Y, at.Z), Vector3.Zero);
            t.Frame();
            pushed = MathF.Max(pushed, Vector3.Dot(ball.body.velocity, across));
        }

        Assert.True(pushed >= 0.5f, $"no shot knocked the ball along {across}: {pushed} m/s at most");
    }

    [Fact]
    public void A_ball_rolling_into_the_first_pool_is_slowed_to_a_walk_and_rolls_on_out_of_it()
    {
        var (t, game) = Play(13);
        using var _ = t;
        // The ball rolls towards +z, so the pool with the smallest z is the first one it meets.
        var pool = game.level!.GetComponentsInChildren<WaterSplash>().OrderBy(w => w.transform.position.Z).First();
        var ball = game.movingBall!;
        var start = pool.transform.position + new Vector3(0, 0.35f, -5f);
        Place(ball, start, new Vector3(0, 0, 5f));

        bool wet = false;
        float fastest = 0f;
        bool out_ = false;
        for (int i = 0; i < 60 * 10 && !out_; i++)
        {
            t.Frame();
            if (ball.OnWater)
            {
                wet = true;
                fastest = MathF.Max(fastest, ball.body.velocity.Length());
            }

            // Being dry counts as leaving only once the ball has been wet; otherwise the dry
            // run-up would end the loop on its first frame.
            out_ = wet && !ball.OnWater;
        }

        Assert.True(wet, "the ball never reached the pool");
        Assert.True(fastest <= 1.05f, $"the ball crossed the pool at up to {fastest} m/s");
        Assert.True(out_, "the ball did not come out of the pool");
    }
}
