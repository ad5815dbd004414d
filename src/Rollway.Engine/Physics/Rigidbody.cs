using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rollway.Engine.Physics;

/// <summary>
/// Makes an object a moving body: the colliders on it and on its children (up to the next body down) move with it.
/// A dynamic body is moved by gravity, contacts, forces and velocity and writes its pose to the transform after every
/// physics step (or, with <see cref="RigidbodyInterpolation.Interpolate"/>, a blend of the last two steps each
/// frame). A kinematic body is moved by game code: <see cref="MovePosition"/> and <see cref="MoveRotation"/> move it
/// over the next step with a velocity, so it pushes and carries what touches it; setting the transform teleports it.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    internal RigidbodyRuntime rt = new();

    private float bodyMass = 1f;
    private float linearDrag;
    private float angularDragValue = 0.05f;
    private bool gravity = true;
    private bool kinematic;
    private bool detect = true;
    private CollisionDetectionMode detection;
    private Vector3 shadowVelocity;
    private Vector3 shadowAngularVelocity;

    private RigidBody? J => rt.body?.jbody;

    /// <summary>The next step visits the body even if it sleeps, to apply what was just asked of it.</summary>
    private void Touch()
    {
        if (rt.body is { } pb)
        {
            pb.world.Touch(pb);
        }
    }

    /// <summary>Mass in kilograms (more than 0). Inertia follows from the colliders' shapes.</summary>
    public float mass
    {
        get => bodyMass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be finite and more than 0.");
            }

            bodyMass = value;
            rt.body?.ApplyMass();
        }
    }

    /// <summary>Linear damping per second: each step keeps (1 − drag × step) of the velocity.</summary>
    public float drag
    {
        get => linearDrag;
        set
        {
            linearDrag = MathF.Max(0f, value);
            rt.body?.ApplyDamping();
        }
    }

    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = MathF.Max(0f, value);
            rt.body?.ApplyDamping();
        }
    }

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (J != null)
            {
                J.AffectedByGravity = value;
            }
        }
    }

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value)
            {
                return;
            }

            kinematic = value;
            rt.body?.ApplyMotionType();
        }
    }

    /// <summary>When off, the body's colliders neither collide nor report triggers.</summary>
    public bool detectCollisions
    {
        get => detect;
        set
        {
            if (detect == value)
            {
                return;
            }

            detect = value;
            if (rt.body != null)
            {
                Engine.Physics.OnDetectCollisionsChanged(this);
            }
        }
    }

    public RigidbodyInterpolation interpolation { get; set; }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => detection;
        set
        {
            detection = value;
            if (J != null)
            {
                J.EnableCcd = value == CollisionDetectionMode.Continuous;
            }
        }
    }

    /// <summary>
    /// While on, a dynamic body resting on a kinematic body takes on that body's changes of motion each step (it rides
    /// a moving platform instead of rolling off it). Turn it off for a body whose velocity game code carries itself.
    /// </summary>
    public bool carriedByKinematicBodies { get; set; } = true;

    public Vector3 velocity
    {
        get => J != null ? J.Velocity.ToV() : shadowVelocity;
        set
        {
            shadowVelocity = value;
            var j = J;
            if (j != null && j.MotionType != MotionType.Static)
            {
                j.Velocity = value.ToJ();
                if (value != Vector3.Zero && !j.IsActive)
                {
                    j.SetActivationState(true);
                }

                Touch();
            }
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 angularVelocity
    {
        get => J != null ? J.AngularVelocity.ToV() : shadowAngularVelocity;
        set
        {
            shadowAngularVelocity = value;
            var j = J;
            if (j != null && j.MotionType != MotionType.Static)
            {
                j.AngularVelocity = value.ToJ();
                if (value != Vector3.Zero && !j.IsActive)
                {
                    j.SetActivationState(true);
                }

                Touch();
            }
        }
    }

    /// <summary>The body's position in the simulation (the transform may show an interpolated pose).</summary>
    public Vector3 position
    {
        get => J != null ? J.Position.ToV() : transform.position;
        set
        {
            transform.position = value;
            rt.body?.Teleport();
        }
    }

    public Quaternion rotation
    {
        get => J != null ? J.Orientation.ToQ() : transform.rotation;
        set
        {
            transform.rotation = value;
            rt.body?.Teleport();
        }
    }

    /// <summary>The centre of mass in world space (the body's origin: shapes are placed around it).</summary>
    public Vector3 worldCenterOfMass => position;

    internal Vector3 ShadowVelocity => shadowVelocity;

    internal Vector3 ShadowAngularVelocity => shadowAngularVelocity;

    /// <summary>Adds a force or velocity change; see <see cref="ForceMode"/>. Ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !float.IsFinite(force.X + force.Y + force.Z))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                rt.accel += force / bodyMass;
                break;
            case ForceMode.Acceleration:
                rt.accel += force;
                break;
            case ForceMode.Impulse:
                rt.deltaV += force / bodyMass;
                break;
            default:
                rt.deltaV += force;
                break;
        }

        Touch();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
        => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>Adds a torque (world axes); the modes read as for forces, with inertia in place of mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !float.IsFinite(torque.X + torque.Y + torque.Z))
        {
            return;
        }

        bool byInertia = mode is ForceMode.Force or ForceMode.Impulse;
        var w = byInertia ? ApplyInverseInertia(torque) : torque;
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            rt.angularAccel += w;
        }
        else
        {
            rt.deltaW += w;
        }

        Touch();
    }

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);

        // The mass-free modes act as the force (or impulse) that would give every part of the body that change.
        bool massFree = mode is ForceMode.Acceleration or ForceMode.VelocityChange;
        var torque = Vector3.Cross(worldPoint - position, massFree ? force * bodyMass : force);
        AddTorque(torque, mode is ForceMode.Force or ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse);
    }

    /// <summary>
    /// Pushes the body away from an explosion: along the line from the explosion centre (lowered by
    /// <paramref name="upwardsModifier"/>, which lifts the push) to the body's centre, with the strength
    /// <paramref name="explosionForce"/> × (1 − distance / <paramref name="explosionRadius"/>), where the distance is
    /// from the explosion centre to the nearest point of the body's colliders. Nothing happens beyond the radius; a
    /// radius of 0 pushes with full strength at any distance.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (kinematic)
        {
            return;
        }

        var centre = position;
        float distance = Engine.Physics.DistanceToBody(this, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius)
        {
            return;
        }

        float falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var from = explosionPosition - Engine.Physics.UpDirection * upwardsModifier;
        var dir = centre - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Engine.Physics.UpDirection;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Moves the body to <paramref name="target"/> over the next physics step. A kinematic body travels there
    /// with a velocity (pushing and carrying what touches it); a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 target)
    {
        if (kinematic)
        {
            rt.hasMovePosition = true;
            rt.movePosition = target;
            Touch();
        }
        else
        {
            position = target;
        }
    }

    public void MoveRotation(Quaternion target)
    {
        if (kinematic)
        {
            rt.hasMoveRotation = true;
            rt.moveRotation = Quaternion.Normalize(target);
            Touch();
        }
        else
        {
            rotation = target;
        }
    }

    /// <summary>The velocity of a point attached to the body, in world space.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - position);

    public bool IsSleeping() => J != null && J.MotionType == MotionType.Dynamic && !J.IsActive;

    /// <summary>Puts the body (and what rests with it) to sleep at the next step.</summary>
    public void Sleep() => J?.SetActivationState(false);

    public void WakeUp() => J?.SetActivationState(true);

    protected override void OnEnable() => Engine.Physics.AddRigidbody(this);

    protected override void OnDisable() => Engine.Physics.RemoveRigidbody(this);

    private Vector3 ApplyInverseInertia(Vector3 torque)
    {
        var j = J;
        if (j == null)
        {
            return torque / bodyMass;
        }

        // Inertia is kept in the body's frame: turn the torque into it and the result back out.
        var q = j.Orientation.ToQ();
        var local = Vector3.Transform(torque, Quaternion.Conjugate(q)).ToJ();
        var inv = j.InverseInertia;
        var w = JVector.Transform(local, inv);
        return Vector3.Transform(w.ToV(), q);
    }
}
