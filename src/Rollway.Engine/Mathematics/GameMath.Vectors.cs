using System.Numerics;

namespace Rollway.Engine;

/// <summary>Vector helpers (see the conventions on the scalar part of this class).</summary>
public static partial class GameMath
{
    // Below this (a product of two lengths, or a squared length) a vector is treated as zero where a direction is needed.
    private const double TinySquare = 1e-15;

    /// <summary>The unit vector along v, or zero when v is shorter than <see cref="NormalizeEpsilon"/>.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        // Measured in double so that neither tiny nor huge vectors under- or overflow on the way.
        double length = Length(v);
        return length > NormalizeEpsilon ? new Vector3((float)(v.X / length), (float)(v.Y / length), (float)(v.Z / length)) : Vector3.Zero;
    }

    /// <summary>The unit vector along v, or zero when v is shorter than <see cref="NormalizeEpsilon"/>.</summary>
    public static Vector2 Normalize(Vector2 v)
    {
        double length = Math.Sqrt((double)v.X * v.X + (double)v.Y * v.Y);
        return length > NormalizeEpsilon ? new Vector2((float)(v.X / length), (float)(v.Y / length)) : Vector2.Zero;
    }

    /// <summary>Component-wise interpolation with t clamped to 0..1.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Component-wise interpolation with t clamped to 0..1.</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Component-wise interpolation; t outside 0..1 extrapolates.</summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>Component-wise interpolation; t outside 0..1 extrapolates.</summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    /// <summary>Moves <paramref name="current"/> in a straight line towards <paramref name="target"/> by at most <paramref name="maxDistanceDelta"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        if (distance == 0f || (maxDistanceDelta >= 0f && distance <= maxDistanceDelta))
        {
            return target;
        }

        return current + delta / distance * maxDistanceDelta;
    }

    /// <summary>Moves <paramref name="current"/> in a straight line towards <paramref name="target"/> by at most <paramref name="maxDistanceDelta"/>, never past it.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 delta = target - current;
        float distance = delta.Length();
        if (distance == 0f || (maxDistanceDelta >= 0f && distance <= maxDistanceDelta))
        {
            return target;
        }

        return current + delta / distance * maxDistanceDelta;
    }

    /// <summary>v shortened to <paramref name="maxLength"/> if it is longer; a limit of 0 or less gives zero.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        if (!(maxLength > 0f))
        {
            return Vector3.Zero;
        }

        double length = Length(v);
        return length > maxLength ? v * (float)(maxLength / length) : v;
    }

    /// <summary>v shortened to <paramref name="maxLength"/> if it is longer; a limit of 0 or less gives zero.</summary>
    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        if (!(maxLength > 0f))
        {
            return Vector2.Zero;
        }

        double length = Math.Sqrt((double)v.X * v.X + (double)v.Y * v.Y);
        return length > maxLength ? v * (float)(maxLength / length) : v;
    }

    /// <summary>The part of v along <paramref name="onNormal"/> (which need not be unit length); zero for a zero normal.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        double sqr = Dot64(onNormal, onNormal);
        if (sqr < TinySquare)
        {
            return Vector3.Zero;
        }

        return onNormal * (float)(Dot64(v, onNormal) / sqr);
    }

    /// <summary>v minus its part along <paramref name="planeNormal"/> (which need not be unit length); v itself for a zero normal.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>Mirror of <paramref name="inDirection"/> off a surface with the unit normal <paramref name="normal"/>.</summary>
    public static Vector3 Reflect(Vector3 inDirection, Vector3 normal) =>
        inDirection - 2f * Vector3.Dot(inDirection, normal) * normal;

    /// <summary>The unsigned angle in degrees (0..180) between two vectors; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        // atan2 of |cross| and dot keeps full precision near 0° and 180°, where acos of the dot does not.
        double lengths = Length(from) * Length(to);
        if (lengths < TinySquare)
        {
            return 0f;
        }

        return (float)(Math.Atan2(Length64(Cross64(from, to)), Dot64(from, to)) * (180.0 / Math.PI));
    }

    /// <summary>
    /// The angle in degrees (−180..180) of the turn about <paramref name="axis"/> from one vector to the other: positive
    /// when the turn is a positive rotation about the axis (about +y, +z towards +x is +90).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Dot64(axis, Cross64(from, to)) < 0.0 ? -angle : angle;
    }

    /// <summary>
    /// Spherical interpolation of two vectors treated as directions: the direction turns at a steady rate from
    /// <paramref name="a"/> to <paramref name="b"/> and the length is interpolated linearly. t is clamped to 0..1.
    /// A zero vector has no direction, so it falls back to the straight-line blend.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        double lengthA = Length(a);
        double lengthB = Length(b);
        if (lengthA < NormalizeEpsilon || lengthB < NormalizeEpsilon)
        {
            return LerpUnclamped(a, b, t);
        }

        double angle = Math.Atan2(Length64(Cross64(a, b)), Dot64(a, b));
        Vector3 direction = TurnDirection(a / (float)lengthA, b / (float)lengthB, angle * t);
        return direction * (float)(lengthA + (lengthB - lengthA) * t);
    }

    /// <summary>
    /// Turns <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDegreesDelta"/>
    /// degrees (a step of 0 or less does not turn) and changes its length towards the target's by at most
    /// <paramref name="maxMagnitudeDelta"/>. When either vector is zero there is no turn to make and it moves in a
    /// straight line by <paramref name="maxMagnitudeDelta"/>.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxDegreesDelta, float maxMagnitudeDelta)
    {
        double lengthA = Length(current);
        double lengthB = Length(target);
        if (lengthA < NormalizeEpsilon || lengthB < NormalizeEpsilon)
        {
            return MoveTowards(current, target, maxMagnitudeDelta);
        }

        double angle = Math.Atan2(Length64(Cross64(current, target)), Dot64(current, target));
        double step = Math.Min(angle, Math.Max(0.0, maxDegreesDelta) * (Math.PI / 180.0));
        Vector3 direction = TurnDirection(current / (float)lengthA, target / (float)lengthB, step);
        return direction * MoveTowards((float)lengthA, (float)lengthB, maxMagnitudeDelta);
    }

    /// <summary>
    /// The vector form of the critically damped spring (<see cref="SmoothDamp(float, float, ref float, float, float, float)"/>):
    /// the speed limit applies to the whole vector and the target is never overshot.
    /// </summary>
    public static Vector3 SmoothDamp(
        Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        Vector3 originalTarget = target;
        Vector3 change = ClampMagnitudeOrKeep(current - target, MathF.Max(0f, maxSpeed) * smoothTime);
        target = current - change;

        Vector3 temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;

        // Moving past the original target means it was reached: stop on it.
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            currentVelocity = Vector3.Zero;
        }

        return output;
    }

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>Component-wise product.</summary>
    public static Vector2 Scale(Vector2 a, Vector2 b) => a * b;

    /// <summary>The straight-line distance between two points.</summary>
    public static float Distance(Vector3 a, Vector3 b) => (float)Length(a - b);

    /// <summary>The straight-line distance between two points.</summary>
    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    // Like ClampMagnitude, but an infinite limit (no speed cap) keeps the vector as it is.
    private static Vector3 ClampMagnitudeOrKeep(Vector3 v, float maxLength)
    {
        double length = Length(v);
        return length > maxLength ? v * (float)(maxLength / length) : v;
    }

    // Turns unit vector a by angle radians in the plane towards unit vector b. Opposite vectors span no plane, so
    // PerpendicularAxis picks the turn.
    private static Vector3 TurnDirection(Vector3 a, Vector3 b, double angle)
    {
        Vector3D axis = Cross64(a, b);
        double axisLength = Length64(axis);
        Vector3D unitAxis = axisLength > 1e-7 ? axis / axisLength : PerpendicularAxis(a);
        return Rotate64(unitAxis, angle, a);
    }

    // Rotation of v by angle radians about a unit axis (Rodrigues' formula), in double.
    private static Vector3 Rotate64(Vector3D k, double angle, Vector3 v)
    {
        double c = Math.Cos(angle);
        double s = Math.Sin(angle);
        var vd = new Vector3D(v.X, v.Y, v.Z);
        Vector3D kxv = Cross64(k, vd);
        double kdv = Dot64(k, vd);
        return new Vector3(
            (float)(vd.X * c + kxv.X * s + k.X * kdv * (1 - c)),
            (float)(vd.Y * c + kxv.Y * s + k.Y * kdv * (1 - c)),
            (float)(vd.Z * c + kxv.Z * s + k.Z * kdv * (1 - c)));
    }

    // A unit axis perpendicular to the unit vector v for turning it around when no plane is given: the world up
    // flattened onto the plane of v (so a level vector turns around level), or the world right when v points (nearly)
    // straight up or down.
    private static Vector3D PerpendicularAxis(Vector3 v)
    {
        var vd = new Vector3D(v.X, v.Y, v.Z);
        Vector3D flat = new Vector3D(0, 1, 0) - vd * vd.Y;
        double length = Length64(flat);
        if (length < 0.1)
        {
            flat = new Vector3D(1, 0, 0) - vd * vd.X;
            length = Length64(flat);
        }

        return flat / length;
    }

    private static double Length(Vector3 v) => Math.Sqrt((double)v.X * v.X + (double)v.Y * v.Y + (double)v.Z * v.Z);

    private static double Dot64(Vector3 a, Vector3 b) => (double)a.X * b.X + (double)a.Y * b.Y + (double)a.Z * b.Z;

    private static double Dot64(Vector3D a, Vector3D b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    private static double Dot64(Vector3 a, Vector3D b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    private static double Length64(Vector3D v) => Math.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);

    private static Vector3D Cross64(Vector3 a, Vector3 b) => Cross64(new Vector3D(a.X, a.Y, a.Z), new Vector3D(b.X, b.Y, b.Z));

    private static Vector3D Cross64(Vector3D a, Vector3D b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    // Double-precision vector for the few computations where float rounding shows (angles near 0° and 180°, frames).
    private readonly record struct Vector3D(double X, double Y, double Z)
    {
        public static Vector3D operator +(Vector3D a, Vector3D b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

        public static Vector3D operator -(Vector3D a, Vector3D b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

        public static Vector3D operator *(Vector3D a, double s) => new(a.X * s, a.Y * s, a.Z * s);

        public static Vector3D operator /(Vector3D a, double s) => new(a.X / s, a.Y / s, a.Z / s);
    }
}
