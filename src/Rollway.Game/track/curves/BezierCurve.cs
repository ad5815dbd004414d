using System.Numerics;
using Rollway.Engine;

namespace com.qev.BezierCurve_raw;

/// <summary>
/// A chain of cubic Bézier segments through control points, with a roll per point. Frames keep the track level
/// (up is the world up made perpendicular to the running direction, then turned by the roll), carrying the previous
/// up over where the track runs straight up or down or upside down (a loop). Distances along the curve come from an
/// arc-length table so a mesh can be sampled evenly.
/// </summary>
public sealed class BezierCurve
{
    private const int SamplesPerSegment = 64;
    private readonly List<BezierPoint> points;
    private float[] arcLengths = [];

    public BezierCurve(IEnumerable<BezierPoint> controlPoints)
    {
        points = controlPoints.ToList();
        if (points.Count < 2)
        {
            throw new ArgumentException("A curve needs at least two control points.", nameof(controlPoints));
        }

        BuildArcTable();
    }

    public IReadOnlyList<BezierPoint> Points => points;

    public int SegmentCount => points.Count - 1;

    /// <summary>Length along the curve, measured on the arc-length table.</summary>
    public float Length => arcLengths[^1];

    /// <summary>Position at curve parameter u in 0..SegmentCount (segment index plus the local t).</summary>
    public Vector3 Position(float u)
    {
        var (i, t) = Split(u);
        return Cubic(points[i].position, points[i].position + points[i].handleOut, points[i + 1].position + points[i + 1].handleIn, points[i + 1].position, t);
    }

    /// <summary>The curve's derivative at u (not normalised).</summary>
    public Vector3 Tangent(float u)
    {
        var (i, t) = Split(u);
        var p0 = points[i].position;
        var p1 = p0 + points[i].handleOut;
        var p3 = points[i + 1].position;
        var p2 = p3 + points[i + 1].handleIn;
        float s = 1 - t;
        var d = 3 * s * s * (p1 - p0) + 6 * s * t * (p2 - p1) + 3 * t * t * (p3 - p2);
        if (d.LengthSquared() < 1e-12f)
        {
            d = p3 - p0; // handles collapsed onto their points
        }

        return d;
    }

    public float Roll(float u)
    {
        var (i, t) = Split(u);
        float s = t * t * (3 - 2 * t); // ease so the bank eases in and out at the points
        return points[i].roll + (points[i + 1].roll - points[i].roll) * s;
    }

    /// <summary>The curve parameter at a distance along the curve (clamped to the ends).</summary>
    public float ParameterAt(float distance)
    {
        if (distance <= 0)
        {
            return 0;
        }

        if (distance >= Length)
        {
            return SegmentCount;
        }

        int lo = 0, hi = arcLengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (arcLengths[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float span = arcLengths[hi] - arcLengths[lo];
        float f = span > 0 ? (distance - arcLengths[lo]) / span : 0;
        return (lo + f) / SamplesPerSegment;
    }

    /// <summary>
    /// Frames at <paramref name="count"/> evenly spaced distances from start to end (count ≥ 2). Each frame's up is
    /// carried from the one before where the direction is nearly vertical, so loops and drops do not flip.
    /// </summary>
    public TrackFrame[] Frames(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 2);
        var frames = new TrackFrame[count];
        var previousUp = Vector3.UnitY;
        for (int k = 0; k < count; k++)
        {
            float distance = Length * k / (count - 1);
            float u = ParameterAt(distance);
            var forward = GameMath.Normalize(Tangent(u));
            var carried = GameMath.Normalize(previousUp - forward * Vector3.Dot(previousUp, forward));
            var level = GameMath.Normalize(Vector3.UnitY - forward * Vector3.Dot(Vector3.UnitY, forward));

            // Keep the track level while it runs upright; through a vertical stretch or upside down in a loop the
            // level up would flip, so the up is carried over from the previous frame instead.
            var up = MathF.Abs(forward.Y) < 0.99f && Vector3.Dot(level, carried) > 0.5f ? level : carried;
            if (up == Vector3.Zero)
            {
                up = level == Vector3.Zero ? Vector3.UnitZ : level;
            }

            previousUp = up;
            var rotation = FrameRotation(forward, up);
            float roll = Roll(u);
            if (roll != 0)
            {
                // A turn about the running direction: positive tips the up towards the left (+z of the frame), lowering that side.
                rotation = Quaternion.Normalize(GameMath.AngleAxis(roll, forward) * rotation);
            }

            frames[k] = new TrackFrame(Position(u), rotation, distance);
        }

        return frames;
    }

    /// <summary>The rotation whose local x is <paramref name="forward"/> and local y is <paramref name="up"/>.</summary>
    public static Quaternion FrameRotation(Vector3 forward, Vector3 up)
        => GameMath.LookRotation(Vector3.Cross(forward, up), up);

    private (int Segment, float T) Split(float u)
    {
        u = Math.Clamp(u, 0, SegmentCount);
        int i = Math.Min((int)u, SegmentCount - 1);
        return (i, u - i);
    }

    private static Vector3 Cubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float s = 1 - t;
        return s * s * s * p0 + 3 * s * s * t * p1 + 3 * s * t * t * p2 + t * t * t * p3;
    }

    private void BuildArcTable()
    {
        int n = SegmentCount * SamplesPerSegment;
        arcLengths = new float[n + 1];
        var previous = Position(0);
        for (int k = 1; k <= n; k++)
        {
            var p = Position(k / (float)SamplesPerSegment);
            arcLengths[k] = arcLengths[k - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }
}
