/*
 * Keeps a box's local centre and size and turns them into one physics shape plus its bounds in the
 * body's frame. The setters validate before storing, then call ShapeChanged. CreateShapes and
 * Refit both go through Fit, which builds a shape or resizes the one passed in. Poses with almost
 * no offset or turn use a bare box, others a box inside an offset shape, so Refit returns false
 * when the pose needs the other kind.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rollway.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centre;
    private Vector3 extent = Vector3.One;

    public Vector3 center
    {
        get => centre;
        set
        {
            if (!PhysicsLimits.IsWithin(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"A box collider's centre must be within ±{PhysicsLimits.MaximumExtent:0} m on every axis.");
            }

            centre = value;
            ShapeChanged();
        }
    }

    public Vector3 size
    {
        get => extent;
        set
        {
            // Written as a negated >= test so that NaN is rejected too; 0 is accepted because Fit
            // thickens flat boxes.
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f) || !PhysicsLimits.IsWithin(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"A box collider's size must be 0 to {PhysicsLimits.MaximumExtent:0} m on every axis.");
            }

            extent = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// With null for reuse, Fit takes a branch that constructs a shape, so the result is not null.
    /// </summary>
    internal override void CreateShapes(PhysicsWorld world, Vector3 position, Quaternion rotation, Vector3 scale)
        => rt.shapes.Add(Fit(null, position, rotation, scale)!);

    internal override bool Refit(List<RigidBodyShape> kept, Vector3 position, Quaternion rotation, Vector3 scale)
        => kept.Count == 1 && Fit(kept[0], position, rotation, scale) != null;

    /// <summary>Makes the shape, or fits <paramref name="reuse"/> when it is of the kind this pose needs (else null).</summary>
    private RigidBodyShape? Fit(RigidBodyShape? reuse, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Abs keeps a mirrored scale from giving negative sizes: size (2, 0, 1) at scale (-1, 1,
        // 1) becomes (2, 0.0001, 1).
        var worldSize = Vector3.Max(extent * Vector3.Abs(scale), new Vector3(1e-4f));
        var c = position + Vector3.Transform(centre * scale, rotation);
        // Abs on W because q and -q are the same rotation.
        bool plain = c.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.999999f;

        // Box of the rotated box in the body frame.
        var half = worldSize * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // The matrix rows are the box's turned axes, so each column sums their reach along one
        // body axis: a 90° turn about z takes half (1, 2, 3) to (2, 1, 3).
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        rt.localMin = c - e;
        rt.localMax = c + e;

        if (plain)
        {
            if (reuse is null)
            {
                return new ColliderBoxShape(this, worldSize.ToJ());
            }

            if (reuse is ColliderBoxShape box)
            {
                box.Size = worldSize.ToJ();
                return box;
            }

            return null;
        }

        if (reuse is null)
        {
            return new ColliderOffsetShape(this, new BoxShape(worldSize.ToJ()), c.ToJ(), JitterConvert.ToJMatrix(rotation));
        }

        if (reuse is ColliderOffsetShape placed && placed.OriginalShape is BoxShape inner)
        {
            inner.Size = worldSize.ToJ();
            placed.Translation = c.ToJ();
            placed.Transformation = JitterConvert.ToJMatrix(rotation);
            return placed;
        }

        return null;
    }
}
