/*
 * Checks GameMath's rotation functions: Euler conversion both ways, look and from-to rotations,
 * angles, blends, stepping and inverses. Angles are in degrees, with y up, z forward and x right.
 * Tables hold cases worked out by hand, and loops with fixed seeds cover many more rotations while
 * keeping failures repeatable. Rotations are mostly compared with MathAssert.SameRotation, since q
 * and −q are the same turn, and Euler readings go through AssertAngles or AssertCanonical, which
 * also enforce the allowed ranges.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Mathematics;

public class RotationMathTests
{
    private static readonly Vector3 X = Vector3.UnitX;
    private static readonly Vector3 Y = Vector3.UnitY;
    private static readonly Vector3 Z = Vector3.UnitZ;
    private const float S = 0.70710677f; // sin 45°

    public static TheoryData<Vector3, Vector3, Vector3> EulerTurns => new()
    {
        // Single axes, left-handed: heading right, nose down, right side up.
        { new Vector3(0, 90, 0), Z, X },
        { new Vector3(0, 90, 0), X, -Z },
        { new Vector3(90, 0, 0), Z, -Y },
        { new Vector3(90, 0, 0), Y, Z },
        { new Vector3(0, 0, 90), X, Y },
        { new Vector3(0, 0, 90), Y, -X },
        { new Vector3(-90, 0, 0), Z, Y },
        { new Vector3(0, -90, 0), Z, -X },
        { new Vector3(0, 180, 0), X, -X },
        { new Vector3(30, 0, 0), Z, new Vector3(0, -0.5f, 0.8660254f) },
        { new Vector3(0, 45, 0), Z, new Vector3(S, 0, S) },
        // Two axes at once: these pin the order z, then x, then y (any other order moves the vector elsewhere).
        { new Vector3(90, 90, 0), X, -Z },
        { new Vector3(90, 90, 0), Z, -Y },
        { new Vector3(0, 90, 90), X, Y },
        { new Vector3(0, 90, 90), Z, X },
        { new Vector3(90, 0, 90), X, Z },
        { new Vector3(45, 90, 0), Z, new Vector3(S, -S, 0) },
    };

    [Theory]
    [MemberData(nameof(EulerTurns))]
    public void Euler_turns_vectors_as_worked_out_by_hand(Vector3 euler, Vector3 v, Vector3 expected)
    {
        // The expected vectors are tested against both Euler overloads, so the vector form and the
        // three-number form can't drift apart.
        MathAssert.Near(expected, GameMath.Rotate(GameMath.Euler(euler), v));
        MathAssert.Near(expected, GameMath.Rotate(GameMath.Euler(euler.X, euler.Y, euler.Z), v));
    }

    [Fact]
    public void Euler_applies_roll_then_pitch_then_heading_for_any_angles()
    {
        var rng = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            float x = (float)(rng.NextDouble() * 720 - 360);
            float y = (float)(rng.NextDouble() * 720 - 360);
            float z = (float)(rng.NextDouble() * 720 - 360);
            // In a quaternion product the right factor acts first, so this reads as roll about z,
            // then pitch about x, then heading about y. Swapping factors would describe another
            // rotation.
            Quaternion composed = GameMath.AngleAxis(y, Y) * GameMath.AngleAxis(x, X) * GameMath.AngleAxis(z, Z);
            MathAssert.SameRotation(composed, GameMath.Euler(x, y, z));
            MathAssert.Unit(GameMath.Euler(x, y, z));
        }
    }

    [Fact]
    public void A_rotation_names_its_own_forward_up_and_right()
    {
        // A heading of 90° carries forward from z to x and right from x to −z, while up stays on
        // the turning axis.
        Quaternion east = GameMath.Euler(0, 90, 0);
        MathAssert.Near(X, GameMath.Forward(east));
        MathAssert.Near(Y, GameMath.Up(east));
        MathAssert.Near(-Z, GameMath.Right(east));
    }

    /// <summary>
    /// Each row is the input to Euler and the reading expected from ToEuler. Negative angles come
    /// back plus 360, so −30 reads 330, and −720.5 + 3 · 360 = 359.5. Past the pole the pitch is
    /// mirrored and the other two gain 180: (120, 10, 20) reads (180 − 120, 190, 200). Straight
    /// down, heading 30 with roll 20 reads as heading 10, and straight up as heading 50.
    /// </summary>
    public static TheoryData<Vector3, Vector3> KnownEulerReadings => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0) },
        { new Vector3(30, 45, 60), new Vector3(30, 45, 60) },
        { new Vector3(-30, -45, -60), new Vector3(330, 315, 300) },
        { new Vector3(0, 360, 0), new Vector3(0, 0, 0) },
        { new Vector3(0, -720.5f, 0), new Vector3(0, 359.5f, 0) },
        { new Vector3(89.9f, 10, 20), new Vector3(89.9f, 10, 20) },
        // Pitch beyond 90° reads as the equivalent pose with pitch back inside ±90°.
        { new Vector3(180, 0, 0), new Vector3(0, 180, 180) },
        { new Vector3(120, 10, 20), new Vector3(60, 190, 200) },
        // Straight down heading and roll turn about the same axis: the turn is heading − roll, roll reads 0.
        { new Vector3(90, 30, 0), new Vector3(90, 30, 0) },
        { new Vector3(90, 30, 20), new Vector3(90, 10, 0) },
        // Straight up it is heading + roll.
        { new Vector3(-90, 30, 20), new Vector3(270, 50, 0) },
        { new Vector3(270, 0, 45), new Vector3(270, 45, 0) },
    };

    [Theory]
    [MemberData(nameof(KnownEulerReadings))]
    public void ToEuler_reads_known_rotations_back_in_0_to_360(Vector3 euler, Vector3 expected)
    {
        Vector3 read = GameMath.ToEuler(GameMath.Euler(euler));
        AssertAngles(expected, read, 2e-3f);
    }

    [Fact]
    public void ToEuler_of_no_rotation_or_a_zero_quaternion_is_zero()
    {
        Assert.Equal(Vector3.Zero, GameMath.ToEuler(Quaternion.Identity));
        // default has length zero and describes no direction at all, so normalising it would
        // divide by zero. The agreed reading is zero angles, compared exactly.
        Assert.Equal(Vector3.Zero, GameMath.ToEuler(default));
        Assert.Equal(Vector3.Zero, GameMath.ToEuler(-Quaternion.Identity));
    }

    [Fact]
    public void ToEuler_then_Euler_gives_back_any_rotation()
    {
        var rng = new Random(20240611);
        for (int i = 0; i < 5000; i++)
        {
            Quaternion q = MathAssert.RandomRotation(rng);
            // Odd rounds scale the quaternion, so ToEuler must not assume unit length.
            // SameRotation divides by the lengths, which lets the scaled q serve as the expected
            // value.
            if (i % 2 == 1)
            {
                q *= 3.5f; // not unit length: still the same rotation
            }

            Vector3 euler = GameMath.ToEuler(q);
            AssertCanonical(euler);
            MathAssert.SameRotation(q, GameMath.Euler(euler));
        }
    }

    /// <summary>
    /// Pitches of 90 and 450 point straight down, −90 and 270 straight up. The others lie a tiny
    /// step to either side, where the conversion has to pass from the ordinary reading to the pole
    /// reading without a jump in the resulting rotation.
    /// </summary>
    public static TheoryData<float> PolePitches => [90f, -90f, 270f, 450f, 89.999f, 90.001f, 89.99999f, -89.9999f, 270.00002f, 90.0001f];

    [Theory]
    [MemberData(nameof(PolePitches))]
    public void ToEuler_then_Euler_gives_back_rotations_at_and_near_the_poles(float pitch)
    {
        // Seeding from the bits of the pitch gives each row its own sequence, which is the same on
        // every run.
        var rng = new Random(BitConverter.SingleToInt32Bits(pitch));
        for (int i = 0; i < 500; i++)
        {
            Quaternion q = GameMath.Euler(pitch, (float)(rng.NextDouble() * 720 - 360), (float)(rng.NextDouble() * 720 - 360));
            Vector3 euler = GameMath.ToEuler(q);
            AssertCanonical(euler);
            // Compares rotations and not angles: at a pole, many heading and roll pairs describe
            // the same pose, so the original pair can't be expected back.
            MathAssert.SameRotation(q, GameMath.Euler(euler));
        }
    }

    [Fact]
    public void Euler_angles_inside_the_canonical_ranges_read_back_unchanged()
    {
        var rng = new Random(5);
        for (int i = 0; i < 1000; i++)
        {
            // Pitch stays within ±89.9°, clear of the poles, so the three angles are unique and
            // can be compared one by one. Negative values are moved into the canonical form below,
            // for example −30 to 330.
            float x = (float)(rng.NextDouble() * 179.8 - 89.9);
            var euler = new Vector3(x < 0 ? x + 360 : x, (float)(rng.NextDouble() * 360), (float)(rng.NextDouble() * 360));
            // The tolerance is wider than for the known readings because close to a pole a small
            // rounding error in the quaternion grows into a much larger error in heading and roll.
            AssertAngles(euler, GameMath.ToEuler(GameMath.Euler(euler)), 0.02f);
        }
    }

    /// <summary>
    /// The last row shows the rule for up. Forward normalises to (S, 0, S). Taking the part along
    /// it, (0.5, 0, 0.5), out of (0, 2, 1) leaves (−0.5, 2, 0.5), which normalises to (−1, 4, 1) /
    /// √18. Right is up × forward, which gives (2, 1, −2) / 3. The fifth row shows that the length
    /// of forward doesn't matter.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3> Headings => new()
    {
        // forward, up, then the expected forward, up and right of the rotation.
        { Z, Y, Z, Y, X },
        { X, Y, X, Y, -Z },
        { -Z, Y, -Z, Y, -X },
        { new Vector3(0, -1, 1), Y, new Vector3(0, -S, S), new Vector3(0, S, S), X },
        { X * 7f, Z, X, Z, Y },
        { new Vector3(3, 0, 3), new Vector3(0, 2, 1), new Vector3(S, 0, S), new Vector3(-1, 4, 1) / MathF.Sqrt(18f), new Vector3(2, 1, -2) / 3f },
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void LookRotation_points_forward_along_the_heading_and_keeps_up_as_close_as_it_can(
        Vector3 forward, Vector3 up, Vector3 expectedForward, Vector3 expectedUp, Vector3 expectedRight)
    {
        Quaternion q = GameMath.LookRotation(forward, up);
        MathAssert.Unit(q);
        MathAssert.Near(expectedForward, GameMath.Forward(q));
        MathAssert.Near(expectedUp, GameMath.Up(q));
        MathAssert.Near(expectedRight, GameMath.Right(q));
    }

    [Fact]
    public void LookRotation_along_the_axes_matches_the_Euler_headings()
    {
        // No up is passed here, and the results must equal plain headings with no roll. Looking
        // along (0, −1, 1) is 45° nose down, a positive pitch.
        MathAssert.SameRotation(GameMath.Euler(0, 90, 0), GameMath.LookRotation(X));
        MathAssert.SameRotation(GameMath.Euler(0, 180, 0), GameMath.LookRotation(-Z));
        MathAssert.SameRotation(GameMath.Euler(0, 270, 0), GameMath.LookRotation(-X));
        MathAssert.SameRotation(GameMath.Euler(45, 0, 0), GameMath.LookRotation(new Vector3(0, -1, 1)));
    }

    /// <summary>
    /// Here up gives no usable sideways direction: it is parallel to forward, opposite to it, zero,
    /// or so close to parallel that a cross product almost vanishes.
    /// </summary>
    public static TheoryData<Vector3, Vector3> DegenerateLooks => new()
    {
        { Y, Y },
        { -Y * 4f, Y },
        { Y, -Y },
        { Z, Vector3.Zero },
        { -Z, Vector3.Zero },
        { new Vector3(1e-9f, 1f, 0), Y },
    };

    [Theory]
    [MemberData(nameof(DegenerateLooks))]
    public void LookRotation_along_its_up_still_gives_a_valid_rotation_facing_forward(Vector3 forward, Vector3 up)
    {
        Quaternion q = GameMath.LookRotation(forward, up);
        MathAssert.Unit(q);
        MathAssert.Near(Vector3.Normalize(forward), GameMath.Forward(q), 1e-4f);
        // Which way up points is left open in these cases. It only has to be perpendicular to
        // forward.
        MathAssert.Near(0f, Vector3.Dot(GameMath.Up(q), GameMath.Forward(q)), 1e-5f);
    }

    [Fact]
    public void LookRotation_without_a_heading_is_no_rotation()
    {
        Assert.Equal(Quaternion.Identity, GameMath.LookRotation(Vector3.Zero));
        // A heading of length 0.000005 counts as none, even though it could be normalised to the x
        // axis.
        Assert.Equal(Quaternion.Identity, GameMath.LookRotation(new Vector3(0.000005f, 0, 0), Y));
    }

    [Fact]
    public void LookRotation_faces_any_heading_with_up_on_the_side_of_the_given_up()
    {
        var rng = new Random(9);
        for (int i = 0; i < 1000; i++)
        {
            Vector3 forward = MathAssert.RandomVector(rng, 10f);
            Vector3 up = MathAssert.RandomVector(rng, 3f);
            Quaternion q = GameMath.LookRotation(forward, up);
            Vector3 upOut = GameMath.Up(q);
            MathAssert.Unit(q);
            MathAssert.Near(Vector3.Normalize(forward), GameMath.Forward(q), 1e-4f);
            // The resulting up is the given one with its part along forward removed, so their dot
            // product can't be negative. Together with the plane check below, this rules out an up
            // that is flipped or rolled to the side.
            Assert.True(Vector3.Dot(upOut, up) >= 0f);
            // The new up lies in the plane spanned by forward and the given up.
            MathAssert.Near(0f, Vector3.Dot(upOut, Vector3.Normalize(Vector3.Cross(up, forward))), 1e-4f);
        }
    }

    [Fact]
    public void FromToRotation_is_the_shortest_turn_between_two_directions()
    {
        MathAssert.SameRotation(GameMath.Euler(0, 90, 0), GameMath.FromToRotation(Z, X));
        MathAssert.SameRotation(GameMath.AngleAxis(90, X), GameMath.FromToRotation(Y * 3f, Z * 0.5f));
        // A zero vector has no direction to turn from or to, so either one gives exactly Identity.
        Assert.Equal(Quaternion.Identity, GameMath.FromToRotation(Vector3.Zero, X));
        Assert.Equal(Quaternion.Identity, GameMath.FromToRotation(X, Vector3.Zero));

        var rng = new Random(17);
        for (int i = 0; i < 1000; i++)
        {
            Vector3 from = MathAssert.RandomVector(rng, 5f);
            Vector3 to = MathAssert.RandomVector(rng, 0.5f);
            Quaternion q = GameMath.FromToRotation(from, to);
            MathAssert.Unit(q);
            MathAssert.Near(Vector3.Normalize(to), Vector3.Normalize(GameMath.Rotate(q, from)), 1e-4f);
            // Reaching the target direction isn't enough, because an extra twist about that
            // direction would also pass the check above. The shortest turn is the one whose own
            // angle equals the angle between the two vectors.
            MathAssert.Near(GameMath.Angle(from, to), (float)MathAssert.TurnBetween(Quaternion.Identity, q), 2e-3f);
        }
    }

    /// <summary>
    /// For opposite vectors the cross product is zero and any perpendicular axis gives a valid half
    /// turn, so the function has to choose one. The last row is about 0.006° short of opposite and
    /// must behave just as well.
    /// </summary>
    public static TheoryData<Vector3, Vector3> OppositeDirections => new()
    {
        { Z, -Z },
        { X * 2f, -X },
        { new Vector3(1, 0.5f, -2), new Vector3(-1, -0.5f, 2) },
        { Y, -Y },
        { -Y, Y * 8f },
        { Z, new Vector3(0.0001f, 0, -1) },
    };

    [Theory]
    [MemberData(nameof(OppositeDirections))]
    public void FromToRotation_between_opposite_directions_turns_around_cleanly(Vector3 from, Vector3 to)
    {
        Quaternion q = GameMath.FromToRotation(from, to);
        MathAssert.Unit(q);
        MathAssert.Near(Vector3.Normalize(to), Vector3.Normalize(GameMath.Rotate(q, from)), 1e-4f);
        // The condition means less than 30° from level. A half turn about the perpendicular axis
        // nearest to up leaves up with a Y of 1 − 2y², where y is the normalised height of the
        // direction, and that is above 0.5 here. In the third row y is about 0.218, so Y is about
        // 0.905. Vertical directions skip the check, since up itself has to turn over.
        if (MathF.Abs(Vector3.Normalize(from).Y) < 0.5f)
        {
            // Turning around a level-ish direction happens about up, so up stays up as far as it can.
            Assert.True(GameMath.Up(q).Y > 0.5f, $"up went to {GameMath.Up(q)}");
        }
    }

    /// <summary>
    /// Headings of 0 and 270 are 90° apart by the shorter way, and q against −q is no turn. In the
    /// 25° row the extra roll is multiplied on the right, so it is the whole difference. A zero
    /// quaternion counts as no turn.
    /// </summary>
    public static TheoryData<Quaternion, Quaternion, float> RotationAngles => new()
    {
        { Quaternion.Identity, GameMath.Euler(0, 90, 0), 90f },
        { GameMath.Euler(0, 90, 0), GameMath.Euler(0, -90, 0), 180f },
        { Quaternion.Identity, GameMath.Euler(0, 270, 0), 90f },
        { GameMath.Euler(10, 20, 30), -GameMath.Euler(10, 20, 30), 0f },
        { GameMath.Euler(10, 20, 30), GameMath.Euler(10, 20, 30) * GameMath.Euler(0, 0, 25), 25f },
        // Too small for acos of the float dot product; the relative rotation still shows it.
        { GameMath.Euler(10, 20, 30), GameMath.AngleAxis(0.001f, new Vector3(1, 2, 3)) * GameMath.Euler(10, 20, 30), 0.001f },
        { default, Quaternion.Identity, 0f },
    };

    [Theory]
    [MemberData(nameof(RotationAngles))]
    public void Angle_between_rotations_is_the_smallest_turn_in_degrees(Quaternion a, Quaternion b, float expected)
    {
        // The tolerance is 0.1 % of the expected angle, but at least 0.0002°. For 90° that allows
        // 0.09°, and for the 0.001° row it is still tight enough that an answer of 0 fails. The
        // arguments are then swapped, because the angle must not depend on their order.
        MathAssert.Near(expected, GameMath.Angle(a, b), Math.Max(1e-3f * expected, 2e-4f));
        MathAssert.Near(expected, GameMath.Angle(b, a), Math.Max(1e-3f * expected, 2e-4f));
    }

    [Fact]
    public void Slerp_clamps_its_factor_and_SlerpUnclamped_keeps_turning()
    {
        Quaternion a = Quaternion.Identity;
        Quaternion b = GameMath.Euler(0, 90, 0);
        MathAssert.SameRotation(GameMath.Euler(0, 45, 0), GameMath.Slerp(a, b, 0.5f));
        // A factor of 2 is clamped to 1 and −1 to 0. The unclamped version carries on at the same
        // rate: 2 · 90 = 180°, and −1 gives −90°.
        MathAssert.SameRotation(b, GameMath.Slerp(a, b, 2f));
        MathAssert.SameRotation(a, GameMath.Slerp(a, b, -1f));
        MathAssert.SameRotation(GameMath.Euler(0, 180, 0), GameMath.SlerpUnclamped(a, b, 2f));
        MathAssert.SameRotation(GameMath.Euler(0, -90, 0), GameMath.SlerpUnclamped(a, b, -1f));
    }

    [Fact]
    public void Rotation_blends_take_the_shorter_arc()
    {
        Quaternion a = Quaternion.Identity;
        Quaternion negated = -GameMath.Euler(0, 90, 0); // the same rotation written the long way round
        MathAssert.SameRotation(GameMath.Euler(0, 45, 0), GameMath.Slerp(a, negated, 0.5f));
        MathAssert.SameRotation(GameMath.Euler(0, 45, 0), GameMath.Lerp(a, negated, 0.5f));
        // A heading of 270° is 90° to the left, so halfway along the shorter arc is −45° and not
        // 135°.
        MathAssert.SameRotation(GameMath.Euler(0, -45, 0), GameMath.Slerp(a, GameMath.Euler(0, 270, 0), 0.5f));
    }

    [Fact]
    public void Slerp_turns_at_a_steady_rate_between_any_two_rotations()
    {
        var rng = new Random(23);
        for (int i = 0; i < 200; i++)
        {
            Quaternion a = MathAssert.RandomRotation(rng);
            Quaternion b = MathAssert.RandomRotation(rng);
            double total = MathAssert.TurnBetween(a, b);
            // Steps of 0.25 are exact in binary, so the loop reaches t = 1 without rounding error
            // and covers both ends.
            for (float t = 0f; t <= 1f; t += 0.25f)
            {
                Quaternion s = GameMath.Slerp(a, b, t);
                MathAssert.Unit(s);
                // Measuring from both ends pins the result: t · total from a and (1 − t) · total
                // from b add up to the whole turn, so the blend lies on the direct arc and not
                // beside it.
                MathAssert.Near((float)(t * total), (float)MathAssert.TurnBetween(a, s), 2e-3f);
                MathAssert.Near((float)((1 - t) * total), (float)MathAssert.TurnBetween(s, b), 2e-3f);
            }
        }
    }

    [Fact]
    public void Slerp_between_nearly_equal_rotations_stays_finite_and_unit()
    {
        Quaternion a = GameMath.Euler(10, 20, 30);
        // These two are 0.00001° apart, and some blends below use identical ends. The textbook
        // slerp formula divides by the sine of the angle between them, which is zero or nearly so
        // here.
        Quaternion b = GameMath.AngleAxis(0.00001f, Y) * a;
        Quaternion[] blends =
        [
            GameMath.Slerp(a, b, 0.5f), GameMath.Slerp(a, a, 0.5f), GameMath.SlerpUnclamped(a, b, 3f),
            GameMath.Slerp(Quaternion.Identity, Quaternion.Identity, 0.3f) * a,
        ];
        foreach (Quaternion q in blends)
        {
            MathAssert.Unit(q);
            // Even the unclamped factor of 3 moves only 0.00003° away from a, well within the
            // allowed 0.0002°.
            MathAssert.SameRotation(a, q);
        }
    }

    [Fact]
    public void Rotation_Lerp_is_a_clamped_normalised_blend()
    {
        // The length must not act as extra weight. Blending this unnormalised with b at 0.5 would
        // give a turn of about 29°, not the 45° expected below.
        Quaternion a = GameMath.Euler(0, 0, 0) * 2f; // length 2 on purpose
        Quaternion b = GameMath.Euler(0, 90, 0);
        Quaternion quarter = GameMath.Lerp(a, b, 0.25f);
        MathAssert.Unit(quarter);
        MathAssert.Near(Y, GameMath.Up(quarter)); // stays a pure heading change
        // A normalised linear blend doesn't turn at a steady rate: a quarter of the way to 90°
        // comes out near 21.6°, where Slerp gives 22.5°. The range leaves room for this.
        Assert.InRange(MathAssert.TurnBetween(Quaternion.Identity, quarter), 15.0, 30.0);
        MathAssert.SameRotation(GameMath.Euler(0, 45, 0), GameMath.Lerp(a, b, 0.5f));
        MathAssert.SameRotation(b, GameMath.Lerp(a, b, 5f));
        MathAssert.SameRotation(Quaternion.Identity, GameMath.Lerp(a, b, -5f));
    }

    [Fact]
    public void RotateTowards_turns_by_at_most_the_step_and_never_past_the_target()
    {
        Quaternion a = Quaternion.Identity;
        Quaternion b = GameMath.Euler(0, 90, 0);
        MathAssert.SameRotation(GameMath.Euler(0, 10, 0), GameMath.RotateTowards(a, b, 10f));
        MathAssert.SameRotation(b, GameMath.RotateTowards(a, b, 100f));
        // A negative step is treated as no step and doesn't turn away from the target, unlike the
        // scalar MoveTowards.
        MathAssert.SameRotation(a, GameMath.RotateTowards(a, b, -5f));
        // Start and target coincide, so there is no angle to divide the step by.
        MathAssert.SameRotation(b, GameMath.RotateTowards(b, b, 5f));
    }

    [Fact]
    public void Inverse_undoes_a_rotation_and_a_zero_quaternion_becomes_no_rotation()
    {
        var rng = new Random(31);
        for (int i = 0; i < 100; i++)
        {
            // Every second quaternion has a quarter of unit length, so Inverse has to cope with
            // scale too.
            Quaternion q = MathAssert.RandomRotation(rng) * (i % 2 == 0 ? 1f : 0.25f);
            Vector3 v = MathAssert.RandomVector(rng, 4f);
            MathAssert.SameRotation(Quaternion.Identity, q * GameMath.Inverse(q));
            // Both quaternions are normalised before they rotate v, so the check is about the
            // direction of the inverse and doesn't rest on how Rotate treats other lengths.
            MathAssert.Near(v, GameMath.Rotate(GameMath.Normalize(GameMath.Inverse(q)), GameMath.Rotate(GameMath.Normalize(q), v)), 1e-4f);
        }

        Assert.Equal(Quaternion.Identity, GameMath.Inverse(default));
        Assert.Equal(Quaternion.Identity, GameMath.Normalize(default(Quaternion)));
        Quaternion unit = GameMath.Euler(10, 20, 30);
        // A dot product of 1 with a unit quaternion shows that tripling the length and normalising
        // gives the same quaternion back, sign included.
        MathAssert.Near(1f, GameMath.Dot(unit, GameMath.Normalize(unit * 3f)));
    }

    [Fact]
    public void AngleAxis_turns_about_an_axis_of_any_length()
    {
        MathAssert.Near(X, GameMath.Rotate(GameMath.AngleAxis(90, Y * 5f), Z));
        MathAssert.Near(-X, GameMath.Rotate(GameMath.AngleAxis(-90, Y), Z));
        // The axis has length 0.01, so a result of exactly −y shows that it was normalised: the
        // length must not change the angle.
        MathAssert.Near(-Y, GameMath.Rotate(GameMath.AngleAxis(90, X * 0.01f), Z));
        Assert.Equal(Quaternion.Identity, GameMath.AngleAxis(30, Vector3.Zero));
    }

    private static void AssertCanonical(Vector3 euler)
    {
        foreach (float a in new[] { euler.X, euler.Y, euler.Z })
        {
            // 360 itself is refused, since a full turn has to read as 0.
            Assert.True(a >= 0f && a < 360f, $"angle {a:R} outside [0, 360) in {euler}");
        }

        // Pitch is stored in 0 to 360, so nose down is 0 to 90 and nose up is 270 to 360. Values
        // in between belong to poses that must be written with heading and roll turned by 180.
        Assert.True(euler.X <= 90f || euler.X >= 270f, $"pitch {euler.X:R} outside ±90°");
    }

    // Compares angle by angle modulo 360, so 359.9999 and 0 count as equal.
    private static void AssertAngles(Vector3 expected, Vector3 actual, float tolerance)
    {
        // The range is checked first because the comparison below ignores whole turns and would
        // accept −30 for 330.
        AssertCanonical(actual);
        MathAssert.Near(0f, GameMath.DeltaAngle(expected.X, actual.X), tolerance, $"x of {actual}");
        MathAssert.Near(0f, GameMath.DeltaAngle(expected.Y, actual.Y), tolerance, $"y of {actual}");
        MathAssert.Near(0f, GameMath.DeltaAngle(expected.Z, actual.Z), tolerance, $"z of {actual}");
    }
}
