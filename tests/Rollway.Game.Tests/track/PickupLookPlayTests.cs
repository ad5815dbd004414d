/*
 * Rolls the ball along a level made by PieceLevelGame and watches two particle effects: the burst
 * of a taken coin and the trail behind the ball. Each test starts the ball with Roll and samples
 * the particles after each frame through the callback of Run, because a look at the end alone
 * would miss what has already faded. The samples are gathered in locals captured by the callback
 * and asserted once the run is over.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using static Rollway.Game.Tests.track.PieceLevelGame;

namespace Rollway.Game.Tests.track;

/// <summary>The pickup pop and the ball's trail, with the ball rolled along a small level.</summary>
public class PickupLookPlayTests
{
    [Fact]
    public void A_taken_coin_hides_and_its_pop_bursts_where_it_was_and_the_next_coin_pops_too()
    {
        using var game = new PieceLevelGame(Floor("Road", -5, 40), Piece("Coin", new Vector3(0, 0.6f, 8)), Piece("Coin", new Vector3(0, 0.6f, 10)));
        var coins = game.Game.level!.GetComponentsInChildren<CoinPop>();
        Assert.Equal(2, coins.Length);
        var pops = coins.Select(c => c.fx!).ToArray();

        // Before it is taken each pop waits beside its coin, out of it, with nothing to show.
        Assert.All(pops, p => Assert.Equal(0, p.particleCount));
        // A child of the coin would be switched off together with it, so its burst could not show.
        Assert.All(coins.Zip(pops), x => Assert.False(x.Second.transform.IsChildOf(x.First.transform)));

        // At 6 m/s from z = 4 the ball reaches the coins at z = 8 and 10 after about 0.7 s and 1
        // s, which leaves the rest of the 2 s run for the flashes to fade.
        game.Roll(new Vector3(0, 0.35f, 4), new Vector3(0, 0, 6));
        var seen = new int[2];
        var near = new bool[2];
        game.Run(2f, _ =>
        {
            for (int i = 0; i < 2; i++)
            {
                if (!coins[i].gameObject.activeSelf && pops[i].particleCount > 0)
                {
                    seen[i] = Math.Max(seen[i], pops[i].particleCount);
                    var mean = Vector3.Zero;
                    foreach (var p in pops[i].particles)
                    {
                        mean += p.position;
                    }

                    // The count is above zero here, so the division holds, and one close frame
                    // sets the flag for good.
                    near[i] |= Vector3.Distance(mean / pops[i].particleCount, coins[i].transform.position) < 0.6f;
                }
            }
        });

        for (int i = 0; i < 2; i++)
        {
            Assert.False(coins[i].gameObject.activeSelf, $"coin {i} should have been taken");
            Assert.True(seen[i] >= 10, $"coin {i}'s sparkles: at most {seen[i]} alive");
            Assert.True(near[i], $"coin {i}'s sparkles should burst where the coin was");
        }

        // The flash under each pop burst with it, and has faded by now.
        Assert.All(pops, p => Assert.Equal(0, p.transform.Find("Flash")!.GetComponent<ParticleSystem>()!.particleCount));
    }

    [Fact]
    public void The_trail_streams_behind_the_ball_while_it_rolls_fast_and_none_is_left_once_it_stops()
    {
        using var game = new PieceLevelGame(Floor("Road", -5, 80));
        var trail = game.Ball.transform.Find("Trail")!.GetComponent<ParticleSystem>()!;

        game.Roll(new Vector3(0, 0.35f, 2), new Vector3(0, 0, 8));
        int most = 0;
        bool behind = true;
        game.Run(1f, ball =>
        {
            most = Math.Max(most, trail.particleCount);
            foreach (var p in trail.particles)
            {
                // The ball rolls along +z, so behind means a smaller z; one puff over 0.3 ahead
                // clears the flag for good.
                behind &= p.position.Z <= ball.transform.position.Z + 0.3f;
            }
        });
        Assert.True(most >= 8, $"at 8 m/s the trail should stream, at most {most} puffs alive");
        Assert.True(behind, "every puff should lie behind the ball");

        // Held still: nothing new is emitted, and what was left fades.
        game.Run(0.8f, ball =>
        {
            // Repeated after each frame, on the body and on the ball's own velocity, so that
            // neither can set it rolling again.
            ball.body.velocity = Vector3.Zero;
            ball.body.angularVelocity = Vector3.Zero;
            ball.velocity = Vector3.Zero;
        });
        Assert.Equal(0, trail.particleCount);
    }
}
