/*
 * Turns a local centre and radius into one physics sphere that follows the object's scale. The
 * setters validate, store the value and call ShapeChanged; CreateShapes adds a new shape to
 * rt.shapes, while Refit updates an existing one, both through Fit. Fit uses a plain sphere shape
 * when the placed centre is at the origin and an offset shape otherwise, so a sphere that crosses
 * between the two cannot be refitted in place.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rollway.Engine.Physics;

/// <summary>A sphere around <see cref="center"/> (local), scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centre;
    private float r = 0.5f;

    public Vector3 center
    {
        get => centre;
        set
        {
            if (!PhysicsLimits.IsWithin(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"A sphere collider's centre must be within ±{PhysicsLimits.MaximumExtent:0} m on every axis.");
            }

            centre = value;
            ShapeChanged();
        }
    }

    public float radius
    {
        get => r;
        set
        {
            // The negated comparison also rejects NaN, which a test for value < 0 would let
            // through.
            if (!(value >= 0f) || !PhysicsLimits.IsWithin(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"A sphere collider's radius must be 0 to {PhysicsLimits.MaximumExtent:0} m.");
            }

            r = value;
            ShapeChanged();
        }
    }

    /// <summary>Gives the one centred sphere shape this collider has the current radius; false when it has another make-up.</summary>
    internal bool ResizeShapeInPlace(Vector3 scale)
    {
        // A non-zero centre is refused because centre * scale would move the sphere too, and only
        // the radius is changed here.
        if (rt.shapes.Count != 1 || rt.shapes[0] is not ColliderSphereShape shape || centre.LengthSquared() >= 1e-12f)
        {
            return false;
        }

        var s = Vector3.Abs(scale);
        shape.Radius = MathF.Max(r * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f);
        return true;
    }

    internal override void CreateShapes(PhysicsWorld world, Vector3 position, Quaternion rotation, Vector3 scale)
        => rt.shapes.Add(Fit(null, position, rotation, scale)!);

    /// <summary>
    /// Fit has already written the new bounds even when it returns null and this reports false.
    /// </summary>
    internal override bool Refit(List<RigidBodyShape> kept, Vector3 position, Quaternion rotation, Vector3 scale)
        => kept.Count == 1 && Fit(kept[0], position, rotation, scale) != null;

    /// <summary>Makes the shape, or fits <paramref name="reuse"/> when it is of the kind this pose needs (else null).</summary>
    private RigidBodyShape? Fit(RigidBodyShape? reuse, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        // Radius 0.5 at scale (1, -3, 2) gives 1.5; the floor keeps a zero radius or scale from
        // making an empty sphere.
        float worldRadius = MathF.Max(r * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f);
        // The signed scale is used here, so a mirrored axis puts the centre on the other side.
        var c = position + Vector3.Transform(centre * scale, rotation);
        rt.localMin = c - new Vector3(worldRadius);
        rt.localMax = c + new Vector3(worldRadius);
        // Compares squared lengths, so the limit is 1e-6 units from the origin.
        if (c.LengthSquared() < 1e-12f)
        {
            if (reuse is null)
            {
                return new ColliderSphereShape(this, worldRadius);
            }

            if (reuse is ColliderSphereShape plain)
            {
                plain.Radius = worldRadius;
                return plain;
            }

            return null;
        }

        if (reuse is null)
        {
            // Rotation is already in c, and a sphere looks the same however it is turned, so
            // identity is enough.
            return new ColliderOffsetShape(this, new SphereShape(worldRadius), c.ToJ(), Jitter2.LinearMath.JMatrix.Identity);
        }

        if (reuse is ColliderOffsetShape placed && placed.OriginalShape is SphereShape inner)
        {
            inner.Radius = worldRadius;
            placed.Translation = c.ToJ();
            placed.Transformation = Jitter2.LinearMath.JMatrix.Identity;
            return placed;
        }

        return null;
    }
}
