/*
 * Rolls a ball through small levels put together from floor and piece nodes, and judges each piece
 * by the ball's motion. Every test gives the ball a start position and velocity, then gathers
 * extremes in a callback while the game runs for a set time. The assertions read those extremes or
 * the ball's final position. The jump pad and fan tests also run a case without the effect, which
 * shows that the piece causes the result.
 */
using System.Numerics;
using static Rollway.Game.Tests.track.PieceLevelGame;

namespace Rollway.Game.Tests.track;

/// <summary>The boost strip, jump pad and fan pieces in small levels, with the ball rolled into them and nobody steering.</summary>
public class ForcePiecePlayTests
{
    [Fact]
    public void A_boost_strip_speeds_the_ball_up_along_its_axis()
    {
        using var game = new PieceLevelGame(Floor("Road", -5, 60), Piece("BoostStrip", new Vector3(0, 0, 12)));
        game.Roll(new Vector3(0, 0.35f, 3), new Vector3(0, 0, 5));

        float before = 0f, after = 0f, sideways = 0f;
        game.Run(2.5f, b =>
        {
            var v = b.body.velocity;
            // The strip is centred at z = 12. Speed before it is taken up to 9.5 and speed after
            // it from 12 to 15, so the stretch between counts for neither.
            if (b.body.position.Z < 9.5f)
            {
                before = MathF.Max(before, v.Length());
            }
            else if (b.body.position.Z is > 12f and < 15f)
            {
                after = MathF.Max(after, v.Z);
            }

            sideways = MathF.Max(sideways, MathF.Abs(v.X));
        });

        // Checks the approach first, since the gain of 4 m/s asked for below means something only
        // if the ball came in near its starting 5 m/s.
        Assert.True(before is > 4f and < 5.5f, $"the ball came in at {before} m/s");
        Assert.True(after > before + 4f, $"the strip took the ball from {before} only to {after} m/s");
        Assert.True(sideways < 0.1f, $"the strip pushed the ball sideways at {sideways} m/s");
    }

    /// <summary>
    /// The false case is the control: the same floors and the same roll without the pad must not
    /// get the ball across.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_jump_pad_carries_the_ball_over_a_four_metre_gap_to_land_on_the_far_side(bool pad)
    {
        string[] nodes = pad
            ? [Floor("Near", -5, 14), Floor("Far", 18, 50), Piece("JumpPad", new Vector3(0, 0, 12.5f))]
            : [Floor("Near", -5, 14), Floor("Far", 18, 50)];
        using var game = new PieceLevelGame(nodes);
        game.Roll(new Vector3(0, 0.35f, 4), new Vector3(0, 0, 6));

        float highest = 0f, lowestOverGap = float.MaxValue;
        game.Run(4f, b =>
        {
            var p = b.body.position;
            highest = MathF.Max(highest, p.Y);
            if (p.Z is > 14f and < 18f)
            {
                lowestOverGap = MathF.Min(lowestOverGap, p.Y);
            }
        });

        var end = game.Ball.body.position;
        // Landed means past the far floor's edge at z = 18 and back within 0.1 of the height 0.35
        // at which the ball set off.
        bool landed = end.Z > 18.5f && MathF.Abs(end.Y - 0.35f) < 0.1f;
        Assert.True(landed == pad, $"pad {pad}: the ball ended at {end}, {highest:0.00} m at its highest, {lowestOverGap:0.00} m over the gap");
        if (pad)
        {
            Assert.True(highest > 1.2f, $"the pad did not fling the ball up: {highest} m");
            Assert.True(lowestOverGap > 0.3f, $"the ball dipped into the gap: {lowestOverGap} m");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_blowing_fan_beside_the_road_pushes_the_ball_off_its_line(bool blowing)
    {
        // Open for good, or closed for good from the start.
        string cycle = blowing
            ? """{ "FanOnTubeZone": { "openTime": 30, "closeTime": 1 } }"""
            : """{ "FanOnTubeZone": { "startTime": 1, "openTime": 1, "closeTime": 30 } }""";
        // The run lasts 2.5 s, so a 30 s stretch outlasts it. In the closed case the cycle starts
        // at 1 s, just as its one open second is over.
        using var game = new PieceLevelGame(Floor("Road", -5, 40, width: 12), Piece("Fan", new Vector3(-5, 0, 10), heading: 90, fields: cycle));
        game.Roll(new Vector3(0, 0.35f, 3), new Vector3(0, 0, 5));

        float drift = 0f;
        bool inWind = false;
        game.Run(2.5f, b =>
        {
            // Grows only towards +X, the side away from the fan at x = -5.
            drift = MathF.Max(drift, b.body.position.X);
            // Latched, because the ball rolls on through the wind and may have left it by the end
            // of the run.
            inWind |= b.Onwind;
        });

        Assert.Equal(blowing, inWind);
        if (blowing)
        {
            Assert.True(drift > 1.5f, $"the fan moved the ball only {drift} m off its line");
        }
        else
        {
            Assert.True(drift < 0.1f, $"a closed fan moved the ball {drift} m");
        }
    }
}
