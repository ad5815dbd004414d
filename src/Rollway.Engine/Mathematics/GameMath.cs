namespace Rollway.Engine;

/// <summary>
/// The game's math conventions in one place: y is up, z forward, x right, in a left-handed world (a positive turn
/// about y takes +z to +x); angles are in degrees unless a name says otherwise; Euler angles apply z, then x, then y;
/// interpolation factors are clamped to 0..1 unless the name says Unclamped; a vector shorter than
/// <see cref="NormalizeEpsilon"/> normalises to zero. This file holds the scalar helpers; vectors and rotations live in
/// the other parts of this class.
/// </summary>
public static partial class GameMath
{
    /// <summary>Degrees to radians (π / 180).</summary>
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Radians to degrees (180 / π).</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The smallest positive float; the floor of the tolerance used by <see cref="Approximately"/>.</summary>
    public const float Epsilon = float.Epsilon;

    /// <summary>Vectors shorter than this have no usable direction and normalise to zero.</summary>
    public const float NormalizeEpsilon = 0.00001f;

    /// <summary><paramref name="value"/> limited to [min, max]. NaN stays NaN so a broken value is not hidden.</summary>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min)
        {
            return min;
        }

        return value > max ? max : value;
    }

    /// <summary><paramref name="value"/> limited to [min, max].</summary>
    public static int Clamp(int value, int min, int max)
    {
        if (value < min)
        {
            return min;
        }

        return value > max ? max : value;
    }

    /// <summary><paramref name="value"/> limited to [0, 1].</summary>
    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>a + (b − a) · t with t clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>a + (b − a) · t; t outside 0..1 extrapolates.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to 0..1; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value)
    {
        if (a == b)
        {
            return 0f;
        }

        return Clamp01((value - a) / (b - a));
    }

    /// <summary>
    /// Steps <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/> without
    /// passing it. A negative step moves away from the target.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
        {
            return target;
        }

        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>
    /// <paramref name="t"/> wrapped into [0, length). A length of 0 or less (or NaN) has no range to wrap into and
    /// gives 0, so a degenerate loop stays at its start instead of spreading NaN.
    /// </summary>
    public static float Repeat(float t, float length)
    {
        if (!(length > 0f) || !float.IsFinite(t))
        {
            return 0f;
        }

        float r = t - MathF.Floor(t / length) * length;
        // Rounding can land exactly on length (for example a tiny negative t) or a hair outside the range.
        if (r >= length)
        {
            return 0f;
        }

        return r < 0f ? 0f : r;
    }

    /// <summary>
    /// A value that rises from 0 to <paramref name="length"/> as t goes from 0 to length, then falls back to 0 by
    /// 2 · length, and repeats. A length of 0 or less gives 0.
    /// </summary>
    public static float PingPong(float t, float length)
    {
        if (!(length > 0f))
        {
            return 0f;
        }

        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>The shortest signed turn in degrees from <paramref name="current"/> to <paramref name="target"/>, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>Lerp between two angles in degrees along the shortest turn; t clamped to 0..1. The result is not wrapped.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>
    /// Turns <paramref name="current"/> towards <paramref name="target"/> (degrees) along the shortest turn by at most
    /// <paramref name="maxDelta"/>. Returns <paramref name="target"/> itself once it is within reach.
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
        {
            return target;
        }

        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>
    /// Critically damped spring towards <paramref name="target"/>: reaches it in roughly <paramref name="smoothTime"/>
    /// seconds, moves no faster than <paramref name="maxSpeed"/> and never overshoots. <paramref name="currentVelocity"/>
    /// carries the spring's state between calls. A <paramref name="deltaTime"/> of 0 or less leaves everything unchanged.
    /// </summary>
    public static float SmoothDamp(
        float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Polynomial fit of exp(−x), accurate enough for the spring and cheaper.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        float originalTarget = target;
        float maxChange = MathF.Max(0f, maxSpeed) * smoothTime;
        float change = Clamp(current - target, -maxChange, maxChange);
        target = current - change;

        float temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;

        // Passing the original target means it was reached: stop on it.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            currentVelocity = 0f;
        }

        return output;
    }

    /// <summary>Eased interpolation from → to with the curve 3t² − 2t³; t clamped to 0..1.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    /// <summary>True when a and b differ by less than a millionth of the larger magnitude (or a few float steps near 0).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    /// <summary>1 for zero and positive values, −1 for negative ones.</summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;

    /// <summary>The largest int not above f (saturating outside the int range; NaN gives 0).</summary>
    public static int FloorToInt(float f) => (int)MathF.Floor(f);

    /// <summary>The nearest int, halves going to the even neighbour (2.5 → 2, 3.5 → 4).</summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);
}
