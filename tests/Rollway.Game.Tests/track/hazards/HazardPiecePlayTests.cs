/*
 * Builds one-piece levels on a plain floor and checks each hazard through the frames that follow.
 * A test makes a PieceLevelGame from a Floor and a Piece, fetches the hazard's component with Only
 * when it needs it, and sets the ball going with Roll or drops objects of its own. Run calls back
 * during play so that extremes and first moments can be recorded, while Until waits for a
 * condition with a time limit. The asserts then judge the recorded values.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Testing;
using static Rollway.Game.Tests.track.PieceLevelGame;

namespace Rollway.Game.Tests.track.hazards;

/// <summary>The hazard pieces in small levels: arrows, pools and their splashes, with the ball rolled into them.</summary>
public class HazardPiecePlayTests
{
    /// <summary>
    /// Single throws when the level holds none or more than one of the component, so a test can't
    /// quietly watch the wrong piece.
    /// </summary>
    private static T Only<T>(PieceLevelGame game)
        where T : Behaviour => game.Game.level!.GetComponentsInChildren<T>().Single();

    [Fact]
    public void A_launchers_growing_arrow_stays_put_and_its_flown_arrows_vanish_at_the_target_to_be_reused()
    {
        // Across the road at z = 10, shooting towards -x.
        using var game = new PieceLevelGame(Floor("Road", -5, 30), Piece("Dispenser", new Vector3(5, 0, 10), heading: 90));
        var launcher = Only<Dispenser>(game);
        var grownAt = new List<Vector3>();
        float closest = float.MaxValue;
        game.Run(8f, _ =>
        {
            var a = launcher.CurrentArrow;
            // The current arrow is still growing while the launcher isn't ready, so these are the
            // positions that must not move.
            if (a != null && !launcher.ArrowReady)
            {
                grownAt.Add(a.transform.position);
            }

            for (int i = 0; i < launcher.Arrows.Count; i++)
            {
                var arrow = launcher.Arrows[i];
                // A shown arrow that isn't the current one has been fired, so only arrows in
                // flight count towards the closest approach.
                if (launcher.IsShown(i) && arrow != launcher.CurrentArrow)
                {
                    closest = MathF.Min(closest, Vector3.Distance(arrow.transform.position, launcher.TargetPosition));
                }
            }
        });

        Assert.NotEmpty(grownAt);
        // Two resting places are accepted: where the first growing arrow was seen, and the
        // launcher's first child, which marks the arrow's place.
        Assert.All(grownAt, p => Assert.True(Vector3.Distance(p, grownAt[0]) < 0.001f || Vector3.Distance(p, launcher.transform.GetChild(0).position) < 0.001f,
            $"a growing arrow moved to {p}"));
        Assert.True(closest < 0.5f, $"no arrow came within {closest} of its target");

        // Eight seconds of a 2.5 s cycle: about four shots from at most two arrows in flight plus the loaded one.
        Assert.InRange(launcher.Arrows.Count, 1, 3);
    }

    [Fact]
    public void A_flying_arrow_pushes_the_ball_aside_instead_of_passing_through_it()
    {
        using var game = new PieceLevelGame(Floor("Road", -5, 30, width: 14), Piece("Dispenser", new Vector3(5, 0, 10), heading: 90));
        var launcher = Only<Dispenser>(game);

        // Where the arrows fly: at the launcher's arrow height, straight across the road.
        var line = launcher.transform.GetChild(0).position;
        // The ball stands still at x = 1.5 in the arrows' path. They fly towards -x, so the push
        // is 1.5 - x: a ball moved to x = 0.9 was pushed 0.6.
        game.Roll(new Vector3(1.5f, 0.35f, line.Z), Vector3.Zero);
        float pushed = 0f;
        game.Run(5f, b => pushed = MathF.Max(pushed, 1.5f - b.body.position.X));

        Assert.True(pushed > 0.5f, $"the arrows moved the ball only {pushed} m");
    }

    [Theory]
    [InlineData("WaterPool")]
    [InlineData("LavaPool")]
    public void A_ball_rolling_through_a_pool_is_held_to_one_unit_a_second_and_knows_it_is_in_water_until_it_leaves(string pool)
    {
        using var game = new PieceLevelGame(Floor("Road", -5, 40), Piece(pool, new Vector3(0, 0, 10)));
        game.Roll(new Vector3(0, 0.35f, 3), new Vector3(0, 0, 6));

        bool wet = false;
        float fastest = 0f;
        // NaN stands for not having left yet, so only the first dry frame after the pool is
        // recorded. A comparison with NaN is false, so a ball that stays in the pool also fails
        // the distance check below.
        float left = float.NaN;
        game.Run(9f, b =>
        {
            if (b.OnWater)
            {
                wet = true;
                fastest = MathF.Max(fastest, b.body.velocity.Length());
            }
            else if (wet && float.IsNaN(left))
            {
                left = b.body.position.Z;
            }
        });

        Assert.True(wet, "the ball never came into the pool");
        Assert.True(fastest <= 1.05f, $"the ball moved at {fastest} m/s in the {pool}");
        Assert.True(left > 11.5f, $"the flag cleared at z = {left}, not past the pool's far end");
        Assert.False(game.Ball.OnWater);
    }

    [Fact]
    public void A_guns_shots_are_made_with_the_level_so_even_each_ones_first_flight_makes_nothing()
    {
        using var game = new PieceLevelGame(Floor("Road", -5, 40), Piece("Gun", new Vector3(4, 0, 10), heading: -90));
        var gun = Only<Gun>(game);
        // The measurement below uses poolSize - 1 windows, so a pool of one would leave nothing to
        // measure and the test would prove nothing.
        Assert.True(gun.poolSize > 1, "the gun piece should make several shots ahead");
        game.T.Frames(5);

        // One shot per window, each of a shot not flown before, until the pool has gone round once.
        int window = (int)MathF.Ceiling(gun.bulletFireTime * 60f);
        Assert.Equal(0, SteadyAllocation.Bytes(() => game.T.Frames(window), windows: gun.poolSize - 1));
    }

    [Fact]
    public void A_surface_shows_six_splashes_at_once_and_splashes_again_once_they_have_played_out()
    {
        using var game = new PieceLevelGame(Floor("Road", -5, 40), Piece("WaterPool", new Vector3(0, 0, 10)));
        var surface = Only<WaterSplash>(game);
        var level = game.Game.level!.transform;
        // Counts the active splash objects under the level itself, so the surface's own
        // LiveSplashes figure is checked against what is really in the scene.
        int Splashes() => level.Children.Count(c => c.gameObject.Name.StartsWith("Splash", StringComparison.Ordinal) && c.gameObject.activeSelf);

        // Sets n small bodies in a row across the pool at z = 10, 0.4 apart from x = -1.2, so
        // seven end at x = 1.2. With a radius of 0.1 they don't touch one another, and without
        // gravity they don't fall through.
        void Drop(int n)
        {
            for (int i = 0; i < n; i++)
            {
                var stone = new GameObject("Stone_" + i);
                stone.transform.position = new Vector3(-1.2f + i * 0.4f, 0.5f, 10);
                stone.AddComponent<SphereCollider>().radius = 0.1f;
                stone.AddComponent<Rigidbody>().useGravity = false;
            }
        }

        // Seven stones are one more than the limit, so exactly six splashes shows that the seventh
        // was turned down.
        Drop(7);
        game.T.Frames(2);
        Assert.Equal(6, Splashes());
        Assert.Equal(6, surface.LiveSplashes);

        Assert.True(game.T.Runner.Until(() => surface.LiveSplashes == 0, 5f), "the splashes never ended");
        Assert.Equal(0, Splashes());
        // One more stone shows that finished splashes give their places back; if they didn't, the
        // limit would still be reached and the count would stay at zero.
        Drop(1);
        game.T.Frames(2);
        Assert.Equal(1, Splashes());
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(5f, false)]
    public void A_ball_that_stays_on_hot_ground_bursts_into_flame_and_one_that_rolls_over_it_does_not(float speed, bool bursts)
    {
        using var game = new PieceLevelGame(Floor("Road", -5, 40), Piece("HotGround", new Vector3(0, 0, 10)));
        int lives = game.Game.health;
        // A still ball is set right on the hot piece at z = 10, while a moving one starts short of
        // it at z = 7 and has to roll across.
        game.Roll(new Vector3(0, 0.36f, speed > 0 ? 7 : 10), new Vector3(0, 0, speed));
        var level = game.Game.level!.transform;
        // The result is kept rather than asserted, because for the rolling ball the expected
        // outcome is that the whole 3.5 seconds pass without a burst.
        bool burst = game.T.Runner.Until(() => level.Children.Any(c => c.gameObject.Name.StartsWith("BallBurst", StringComparison.Ordinal)), 3.5f);

        Assert.Equal(bursts, burst);
        if (bursts)
        {
            // The lost life and the move back are awaited together, as they need not come in the
            // same frame. The ball burst at z = 10, so z below 2 can only mean that it was moved.
            Assert.True(game.T.Runner.Until(() => game.Game.health == lives - 1 && game.Ball.body.position.Z < 2f, 4f),
                $"the burst ball was not put back at the start with a life less: {game.Game.health} lives, at {game.Ball.body.position}");
        }
        else
        {
            Assert.Equal(lives, game.Game.health);
        }
    }
}
