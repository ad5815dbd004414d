using System.Numerics;

namespace com.qev.BezierCurve_raw;

/// <summary>
/// The track's frame at a point: where it is, and a rotation whose local x is the running direction and local y the
/// track's up (local z is then the track's left side, as the world is left-handed).
/// </summary>
public readonly record struct TrackFrame(Vector3 position, Quaternion rotation, float distance)
{
    public Vector3 forward => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 left => Vector3.Transform(Vector3.UnitZ, rotation);
}
