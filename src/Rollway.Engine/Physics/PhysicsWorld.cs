using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Rollway.Engine.Physics;

/// <summary>
/// The engine's rigid-body world (<see cref="GameEngine.Physics"/>): bodies and colliders join it while they are
/// enabled on active objects. The engine steps it once per physics step; each step moves the bodies, writes their
/// poses to the transforms and then delivers trigger and collision callbacks to every behaviour on the objects
/// involved (the collider's object and, when different, its body's object), disabled behaviours on active objects
/// included, so one can enable itself in response. Triggers report enter, stay (every step) and exit; collisions
/// report enter, stay (every step while a body of the pair is awake; a pair resting asleep stays silent without
/// exiting) and exit. Game code moving a transform teleports its body or static collider at the next step; queries
/// see colliders added since the last step at once, and transform moves from the next step (or after
/// <see cref="SyncTransforms"/>). Stepping runs on the calling thread in a fixed order: with <see cref="deterministic"/>
/// on, the same scene and inputs give the same poses bit for bit.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private World world;
    private readonly ContactFilter filter;
    private readonly List<PhysicsBody> bodies = [];
    private readonly List<Collider> pending = [];
    private readonly List<HingeJoint> joints = [];
    private readonly Dictionary<ulong, Collider> shapeOwners = [];
    private readonly uint[] layerMasks = new uint[32];
    private readonly HashSet<ulong> ignoredPairs = [];
    private int nextColliderId;
    private int triggerColliders;
    private long stepIndex;
    private bool jointsDirty;
    internal bool massDirty;
    private bool disposed;
    private Vector3 up = Vector3.UnitY;

    internal bool smoothSphereContacts = true;

    internal PhysicsWorld(GameEngine engine)
    {
        Engine = engine;
        filter = new ContactFilter(this);
        world = NewWorld(null);
        world.Gravity = new Jitter2.LinearMath.JVector(0f, -9.81f, 0f);
        Array.Fill(layerMasks, uint.MaxValue);
        rayPre = AcceptProxy;
        rayPostAll = CollectRayHit;
        rayPostSkipInside = static r => r.Lambda > 0f;
        sweepPre = AcceptProxy;
        sweepPostSkipStart = static r => r.Lambda > 0f;
    }

    public GameEngine Engine { get; }

    /// <summary>World gravity in units per second squared; bodies with <see cref="Rigidbody.useGravity"/> feel it.</summary>
    public Vector3 gravity
    {
        get => world.Gravity.ToV();
        set
        {
            world.Gravity = value.ToJ();
            float len = value.Length();
            up = len > 1e-6f ? -value / len : Vector3.UnitY;
        }
    }

    /// <summary>Whether queries report trigger colliders when they are asked to follow the global setting.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Solve contacts in a fixed order so the same inputs give bit-identical results (somewhat slower). Stepping is
    /// always single-threaded unless <see cref="multiThreaded"/> is set.
    /// </summary>
    public bool deterministic
    {
        get => world.SolveMode == SolveMode.Deterministic;
        set => world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Step on worker threads. Only pays with many awake bodies; callbacks still run on the calling thread.</summary>
    public bool multiThreaded { get; set; }

    /// <summary>Let resting bodies fall asleep (they stop costing time and stop getting collision stays).</summary>
    public bool allowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Solver iterations (velocity, relaxation) per step.</summary>
    public (int solver, int relaxation) solverIterations
    {
        get => world.SolverIterations;
        set => world.SolverIterations = value;
    }

    /// <summary>
    /// Move sphere contacts on triangle meshes onto the line through the sphere's centre, so a rolling ball crosses
    /// the inner edges of a mesh without bumps. On by default.
    /// </summary>
    public bool smoothMeshContacts
    {
        get => smoothSphereContacts;
        set => smoothSphereContacts = value;
    }

    /// <summary>
    /// Solver substeps per physics step (1 or more). More substeps make stacks and joints stiffer at a cost; contact
    /// impulses reported to collision callbacks are always the whole step's (summed over its substeps).
    /// </summary>
    public int substepCount
    {
        get => world.SubstepCount;
        set
        {
            if (value < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "At least one substep.");
            }

            world.SubstepCount = value;
        }
    }

    /// <summary>Physics steps run so far.</summary>
    public long stepCount => stepIndex;

    /// <summary>Bodies in the world: one per rigid body and one per static collider.</summary>
    public int bodyCount => bodies.Count;

    internal long StepIndex => stepIndex;

    internal Vector3 UpDirection => up;

    internal World JitterWorld => world;

    // ---- registration ---------------------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (disposed)
        {
            return;
        }

        EnsureId(c);
        c.rt.registered = true;
        if (c.isTrigger)
        {
            triggerColliders++;
        }

        Queue(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.rt.registered || disposed)
        {
            c.rt.registered = false;
            return;
        }

        EndPairsOf(c);
        Detach(c);
        c.rt.registered = false;
        if (c.isTrigger)
        {
            triggerColliders--;
        }
    }

    internal void AddRigidbody(Rigidbody r)
    {
        if (disposed || r.rt.body != null)
        {
            return;
        }

        var jb = world.CreateRigidBody();
        var pb = new PhysicsBody(this, jb, r, r.transform);
        r.rt.body = pb;
        pb.index = bodies.Count;
        bodies.Add(pb);
        Subscribe(pb);
        jb.Position = r.transform.position.ToJ();
        jb.Orientation = r.transform.rotation.ToJ();
        pb.syncedRevision = r.transform.Revision;
        jb.AffectedByGravity = r.useGravity;
        jb.EnableCcd = r.collisionDetectionMode == CollisionDetectionMode.Continuous;
        pb.ApplyMotionType();
        pb.ApplyDamping();
        pb.MarkMassDirty();
        if (!r.isKinematic)
        {
            jb.Velocity = r.ShadowVelocity.ToJ();
            jb.AngularVelocity = r.ShadowAngularVelocity.ToJ();
        }

        pb.poseChangedStep = stepIndex + 1;

        // Colliders below that were static or attached higher up now belong to this body.
        foreach (var c in r.GetComponentsInChildren<Collider>())
        {
            if (c.rt.registered)
            {
                Queue(c);
            }
        }

        jointsDirty = true;
    }

    internal void RemoveRigidbody(Rigidbody r)
    {
        var pb = r.rt.body;
        if (pb == null || disposed)
        {
            r.rt.body = null;
            return;
        }

        // Keep the motion so that enabling the body again continues it.
        r.velocity = pb.jbody.Velocity.ToV();
        r.angularVelocity = pb.jbody.AngularVelocity.ToV();
        foreach (var j in joints)
        {
            if (j.rt.built && (j.rt.body2 == pb || j.rt.body1 == pb))
            {
                DestroyJoint(j);
            }
        }

        foreach (var c in pb.colliders.ToArray())
        {
            EndPairsOf(c);
            Detach(c);
            Queue(c); // attaches to the next body up, or becomes static
        }

        RemoveBody(pb);
        r.rt.body = null;
        jointsDirty = true;
    }

    internal void AddJoint(HingeJoint j)
    {
        if (!joints.Contains(j))
        {
            joints.Add(j);
        }

        jointsDirty = true;
    }

    internal void RemoveJoint(HingeJoint j)
    {
        if (disposed)
        {
            return;
        }

        DestroyJoint(j);
        joints.Remove(j);
    }

    internal void OnShapeChanged(Collider c) => Queue(c);

    internal void OnTriggerFlagChanged(Collider c)
    {
        triggerColliders += c.isTrigger ? 1 : -1;
        EndPairsOf(c);
        if (c.rt.body != null)
        {
            c.rt.body.poseChangedStep = stepIndex + 1;
            c.rt.body.MarkMassDirty();
        }
    }

    internal void OnMaterialChanged(Collider c)
    {
        if (c.rt.body != null)
        {
            ApplySurface(c.rt.body);
        }

        // Touching pairs take the new friction at once (a prop turning to ice slides now, not after it bounces).
        foreach (var p in contactPairList)
        {
            if (!p.ended && (p.a == c || p.b == c))
            {
                foreach (var arb in p.arbiters)
                {
                    ref var cd = ref arb.Handle.Data;
                    cd.Friction = CombinedFriction(p.a, p.b);
                    cd.Restitution = CombinedBounce(p.a, p.b);
                }
            }
        }
    }

    private static float CombinedFriction(Collider a, Collider b)
        => PhysicMaterial.Combine(a.Surface.dynamicFriction, a.Surface.frictionCombine, b.Surface.dynamicFriction, b.Surface.frictionCombine);

    private static float CombinedBounce(Collider a, Collider b)
        => PhysicMaterial.Combine(a.Surface.bounciness, a.Surface.bounceCombine, b.Surface.bounciness, b.Surface.bounceCombine);

    internal void OnDetectCollisionsChanged(Rigidbody r)
    {
        foreach (var c in r.rt.body!.colliders)
        {
            EndPairsOf(c);
        }

        r.rt.body.poseChangedStep = stepIndex + 1;
        r.rt.body.jbody.SetActivationState(true);
    }

    private void EnsureId(Collider c)
    {
        if (c.rt.id == 0)
        {
            c.rt.id = ++nextColliderId;
        }
    }

    private void Queue(Collider c)
    {
        if (!pending.Contains(c))
        {
            pending.Add(c);
        }
    }

    private void Subscribe(PhysicsBody pb)
    {
        var jb = pb.jbody;
        jb.BeginCollide += arb => OnBeginCollide(jb, arb);
        jb.EndCollide += arb => OnEndCollide(jb, arb);
    }

    /// <summary>A fresh library world with the settings of <paramref name="old"/> (or the defaults).</summary>
    private World NewWorld(World? old)
    {
        var w = new World
        {
            BroadPhaseFilter = filter,
            NarrowPhaseFilter = filter,
            SubstepCount = old?.SubstepCount ?? 1,
        };
        w.PostSubStep += _ => SumSubstepImpulses();

        if (old != null)
        {
            w.Gravity = old.Gravity;
            w.SolveMode = old.SolveMode;
            w.AllowDeactivation = old.AllowDeactivation;
            w.SolverIterations = old.SolverIterations;
        }

        return w;
    }

    private void RemoveBody(PhysicsBody pb)
    {
        world.Remove(pb.jbody);
        if (bodies.Count == 1)
        {
            // The last body left (a scene was unloaded): start from a fresh library world, whose internal order
            // then depends only on what is built next, so a level rebuilt in a running game simulates exactly as
            // it did in a new process.
            var old = world;
            world = NewWorld(old);
            old.Dispose();
        }

        int i = pb.index;
        bodies.RemoveAt(i);
        for (int k = i; k < bodies.Count; k++)
        {
            bodies[k].index = k;
        }

        foreach (var other in bodies)
        {
            if (other.ground == pb)
            {
                other.ground = null;
            }
        }
    }

    // ---- building -------------------------------------------------------------------------------------------

    /// <summary>Applies additions, removals and shape changes made since the last step.</summary>
    internal void Flush()
    {
        if (pending.Count > 0)
        {
            // Attaching may queue nothing new, but iterate by index in case it does.
            for (int i = 0; i < pending.Count; i++)
            {
                var c = pending[i];
                if (c.rt.registered && !c.IsDestroyed)
                {
                    Attach(c);
                }
            }

            pending.Clear();
        }

        if (massDirty)
        {
            massDirty = false;
            for (int i = 0; i < bodies.Count; i++)
            {
                if (bodies[i].massDirty)
                {
                    bodies[i].ApplyMass();
                }
            }
        }

        if (jointsDirty)
        {
            jointsDirty = false;
            foreach (var j in joints)
            {
                if (!j.rt.built)
                {
                    BuildJoint(j);
                }
            }
        }
    }

    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody r && !r.removed && r.rt.body != null)
                {
                    return r;
                }
            }
        }

        return null;
    }

    private void Attach(Collider c)
    {
        var rb = FindRigidbody(c);
        PhysicsBody? target = rb?.rt.body;
        if (target == null)
        {
            // A static collider owns its own body; keep it if it already has one.
            target = c.rt.body is { IsStatic: true } own ? own : CreateStaticBody(c);
        }

        if (c.rt.body != target)
        {
            if (c.rt.body != null)
            {
                EndPairsOf(c);
                Detach(c);
            }

            target.colliders.Add(c);
            c.rt.body = target;
            c.rt.attached = rb;
        }

        Build(c);
    }

    private PhysicsBody CreateStaticBody(Collider c)
    {
        var jb = world.CreateRigidBody();
        var pb = new PhysicsBody(this, jb, null, c.transform);
        jb.MotionType = MotionType.Static;
        jb.Position = c.transform.position.ToJ();
        jb.Orientation = c.transform.rotation.ToJ();
        pb.syncedRevision = c.transform.Revision;
        pb.index = bodies.Count;
        bodies.Add(pb);
        Subscribe(pb);
        return pb;
    }

    /// <summary>Takes a collider out of its body (and drops the body if it was the collider's own static one).</summary>
    private void Detach(Collider c)
    {
        var pb = c.rt.body;
        if (pb == null)
        {
            pending.Remove(c);
            return;
        }

        if (pb.IsStatic)
        {
            // The collider's own body: dropping the body drops its shapes (one by one would cost a big mesh dearly).
            foreach (var s in c.rt.shapes)
            {
                shapeOwners.Remove(s.ShapeId);
            }

            c.rt.shapes.Clear();
        }
        else
        {
            RemoveShapes(c);
        }

        pb.colliders.Remove(c);
        c.rt.body = null;
        c.rt.attached = null;
        c.rt.built = false;
        if (pb.IsStatic)
        {
            RemoveBody(pb);
        }
        else
        {
            pb.MarkMassDirty();
            ApplySurface(pb);
        }
    }

    private void RemoveShapes(Collider c)
    {
        var pb = c.rt.body;
        if (pb == null || c.rt.shapes.Count == 0)
        {
            c.rt.shapes.Clear();
            return;
        }

        foreach (var s in c.rt.shapes)
        {
            shapeOwners.Remove(s.ShapeId);
        }

        pb.jbody.RemoveShapes(c.rt.shapes, MassInertiaUpdateMode.Preserve);
        c.rt.shapes.Clear();
    }

    /// <summary>(Re)creates a collider's shapes from its parameters and its pose relative to its body.</summary>
    private void Build(Collider c)
    {
        var pb = c.rt.body!;
        EndPairsOf(c);
        RemoveShapes(c);
        RelativePose(c, pb, out var pos, out var rot, out var scale);
        c.rt.bodyPosition = pos;
        c.rt.bodyRotation = rot;
        c.rt.scale = scale;
        c.rt.poseRevision = c.transform.Revision;
        c.CreateShapes(this, pos, rot, scale);
        if (c.rt.shapes.Count > 0)
        {
            pb.jbody.AddShapes(c.rt.shapes, MassInertiaUpdateMode.Preserve);
            foreach (var s in c.rt.shapes)
            {
                shapeOwners[s.ShapeId] = c;
            }
        }

        c.rt.built = true;
        pb.MarkMassDirty();
        pb.poseChangedStep = stepIndex + 1;
        ApplySurface(pb);
        if (pb.component != null)
        {
            pb.jbody.SetActivationState(true);
        }
    }

    private static void RelativePose(Collider c, PhysicsBody pb, out Vector3 pos, out Quaternion rot, out Vector3 scale)
    {
        var ct = c.transform;
        scale = ct.lossyScale;
        if (ct == pb.transform)
        {
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
            return;
        }

        var inv = Quaternion.Conjugate(pb.transform.rotation);
        pos = Vector3.Transform(ct.position - pb.transform.position, inv);
        rot = Quaternion.Normalize(inv * ct.rotation);
    }

    /// <summary>The library combines surfaces by taking the larger value; give each body the largest of its colliders
    /// so a contact starts from at least the value the combine rule will ask for.</summary>
    private static void ApplySurface(PhysicsBody pb)
    {
        float friction = 0f;
        float bounce = 0f;
        foreach (var c in pb.colliders)
        {
            friction = MathF.Max(friction, c.Surface.dynamicFriction);
            bounce = MathF.Max(bounce, c.Surface.bounciness);
        }

        pb.jbody.Friction = friction;
        pb.jbody.Restitution = bounce;
    }

    // ---- stepping -------------------------------------------------------------------------------------------

    /// <summary>Takes moved transforms into the world now: bodies and static colliders teleport to them.</summary>
    public void SyncTransforms()
    {
        Flush();
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (pb.transform.Revision != pb.syncedRevision)
            {
                pb.Teleport();
            }

            var list = pb.colliders;
            for (int k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (c.transform.Revision != c.rt.poseRevision)
                {
                    RelativePose(c, pb, out var pos, out var rot, out var scale);
                    if (Vector3.DistanceSquared(pos, c.rt.bodyPosition) > 1e-10f
                        || MathF.Abs(Quaternion.Dot(rot, c.rt.bodyRotation)) < 0.9999999f
                        || Vector3.DistanceSquared(scale, c.rt.scale) > 1e-10f)
                    {
                        Build(c);
                    }
                    else
                    {
                        c.rt.poseRevision = c.transform.Revision;
                    }
                }
                else if (c is MeshCollider mc && (mc.sharedMesh?.Revision ?? -1) != c.rt.meshRevision)
                {
                    Build(c);
                }
            }
        }

        Flush();
    }

    /// <summary>Advances the simulation by one step and delivers trigger and collision callbacks.</summary>
    internal void Step(float dt)
    {
        if (disposed || !(dt > 0f))
        {
            return;
        }

        SyncTransforms();
        stepIndex++;
        foreach (var j in joints)
        {
            if (j.rt.built && j.useMotor && j.motor.freeSpin)
            {
                j.ApplyDrive();
            }
        }

        BeforeStep(dt);
        ResetImpulseSums();
        world.Step(dt, multiThreaded);
        AfterStep();
        UpdateGround();
        UpdateTriggers();
        DispatchTriggers();
        DispatchCollisions();
    }

    private void BeforeStep(float dt)
    {
        float inv = 1f / dt;
        bool riders = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var r = pb.component;
            if (r == null)
            {
                continue;
            }

            var jb = pb.jbody;
            var rt = r.rt;
            riders |= pb.ground != null;
            if (!pb.hasHistory && r.interpolation == RigidbodyInterpolation.Interpolate)
            {
                // The blend of the first step starts from where the body is now.
                pb.currentPosition = jb.Position.ToV();
                pb.currentRotation = jb.Orientation.ToQ();
                pb.hasHistory = true;
            }

            if (r.isKinematic)
            {
                bool moving = rt.hasMovePosition || rt.hasMoveRotation;
                if (rt.hasMovePosition)
                {
                    jb.Velocity = ((rt.movePosition - jb.Position.ToV()) * inv).ToJ();
                }
                else if (rt.movedLastStep)
                {
                    jb.Velocity = default;
                }

                if (rt.hasMoveRotation)
                {
                    jb.AngularVelocity = (AngularVelocityTo(jb.Orientation.ToQ(), rt.moveRotation) * inv).ToJ();
                }
                else if (rt.movedLastStep)
                {
                    jb.AngularVelocity = default;
                }

                if (moving)
                {
                    jb.SetActivationState(true);
                }

                rt.movedLastStep = moving;
                rt.hasMovePosition = rt.hasMoveRotation = false;
            }
            else
            {
                var dv = rt.deltaV + rt.accel * dt;
                var dw = rt.deltaW + rt.angularAccel * dt;
                if (dv != Vector3.Zero || dw != Vector3.Zero)
                {
                    jb.Velocity += dv.ToJ();
                    jb.AngularVelocity += dw.ToJ();
                    if (!jb.IsActive)
                    {
                        jb.SetActivationState(true);
                    }

                    rt.deltaV = rt.deltaW = rt.accel = rt.angularAccel = Vector3.Zero;
                }
            }

            pb.preStepVelocity = jb.Velocity.ToV();
        }

        if (!riders)
        {
            return;
        }

        // Riders take on the change of their platform's motion (the platforms' velocities are final now).
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (pb.ground != null && pb.IsDynamic && pb.component!.carriedByKinematicBodies)
            {
                var vp = PointVelocity(pb.ground, pb.jbody.Position.ToV(), dt);
                var delta = vp - pb.groundPointVelocity;
                if (delta != Vector3.Zero)
                {
                    pb.jbody.Velocity += delta.ToJ();
                    pb.preStepVelocity += delta;
                }

                pb.groundPointVelocity = vp;
            }
        }
    }

    /// <summary>How fast the point of <paramref name="pb"/> under <paramref name="point"/> travels over the next step:
    /// its displacement, not its instantaneous velocity, so a rider on a turntable stays on its circle.</summary>
    internal static Vector3 PointVelocity(PhysicsBody pb, Vector3 point, float dt)
    {
        var v = pb.jbody.Velocity.ToV();
        var w = pb.jbody.AngularVelocity.ToV();
        float angle = w.Length() * dt;
        if (angle < 1e-9f)
        {
            return v;
        }

        var arm = point - pb.jbody.Position.ToV();
        var turned = Vector3.Transform(arm, Quaternion.CreateFromAxisAngle(w / w.Length(), angle));
        return v + (turned - arm) / dt;
    }

    /// <summary>The angular velocity (times the step) that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    private static Vector3 AngularVelocityTo(Quaternion from, Quaternion to)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f)
        {
            d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        }

        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-9f)
        {
            return Vector3.Zero;
        }

        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * angle;
    }

    private void AfterStep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var r = pb.component;
            if (r == null)
            {
                continue;
            }

            var jb = pb.jbody;
            bool moved = jb.IsActive || r.rt.movedLastStep;
            if (r.interpolation == RigidbodyInterpolation.Interpolate)
            {
                var p = jb.Position.ToV();
                var q = jb.Orientation.ToQ();
                pb.previousPosition = pb.currentPosition;
                pb.previousRotation = pb.currentRotation;
                pb.currentPosition = p;
                pb.currentRotation = q;
                pb.hasHistory = true;
            }
            else if (moved)
            {
                pb.WritePose(jb.Position.ToV(), jb.Orientation.ToQ());
            }
        }
    }

    /// <summary>Writes the drawn pose of interpolated bodies for the frame (blend of the last two steps).</summary>
    internal void Interpolate(float factor)
    {
        if (disposed)
        {
            return;
        }

        float t = Math.Clamp(factor, 0f, 1f);
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (pb.component == null || !pb.hasHistory || pb.component.interpolation != RigidbodyInterpolation.Interpolate)
            {
                continue;
            }

            // A teleport since the last step wins over the blend.
            if (pb.transform.Revision != pb.syncedRevision)
            {
                continue;
            }

            // A body at rest shows the same pose every frame: write it once.
            bool still = pb.previousPosition == pb.currentPosition && pb.previousRotation == pb.currentRotation;
            if (still && pb.restWritten)
            {
                continue;
            }

            var p = Vector3.Lerp(pb.previousPosition, pb.currentPosition, t);
            var q = Quaternion.Slerp(pb.previousRotation, pb.currentRotation, t);
            pb.WritePose(p, q);
            pb.restWritten = still;
        }
    }

    private void BuildJoint(HingeJoint j)
    {
        var own = j.GetComponent<Rigidbody>();
        if (own == null && !j.rt.warned)
        {
            j.rt.warned = true;
            Engine.Log.Warning($"Hinge joint on '{j.Name}' has no rigid body on its object; it connects once one is added.");
        }

        var b2 = own != null && !own.removed ? own.rt.body : null;
        var b1 = j.connectedBody?.rt.body;
        if (b2 == null || (j.connectedBody != null && b1 == null) || b1 == b2)
        {
            return; // waits until both bodies are in the world
        }

        var centre = j.transform.TransformPoint(j.anchor);
        var joint = new Jitter2.Dynamics.Constraints.HingeJoint(world, b1?.jbody ?? world.NullBody, b2.jbody, centre.ToJ(), j.WorldAxis().ToJ(),
            Jitter2.Dynamics.Constraints.AngularLimit.Full, Jitter2.Dynamics.Constraints.JointDrive.Motor);
        joint.HingeAngle.LimitSoftness = 0.0001f;
        j.rt.joint = joint;
        j.rt.body1 = b1;
        j.rt.body2 = b2;
        j.rt.built = true;
        j.ApplyDrive();
        j.ApplyLimits();
    }

    private static void DestroyJoint(HingeJoint j)
    {
        if (j.rt.joint != null)
        {
            j.rt.joint.Remove();
        }

        j.rt.joint = null;
        j.rt.body1 = j.rt.body2 = null;
        j.rt.built = false;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        world.Dispose();
    }
}
