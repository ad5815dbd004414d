/*
 * Pins down the vector half of GameMath: normalising, blending, clamping, projecting, measuring
 * angles, turning and damping. Edge cases sit in theory tables of inputs with hand-worked results,
 * while facts check single calls or properties that must hold over many steps. Results that
 * involve rounding go through MathAssert.Near; Assert.Equal is kept for results that must come
 * back exactly, such as a target that was reached or an input left unchanged. The tests share only
 * the three constant axes, so they can run in any order.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Mathematics;

public class VectorMathTests
{
    /// <summary>
    /// As the angle tables below use them, X points right, Y up and Z forward; the signs expected
    /// there depend on this.
    /// </summary>
    private static readonly Vector3 X = Vector3.UnitX;
    private static readonly Vector3 Y = Vector3.UnitY;
    private static readonly Vector3 Z = Vector3.UnitZ;

    /// <summary>
    /// The rows at 0.000009 and 0.00002 bracket the cut-off: the first must give zero, the second a
    /// full unit vector. The three-component row shows that the length is compared and not each
    /// component, since 0.000005 × √3 is about 0.0000087. Squaring 1e-30 underflows to zero in a
    /// float, and the result must then be zero and not NaN.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Normalisations => new()
    {
        { new Vector3(0.000009f, 0f, 0f), Vector3.Zero },
        { new Vector3(0.000005f, 0.000005f, 0.000005f), Vector3.Zero }, // length 0.0000087
        { new Vector3(1e-30f, 0f, 0f), Vector3.Zero },
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(0.00002f, 0f, 0f), X },
        { new Vector3(0f, -3f, 4f), new Vector3(0f, -0.6f, 0.8f) },
        // Squaring these overflows a float; the direction must survive anyway.
        { new Vector3(3e20f, 4e20f, 0f), new Vector3(0.6f, 0.8f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Normalisations))]
    public void Normalize_gives_a_unit_vector_or_zero_below_the_threshold(Vector3 v, Vector3 expected)
    {
        MathAssert.Near(expected, GameMath.Normalize(v));
    }

    /// <summary>
    /// Here 0.000007 × √2 is about 0.0000099, just under the same cut-off. In the last row 3e20
    /// squared is 9e40, past the float maximum of about 3.4e38, so a plain sum of squares would be
    /// infinite.
    /// </summary>
    public static TheoryData<Vector2, Vector2> Normalisations2D => new()
    {
        { new Vector2(0.000007f, 0.000007f), Vector2.Zero }, // length 0.0000099
        { Vector2.Zero, Vector2.Zero },
        { new Vector2(0f, 0.00002f), Vector2.UnitY },
        { new Vector2(-3f, 4f), new Vector2(-0.6f, 0.8f) },
        { new Vector2(3e20f, -4e20f), new Vector2(0.6f, -0.8f) },
    };

    [Theory]
    [MemberData(nameof(Normalisations2D))]
    public void Normalize_of_a_2D_vector_follows_the_same_threshold(Vector2 v, Vector2 expected)
    {
        MathAssert.Near(expected, GameMath.Normalize(v));
    }

    [Fact]
    public void Vector_lerps_clamp_their_factor_and_MoveTowards_stops_on_the_target()
    {
        var a = new Vector3(1, 2, 3);
        var b = new Vector3(5, -2, 3);
        // Factors 7 and -1 clamp to 1 and 0 and give the ends themselves. The unclamped call goes
        // on along the line: a + 2 × (4, -4, 0) = (9, -6, 3).
        MathAssert.Near(b, GameMath.Lerp(a, b, 7f));
        MathAssert.Near(a, GameMath.Lerp(a, b, -1f));
        MathAssert.Near(new Vector3(3, 0, 3), GameMath.Lerp(a, b, 0.5f));
        MathAssert.Near(new Vector3(9, -6, 3), GameMath.LerpUnclamped(a, b, 2f));
        MathAssert.Near(new Vector2(1, 0), GameMath.Lerp(Vector2.Zero, new Vector2(1, 0), 1.5f));
        MathAssert.Near(new Vector2(-1, 0), GameMath.LerpUnclamped(Vector2.Zero, new Vector2(1, 0), -1f));

        // |b − a| = √32 ≈ 5.66: one step of 2 along the line, then a step larger than the rest lands on b.
        Vector3 stepped = GameMath.MoveTowards(a, b, 2f);
        MathAssert.Near(2f, Vector3.Distance(a, stepped));
        // The distance alone would accept any point on a sphere of radius 2 around a, so the
        // direction of the step is compared too.
        MathAssert.Near(Vector3.Normalize(b - a), Vector3.Normalize(stepped - a));
        // About 3.66 is left and the step is 10. The result must equal b exactly, so that callers
        // can test for arrival with ==.
        Assert.Equal(b, GameMath.MoveTowards(stepped, b, 10f));
        Assert.Equal(new Vector2(3, 4), GameMath.MoveTowards(new Vector2(3, 3.5f), new Vector2(3, 4), 1f));
        MathAssert.Near(new Vector2(0, 1), GameMath.MoveTowards(Vector2.Zero, new Vector2(0, 4), 1f));
    }

    [Fact]
    public void ClampMagnitude_only_shortens()
    {
        MathAssert.Near(new Vector3(0, 0.6f, 0.8f), GameMath.ClampMagnitude(new Vector3(0, 3, 4), 1f));
        // Length 0.5 is under the limit of 1, so the vector must come back untouched, without the
        // rounding that a rescale would add.
        Assert.Equal(new Vector3(0, 0.3f, 0.4f), GameMath.ClampMagnitude(new Vector3(0, 0.3f, 0.4f), 1f));
        // A negative limit counts as zero; scaling by it directly would turn the vector around.
        Assert.Equal(Vector3.Zero, GameMath.ClampMagnitude(new Vector3(0, 3, 4), -2f));
        MathAssert.Near(new Vector2(1.2f, 1.6f), GameMath.ClampMagnitude(new Vector2(3, 4), 2f));
    }

    [Fact]
    public void Projections_work_with_normals_of_any_length_and_ignore_a_zero_normal()
    {
        var v = new Vector3(3, 4, 5);
        var slopeNormal = new Vector3(0, 2, 2); // not unit length on purpose
        // v·n = 8 + 10 = 18 and n·n = 8, so the part along the normal is 18/8 × (0, 2, 2) = (0,
        // 4.5, 4.5). Leaving out the division by n·n would only work for unit normals.
        Vector3 along = GameMath.Project(v, slopeNormal);
        Vector3 onPlane = GameMath.ProjectOnPlane(v, slopeNormal);
        MathAssert.Near(new Vector3(0, 4.5f, 4.5f), along);
        MathAssert.Near(new Vector3(3, -0.5f, 0.5f), onPlane);
        MathAssert.Near(v, along + onPlane);
        MathAssert.Near(0f, Vector3.Dot(onPlane, slopeNormal));

        // Dividing by the squared length of a zero normal would give NaN. The two results still
        // add up to v, as they do for a real normal.
        Assert.Equal(Vector3.Zero, GameMath.Project(v, Vector3.Zero));
        Assert.Equal(v, GameMath.ProjectOnPlane(v, Vector3.Zero));
    }

    [Fact]
    public void Reflect_mirrors_off_the_surface()
    {
        // Follows v - 2(v·n)n: the dot product is -1, so 2 is added along Y. In the next line v
        // already points away from the normal's back side, and it is mirrored all the same.
        MathAssert.Near(new Vector3(1, 1, 0), GameMath.Reflect(new Vector3(1, -1, 0), Y));
        MathAssert.Near(new Vector3(0, 0, -2), GameMath.Reflect(new Vector3(0, 0, 2), -Z));
    }

    public static TheoryData<Vector3, Vector3, float> Angles => new()
    {
        { X, Z, 90f },
        { X, -X, 180f },
        { X, X * 5f, 0f },
        { new Vector3(1, 1, 0), X, 45f },
        { X, new Vector3(-1, 0.0001f, 0), 179.99427f },
        // A turn this small rounds to a dot product of exactly 1 in floats; it must still be seen.
        { X, new Vector3(1, 0.0001f, 0), 0.0057296f },
        { Vector3.Zero, X, 0f },
        { Y, Vector3.Zero, 0f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Angle_is_unsigned_degrees_and_zero_for_a_zero_vector(Vector3 from, Vector3 to, float expected)
    {
        // Both orders are checked because an unsigned angle must not depend on which vector comes
        // first.
        MathAssert.Near(expected, GameMath.Angle(from, to), 2e-5f);
        MathAssert.Near(expected, GameMath.Angle(to, from), 2e-5f);
    }

    /// <summary>
    /// The sign is that of (from × to)·axis. In the last row the cross product is (1, -1, 1), which
    /// gives -1 against Y, and the cosine is 1/2, hence -60. Measuring in the plane across the axis
    /// would give -90 instead.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float> SignedAngles => new()
    {
        { Z, X, Y, 90f },   // turning right about up is positive
        { X, Z, Y, -90f },
        { Z, X, -Y, -90f }, // the opposite axis flips the sign
        { Z, -Y, X, 90f },  // pitching the nose down about right is positive
        { X, Y, Z, 90f },   // rolling the right side up about forward is positive
        // The size is the angle between the vectors themselves; the axis only picks the sign.
        { new Vector3(1, 1, 0), new Vector3(0, 1, 1), Y, -60f },
    };

    [Theory]
    [MemberData(nameof(SignedAngles))]
    public void SignedAngle_is_positive_for_a_positive_turn_about_the_axis(Vector3 from, Vector3 to, Vector3 axis, float expected) =>
        MathAssert.Near(expected, GameMath.SignedAngle(from, to, axis), 1e-3f);

    [Fact]
    public void Turning_by_the_signed_angle_about_the_axis_lands_on_the_target()
    {
        // The fixed seed repeats the same 200 cases on each run, so a failure can be reproduced.
        var rng = new Random(11);
        for (int i = 0; i < 200; i++)
        {
            Vector3 axis = Vector3.Normalize(MathAssert.RandomVector(rng));
            // A turn about the axis keeps the part of a vector that lies along it. Only with both
            // vectors flattened into the plane across the axis can the turn carry one onto the
            // other.
            Vector3 from = Vector3.Normalize(GameMath.ProjectOnPlane(MathAssert.RandomVector(rng), axis));
            Vector3 to = Vector3.Normalize(GameMath.ProjectOnPlane(MathAssert.RandomVector(rng), axis));
            float angle = GameMath.SignedAngle(from, to, axis);
            MathAssert.Near(to, GameMath.Rotate(GameMath.AngleAxis(angle, axis), from), 1e-4f);
        }
    }

    [Fact]
    public void Slerp_turns_the_direction_at_a_steady_rate_and_blends_the_length()
    {
        // Lengths 2 and 4 blend to 3 while the direction stops at 45 degrees. A straight lerp
        // would give (1, 0, 2), with length about 2.24.
        Vector3 half = GameMath.Slerp(X * 2f, Z * 4f, 0.5f);
        MathAssert.Near(new Vector3(1, 0, 1) / MathF.Sqrt(2f) * 3f, half);

        // 0.125 is exact in binary, so the loop really reaches t = 1. At t = 0.25 the angle must
        // be 22.5 degrees; a normalised lerp would give about 18.4.
        for (float t = 0f; t <= 1f; t += 0.125f)
        {
            Vector3 v = GameMath.Slerp(X, Y, t);
            MathAssert.Near(90f * t, GameMath.Angle(X, v), 1e-3f);
            MathAssert.Near(1f, v.Length());
        }

        MathAssert.Near(Z * 4f, GameMath.Slerp(X * 2f, Z * 4f, 3f));
        MathAssert.Near(X * 2f, GameMath.Slerp(X * 2f, Z * 4f, -3f));
    }

    [Fact]
    public void Slerp_between_opposite_directions_stays_level_and_a_zero_end_falls_back_to_a_straight_line()
    {
        // Opposite directions span no single plane, so the turning plane has to be chosen. With Y
        // and Z both zero and length 1 the halfway point is X or -X, and either side passes.
        Vector3 halfway = GameMath.Slerp(Z, -Z, 0.5f);
        MathAssert.Near(1f, halfway.Length());
        MathAssert.Near(0f, halfway.Y); // a level direction turns around about up, not over the top
        MathAssert.Near(0f, halfway.Z);

        // A zero vector has no direction to turn from, so the result is a plain lerp: 0.75 × 2 =
        // 1.5.
        MathAssert.Near(new Vector3(0, 0, 1.5f), GameMath.Slerp(Vector3.Zero, Z * 2f, 0.75f));
    }

    [Fact]
    public void RotateTowards_turns_and_stretches_by_at_most_the_given_steps()
    {
        var current = new Vector3(2, 0, 0);
        var target = new Vector3(0, 0, 5);
        Vector3 step = GameMath.RotateTowards(current, target, 30f, 1f);
        MathAssert.Near(30f, GameMath.Angle(current, step), 1e-3f);
        MathAssert.Near(0f, step.Y);
        // The angle check alone would also accept a turn of 30 degrees away from the target.
        Assert.True(step.Z > 0f);
        MathAssert.Near(3f, step.Length());

        // The vectors are 90 degrees and 3 units apart. Steps larger than both land on the target,
        // and a length step of 0 still turns fully but keeps length 2.
        MathAssert.Near(target, GameMath.RotateTowards(current, target, 180f, 10f), 1e-5f);
        MathAssert.Near(new Vector3(0, 0, 2), GameMath.RotateTowards(current, target, 90f, 0f), 1e-5f);
        // With no direction of its own, a zero vector takes the target's at once and only its
        // length grows, by 1.
        MathAssert.Near(new Vector3(0, 0, 1), GameMath.RotateTowards(Vector3.Zero, target, 45f, 1f));
    }

    /// <summary>
    /// The last row moves diagonally with a limit of 3. Limiting each axis by itself would allow
    /// 3√2, about 4.24, and fail the speed check.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0f, 0f, float.PositiveInfinity)]
    [InlineData(0f, 0f, 0f, 3f, -4f, 12f, float.PositiveInfinity)]
    [InlineData(1f, 1f, 1f, 11f, 11f, 1f, 3f)]
    public void Vector_SmoothDamp_settles_on_the_target_without_passing_it_and_limits_the_whole_speed(
        float x0, float y0, float z0, float x1, float y1, float z1, float maxSpeed)
    {
        const float dt = 0.02f;
        var start = new Vector3(x0, y0, z0);
        var target = new Vector3(x1, y1, z1);
        Vector3 path = Vector3.Normalize(target - start);
        Vector3 value = start;
        Vector3 velocity = Vector3.Zero;
        for (int step = 0; step < 1000; step++)
        {
            Vector3 previous = value;
            // The velocity carries over from one call to the next through the ref argument;
            // resetting it inside the loop would restart the motion at each step.
            value = GameMath.SmoothDamp(value, target, ref velocity, 0.3f, maxSpeed, dt);
            // The remaining way, measured along the start-to-target line, turns negative once the
            // value has gone past.
            Assert.True(Vector3.Dot(target - value, path) >= -1e-5f, $"passed the target at step {step}: {value}");
            if (float.IsFinite(maxSpeed))
            {
                Assert.True(Vector3.Distance(value, previous) <= maxSpeed * dt * 1.0001f, $"too fast at step {step}");
            }
        }

        MathAssert.Near(target, value, 1e-3f);
    }

    [Fact]
    public void Vector_SmoothDamp_that_would_overshoot_stops_on_the_target()
    {
        // At 500 units per second one step of 0.02 would cover about 10 units, while the target is
        // 1 away.
        var velocity = new Vector3(0, 0, 500);
        Vector3 value = GameMath.SmoothDamp(Vector3.Zero, Z, ref velocity, 0.3f, float.PositiveInfinity, 0.02f);
        Assert.Equal(Z, value);
        // The speed must be cleared as well, or the next call would start by pushing the value off
        // the target.
        Assert.Equal(Vector3.Zero, velocity);
    }

    [Fact]
    public void Scale_and_Distance()
    {
        Assert.Equal(new Vector3(2, -6, 0), GameMath.Scale(new Vector3(1, 2, 3), new Vector3(2, -3, 0)));
        Assert.Equal(new Vector2(2, -6), GameMath.Scale(new Vector2(1, 2), new Vector2(2, -3)));
        MathAssert.Near(13f, GameMath.Distance(new Vector3(1, 1, 1), new Vector3(4, 5, 13)));
        MathAssert.Near(5f, GameMath.Distance(new Vector2(1, 1), new Vector2(4, 5)));
    }
}
