using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollway.Engine.Physics;

/// <summary>
/// Triggers are found by the world itself, not by the solver's contact pipeline (which skips pairs without an awake
/// dynamic body): after each step every collider whose body moved (awake, teleported or new; the step visits no
/// other body) looks for the triggers it
/// overlaps, or for what overlaps it if it is one. Pairs between colliders that did not move keep their state, so a
/// body asleep in a trigger stays inside it, and a kinematic mover crossing a static trigger is seen like any other.
/// A pair needs at least one trigger and at least one collider on a rigid body. Triggers are few and the tree holds
/// every triangle of the track, so a solid collider is compared with the triggers' bounds, kept in one array, instead
/// of querying the tree; a moving trigger queries the tree for what it overlaps. A collider that leaves the world
/// (disabled, deactivated, destroyed) ends its pairs: the exit arrives at the next step, to the behaviours still
/// active on either object.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<ulong, TriggerPair> triggerPairs = [];
    private readonly List<TriggerPair> triggerPairList = [];
    private readonly Stack<TriggerPair> triggerPool = new();
    private readonly List<IDynamicTreeProxy> candidates = new(64);
    private readonly List<Collider> triggerList = [];

    // The bounds of each trigger in triggerList, at the same index: a trigger's shapes only move when its body is
    // visited by the step, which refreshes them, so the rest stay valid. Rebuilt when a trigger comes or goes.
    private JBoundingBox[] triggerBounds = new JBoundingBox[16];
    private bool triggerBoundsDirty;

    private void UpdateTriggers()
    {
        if (triggerColliders <= 0 && triggerPairList.Count == 0)
        {
            return;
        }

        RefreshTriggerBounds();
        for (int i = 0; i < stepBodies.Count; i++)
        {
            var pb = stepBodies[i];
            bool moved = pb.poseChangedStep >= stepIndex || (pb.component is not null && pb.jbody.IsActive);
            if (!moved)
            {
                continue;
            }

            var list = pb.colliders;
            for (int k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (c.rt.built && c.rt.shapes.Count > 0)
                {
                    if (triggerColliders > 0)
                    {
                        if (c.isTrigger)
                        {
                            FindOverlapsOfTrigger(c, pb);
                        }
                        else
                        {
                            FindTriggersOf(c);
                        }
                    }

                    // What it was looked for and not found in has ended, unless the other side finds it later.
                    var pairs = c.rt.triggerPairs;
                    for (int p = 0; p < pairs.Count; p++)
                    {
                        if (pairs[p].seenStep != stepIndex)
                        {
                            pairs[p].lostStep = stepIndex;
                        }
                    }
                }
            }
        }
    }

    /// <summary>Takes the bounds of the triggers the step visited (the only ones that can have moved), or of all of them
    /// after a trigger came or went.</summary>
    private void RefreshTriggerBounds()
    {
        if (triggerBoundsDirty)
        {
            triggerBoundsDirty = false;
            if (triggerBounds.Length < triggerList.Count)
            {
                Array.Resize(ref triggerBounds, Math.Max(triggerList.Count, 2 * triggerBounds.Length));
            }

            for (int i = 0; i < triggerList.Count; i++)
            {
                triggerList[i].rt.triggerSlot = i;
                triggerBounds[i] = BoundsOf(triggerList[i]);
            }

            return;
        }

        for (int i = 0; i < stepBodies.Count; i++)
        {
            var list = stepBodies[i].colliders;
            for (int k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (c.isTrigger && c.rt.triggerSlot >= 0)
                {
                    triggerBounds[c.rt.triggerSlot] = BoundsOf(c);
                }
            }
        }
    }

    private void OnTriggerListChanged(Collider c, bool added)
    {
        if (added)
        {
            triggerList.Add(c);
        }
        else
        {
            triggerList.Remove(c);
            c.rt.triggerSlot = -1;
        }

        triggerBoundsDirty = true;
    }

    /// <summary>The box around a collider's shapes as the library last placed them; an empty one for no shapes.</summary>
    private static JBoundingBox BoundsOf(Collider c)
    {
        var shapes = c.rt.shapes;
        if (!c.rt.built || shapes.Count == 0)
        {
            return new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
        }

        var box = shapes[0].WorldBoundingBox;
        for (int i = 1; i < shapes.Count; i++)
        {
            var b = shapes[i].WorldBoundingBox;
            box = new JBoundingBox(JVector.Min(box.Min, b.Min), JVector.Max(box.Max, b.Max));
        }

        return box;
    }

    /// <summary>A solid collider that moved: the triggers it overlaps, in the order of the trigger list.</summary>
    private void FindTriggersOf(Collider c)
    {
        var box = BoundsOf(c);
        for (int t = 0; t < triggerList.Count; t++)
        {
            if (JBoundingBox.Disjoint(box, triggerBounds[t]))
            {
                continue;
            }

            var o = triggerList[t];
            if (!o.rt.built || (c.rt.attached is null && o.rt.attached is null) || !CanInteract(c, o))
            {
                continue;
            }

            var key = PairKey(c, o);
            triggerPairs.TryGetValue(key, out var pair);
            if (pair != null && pair.seenStep == stepIndex)
            {
                continue; // already confirmed from the trigger's side
            }

            var shapes = o.rt.shapes;
            bool inside = false;
            for (int i = 0; i < shapes.Count && !inside; i++)
            {
                inside = !JBoundingBox.Disjoint(box, shapes[i].WorldBoundingBox) && Overlaps(c, shapes[i]);
            }

            if (inside)
            {
                Seen(pair, key, c, o);
            }
        }
    }

    /// <summary>A trigger that moved: every collider of another body it overlaps, found through the tree.</summary>
    private void FindOverlapsOfTrigger(Collider c, PhysicsBody pb)
    {
        var bounds = pb.WorldBounds(c.rt);
        var box = new JBoundingBox(bounds.min.ToJ(), bounds.max.ToJ());
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not IColliderShape s)
            {
                continue;
            }

            var o = s.Owner;
            if (ReferenceEquals(o, c) || (c.rt.attached is null && o.rt.attached is null) || !CanInteract(c, o))
            {
                continue;
            }

            var key = PairKey(c, o);
            triggerPairs.TryGetValue(key, out var pair);
            if (pair != null && pair.seenStep == stepIndex)
            {
                continue; // already confirmed through another shape
            }

            if (Overlaps(c, (RigidBodyShape)candidates[i]))
            {
                Seen(pair, key, c, o);
            }
        }
    }

    /// <summary>Marks a pair as overlapping this step, making it if it is new.</summary>
    private void Seen(TriggerPair? pair, ulong key, Collider c, Collider o)
    {
        if (pair == null)
        {
            pair = triggerPool.Count > 0 ? triggerPool.Pop() : new TriggerPair();
            var (a, b) = c.rt.id < o.rt.id ? (c, o) : (o, c);
            pair.Set(key, a, b);
            triggerPairs.Add(key, pair);
            triggerPairList.Add(pair);
            a.rt.triggerPairs.Add(pair);
            b.rt.triggerPairs.Add(pair);
        }

        pair.seenStep = stepIndex;
    }

    private static bool Overlaps(Collider c, RigidBodyShape other)
    {
        var cb = c.rt.body!.jbody;
        var ob = other.RigidBody;
        var oriA = cb.Orientation;
        var oriB = ob.Orientation;
        var posA = cb.Position;
        var posB = ob.Position;
        var otherBox = other.WorldBoundingBox;
        var shapes = c.rt.shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var sa = shapes[i];
            var boxA = sa.WorldBoundingBox;
            if (JBoundingBox.Disjoint(boxA, otherBox))
            {
                continue;
            }

            var so = other;
            if (NarrowPhase.Overlap(sa, so, oriA, oriB, posA, posB))
            {
                return true;
            }
        }

        return false;
    }

    private void DispatchTriggers()
    {
        int count = triggerPairList.Count;
        int finished = 0;
        for (int i = 0; i < count && i < triggerPairList.Count; i++)
        {
            var p = triggerPairList[i];
            bool inside = !p.ended && (p.seenStep == stepIndex || p.lostStep != stepIndex);
            if (!inside)
            {
                if (p.entered)
                {
                    Send(p.aObj, p.aBodyObj, Callback.TriggerExit, p.b, null);
                    Send(p.bObj, p.bBodyObj, Callback.TriggerExit, p.a, null);
                }

                p.done = true;
                finished++;
                continue;
            }

            var kind = p.entered ? Callback.TriggerStay : Callback.TriggerEnter;
            p.entered = true;

            // Most pairs have a listener on one side at most (a zone and the props resting in it). The listeners of
            // each object are kept with the pair until a component comes or goes, or an object turns active or
            // inactive, anywhere in the scene (a callback may do either between two objects), so a silent side costs
            // nothing and a listening one only its calls.
            var scene = Engine.World;
            Relisten(p, scene);
            if (p.aHeard is not null)
            {
                SendListeners(p.aObj!, p.aHeard, HookMask.Trigger, kind, p.b, null);
                Relisten(p, scene);
            }

            if (p.aBodyHeard is not null)
            {
                SendListeners(p.aBodyObj!, p.aBodyHeard, HookMask.Trigger, kind, p.b, null);
                Relisten(p, scene);
            }

            if (p.bHeard is not null)
            {
                SendListeners(p.bObj!, p.bHeard, HookMask.Trigger, kind, p.a, null);
                Relisten(p, scene);
            }

            if (p.bBodyHeard is not null)
            {
                SendListeners(p.bBodyObj!, p.bBodyHeard, HookMask.Trigger, kind, p.a, null);
            }
        }

        // Pairs only finish here, so a step where none did leaves the list as it is.
        if (finished > 0)
        {
            Compact(triggerPairList, triggerPairs, triggerPool);
        }
    }

    private static void Relisten(TriggerPair p, SceneWorld scene)
    {
        if (p.componentsSeen != scene.componentChanges || p.activationSeen != scene.activationChanges)
        {
            p.Listen(scene);
        }
    }

    internal sealed class TriggerPair : Pair
    {
        public long seenStep;

        /// <summary>The step in which one side looked for the other and did not find it.</summary>
        public long lostStep;

        /// <summary>The trigger listeners of each object, null for an object that is inactive, hears nothing or is
        /// the one before it; as of the scene's counts of component and activation changes below.</summary>
        public ContactListener[]? aHeard;
        public ContactListener[]? aBodyHeard;
        public ContactListener[]? bHeard;
        public ContactListener[]? bBodyHeard;
        public long componentsSeen;
        public long activationSeen;

        public override void Set(ulong k, Collider first, Collider second)
        {
            base.Set(k, first, second);
            seenStep = lostStep = componentsSeen = activationSeen = -1;
        }

        public void Listen(SceneWorld scene)
        {
            aHeard = Heard(aObj);
            aBodyHeard = ReferenceEquals(aBodyObj, aObj) ? null : Heard(aBodyObj);
            bHeard = Heard(bObj);
            bBodyHeard = ReferenceEquals(bBodyObj, bObj) ? null : Heard(bBodyObj);
            componentsSeen = scene.componentChanges;
            activationSeen = scene.activationChanges;
        }

        private static ContactListener[]? Heard(GameObject? go)
            => go is not null && (go.ContactHooks & HookMask.Trigger) != 0 && go.activeInHierarchy ? go.ContactListeners : null;

        public override void Clear()
        {
            a.rt.triggerPairs.Remove(this);
            b.rt.triggerPairs.Remove(this);
            aHeard = aBodyHeard = bHeard = bBodyHeard = null;
            base.Clear();
        }
    }
}
