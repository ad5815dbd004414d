using System.Numerics;
using Jitter2.Collision.Shapes;
using Rollway.Engine.Rendering;

namespace Rollway.Engine.Physics;

/// <summary>
/// A collision shape on an object. While enabled on an active object it is part of the physics world: attached to
/// the nearest enabled <see cref="Rigidbody"/> up its hierarchy, or static when there is none. Moving a static
/// collider's transform moves it in the world (a teleport).
/// </summary>
public abstract class Collider : Behaviour
{
    internal ColliderRuntime rt = new();
    private bool trigger;
    private PhysicMaterial? surfaceMaterial;

    private protected Collider()
    {
    }

    /// <summary>A trigger reports overlaps (enter, stay, exit) and never pushes anything.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value)
            {
                return;
            }

            trigger = value;
            if (rt.registered)
            {
                Engine.Physics.OnTriggerFlagChanged(this);
            }
        }
    }

    /// <summary>The surface of this collider; null uses the default surface (friction 0.6, no bounce, average).</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => surfaceMaterial;
        set
        {
            surfaceMaterial = value;
            if (rt.registered)
            {
                Engine.Physics.OnMaterialChanged(this);
            }
        }
    }

    /// <summary>Same as <see cref="sharedMaterial"/>; materials are shared assets here.</summary>
    public PhysicMaterial? material
    {
        get => sharedMaterial;
        set => sharedMaterial = value;
    }

    internal PhysicMaterial Surface => surfaceMaterial ?? PhysicMaterial.Default;

    /// <summary>The body this collider moves with, or null for a static collider (or one not in the world).</summary>
    public Rigidbody? attachedRigidbody => rt.registered ? rt.attached : null;

    /// <summary>The world-space box around the collider (empty while it is not in the world).</summary>
    public Bounds bounds
    {
        get
        {
            if (!rt.registered)
            {
                return default;
            }

            Engine.Physics.Flush();
            return rt.body == null ? default : rt.body.WorldBounds(rt);
        }
    }

    protected override void OnEnable() => Engine.Physics.AddCollider(this);

    protected override void OnDisable() => Engine.Physics.RemoveCollider(this);

    /// <summary>Rebuilds the shapes after a change of size or centre.</summary>
    private protected void ShapeChanged()
    {
        // Shapes kept from a spell out of the world no longer fit, even when the change comes while it is off.
        rt.spare.Clear();
        if (rt.registered)
        {
            Engine.Physics.OnShapeChanged(this);
        }
    }

    /// <summary>Creates the physics shapes in the body's frame: <paramref name="position"/>, <paramref name="rotation"/>
    /// and <paramref name="scale"/> place this collider's transform relative to the body.</summary>
    internal abstract void CreateShapes(PhysicsWorld world, Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>
    /// Fits shapes this collider made earlier to its parameters and this pose, as <see cref="CreateShapes"/> would
    /// make them; false (and nothing usable) when new ones are needed.
    /// </summary>
    internal virtual bool Refit(List<RigidBodyShape> kept, Vector3 position, Quaternion rotation, Vector3 scale) => false;
}
