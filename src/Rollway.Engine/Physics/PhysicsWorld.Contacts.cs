using System.Numerics;
using Jitter2.Dynamics;

namespace Rollway.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<ulong, ContactPair> contactPairs = [];
    private readonly List<ContactPair> contactPairList = [];
    private readonly Dictionary<Arbiter, ContactPair> arbiterPairs = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<ContactPair> contactPool = new();
    private readonly List<ContactPair> newPairs = [];

    // Pairs with a mesh side (a prop on the track) hold many more contacts than the others, one per touched triangle:
    // they have a pool of their own, and the most any of them held is remembered to size the pool's pairs by. The
    // most of either kind in touch at once is remembered apart: a burst ball's pieces first touch one another, then
    // the track, and pools sized for both kinds together would run dry of one kind and lend the other.
    private readonly Stack<ContactPair> meshPairPool = new();
    private int meshPairRoom = ContactPair.MeshRoom;
    private int meshPairPoints = ContactPair.PointsPerContact * ContactPair.MeshRoom;
    private int meshPairsLive;
    private int meshPairsPeak;
    private int solidPairsLive;
    private int solidPairsPeak;
    private bool riding;

    // What a step looks at instead of every pair in touch: the pairs of awake bodies, the ones that ended since the
    // last step, and for riders the pairs with a kinematic side. Pairs at rest between sleeping bodies say nothing
    // and change nothing, and a crowd of props asleep on the floor holds hundreds of them.
    private readonly List<ContactPair> stepPairs = [];
    private readonly List<ContactPair> endedPairs = [];
    private readonly List<ContactPair> kinematicPairs = [];
    private bool kinematicPairsDirty;
    private long nextPairSeq;
    private long pairMark;
    private long sumMark;
    private int donePairs;
    private bool dispatchingCollisions;
    private bool collisionsDisturbed;

    private enum Callback
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionStay,
        CollisionExit,
    }

    internal static ulong PairKey(Collider a, Collider b)
    {
        uint x = (uint)a.rt.id;
        uint y = (uint)b.rt.id;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    /// <summary>Whether two solid colliders push each other: not triggers, not one body, layers and pairs allowed.</summary>
    internal bool ShouldCollide(Collider a, Collider b)
        => !a.isTrigger && !b.isTrigger && CanInteract(a, b);

    /// <summary>The rules triggers and solid contacts share: different bodies, detection on, layers and pairs allowed.</summary>
    private bool CanInteract(Collider a, Collider b)
    {
        if (a.rt.body == b.rt.body)
        {
            return false;
        }

        if (a.rt.attached is { detectCollisions: false } || b.rt.attached is { detectCollisions: false })
        {
            return false;
        }

        int la = a.owner!.layer;
        int lb = b.owner!.layer;
        if ((layerMasks[la] & (1u << lb)) == 0)
        {
            return false;
        }

        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b));
    }

    private void OnBeginCollide(RigidBody self, Arbiter arb)
    {
        // Both bodies raise the event; handle each arbiter once.
        if (arb.Body1 != self)
        {
            return;
        }

        ref var cd = ref arb.Handle.Data;
        if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2))
        {
            return;
        }

        // Our combine rules on top of the library's maximum. Friction is read by the solver every step; bounciness
        // is already in the first contact's bias, which scales with it.
        cd.Friction = CombinedFriction(c1, c2);
        float eOld = cd.Restitution;
        float eNew = CombinedBounce(c1, c2);
        cd.Restitution = eNew;
        if (eOld > 0f && eNew != eOld)
        {
            float k = eNew / eOld;
            cd.Contact0.Bias *= k;
            cd.Contact1.Bias *= k;
            cd.Contact2.Bias *= k;
            cd.Contact3.Bias *= k;
        }

        var key = PairKey(c1, c2);
        if (!contactPairs.TryGetValue(key, out var pair))
        {
            bool mesh = c1 is MeshCollider || c2 is MeshCollider;
            var first = mesh ? meshPairPool : contactPool;
            var second = mesh ? contactPool : meshPairPool;
            pair = first.Count > 0 ? first.Pop() : second.Count > 0 ? second.Pop() : new ContactPair();
            var (a, b) = c1.rt.id < c2.rt.id ? (c1, c2) : (c2, c1);
            pair.Set(key, a, b);
            pair.mesh = mesh;
            if (mesh)
            {
                pair.MakeRoom(meshPairRoom, meshPairPoints);
            }

            if (mesh)
            {
                meshPairsPeak = Math.Max(meshPairsPeak, ++meshPairsLive);
            }
            else
            {
                solidPairsPeak = Math.Max(solidPairsPeak, ++solidPairsLive);
            }

            contactPairs.Add(key, pair);
            contactPairList.Add(pair);
            newPairs.Add(pair);
        }

        pair.ended = false;

        // In the order of the shapes, not of the library's discovery: that follows a hash with a seed drawn anew in
        // every process, and the order decides how contact points and impulses are added up.
        int at = pair.arbiters.Count;
        while (at > 0 && KeyAfter(pair.arbiters[at - 1].Handle.Data.Key, cd.Key))
        {
            at--;
        }

        pair.arbiters.Insert(at, arb);
        pair.sums.Insert(at, default);
        arbiterPairs[arb] = pair;
        if (pair.mesh && pair.arbiters.Count > meshPairRoom)
        {
            meshPairRoom = pair.arbiters.Count;
            meshPairPoints = Math.Max(meshPairPoints, ContactPair.PointsPerContact * meshPairRoom);
        }
    }

    private void OnEndCollide(RigidBody self, Arbiter arb)
    {
        if (arb.Body1 != self || !arbiterPairs.Remove(arb, out var pair))
        {
            return;
        }

        int at = pair.arbiters.IndexOf(arb);
        pair.arbiters.RemoveAt(at);
        pair.sums.RemoveAt(at);
        if (pair.arbiters.Count == 0)
        {
            MarkEnded(pair);
        }
    }

    private static bool KeyAfter(ArbiterKey x, ArbiterKey y) => x.Key1 != y.Key1 ? x.Key1 > y.Key1 : x.Key2 > y.Key2;

    /// <summary>
    /// Files the pairs that began in the step just taken, ordered by their colliders. The library reports new contacts
    /// in the order of its broad phase's hash set, whose hash is seeded anew in every process; the order of the pairs
    /// is the order of their callbacks, so a level would otherwise play differently from one launch to the next.
    /// </summary>
    private void TrackNewPairs()
    {
        int n = newPairs.Count;
        if (n == 0)
        {
            return;
        }

        if (n > 1)
        {
            newPairs.Sort(ByKey);
            int start = contactPairList.Count - n;
            for (int i = 0; i < n; i++)
            {
                contactPairList[start + i] = newPairs[i];
            }
        }

        for (int i = 0; i < n; i++)
        {
            Track(newPairs[i]);
        }

        newPairs.Clear();
    }

    private static readonly Comparison<ContactPair> ByKey = static (x, y) => x.key.CompareTo(y.key);

    /// <summary>Files a new pair with its bodies, in creation order, which is the order of <see cref="contactPairList"/>.</summary>
    private void Track(ContactPair p)
    {
        p.seq = ++nextPairSeq;
        p.bodyA = p.a.rt.body;
        p.bodyB = p.b.rt.body;
        if (p.bodyA is { IsStatic: false })
        {
            p.bodyA.contactPairs.Add(p);
        }

        if (p.bodyB is { IsStatic: false })
        {
            p.bodyB.contactPairs.Add(p);
        }

        if ((p.bodyA?.IsKinematic ?? false) || (p.bodyB?.IsKinematic ?? false))
        {
            kinematicPairs.Add(p);
        }
    }

    private void MarkEnded(ContactPair p)
    {
        p.ended = true;
        endedPairs.Add(p);
        if (dispatchingCollisions)
        {
            // A callback ended it: it may not be among the pairs gathered for this dispatch.
            collisionsDisturbed = true;
        }
    }

    /// <summary>A body turned kinematic or back: which pairs can carry a rider is found again before the next use.</summary>
    internal void OnMotionTypeChanged() => kinematicPairsDirty = true;

    /// <summary>Ends every contact and trigger pair of a collider; the exits are delivered at the next step.</summary>
    private void EndPairsOf(Collider c) => EndPairsWhere(c, static (p, c) => ReferenceEquals(p.a, c) || ReferenceEquals(p.b, c));

    /// <summary>Ends the contact pairs of a collider, keeping its trigger pairs; the exits are delivered at the next step.</summary>
    private void EndContactPairsOf(Collider c)
    {
        foreach (var p in contactPairList)
        {
            if (!p.ended && (ReferenceEquals(p.a, c) || ReferenceEquals(p.b, c)))
            {
                foreach (var arb in p.arbiters)
                {
                    arbiterPairs.Remove(arb);
                    world.Remove(arb);
                }

                p.arbiters.Clear();
                p.sums.Clear();
                MarkEnded(p);
            }
        }
    }

    /// <summary>
    /// Ends the pairs that match; their exits are delivered at the next step. The library's contacts go too: it
    /// would otherwise keep pushing a pair that may no longer collide.
    /// </summary>
    private void EndPairsWhere<TArg>(TArg arg, Func<Pair, TArg, bool> match)
    {
        foreach (var p in contactPairList)
        {
            if (!p.ended && match(p, arg))
            {
                foreach (var arb in p.arbiters)
                {
                    arbiterPairs.Remove(arb);
                    world.Remove(arb);
                }

                p.arbiters.Clear();
                p.sums.Clear();
                MarkEnded(p);
            }
        }

        foreach (var p in triggerPairList)
        {
            if (!p.ended && match(p, arg))
            {
                p.ended = true;
            }
        }
    }

    /// <summary>Marks which kinematic body each carried dynamic body rests on this step.</summary>
    private void UpdateGround()
    {
        bool any = false;
        if (kinematicPairsDirty)
        {
            kinematicPairsDirty = false;
            kinematicPairs.Clear();
            foreach (var p in contactPairList)
            {
                if (!p.done && ((p.bodyA?.IsKinematic ?? false) || (p.bodyB?.IsKinematic ?? false)))
                {
                    kinematicPairs.Add(p);
                }
            }
        }

        // Only a pair with a kinematic side can carry; the list keeps the order of all pairs.
        foreach (var p in kinematicPairs)
        {
            if (p.ended)
            {
                continue;
            }

            var ba = p.a.rt.body;
            var bb = p.b.rt.body;
            if (ba == null || bb == null)
            {
                continue;
            }

            if (ba.IsKinematic && bb.IsDynamic && bb.component!.carriedByKinematicBodies && RestsOn(p, bb))
            {
                bb.groundThisStep = ba;
                AddRider(bb);
                any = true;
            }
            else if (bb.IsKinematic && ba.IsDynamic && ba.component!.carriedByKinematicBodies && RestsOn(p, ba))
            {
                ba.groundThisStep = bb;
                AddRider(ba);
                any = true;
            }
        }

        if (!any && !riding)
        {
            return;
        }

        riding = false;
        int w = 0;
        for (int i = 0; i < riderBodies.Count; i++)
        {
            var pb = riderBodies[i];
            if (pb.groundThisStep != null)
            {
                if (pb.ground != pb.groundThisStep)
                {
                    pb.ground = pb.groundThisStep;
                    pb.groundPointVelocity = PointVelocity(pb.ground, pb.jbody.Position.ToV(), Engine.Time.fixedDeltaTime);
                }

                pb.groundGrace = 3; // a short hop (a platform turning round) keeps the ride
                pb.groundThisStep = null;
            }
            else if (pb.ground != null && --pb.groundGrace <= 0)
            {
                pb.ground = null;
            }

            if (pb.ground != null)
            {
                riding = true;
                riderBodies[w++] = pb;
            }
            else
            {
                pb.inRiderList = false;
            }
        }

        riderBodies.RemoveRange(w, riderBodies.Count - w);
    }

    private bool RestsOn(ContactPair p, PhysicsBody rider)
    {
        var jb = rider.jbody;
        foreach (var arb in p.arbiters)
        {
            ref var cd = ref arb.Handle.Data;
            bool riderIs1 = arb.Body1 == jb;
            uint m = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
            for (int k = 0; k < 4; k++)
            {
                if ((m & (1u << k)) == 0)
                {
                    continue;
                }

                var n = Slot(ref cd, k).Normal.ToV();
                if (Vector3.Dot(riderIs1 ? -n : n, up) > 0.5f)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// With substeps each contact's impulse is only the last substep's; add them up as the step goes. Only pairs with
    /// an awake body are solved, so only theirs are added: a pair's sums start again at its first substep of a step,
    /// and a pair not summed in a step reports none.
    /// </summary>
    private void SumSubstepImpulses()
    {
        if (world.SubstepCount == 1)
        {
            return;
        }

        long mark = ++sumMark;
        var active = world.RigidBodies.Active;
        for (int b = 0; b < active.Length; b++)
        {
            if (active[b].Tag is not PhysicsBody pb)
            {
                continue;
            }

            var pairs = pb.contactPairs;
            for (int k = 0; k < pairs.Count; k++)
            {
                var p = pairs[k];
                if (p.sumMark != mark)
                {
                    p.sumMark = mark;
                    SumImpulses(p);
                }
            }
        }
    }

    private void SumImpulses(ContactPair p)
    {
        var sums = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(p.sums);
        if (p.sumStep != stepIndex)
        {
            p.sumStep = stepIndex;
            sums.Clear();
        }

        for (int i = 0; i < p.arbiters.Count; i++)
        {
            ref var cd = ref p.arbiters[i].Handle.Data;
            uint m = cd.UsageMask & ContactData.MaskContactAll;
            ref var sum = ref sums[i];
            if ((m & ContactData.MaskContact0) != 0)
            {
                sum.X += cd.Contact0.Impulse;
            }

            if ((m & ContactData.MaskContact1) != 0)
            {
                sum.Y += cd.Contact1.Impulse;
            }

            if ((m & ContactData.MaskContact2) != 0)
            {
                sum.Z += cd.Contact2.Impulse;
            }

            if ((m & ContactData.MaskContact3) != 0)
            {
                sum.W += cd.Contact3.Impulse;
            }
        }
    }

    private static ref ContactData.Contact Slot(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0:
                return ref cd.Contact0;
            case 1:
                return ref cd.Contact1;
            case 2:
                return ref cd.Contact2;
            default:
                return ref cd.Contact3;
        }
    }

    private void DispatchCollisions()
    {
        GatherStepPairs();
        int count = contactPairList.Count;
        dispatchingCollisions = true;
        collisionsDisturbed = false;
        long last = 0;
        for (int i = 0; i < stepPairs.Count && !collisionsDisturbed; i++)
        {
            var p = stepPairs[i];
            last = p.seq;
            DispatchPair(p);
        }

        if (collisionsDisturbed)
        {
            // A callback ended pairs, maybe ones that were not gathered: the rest goes through every pair after the
            // last one handled, as they stood when the dispatch began.
            int k = FirstPairAfter(last);
            for (; k < count && k < contactPairList.Count; k++)
            {
                DispatchPair(contactPairList[k]);
            }
        }

        dispatchingCollisions = false;
        stepPairs.Clear();
        if (donePairs > 0)
        {
            donePairs = 0;
            kinematicPairs.RemoveAll(static p => p.done);
            Compact(contactPairList, contactPairs, contactPool, meshPairPool);
        }
    }

    /// <summary>The pairs a dispatch can have anything to say about, in the order of <see cref="contactPairList"/>:
    /// the ended ones and those of awake bodies. The others are asleep on both sides and stay silent.</summary>
    private void GatherStepPairs()
    {
        long mark = ++pairMark;
        for (int i = 0; i < endedPairs.Count; i++)
        {
            var p = endedPairs[i];
            if (p.a is not null && p.mark != mark)
            {
                p.mark = mark;
                stepPairs.Add(p);
            }
        }

        endedPairs.Clear();
        for (int i = 0; i < stepBodies.Count; i++)
        {
            var pb = stepBodies[i];
            if (pb.removed || !pb.jbody.IsActive)
            {
                continue;
            }

            var list = pb.contactPairs;
            for (int k = 0; k < list.Count; k++)
            {
                var p = list[k];
                if (p.mark != mark)
                {
                    p.mark = mark;
                    stepPairs.Add(p);
                }
            }
        }

        if (stepPairs.Count > 1)
        {
            stepPairs.Sort(BySeq);
        }
    }

    private static readonly Comparison<ContactPair> BySeq = static (x, y) => x.seq.CompareTo(y.seq);

    private int FirstPairAfter(long seq)
    {
        int lo = 0, hi = contactPairList.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (contactPairList[mid].seq <= seq)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private void DispatchPair(ContactPair p)
    {
        if (p.done)
        {
            return;
        }

        if (p.ended)
        {
            if (p.entered)
            {
                p.forA.contactList.Clear();
                p.forB.contactList.Clear();
                p.forA.impulse = p.forB.impulse = Vector3.Zero;
                Send(p.aObj, p.aBodyObj, Callback.CollisionExit, p.b, p.forA);
                Send(p.bObj, p.bBodyObj, Callback.CollisionExit, p.a, p.forB);
            }

            p.done = true;
            donePairs++;
            if (p.mesh)
            {
                meshPairsLive--;
            }
            else
            {
                solidPairsLive--;
            }

            return;
        }

        var ja = p.a.rt.body?.jbody;
        var jb = p.b.rt.body?.jbody;
        if (ja == null || jb == null || (!ja.IsActive && !jb.IsActive))
        {
            return; // resting bodies asleep: still touching, no stay
        }

        if (!LayersCollide(p.a, p.b))
        {
            // An object moved to a layer that does not collide with the other: part them (exit next step).
            EndPairsWhere(p, static (q, p) => q == p);
            return;
        }

        var kind = p.entered ? Callback.CollisionStay : Callback.CollisionEnter;
        p.entered = true;

        // Building a record costs more than asking whether anyone on that side listens.
        if (Listens(p.aObj) || (!ReferenceEquals(p.aBodyObj, p.aObj) && Listens(p.aBodyObj)))
        {
            Fill(p, p.forA, p.a, p.b);
            Send(p.aObj, p.aBodyObj, kind, p.b, p.forA);
        }

        if (Listens(p.bObj) || (!ReferenceEquals(p.bBodyObj, p.bObj) && Listens(p.bBodyObj)))
        {
            Fill(p, p.forB, p.b, p.a);
            Send(p.bObj, p.bBodyObj, kind, p.a, p.forB);
        }
    }

    private void Fill(ContactPair p, Collision col, Collider receiver, Collider other)
    {
        bool summed = world.SubstepCount > 1;
        col.collider = other;
        col.thisCollider = receiver;
        col.contactList.Clear();
        var rb = receiver.rt.body!;
        var ob = other.rt.body!;
        var jr = rb.jbody;
        var total = Vector3.Zero;
        for (int ai = 0; ai < p.arbiters.Count; ai++)
        {
            var arb = p.arbiters[ai];
            ref var cd = ref arb.Handle.Data;
            bool receiverIs1 = arb.Body1 == jr;
            var sum = summed && p.sumStep == stepIndex ? p.sums[ai] : default;
            var pos1 = arb.Body1.Position.ToV();
            var pos2 = arb.Body2.Position.ToV();
            uint m = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
            for (int k = 0; k < 4; k++)
            {
                if ((m & (1u << k)) == 0)
                {
                    continue;
                }

                ref var c = ref Slot(ref cd, k);
                var n = c.Normal.ToV();
                var into = receiverIs1 ? -n : n;
                var p1 = pos1 + c.RelativePosition1.ToV();
                var p2 = pos2 + c.RelativePosition2.ToV();
                var onReceiver = receiverIs1 ? p1 : p2;
                var onOther = receiverIs1 ? p2 : p1;
                float impulse = !summed ? c.Impulse : k switch { 0 => sum.X, 1 => sum.Y, 2 => sum.Z, _ => sum.W };
                col.contactList.Add(new ContactPoint((p1 + p2) * 0.5f, into, Vector3.Dot(onReceiver - onOther, into), impulse, receiver, other));
                total += into * impulse;
            }
        }

        if (p.mesh && col.contactList.Count > meshPairPoints)
        {
            meshPairPoints = col.contactList.Count;
        }

        col.impulse = total;
        col.relativeVelocity = ob.preStepVelocity - rb.preStepVelocity;
    }

    /// <summary>Whether a behaviour on the (active) object overrides a collision hook.</summary>
    private static bool Listens(GameObject? go)
        => go is not null && (go.ContactHooks & HookMask.Collision) != 0 && go.activeInHierarchy;

    private void Send(GameObject? obj, GameObject? bodyObj, Callback kind, Collider other, Collision? col)
    {
        SendTo(obj, kind, other, col);
        if (!ReferenceEquals(bodyObj, obj))
        {
            SendTo(bodyObj, kind, other, col);
        }
    }

    private void SendTo(GameObject? go, Callback kind, Collider other, Collision? col)
    {
        // Only behaviours that override a hook of this kind can do anything with it; the others are passed over
        // (an object with none of them at once), which keeps a pair that nobody on one side hears nearly free.
        var hook = kind <= Callback.TriggerExit ? HookMask.Trigger : HookMask.Collision;
        if (go is null || (go.ContactHooks & hook) == 0 || !go.activeInHierarchy)
        {
            return;
        }

        SendListeners(go, go.ContactListeners, hook, kind, other, col);
    }

    /// <summary>
    /// Calls the listeners of <paramref name="go"/> as they were found. A callback that adds or takes away a
    /// component (of any object: whether it was this one's is not worth finding out) ends that list: the rest are the
    /// object's components as they are now, from the next place on, as a walk over them would have gone on.
    /// </summary>
    private void SendListeners(GameObject go, ContactListener[] listeners, HookMask hook, Callback kind, Collider other, Collision? col)
    {
        var scene = Engine.World;
        long changes = scene.componentChanges;
        for (int i = 0; i < listeners.Length; i++)
        {
            var (b, at) = listeners[i];
            if (b.removed || (b.Hooks & hook) == 0)
            {
                continue;
            }

            Invoke(b, kind, other, col);
            if (scene.componentChanges != changes)
            {
                SendFrom(go, at + 1, hook, kind, other, col);
                return;
            }
        }
    }

    private void SendFrom(GameObject go, int start, HookMask hook, Callback kind, Collider other, Collision? col)
    {
        var list = go.components;
        for (int i = start; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && !b.removed && (b.Hooks & hook) != 0)
            {
                Invoke(b, kind, other, col);
            }
        }
    }

    private void Invoke(Behaviour b, Callback kind, Collider other, Collision? col)
    {
        try
        {
            switch (kind)
            {
                case Callback.TriggerEnter:
                    b.RunOnTriggerEnter(other);
                    break;
                case Callback.TriggerStay:
                    b.RunOnTriggerStay(other);
                    break;
                case Callback.TriggerExit:
                    b.RunOnTriggerExit(other);
                    break;
                case Callback.CollisionEnter:
                    b.RunOnCollisionEnter(col!);
                    break;
                case Callback.CollisionStay:
                    b.RunOnCollisionStay(col!);
                    break;
                default:
                    b.RunOnCollisionExit(col!);
                    break;
            }
        }
        catch (Exception e)
        {
            Engine.ReportException(b, "On" + kind, e);
        }
    }

    internal sealed class ContactPair : Pair
    {
        // Room for a ball touching several triangles of one mesh at once, so a pair taken from the pool in the
        // middle of play does not grow its lists then.
        public const int Room = 8;

        /// <summary>
        /// Contact pairs (one per triangle touched) a pair with a mesh side has room for: a crate on a finely cut
        /// road touches up to a dozen triangles at once in the shipped levels.
        /// </summary>
        public const int MeshRoom = 16;

        /// <summary>The most points the library keeps for one pair of shapes.</summary>
        public const int PointsPerContact = 4;

        public readonly List<Arbiter> arbiters = new(Room);
        public readonly List<Vector4> sums = new(Room);
        public readonly Collision forA = new(2 * Room);
        public readonly Collision forB = new(2 * Room);

        /// <summary>Creation order; the list of all pairs is in this order.</summary>
        public long seq;

        /// <summary>The bodies the pair was made between (a collider changing body ends its pairs first).</summary>
        public PhysicsBody? bodyA;
        public PhysicsBody? bodyB;

        /// <summary>The dispatch that last gathered the pair.</summary>
        public long mark;

        /// <summary>One side is a mesh collider.</summary>
        public bool mesh;

        /// <summary>
        /// The lists have been grown for a mesh side. Such a pair goes back to the pool of mesh pairs whatever it was
        /// last used for: lent to two props in touch, it would otherwise stay with their pool, and a mesh pair later
        /// taken from that pool would have to grow again.
        /// </summary>
        public bool meshRoom;

        public override bool InMeshPool => meshRoom;

        /// <summary>Grows the lists to hold <paramref name="arbiterRoom"/> contact pairs and <paramref name="pointRoom"/> points, as a mesh pair.</summary>
        public void MakeRoom(int arbiterRoom, int pointRoom)
        {
            EnsureCapacity(arbiters, arbiterRoom);
            EnsureCapacity(sums, arbiterRoom);
            EnsureCapacity(forA.contactList, pointRoom);
            EnsureCapacity(forB.contactList, pointRoom);
            meshRoom = true;
        }

        /// <summary>The substep that last added up the pair's impulses, and the step whose impulses they are.</summary>
        public long sumMark;
        public long sumStep = -1;

        public override void Clear()
        {
            bodyA?.contactPairs.Remove(this);
            bodyB?.contactPairs.Remove(this);
            bodyA = bodyB = null;
            base.Clear();
            arbiters.Clear();
            sums.Clear();

            // A pair taken from the pool again within the same step must not read the sums it no longer holds.
            sumMark = 0;
            sumStep = -1;
            forA.contactList.Clear();
            forB.contactList.Clear();
        }
    }
}
