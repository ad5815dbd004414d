using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rollway.Engine.Rendering;

namespace Rollway.Engine.Physics;

/// <summary>
/// One body of the physics library and what it stands for: a <see cref="Rigidbody"/> with its colliders, or one
/// static collider. Keeps the transform in step with the simulated pose.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly PhysicsWorld world;
    public readonly RigidBody jbody;
    public readonly Rigidbody? component;
    /// <summary>The transform the body follows; set anew when a static body made ahead is taken into use.</summary>
    public Transform transform;
    public readonly List<Collider> colliders = new(1);

    /// <summary>The transform revision the physics pose was last taken from or written to; another value is a teleport.</summary>
    public ulong syncedRevision = ulong.MaxValue;

    /// <summary>The step in which the pose changed outside the solver (teleport, build), so triggers look again.</summary>
    public long poseChangedStep = -1;

    public bool massDirty;

    // Interpolation: the poses at the end of the last two steps.
    public bool hasHistory;
    public Vector3 previousPosition;
    public Vector3 currentPosition;
    public Quaternion previousRotation = Quaternion.Identity;
    public Quaternion currentRotation = Quaternion.Identity;
    public bool restWritten;

    // Riding a kinematic body: which one, and the velocity of its point under this body that was last handed on.
    public PhysicsBody? ground;
    public PhysicsBody? groundThisStep;
    public Vector3 groundPointVelocity;
    public int groundGrace;

    /// <summary>Velocity before the step, for the relative velocity of collisions.</summary>
    public Vector3 preStepVelocity;

    public int index;

    // Which of the world's visiting lists hold the body (see PhysicsWorld.Activity).
    public long visitMark;
    public bool touched;
    public int settle;
    public bool inFrameList;
    public bool inRiderList;
    public bool removed;

    /// <summary>Whether the library's list of this body's shapes has room for all its colliders' shapes yet.</summary>
    public bool shapeRoomMade;

    /// <summary>The contact pairs this (non-static) body is in, so a step looks at the pairs of awake bodies only.</summary>
    public readonly List<PhysicsWorld.ContactPair> contactPairs = [];

    public PhysicsBody(PhysicsWorld world, RigidBody jbody, Rigidbody? component, Transform transform)
    {
        this.world = world;
        this.jbody = jbody;
        this.component = component;
        this.transform = transform;
        jbody.Tag = this;
    }

    public bool IsStatic => component is null;

    /// <summary>Back in the world after a spell out of it: nothing of its last time there is left over.</summary>
    public void Revive()
    {
        removed = false;
        syncedRevision = ulong.MaxValue;
        poseChangedStep = -1;
        massDirty = false;
        hasHistory = false;
        previousPosition = currentPosition = Vector3.Zero;
        previousRotation = currentRotation = Quaternion.Identity;
        restWritten = false;
        ground = groundThisStep = null;
        groundPointVelocity = Vector3.Zero;
        groundGrace = 0;
        preStepVelocity = Vector3.Zero;
        settle = 0;
        contactPairs.Clear();
    }

    public void MarkMassDirty()
    {
        massDirty = true;
        world.massDirty = true;
    }

    public bool IsKinematic => component is not null && component.isKinematic;

    public bool IsDynamic => component is not null && !component.isKinematic;

    public void ApplyMotionType()
    {
        if (component is null)
        {
            jbody.MotionType = MotionType.Static;
            return;
        }

        jbody.MotionType = component.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        world.OnMotionTypeChanged();
        if (!component.isKinematic)
        {
            massDirty = true;
            ApplyMass();
        }

        jbody.SetActivationState(true);
    }

    public void ApplyMass()
    {
        if (component is null || jbody.MotionType == MotionType.Static)
        {
            return;
        }

        float mass = component.mass;
        bool solid = false;
        foreach (var c in colliders)
        {
            if (!c.isTrigger && c is not MeshCollider && c.rt.shapes.Count > 0)
            {
                solid = true;
                break;
            }
        }

        if (solid && AllShapesSolid())
        {
            jbody.SetMassInertia(mass);
        }
        else
        {
            // No volume to take inertia from (no collider, triggers or triangles only): a unit sphere's inertia.
            float i = 0.4f * mass * 0.25f;
            var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
            jbody.SetMassInertia(inertia, mass);
        }

        massDirty = false;
    }

    private bool AllShapesSolid()
    {
        foreach (var c in colliders)
        {
            if (c is MeshCollider && c.rt.shapes.Count > 0)
            {
                return false;
            }
        }

        return true;
    }

    public void ApplyDamping()
    {
        if (component is null)
        {
            return;
        }

        float dt = world.Engine.Time.fixedDeltaTime;
        jbody.Damping = (Math.Clamp(component.drag * dt, 0f, 1f), Math.Clamp(component.angularDrag * dt, 0f, 1f));
    }

    /// <summary>Takes the pose from the transform now (game code moved the body).</summary>
    public void Teleport()
    {
        var p = transform.position;
        var q = transform.rotation;
        jbody.Position = p.ToJ();
        jbody.Orientation = q.ToJ();
        syncedRevision = transform.Revision;
        MarkPoseChanged();
        hasHistory = false;
        if (component is not null)
        {
            jbody.SetActivationState(true);
        }
        else
        {
            // The move woke what rests on it; the static body itself can sleep again at once instead of keeping
            // its shapes in the broad phase's per-step update for a second.
            jbody.SetActivationState(false);
        }
    }

    /// <summary>The pose changed outside the solver: the next step looks for its triggers again.</summary>
    public void MarkPoseChanged()
    {
        poseChangedStep = world.StepIndex + 1;
        world.Touch(this);
    }

    /// <summary>Writes the simulated pose to the transform.</summary>
    public void WritePose(Vector3 p, Quaternion q)
    {
        world.writingBody = this;
        try
        {
            transform.SetPositionAndRotation(p, q);
        }
        finally
        {
            world.writingBody = null;
        }

        syncedRevision = transform.Revision;

        // Colliders on the body's own object keep their place on it; only child colliders need a look at the next sync.
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].rt.poseRevision != ulong.MaxValue && ReferenceEquals(colliders[i].owner, transform.owner))
            {
                colliders[i].rt.poseRevision = syncedRevision;
            }
        }
    }

    public Bounds WorldBounds(ColliderRuntime rt)
    {
        var p = jbody.Position.ToV();
        var q = jbody.Orientation.ToQ();
        var c = (rt.localMin + rt.localMax) * 0.5f;
        var half = (rt.localMax - rt.localMin) * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(q);
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds(p + Vector3.Transform(c, q), e);
    }
}
