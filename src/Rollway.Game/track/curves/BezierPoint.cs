using System.Numerics;

namespace com.qev.BezierCurve_raw;

/// <summary>
/// A control point of a track curve: its position, its two handles (offsets from the position; the curve leaves
/// along <see cref="handleOut"/> and arrives along <see cref="handleIn"/>) and the track's roll there, in degrees
/// about the running direction (positive lowers the track's left side, negative its right side).
/// </summary>
public sealed class BezierPoint
{
    public Vector3 position;
    public Vector3 handleIn;
    public Vector3 handleOut;
    public float roll;

    public BezierPoint()
    {
    }

    public BezierPoint(Vector3 position, Vector3 handleIn, Vector3 handleOut, float roll = 0f)
    {
        this.position = position;
        this.handleIn = handleIn;
        this.handleOut = handleOut;
        this.roll = roll;
    }

    /// <summary>A point whose handles are mirrored: the curve passes straight through it along <paramref name="tangent"/>.</summary>
    public static BezierPoint Smooth(Vector3 position, Vector3 tangent, float roll = 0f) => new(position, -tangent, tangent, roll);
}
