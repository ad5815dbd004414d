using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Rotation helpers. Quaternions are System.Numerics ones: a * b applies b first, then a, and
/// <see cref="Rotate(Quaternion, Vector3)"/> turns a vector. In this left-handed world a positive angle about an axis
/// turns clockwise as seen from the axis's positive end looking back at the origin: +90° about y takes +z to +x,
/// +90° about x tips +z down to −y, +90° about z takes +x to +y. Results are computed in double and rounded once, so
/// round trips stay tight.
/// </summary>
public static partial class GameMath
{
    /// <summary>The rotation by Euler angles in degrees: z first, then x, then y (roll, pitch, then heading).</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        const double halfDegree = Math.PI / 360.0;
        (double sx, double cx) = Math.SinCos(x * halfDegree);
        (double sy, double cy) = Math.SinCos(y * halfDegree);
        (double sz, double cz) = Math.SinCos(z * halfDegree);
        // Expanded product qy · qx · qz.
        return new Quaternion(
            (float)(cy * sx * cz + sy * cx * sz),
            (float)(sy * cx * cz - cy * sx * sz),
            (float)(cy * cx * sz - sy * sx * cz),
            (float)(cy * cx * cz + sy * sx * sz));
    }

    /// <summary>The rotation by Euler angles in degrees (x, y, z), applied z first, then x, then y.</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles in degrees, each in [0, 360), such that <see cref="Euler(Vector3)"/> gives back the same rotation.
    /// Pitch is kept within ±90° (so x is in [0, 90] or [270, 360)). Looking straight up or down, heading and roll turn
    /// about the same axis; the whole turn is then reported as heading and roll is 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        QuaternionD n = QuaternionD.From(q);
        // The rotation matrix R = Ry · Rx · Rz for column vectors; only the entries used below.
        double xx = n.X * n.X, yy = n.Y * n.Y, zz = n.Z * n.Z;
        double xy = n.X * n.Y, xz = n.X * n.Z, yz = n.Y * n.Z;
        double wx = n.W * n.X, wy = n.W * n.Y, wz = n.W * n.Z;
        double m00 = 1 - 2 * (yy + zz), m01 = 2 * (xy - wz), m02 = 2 * (xz + wy);
        double m12 = 2 * (yz - wx);
        double m20 = 2 * (xz - wy), m21 = 2 * (yz + wx), m22 = 1 - 2 * (xx + yy);

        // Heading from where forward points (its level part); at a pole forward has no level part, so take the heading
        // from where right points instead, which is heading minus roll there, and let roll come out as 0.
        double heading = Math.Sqrt(m02 * m02 + m22 * m22) > 1e-6 ? Math.Atan2(m02, m22) : Math.Atan2(-m20, m00);
        (double sy, double cy) = Math.SinCos(heading);
        // Undo the heading (Ry⁻¹ · R = Rx · Rz) and read pitch and roll from what is left, so whatever heading was
        // chosen, the three angles rebuild R.
        // At a pole the level part is rounding noise and may come out a hair negative; pitch stays within ±90°.
        double pitch = Math.Clamp(Math.Atan2(-m12, sy * m02 + cy * m22), -Math.PI / 2, Math.PI / 2);
        double roll = Math.Atan2(-(cy * m01 - sy * m21), cy * m00 - sy * m20);
        return new Vector3(WrapDegrees(pitch), WrapDegrees(heading), WrapDegrees(roll));
    }

    /// <summary>The rotation by <paramref name="degrees"/> about <paramref name="axis"/> (any length); identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        double length = Length(axis);
        if (length < NormalizeEpsilon)
        {
            return Quaternion.Identity;
        }

        (double s, double c) = Math.SinCos(degrees * (Math.PI / 360.0));
        s /= length;
        return new Quaternion((float)(axis.X * s), (float)(axis.Y * s), (float)(axis.Z * s), (float)c);
    }

    /// <summary>
    /// The rotation that turns +z onto <paramref name="forward"/> and keeps +y as close to <paramref name="up"/> as
    /// possible (+x ends on up × forward). A zero forward gives the identity; a forward along up (or a zero up)
    /// gives the shortest turn from +z onto forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        double forwardLength = Length(forward);
        if (forwardLength < NormalizeEpsilon)
        {
            return Quaternion.Identity;
        }

        var f = new Vector3D(forward.X, forward.Y, forward.Z) / forwardLength;
        var u = new Vector3D(up.X, up.Y, up.Z);
        Vector3D r = Cross64(u, f);
        double rightLength = Length64(r);
        if (rightLength <= 1e-6 * Length64(u))
        {
            return FromToRotation(Vector3.UnitZ, forward);
        }

        r /= rightLength;
        Vector3D trueUp = Cross64(f, r);
        return FromFrame(r, trueUp, f);
    }

    /// <summary>The rotation that looks along <paramref name="forward"/> with the world up (+y) as up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The shortest rotation that turns the direction of <paramref name="from"/> onto that of <paramref name="to"/>.
    /// Identity when either is zero. Opposite directions turn by 180° about the up direction flattened onto the plane
    /// of <paramref name="from"/> (so a level vector turns around level), or about +x for a vertical one.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        double lengthA = Length(from);
        double lengthB = Length(to);
        if (lengthA < NormalizeEpsilon || lengthB < NormalizeEpsilon)
        {
            return Quaternion.Identity;
        }

        var a = new Vector3D(from.X, from.Y, from.Z) / lengthA;
        var b = new Vector3D(to.X, to.Y, to.Z) / lengthB;
        double dot = Dot64(a, b);
        Vector3D axis = Cross64(a, b);
        if (dot < 0 && Length64(axis) < 1e-7)
        {
            Vector3D half = PerpendicularAxis(from / (float)lengthA);
            return new Quaternion((float)half.X, (float)half.Y, (float)half.Z, 0f);
        }

        // (a × b, 1 + a · b) is the half-angle rotation from a to b, up to length.
        return new QuaternionD(axis.X, axis.Y, axis.Z, 1 + dot).Normalized().ToSingle();
    }

    /// <summary>The angle in degrees (0..180) of the smallest turn from rotation a to rotation b.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        QuaternionD p = QuaternionD.From(a);
        QuaternionD q = QuaternionD.From(b);
        // The relative rotation p⁻¹ · q: its vector part measures sin(θ/2) and its scalar part cos(θ/2) without the
        // rounding loss of acos near 1.
        var pv = new Vector3D(p.X, p.Y, p.Z);
        var qv = new Vector3D(q.X, q.Y, q.Z);
        Vector3D v = qv * p.W - pv * q.W - Cross64(pv, qv);
        double w = p.W * q.W + Dot64(pv, qv);
        return (float)(2.0 * Math.Atan2(Length64(v), Math.Abs(w)) * (180.0 / Math.PI));
    }

    /// <summary>Spherical interpolation along the shorter arc at a steady turn rate; t clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Clamp01(t));

    /// <summary>Spherical interpolation along the shorter arc; t outside 0..1 continues the turn.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        QuaternionD p = QuaternionD.From(a);
        QuaternionD q = QuaternionD.From(b);
        double dot = p.Dot(q);
        if (dot < 0)
        {
            q = q.Scaled(-1);
            dot = -dot;
        }

        if (dot > 0.9999995)
        {
            // Nearly equal: the arc is a straight line to double precision.
            return p.Scaled(1 - t).Plus(q.Scaled(t)).Normalized().ToSingle();
        }

        double theta = Math.Acos(dot);
        double sin = Math.Sin(theta);
        double wa = Math.Sin((1 - t) * theta) / sin;
        double wb = Math.Sin(t * theta) / sin;
        return p.Scaled(wa).Plus(q.Scaled(wb)).Normalized().ToSingle();
    }

    /// <summary>The normalised straight-line blend of two rotations along the shorter arc; t clamped to 0..1.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        double s = Clamp01(t);
        QuaternionD p = QuaternionD.From(a);
        QuaternionD q = QuaternionD.From(b);
        if (p.Dot(q) < 0)
        {
            q = q.Scaled(-1);
        }

        return p.Scaled(1 - s).Plus(q.Scaled(s)).Normalized().ToSingle();
    }

    /// <summary>
    /// Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegreesDelta"/> degrees
    /// without passing it. A step of 0 or less does not turn.
    /// </summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f)
        {
            return Normalize(to);
        }

        return SlerpUnclamped(from, to, Math.Clamp(maxDegreesDelta / angle, 0f, 1f));
    }

    /// <summary>The inverse rotation. A zero quaternion is no rotation at all and gives the identity instead of NaN.</summary>
    public static Quaternion Inverse(Quaternion q)
    {
        double sqr = (double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W;
        if (sqr < TinySquare)
        {
            return Quaternion.Identity;
        }

        return new Quaternion((float)(-q.X / sqr), (float)(-q.Y / sqr), (float)(-q.Z / sqr), (float)(q.W / sqr));
    }

    /// <summary>q scaled to unit length; the identity for a zero (or near-zero) quaternion.</summary>
    public static Quaternion Normalize(Quaternion q) => QuaternionD.From(q).ToSingle();

    /// <summary>The four-component dot product (±1 for equal rotations).</summary>
    public static float Dot(Quaternion a, Quaternion b) => Quaternion.Dot(a, b);

    /// <summary>v turned by the rotation q.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>Where the rotation q points +z (forward).</summary>
    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    /// <summary>Where the rotation q points +y (up).</summary>
    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    /// <summary>Where the rotation q points +x (right).</summary>
    public static Vector3 Right(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    // Radians to degrees in [0, 360); rounding to float may land on 360, which is 0.
    private static float WrapDegrees(double radians)
    {
        double degrees = radians * (180.0 / Math.PI);
        if (degrees < 0)
        {
            degrees += 360.0;
        }

        float result = (float)degrees;
        // Adding +0 also turns −0 into 0.
        return result >= 360f ? 0f : result + 0f;
    }

    // The rotation whose columns (images of +x, +y, +z) are the given orthonormal frame.
    private static Quaternion FromFrame(Vector3D right, Vector3D up, Vector3D forward)
    {
        double m00 = right.X, m10 = right.Y, m20 = right.Z;
        double m01 = up.X, m11 = up.Y, m21 = up.Z;
        double m02 = forward.X, m12 = forward.Y, m22 = forward.Z;
        double trace = m00 + m11 + m22;
        QuaternionD q;
        // Divide by the largest of the four candidates so the result never loses precision.
        if (trace > 0)
        {
            double s = Math.Sqrt(trace + 1) * 2;
            q = new QuaternionD((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, s / 4);
        }
        else if (m00 > m11 && m00 > m22)
        {
            double s = Math.Sqrt(1 + m00 - m11 - m22) * 2;
            q = new QuaternionD(s / 4, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            double s = Math.Sqrt(1 + m11 - m00 - m22) * 2;
            q = new QuaternionD((m01 + m10) / s, s / 4, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            double s = Math.Sqrt(1 + m22 - m00 - m11) * 2;
            q = new QuaternionD((m02 + m20) / s, (m12 + m21) / s, s / 4, (m10 - m01) / s);
        }

        return q.Normalized().ToSingle();
    }

    private readonly record struct QuaternionD(double X, double Y, double Z, double W)
    {
        // Unit quaternion in double; a (near-)zero input is no rotation and becomes the identity.
        public static QuaternionD From(Quaternion q) => new QuaternionD(q.X, q.Y, q.Z, q.W).Normalized();

        public double Dot(QuaternionD o) => X * o.X + Y * o.Y + Z * o.Z + W * o.W;

        public QuaternionD Scaled(double s) => new(X * s, Y * s, Z * s, W * s);

        public QuaternionD Plus(QuaternionD o) => new(X + o.X, Y + o.Y, Z + o.Z, W + o.W);

        public QuaternionD Normalized()
        {
            double length = Math.Sqrt(Dot(this));
            return length < NormalizeEpsilon ? new QuaternionD(0, 0, 0, 1) : Scaled(1 / length);
        }

        public Quaternion ToSingle() => new((float)X, (float)Y, (float)Z, (float)W);
    }
}
