/*
 * Turns a contact with a platform into a track frame: a point, a rotation and the axes derived
 * from it. The collision overload either takes the collider transform's own rotation or casts a
 * short ray back at the mesh to find the touched triangle, and hands the nearest hit to the
 * raycast overload. That one blends the rotations stored in the second texture channel at the
 * triangle's corners. Both paths set rotationWorld before DeriveAxes reads it. An early exit
 * writes nothing, so start from a default value.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Physics;

namespace com.qev.BezierCurve_raw;

/// <summary>
/// The track frame at a point of a curve platform. The track runs along the frame's local x, so
/// <see cref="forward"/> is the rotated x axis and <see cref="right"/> the rotated z axis. All zero means no frame.
/// </summary>
public struct VertexHitData
{
    public Quaternion rotationWorld;
    /// <summary>
    /// Relative to the transform's parent when the piece's own orientation is used, but to the mesh
    /// itself for baked frames.
    /// </summary>
    public Quaternion rotationLocal;
    public Vector3 point;
    public Vector3 up;
    public Vector3 forward;
    public Vector3 right;

    private const float MinTurn = 0.01f;

    /// <summary>
    /// Each thread allocates its own buffer on first use, since a field initializer would run for
    /// one thread only.
    /// </summary>
    [ThreadStatic]
    private static RaycastHit[]? hitBuffer;

    public readonly bool IsEmpty => rotationWorld == default && point == default && up == default;

    /// <summary>Fills the frame from a collision record; leaves it empty when none can be found.</summary>
    public void GetHitData(CollisionData? collision)
    {
        if (collision?.collider == null)
        {
            return;
        }

        try
        {
            if (collision.useDirectionOnlyForward)
            {
                var t = collision.collider.transform;
                // CollisionData has already added 360 to negative turns, so -90 arrives as 270 and
                // passes this test.
                var q = collision.directionRotation > MinTurn ? GameMath.AngleAxis(collision.directionRotation, t.up) : Quaternion.Identity;
                point = collision.point;
                rotationLocal = t.localRotation * q;
                rotationWorld = t.rotation * q;
                DeriveAxes();
                return;
            }

            if (collision.collider is not MeshCollider { sharedMesh: not null } mesh)
            {
                return;
            }

            // Starting 0.1 off the surface, the 0.2 long ray ends 0.1 beyond the contact point,
            // which tolerates small offsets either way.
            var origin = collision.point + collision.normal * 0.1f;
            var buffer = hitBuffer ??= new RaycastHit[8];
            int n = mesh.Engine.Physics.RaycastNonAlloc(origin, -collision.normal, buffer, 0.2f);
            int best = -1;
            for (int i = 0; i < n; i++)
            {
                // Other colliders may lie on the ray, and the hits are not assumed to be sorted by
                // distance.
                if (buffer[i].collider == mesh && (best < 0 || buffer[i].distance < buffer[best].distance))
                {
                    best = i;
                }
            }

            if (best >= 0)
            {
                GetHitData(buffer[best], collision.directionRotation);
            }
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or InvalidOperationException or NullReferenceException)
        {
            Log.Info(e.ToString());
            this = default;
        }
    }

    /// <summary>Fills the frame from a ray hit on a baked mesh by blending its triangle's three vertex frames.</summary>
    public void GetHitData(RaycastHit hit, float directionRotation)
    {
        var mesh = ((MeshCollider)hit.collider).sharedMesh!;
        var tris = mesh.triangles;
        var frames = mesh.uv2;
        int i0 = tris[hit.triangleIndex * 3], i1 = tris[hit.triangleIndex * 3 + 1], i2 = tris[hit.triangleIndex * 3 + 2];
        var b = hit.barycentricCoordinate;
        var q0 = ToQuaternion(frames[i0]);
        var q1 = ToQuaternion(frames[i1]);
        var q2 = ToQuaternion(frames[i2]);

        // Axes are blended rather than quaternions because q and -q are the same turn, yet would
        // cancel in a sum.
        var f = GameMath.Normalize(b.X * Vector3.Transform(Vector3.UnitZ, q0) + b.Y * Vector3.Transform(Vector3.UnitZ, q1) + b.Z * Vector3.Transform(Vector3.UnitZ, q2));
        var u = GameMath.Normalize(b.X * Vector3.Transform(Vector3.UnitY, q0) + b.Y * Vector3.Transform(Vector3.UnitY, q1) + b.Z * Vector3.Transform(Vector3.UnitY, q2));
        var r = GameMath.LookRotation(f, u);
        if (directionRotation > MinTurn)
        {
            r = GameMath.AngleAxis(directionRotation, u) * r;
        }

        point = hit.point;
        rotationLocal = r;
        rotationWorld = hit.collider.transform.rotation * r;
        DeriveAxes();
    }

    private void DeriveAxes()
    {
        up = Vector3.Transform(Vector3.UnitY, rotationWorld);
        forward = Vector3.Transform(Vector3.UnitX, rotationWorld);
        right = Vector3.Transform(Vector3.UnitZ, rotationWorld);
    }

    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
