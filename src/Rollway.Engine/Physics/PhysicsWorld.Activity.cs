namespace Rollway.Engine.Physics;

/// <summary>
/// Which bodies a step has to look at. Resting bodies cost nothing: a step visits the bodies the library has awake,
/// the ones game code touched since the last step (forces, moves, teleports, new shapes), and for two more steps the
/// ones that just fell asleep, so their last poses reach the transforms and the interpolation settles. Transform
/// moves by game code arrive through <see cref="TransformWatch"/>es instead of a comparison of every transform.
/// Every list is visited in body order, as the whole list was, so callbacks keep their order.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Steps a body is still visited after the library put it to sleep: one to write the pose it stopped at,
    /// one for the interpolation to see that pose twice and settle on it.</summary>
    private const int SettleSteps = 2;

    private static readonly Comparison<PhysicsBody> ByIndex = static (a, b) => a.index.CompareTo(b.index);

    private readonly List<TransformWatch> movedWatches = [];
    private readonly List<PhysicsBody> syncBodies = [];
    private readonly List<PhysicsBody> touchedBodies = [];
    private readonly List<PhysicsBody> stepBodies = [];
    private readonly List<PhysicsBody> settlingBodies = [];
    private readonly List<PhysicsBody> frameBodies = [];
    private readonly List<PhysicsBody> riderBodies = [];
    private readonly List<Collider> meshColliders = [];
    private long visitMark;

    /// <summary>The body whose simulated pose is being written to its transform (not a move by game code).</summary>
    internal PhysicsBody? writingBody;

    /// <summary>Bodies visited by the last step; for tests that check resting bodies are left alone.</summary>
    internal int VisitedBodyCount => stepBodies.Count;

    internal void QueueMoved(TransformWatch w) => movedWatches.Add(w);

    /// <summary>Asks the next step to visit the body even if it sleeps (game code changed something on it).</summary>
    internal void Touch(PhysicsBody pb)
    {
        if (!pb.touched && !pb.removed)
        {
            pb.touched = true;
            touchedBodies.Add(pb);
        }
    }

    private void Watch(Transform t, PhysicsBody pb)
    {
        if (t.watcher is not TransformWatch w || w.world != this)
        {
            if (idleWatches.TryPop(out var idle))
            {
                w = idle;
                w.transform = t;
            }
            else
            {
                w = new TransformWatch(this, t);
            }

            t.watcher = w;
        }

        w.bodies.Add(pb);
    }

    private void Unwatch(Transform t, PhysicsBody pb)
    {
        if (t.watcher is TransformWatch w && w.bodies.Remove(pb) && w.bodies.Count == 0)
        {
            // Kept for the next transform to watch: a collider switched off and on again costs nothing.
            t.watcher = null;
            if (w.world == this)
            {
                idleWatches.Push(w);
            }
        }
    }

    private readonly Stack<TransformWatch> idleWatches = new(16);

    /// <summary>The bodies whose transforms (or their colliders' transforms or meshes) changed since the last sync,
    /// in body order.</summary>
    private List<PhysicsBody> MovedBodies()
    {
        syncBodies.Clear();
        long mark = ++visitMark;
        for (int i = 0; i < movedWatches.Count; i++)
        {
            var w = movedWatches[i];
            w.queued = false;
            var list = w.bodies;
            for (int k = 0; k < list.Count; k++)
            {
                Visit(syncBodies, list[k], mark);
            }
        }

        movedWatches.Clear();
        for (int i = 0; i < meshColliders.Count; i++)
        {
            var c = meshColliders[i];
            if (c.rt.body is { } pb && c is MeshCollider mc && (mc.sharedMesh?.Revision ?? -1) != c.rt.meshRevision)
            {
                Visit(syncBodies, pb, mark);
            }
        }

        if (syncBodies.Count > 1)
        {
            syncBodies.Sort(ByIndex);
        }

        return syncBodies;
    }

    private static void Visit(List<PhysicsBody> into, PhysicsBody pb, long mark)
    {
        if (pb.visitMark != mark && !pb.removed)
        {
            pb.visitMark = mark;
            into.Add(pb);
        }
    }

    /// <summary>Before the library's step: the awake, touched and settling bodies.</summary>
    private void GatherStepBodies()
    {
        stepBodies.Clear();
        long mark = ++visitMark;
        stepMark = mark;
        for (int i = 0; i < touchedBodies.Count; i++)
        {
            touchedBodies[i].touched = false;
            Visit(stepBodies, touchedBodies[i], mark);
        }

        touchedBodies.Clear();
        for (int i = 0; i < settlingBodies.Count; i++)
        {
            Visit(stepBodies, settlingBodies[i], mark);
        }

        settlingBodies.Clear();
        AddAwake();
    }

    /// <summary>After the library's step: bodies that contacts woke join the ones already gathered.</summary>
    private void AddAwake()
    {
        var active = world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is PhysicsBody pb)
            {
                Visit(stepBodies, pb, stepMark);
            }
        }

        if (stepBodies.Count > 1)
        {
            stepBodies.Sort(ByIndex);
        }
    }

    private long stepMark;

    /// <summary>Keeps a body visited while it is awake or moved by code, and for <see cref="SettleSteps"/> after.</summary>
    private void KeepVisiting(PhysicsBody pb, bool active, bool moved)
    {
        if (active || moved)
        {
            pb.settle = SettleSteps;
        }
        else if (pb.settle > 0)
        {
            pb.settle--;
        }

        if (pb.settle > 0)
        {
            settlingBodies.Add(pb);
        }
    }

    private void AddFrameBody(PhysicsBody pb)
    {
        if (!pb.inFrameList)
        {
            pb.inFrameList = true;
            frameBodies.Add(pb);
        }
    }

    private void AddRider(PhysicsBody pb)
    {
        if (!pb.inRiderList)
        {
            pb.inRiderList = true;
            riderBodies.Add(pb);
        }
    }

    /// <summary>Forgets a body that left the world in every list that may still hold it.</summary>
    private void ForgetBody(PhysicsBody pb)
    {
        pb.removed = true;
        if (pb.inRiderList)
        {
            riderBodies.Remove(pb);
            pb.inRiderList = false;
        }

        if (pb.inFrameList)
        {
            frameBodies.Remove(pb);
            pb.inFrameList = false;
        }

        settlingBodies.Remove(pb);
        stepBodies.Remove(pb);
        syncBodies.Remove(pb);
        for (int i = 0; i < riderBodies.Count; i++)
        {
            if (riderBodies[i].ground == pb)
            {
                riderBodies[i].ground = null;
            }
        }

        Unwatch(pb.transform, pb);
    }
}
