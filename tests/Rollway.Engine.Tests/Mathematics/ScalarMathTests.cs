/*
 * Checks GameMath's scalar helpers: interpolation, wrapping, angle arithmetic, SmoothDamp,
 * rounding and approximate comparison. Tables pair a computed value with one worked out by hand,
 * plus a name that shows up in the failure message. SmoothDamp is run step by step instead,
 * feeding its value and velocity back in, because its behaviour only shows over time.
 */
namespace Rollway.Engine.Tests.Mathematics;

public class ScalarMathTests
{
    /// <summary>
    /// The GameMath calls run while the table is built, and the test method only compares.
    /// SmoothStep at 0.25 is 3 · 0.0625 − 2 · 0.015625 = 0.15625. The reversed InverseLerp is (12 −
    /// 20) / (10 − 20) = 0.8, and an empty range gives 0 instead of dividing by zero.
    /// </summary>
    public static TheoryData<string, float, float> Interpolations => new()
    {
        { "Lerp below 0 clamps", GameMath.Lerp(0f, 10f, -1f), 0f },
        { "Lerp above 1 clamps", GameMath.Lerp(0f, 10f, 2f), 10f },
        { "Lerp inside", GameMath.Lerp(2f, 10f, 0.25f), 4f },
        { "Lerp downwards", GameMath.Lerp(10f, 2f, 0.25f), 8f },
        { "LerpUnclamped extrapolates", GameMath.LerpUnclamped(0f, 10f, 2f), 20f },
        { "LerpUnclamped backwards", GameMath.LerpUnclamped(0f, 10f, -0.5f), -5f },
        { "InverseLerp inside", GameMath.InverseLerp(10f, 20f, 15f), 0.5f },
        { "InverseLerp clamps above", GameMath.InverseLerp(10f, 20f, 25f), 1f },
        { "InverseLerp reversed range", GameMath.InverseLerp(20f, 10f, 12f), 0.8f },
        { "InverseLerp empty range", GameMath.InverseLerp(5f, 5f, 5f), 0f },
        { "SmoothStep middle", GameMath.SmoothStep(0f, 10f, 0.5f), 5f },
        { "SmoothStep eases in", GameMath.SmoothStep(0f, 1f, 0.25f), 0.15625f },
        { "SmoothStep clamps", GameMath.SmoothStep(0f, 10f, 1.5f), 10f },
        { "Clamp01 clamps", GameMath.Clamp01(-3f), 0f },
        { "Clamp low", GameMath.Clamp(-3f, -1f, 1f), -1f },
        { "Clamp high", GameMath.Clamp(3f, -1f, 1f), 1f },
        { "MoveTowards stops on target", GameMath.MoveTowards(9.5f, 10f, 1f), 10f },
        { "MoveTowards steps", GameMath.MoveTowards(0f, 10f, 1f), 1f },
        { "MoveTowards steps down", GameMath.MoveTowards(0f, -10f, 1f), -1f },
        { "MoveTowards negative step moves away", GameMath.MoveTowards(0f, 10f, -1f), -1f },
    };

    [Theory]
    [MemberData(nameof(Interpolations))]
    public void Interpolations_clamp_their_factor_unless_unclamped(string name, float actual, float expected)
    {
        MathAssert.Near(expected, actual, label: name);
    }

    /// <summary>
    /// Repeat keeps the result from 0 up to the length, so −10 becomes 350 and a length of zero or
    /// less gives 0. PingPong has a cycle of twice its length: 1.5 falls back to 2 − 1.5 = 0.5, and
    /// 2.25 is 0.25 into the second cycle.
    /// </summary>
    public static TheoryData<string, float, float> Wraps => new()
    {
        { "Repeat past one length", GameMath.Repeat(370f, 360f), 10f },
        { "Repeat negative", GameMath.Repeat(-10f, 360f), 350f },
        { "Repeat exactly one length", GameMath.Repeat(360f, 360f), 0f },
        { "Repeat many lengths", GameMath.Repeat(7.25f, 2f), 1.25f },
        { "Repeat of an empty loop", GameMath.Repeat(5f, 0f), 0f },
        { "Repeat of a negative length", GameMath.Repeat(5f, -2f), 0f },
        { "PingPong rising", GameMath.PingPong(0.5f, 1f), 0.5f },
        { "PingPong at the top", GameMath.PingPong(1f, 1f), 1f },
        { "PingPong falling", GameMath.PingPong(1.5f, 1f), 0.5f },
        { "PingPong second cycle", GameMath.PingPong(2.25f, 1f), 0.25f },
        { "PingPong negative time", GameMath.PingPong(-0.5f, 1f), 0.5f },
        { "PingPong of an empty range", GameMath.PingPong(3f, 0f), 0f },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Repeat_and_PingPong_wrap_into_their_range(string name, float actual, float expected)
    {
        MathAssert.Near(expected, actual, 1e-4f, name);
    }

    /// <summary>
    /// In float, −1e-9 + 1 rounds to exactly 1 and −1e-7 + 360 to exactly 360, so wrapping by
    /// simple addition would return the length.
    /// </summary>
    [Theory]
    [InlineData(-1e-9f, 1f)]
    [InlineData(-1e-7f, 360f)]
    [InlineData(-0.0f, 5f)]
    [InlineData(1e9f, 0.3f)]
    public void Repeat_never_returns_the_length_itself_even_when_rounding_lands_on_it(float t, float length)
    {
        float r = GameMath.Repeat(t, length);
        Assert.InRange(r, 0f, length);
        // InRange includes its upper end, so the length has to be excluded separately.
        Assert.NotEqual(length, r);
    }

    /// <summary>
    /// A half turn reads as +180 in either direction, never −180. Larger differences lose whole
    /// turns first: 540.5 − 720 = −179.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 190f, -170f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(-350f, 350f, -20f)]
    [InlineData(0f, 540.5f, -179.5f)]
    public void DeltaAngle_is_the_shortest_turn_in_the_half_open_range(float current, float target, float expected)
    {
        float delta = GameMath.DeltaAngle(current, target);
        MathAssert.Near(expected, delta, 1e-4f);
        Assert.InRange(delta, -179.9999f, 180f);
    }

    [Fact]
    public void Angle_interpolation_and_stepping_go_the_short_way_across_zero()
    {
        // The result continues from the start angle and isn't wrapped: the short way from 350 to
        // 10 is +20, so halfway is 360 and the end is 370.
        MathAssert.Near(360f, GameMath.LerpAngle(350f, 10f, 0.5f));
        MathAssert.Near(370f, GameMath.LerpAngle(350f, 10f, 3f)); // clamped at the target, not beyond
        MathAssert.Near(355f, GameMath.MoveTowardsAngle(350f, 10f, 5f));
        MathAssert.Near(5f, GameMath.MoveTowardsAngle(10f, 350f, 5f));
        // Within reach, the target is returned as given, so this is 10 and not the equivalent 370
        // that LerpAngle produces.
        Assert.Equal(10f, GameMath.MoveTowardsAngle(350f, 10f, 30f)); // within reach: the target itself
    }

    [Theory]
    [InlineData(0f, 10f, 0f, 0.3f, float.PositiveInfinity)]
    [InlineData(10f, -4f, 0f, 0.5f, float.PositiveInfinity)]
    [InlineData(0f, 10f, 0f, 0.3f, 2f)]
    [InlineData(0f, 10f, 60f, 0.3f, float.PositiveInfinity)] // fast start towards the target
    [InlineData(0f, 10f, -30f, 0.2f, float.PositiveInfinity)] // starts moving away
    public void SmoothDamp_settles_on_its_target_without_passing_it(
        float start, float target, float velocity, float smoothTime, float maxSpeed)
    {
        const float dt = 0.02f;
        float value = start;
        // Multiplying by the sign lets one check catch overshoot for rising and falling runs
        // alike.
        float direction = MathF.Sign(target - start);
        // 500 steps of 0.02 cover 10 seconds. The run limited to speed 2 needs at least 5 of them
        // for its 10 units.
        for (int step = 0; step < 500; step++)
        {
            float previous = value;
            value = GameMath.SmoothDamp(value, target, ref velocity, smoothTime, maxSpeed, dt);
            Assert.True((target - value) * direction >= 0f, $"passed the target at step {step}: {value}");
            if (float.IsFinite(maxSpeed))
            {
                // At speed 2 a step may cover 0.04. The small factor allows for float rounding.
                Assert.True(MathF.Abs(value - previous) <= maxSpeed * dt * 1.0001f, $"too fast at step {step}");
            }
        }

        MathAssert.Near(target, value, 1e-3f);
        Assert.True(MathF.Abs(velocity) < 1e-2f);
    }

    [Fact]
    public void SmoothDamp_reaches_most_of_the_way_in_about_its_smooth_time()
    {
        float velocity = 0f;
        float value = 0f;
        // 50 steps of 0.01 add up to 0.5, exactly one smooth time.
        for (int step = 0; step < 50; step++)
        {
            value = GameMath.SmoothDamp(value, 1f, ref velocity, 0.5f, float.PositiveInfinity, 0.01f);
        }

        // A critically damped spring with ω = 2 / smoothTime covers 1 − (1 + 2)e^−2 ≈ 59 % in one smooth time.
        MathAssert.Near(1f - 3f * MathF.Exp(-2f), value, 0.01f);
    }

    [Theory]
    [InlineData(0f, 1f, 500f)]
    [InlineData(5f, -5f, -2000f)]
    public void SmoothDamp_that_would_overshoot_stops_on_the_target(float current, float target, float velocity)
    {
        // A velocity of 500 over 0.02 would cover 10 units when the target is 1 away. The result
        // must be the target itself, and the velocity must be cleared so that the next step
        // doesn't shoot past.
        Assert.Equal(target, GameMath.SmoothDamp(current, target, ref velocity, 0.3f, float.PositiveInfinity, 0.02f));
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void SmoothDamp_with_no_elapsed_time_changes_nothing()
    {
        float velocity = 3f;
        Assert.Equal(4f, GameMath.SmoothDamp(4f, 10f, ref velocity, 0.3f, 100f, 0f));
        // The velocity must survive a step of zero length, where deriving it from distance over
        // time would divide by zero.
        Assert.Equal(3f, velocity);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 1.5 and 2.5 both give 2. Values off the half round to
    /// the nearest as usual.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.51f, 3)]
    [InlineData(-2.49f, -2)]
    public void RoundToInt_rounds_halves_to_even(float value, int expected) =>
        Assert.Equal(expected, GameMath.RoundToInt(value));

    /// <summary>
    /// A plain cast to int cuts towards zero and would turn −0.5 into 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, -1)]
    [InlineData(-1f, -1)]
    [InlineData(1.999f, 1)]
    [InlineData(0f, 0)]
    public void FloorToInt_rounds_down_also_below_zero(float value, int expected) =>
        Assert.Equal(expected, GameMath.FloorToInt(value));

    [Fact]
    public void Sign_treats_zero_as_positive()
    {
        Assert.Equal(1f, GameMath.Sign(0f));
        Assert.Equal(1f, GameMath.Sign(-0f));
        Assert.Equal(1f, GameMath.Sign(3f));
        Assert.Equal(-1f, GameMath.Sign(-1e-30f));
    }

    /// <summary>
    /// The second and third rows have a similar gap, about 0.0001, but it passes only at 1000. Near
    /// zero a tiny fixed allowance remains: 1e-44 passes and 1e-30 doesn't.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000f, 1000.0001f, true)]
    [InlineData(1f, 1.0001f, false)]
    [InlineData(0f, 1e-44f, true)]
    [InlineData(0f, 1e-30f, false)]
    [InlineData(-1f, 1f, false)]
    public void Approximately_scales_its_tolerance_with_the_values(float a, float b, bool expected) =>
        Assert.Equal(expected, GameMath.Approximately(a, b));
}
