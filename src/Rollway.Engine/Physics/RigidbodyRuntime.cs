using System.Numerics;

namespace Rollway.Engine.Physics;

/// <summary>The physics world's state for one rigid body component; a copied object tree gets a fresh one.</summary>
internal sealed class RigidbodyRuntime : IInstanceCopy
{
    public PhysicsBody? body;

    /// <summary>The body it had before it was switched off, taken up again when it is switched on.</summary>
    public PhysicsBody? parked;

    /// <summary>Velocity changes waiting for the next step: immediate ones, and per-second ones (forces, accelerations).</summary>
    public Vector3 deltaV;

    public Vector3 deltaW;

    public Vector3 accel;

    public Vector3 angularAccel;

    public bool hasMovePosition;

    public Vector3 movePosition;

    public bool hasMoveRotation;

    public Quaternion moveRotation = Quaternion.Identity;

    public bool movedLastStep;

    public object CopyForInstance(InstanceCopyContext context) => new RigidbodyRuntime();
}
