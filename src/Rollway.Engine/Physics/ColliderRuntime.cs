using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rollway.Engine.Physics;

/// <summary>
/// The physics world's state for one collider. A copied object tree gets a fresh one (never the original's shapes).
/// </summary>
internal sealed class ColliderRuntime : IInstanceCopy
{
    public List<RigidBodyShape> shapes = [];

    /// <summary>
    /// The shapes the collider had when it last left the world while on a moving body, kept to be put back as they
    /// are when it comes back unchanged (a fan's zone switched off and on): making them anew costs an allocation. The
    /// two lists trade places, so neither grows in play.
    /// </summary>
    public List<RigidBodyShape> spare = [];

    /// <summary>Registration order, also the stable key of pairs and ignore entries (0 = never registered).</summary>
    public int id;

    public bool registered;

    public PhysicsBody? body;

    /// <summary>The static body of its own it had before it was switched off, taken up again when it comes back static.</summary>
    public PhysicsBody? parked;

    public Rigidbody? attached;

    /// <summary>The collider transform's revision when its pose relative to the body was last taken.</summary>
    public ulong poseRevision = ulong.MaxValue;

    public Vector3 bodyPosition;

    public Quaternion bodyRotation = Quaternion.Identity;

    public Vector3 scale = Vector3.One;

    /// <summary>Box around the shapes in the body's frame.</summary>
    public Vector3 localMin;

    public Vector3 localMax;

    public bool built;

    public int meshRevision = -1;

    /// <summary>Jitter triangle index to mesh triangle index (degenerate triangles are left out of the physics mesh).</summary>
    public int[]? triangleMap;

    /// <summary>The trigger pairs the collider is in, so a search that misses one of them can tell it.</summary>
    public readonly List<PhysicsWorld.TriggerPair> triggerPairs = [];

    /// <summary>Where a trigger's bounds are in the world's array of them (-1: not a trigger there yet).</summary>
    public int triggerSlot = -1;

    /// <summary>Marks the collider as already reported by the running overlap query.</summary>
    public int queryStamp;

    public object CopyForInstance(InstanceCopyContext context) => new ColliderRuntime();
}
