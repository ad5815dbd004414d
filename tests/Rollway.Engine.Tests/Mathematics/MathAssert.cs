/*
 * Supplies the tolerance checks and random inputs that the math tests share. Scalar and vector
 * checks measure a plain distance, while rotation checks go through TurnBetween, which works in
 * double precision so that its own rounding stays well below the float errors being measured. The
 * random helpers draw from the caller's Random, so a fixed seed repeats the same sequence.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Mathematics;

/// <summary>Tolerance comparisons for the math tests, computed independently of the code under test.</summary>
internal static class MathAssert
{
    public static void Near(float expected, float actual, float tolerance = 1e-5f, string? label = null)
    {
        // Written as a negated "within tolerance" because comparisons with NaN are false: a NaN
        // result fails here, whereas "distance > tolerance" would let it through. The other checks
        // use the same form.
        if (!(MathF.Abs(expected - actual) <= tolerance))
        {
            Assert.Fail($"{label}{(label is null ? "" : ": ")}expected {expected:R} ± {tolerance}, got {actual:R}.");
        }
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        if (!(Vector3.Distance(expected, actual) <= tolerance))
        {
            Assert.Fail($"Expected {expected} ± {tolerance}, got {actual}.");
        }
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-5f)
    {
        if (!(Vector2.Distance(expected, actual) <= tolerance))
        {
            Assert.Fail($"Expected {expected} ± {tolerance}, got {actual}.");
        }
    }

    /// <summary>Asserts that two quaternions are the same rotation (q and −q included) within a turn of <paramref name="degrees"/>.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, double degrees = 2e-4)
    {
        double turn = TurnBetween(expected, actual);
        if (!(turn <= degrees))
        {
            Assert.Fail($"Expected rotation {expected}, got {actual}: {turn:R}° apart (allowed {degrees}°).");
        }
    }

    /// <summary>Asserts that q has unit length, as every rotation the helpers return must.</summary>
    public static void Unit(Quaternion q, float tolerance = 1e-5f)
    {
        if (!(MathF.Abs(q.Length() - 1f) <= tolerance))
        {
            Assert.Fail($"Expected a unit quaternion, got {q} (length {q.Length():R}).");
        }
    }

    /// <summary>
    /// Returns the angle in degrees, from 0 to 180. Dividing by both lengths makes scale
    /// irrelevant, and Abs makes q and −q equal. For a normalised dot of 0.7071 the result is 2 ·
    /// acos(0.7071) = 90°. A zero quaternion gives 0/0, so SameRotation fails on the NaN.
    /// </summary>
    public static double TurnBetween(Quaternion a, Quaternion b)
    {
        double dot = (double)a.X * b.X + (double)a.Y * b.Y + (double)a.Z * b.Z + (double)a.W * b.W;
        double lengths = Math.Sqrt(((double)a.X * a.X + (double)a.Y * a.Y + (double)a.Z * a.Z + (double)a.W * a.W)
            * ((double)b.X * b.X + (double)b.Y * b.Y + (double)b.Z * b.Z + (double)b.W * b.W));
        // Min keeps rounding from pushing the cosine above 1, where Acos returns NaN.
        return 2.0 * Math.Acos(Math.Min(1.0, Math.Abs(dot) / lengths)) * 180.0 / Math.PI;
    }

    /// <summary>A rotation drawn uniformly from all rotations (Shoemake's method).</summary>
    public static Quaternion RandomRotation(Random rng)
    {
        double u1 = rng.NextDouble(), u2 = rng.NextDouble() * 2 * Math.PI, u3 = rng.NextDouble() * 2 * Math.PI;
        // a² + b² = 1, so the quaternion has unit length up to float rounding.
        double a = Math.Sqrt(1 - u1), b = Math.Sqrt(u1);
        return new Quaternion((float)(a * Math.Sin(u2)), (float)(a * Math.Cos(u2)), (float)(b * Math.Sin(u3)), (float)(b * Math.Cos(u3)));
    }

    public static Vector3 RandomVector(Random rng, float scale = 1f) =>
        new Vector3((float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1)) * scale;
}
