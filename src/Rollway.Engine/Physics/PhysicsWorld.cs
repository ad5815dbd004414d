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
    private readonly List<Collider> leaving = new(8);
    private readonly List<Collider> joining = new(8);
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

        // Room for its first trigger pairs now, so meeting a trigger in the middle of play does not grow the list then.
        if (c.rt.triggerPairs.Capacity < 4)
        {
            c.rt.triggerPairs.Capacity = 4;
        }

        if (c.isTrigger)
        {
            triggerColliders++;
            OnTriggerListChanged(c, added: true);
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
        Detach(c, keepShapes: true);
        c.rt.registered = false;
        if (c.isTrigger)
        {
            triggerColliders--;
            OnTriggerListChanged(c, added: false);
        }
    }

    internal void AddRigidbody(Rigidbody r)
    {
        if (disposed || r.rt.body != null)
        {
            return;
        }

        var pb = r.rt.parked;
        r.rt.parked = null;
        if (pb == null || !Rejoin(pb))
        {
            var made = world.CreateRigidBody();
            RememberDefaults(made);
            pb = new PhysicsBody(this, made, r, r.transform);
            Subscribe(pb);
            reserveDue = true;
        }

        var jb = pb.jbody;
        roomDirty = true;
        r.rt.body = pb;
        pb.index = bodies.Count;
        bodies.Add(pb);
        Watch(pb.transform, pb);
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

        pb.MarkPoseChanged();

        // Colliders below that were static or attached higher up now belong to this body.
        joining.Clear();
        GameObject.CollectInTree(r.gameObject, joining, includeInactive: false);
        foreach (var c in joining)
        {
            if (c.rt.registered)
            {
                Queue(c);
            }
        }

        joining.Clear();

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

        leaving.Clear();
        leaving.AddRange(pb.colliders);
        foreach (var c in leaving)
        {
            EndPairsOf(c);
            Detach(c, keepShapes: true); // a collider on the body's own object fits its own static body as it is
            Queue(c); // attaches to the next body up, or becomes static
        }

        leaving.Clear();

        RemoveBody(pb);
        r.rt.body = null;
        r.rt.parked = pb;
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
        OnTriggerListChanged(c, c.isTrigger);
        EndPairsOf(c);
        if (c.rt.body != null)
        {
            c.rt.body.MarkPoseChanged();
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
            if (!p.ended && (ReferenceEquals(p.a, c) || ReferenceEquals(p.b, c)))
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

        r.rt.body.MarkPoseChanged();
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
        w.DynamicTree.Filter = ContactFilter.TreePair;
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

        ForgetBody(pb);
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
