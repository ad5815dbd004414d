/*
 * Keeps two ordered lists of root objects and takes behaviours through Awake, OnEnable, Start,
 * OnDisable and OnDestroy as objects are activated, moved, copied or destroyed. A change of parent
 * ends in RefreshActivation, which first sets a cached flag over the subtree and then runs hooks
 * on the objects that changed. Enable enters a behaviour in the per-frame lists and the start
 * queue, which RunPendingStarts empties; Disable takes it out of the lists. Destruction asked for
 * during a frame waits in a queue for FlushDestroys. Hooks can call back into this class, so
 * Awaken, Enable and Disable set their flags before the hook runs.
 */
using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// The live object graph of one engine: root objects in order (the scene's, then the persistent ones), activation and
/// the lifecycle calls it causes, the per-frame behaviour lists, deferred destruction and copying of object trees.
/// </summary>
public sealed class SceneWorld
{
    private readonly GameEngine engine;
    /// <summary>
    /// A root sits either here or in persistentRoots. An object with a parent is in neither, and is
    /// reached through its parent's ChildList.
    /// </summary>
    private readonly List<GameObject> sceneRoots = [];
    private readonly List<GameObject> persistentRoots = [];
    /// <summary>
    /// Holds behaviours that were enabled but not yet started. Disabling one leaves its entry here,
    /// and RunPendingStarts decides whether the entry still counts.
    /// </summary>
    private readonly List<Behaviour> startQueue = [];
    private readonly List<SceneObject> destroyQueue = [];
    /// <summary>
    /// At is the game time in seconds when the destruction falls due. Entries are in the order they
    /// were asked for, not in order of time.
    /// </summary>
    private readonly List<(SceneObject Obj, double At)> delayedDestroys = [];
    /// <summary>
    /// Spare lists for activation passes. A hook can start another pass while an outer one is still
    /// iterating, so each pass pops its own list and pushes it back cleared; one shared list would
    /// be changed under the outer loop.
    /// </summary>
    private readonly Stack<List<GameObject>> scratchLists = new();
    private long enableSequence;

    /// <summary>Components added to or taken from any object so far, so what was found from them can tell it is
    /// still valid.</summary>
    internal long componentChanges;

    /// <summary>Changes so far of any object's being active in the hierarchy (destruction included), for the same.</summary>
    internal long activationChanges;

    internal SceneWorld(GameEngine engine)
    {
        this.engine = engine;
    }

    internal BehaviourList FixedUpdates { get; } = new(HookMask.FixedUpdate);

    internal BehaviourList Updates { get; } = new(HookMask.Update);

    internal BehaviourList LateUpdates { get; } = new(HookMask.LateUpdate);

    /// <summary>The scene's root objects in sibling order (persistent objects not included).</summary>
    public IReadOnlyList<GameObject> SceneRoots => sceneRoots;

    public IReadOnlyList<GameObject> PersistentRoots => persistentRoots;

    /// <summary>Raised for each behaviour that becomes enabled on an active object (the physics world listens).</summary>
    internal event Action<Behaviour>? BehaviourEnabled;

    internal event Action<Behaviour>? BehaviourDisabled;

    // ---- hierarchy -------------------------------------------------------------------------------------------

    internal void AddRoot(GameObject go) => sceneRoots.Add(go);

    /// <summary>Counts the changes of parent, so layouts that depend on the hierarchy know when to look again.</summary>
    public ulong HierarchyVersion { get; private set; }

    /// <summary>
    /// Moves go out of whichever list holds it and to the end of the new parent's children, or to
    /// the end of the scene roots when newParent is null. Local pose is not adjusted here;
    /// Transform.SetParent does that after this call.
    /// </summary>
    internal void Reparent(GameObject go, GameObject? newParent)
    {
        HierarchyVersion++;
        if (newParent is not null && newParent.Engine != engine)
        {
            throw new InvalidOperationException("Objects of two engines cannot be parented to each other.");
        }

        var t = go.transform;
        // Tested with "is not null" because the == operator of scene objects reads a destroyed
        // parent as null, which would leave the transform in that parent's ChildList.
        if (t.parent is not null)
        {
            t.parent.ChildList.Remove(t);
        }
        else if (!sceneRoots.Remove(go))
        {
            persistentRoots.Remove(go);
        }

        // Only a root carries this flag. A persistent root that gets a parent therefore loses it,
        // and is an ordinary scene root if it is detached again later.
        go.persistent = false;
        if (newParent is not null)
        {
            newParent.transform.ChildList.Add(t);
            t.AttachParent(newParent.transform);
        }
        else
        {
            t.AttachParent(null);
            sceneRoots.Add(go);
        }

        // Runs after the links are changed, because the active state depends on the new parent:
        // moving an active object under an inactive one disables its behaviours here.
        RefreshActivation(go);
    }

    internal void MakePersistent(GameObject go)
    {
        // The whole tree moves, so passing a child makes its topmost ancestor persistent. The
        // early return below keeps the root from being listed twice.
        var root = go.transform.root.gameObject;
        if (root.persistent || root.destroyed)
        {
            return;
        }

        sceneRoots.Remove(root);
        persistentRoots.Add(root);
        root.persistent = true;
    }

    internal int GetSiblingIndex(GameObject go)
    {
        var p = go.transform.parent;
        if (p is not null)
        {
            return p.ChildList.IndexOf(go.transform);
        }

        // Roots count within their own list, so the first scene root and the first persistent root
        // both have index 0. The result is −1 if neither list holds the object.
        var i = sceneRoots.IndexOf(go);
        return i >= 0 ? i : persistentRoots.IndexOf(go);
    }

    internal void SetSiblingIndex(GameObject go, int index)
    {
        var p = go.transform.parent;
        if (p is not null)
        {
            Move(p.ChildList, go.transform, index);
        }
        else if (go.persistent)
        {
            Move(persistentRoots, go, index);
        }
        else
        {
            Move(sceneRoots, go, index);
        }
    }

    private static void Move<T>(List<T> list, T item, int index)
    {
        list.Remove(item);
        // The index is clamped after the removal, so it is the item's final position. With [A, B,
        // C, D], moving A to 2 gives [B, C, A, D]; int.MaxValue becomes 3 and puts A last, and a
        // negative index puts it first.
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    // ---- activation and lifecycle ---------------------------------------------------------------------------

    internal void AttachComponent(GameObject go, Component c)
    {
        if (go.destroyed)
        {
            throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{go.Name}'.");
        }

        // The owner and the list entry must be in place before Awake runs, so that the hook can
        // reach its object and sibling components.
        c.owner = go;
        go.components.Add(c);
        go.ComponentsChanged();
        if (c is Behaviour b && go.activeInHierarchyFlag)
        {
            Awaken(b);
            // The conditions are read again because Awake may have disabled the behaviour,
            // deactivated the object or destroyed either of them.
            if (b.enabled && go.activeInHierarchyFlag && !b.IsDestroyed)
            {
                Enable(b);
            }
        }
    }

    /// <summary>Recomputes whether an object is active in the hierarchy and runs the hooks of every object that changed.</summary>
    internal void RefreshActivation(GameObject go)
    {
        var parent = go.transform.parent;
        // Reads the parent's cached flag instead of walking up the ancestors. This relies on a
        // parent's flag being settled before its children are refreshed.
        bool shouldBeActive = go.activeSelf && !go.destroyed && (parent is null || parent.gameObject.activeInHierarchyFlag);
        if (shouldBeActive == go.activeInHierarchyFlag)
        {
            return;
        }

        var changed = scratchLists.Count > 0 ? scratchLists.Pop() : new List<GameObject>();
        // All flags of the subtree change before the first hook runs, so a hook that looks at
        // another object of the tree already sees its new state.
        SetTreeFlag(go, shouldBeActive, changed);
        // Counts once for the pass, however many objects changed.
        activationChanges++;
        foreach (var obj in changed)
        {
            // A hook earlier in this pass may have flipped the object again; then that call ran its hooks.
            if (obj.activeInHierarchyFlag != shouldBeActive || obj.destroyed)
            {
                continue;
            }

            if (shouldBeActive)
            {
                ActivateComponents(obj);
            }
            else
            {
                DeactivateComponents(obj);
            }
        }

        changed.Clear();
        scratchLists.Push(changed);
    }

    private static void SetTreeFlag(GameObject go, bool active, List<GameObject> changed)
    {
        // Stopping here prunes the whole branch. On activation, a child that is itself switched
        // off keeps its subtree inactive; on deactivation, an object already inactive has no
        // active descendants to visit.
        if (go.activeInHierarchyFlag == active || (active && !go.activeSelf))
        {
            return;
        }

        go.activeInHierarchyFlag = active;
        // Added before its children, so hooks later run on a parent before its descendants.
        changed.Add(go);
        foreach (var child in go.transform.ChildList)
        {
            SetTreeFlag(child.gameObject, active, changed);
        }
    }

    private void ActivateComponents(GameObject go)
    {
        var list = go.components;
        // An index loop, since Awake or OnEnable may add components to this same object and a
        // foreach would throw. AttachComponent has already awoken and enabled such an addition,
        // and the awoken and enableCalled tests keep this loop from repeating that.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.removed)
            {
                continue;
            }

            // An earlier hook switched the object off again, so the remaining components stay
            // asleep until the next activation.
            if (!go.activeInHierarchyFlag)
            {
                return;
            }

            Awaken(b);
            if (b.enabled && go.activeInHierarchyFlag && !b.removed && !b.enableCalled)
            {
                Enable(b);
            }
        }
    }

    private void DeactivateComponents(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.removed)
            {
                continue;
            }

            if (b.enableCalled)
            {
                Disable(b);
            }

            // Stops routines even on a behaviour that was already disabled.
            // OnBehaviourEnabledChanged does not do this, so switching off the object and
            // switching off the behaviour differ here.
            b.StopAllRoutines();
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // Before Awake, or on an inactive object, the new value is only remembered;
        // ActivateComponents reads it when the object becomes active.
        if (!b.awoken || !b.gameObject.activeInHierarchyFlag)
        {
            return;
        }

        // enableCalled records whether the enable step has run, while enabled is what was asked
        // for. Acting only when they differ makes setting the same value twice harmless to the
        // hook order.
        if (b.enabled && !b.enableCalled)
        {
            Enable(b);
        }
        else if (!b.enabled && b.enableCalled)
        {
            Disable(b);
        }
    }

    private void Awaken(Behaviour b)
    {
        if (b.awoken)
        {
            return;
        }

        // Set before the call so that Awake runs once per behaviour, even if the hook deactivates
        // and reactivates its own object.
        b.awoken = true;
        engine.Invoke(b, "Awake", static x => x.RunAwake());
    }

    private void Enable(Behaviour b)
    {
        b.enableCalled = true;
        // The first behaviour enabled gets 1, and enabling one again gives it a new, higher
        // number.
        b.enableSequence = ++enableSequence;
        // Only behaviours whose type has the matching hook enter a per-frame list, so the others
        // cost nothing each frame.
        var mask = BehaviourHooks.For(b.GetType()).Mask;
        if ((mask & HookMask.FixedUpdate) != 0)
        {
            FixedUpdates.Add(b);
        }

        if ((mask & HookMask.Update) != 0)
        {
            Updates.Add(b);
        }

        if ((mask & HookMask.LateUpdate) != 0)
        {
            LateUpdates.Add(b);
        }

        // Start runs once in a lifetime. startQueued prevents a second entry when a behaviour is
        // disabled and enabled again before the queue is processed.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }

        engine.Invoke(b, "OnEnable", static x => x.RunOnEnable());
        BehaviourEnabled?.Invoke(b);
    }

    private void Disable(Behaviour b)
    {
        // Cleared before OnDisable, so a hook that changes the enabled state or destroys the
        // behaviour does not run this step again.
        b.enableCalled = false;
        // A slot of −1 means the behaviour is not in that list.
        if (b.fixedSlot != -1)
        {
            FixedUpdates.Remove(b);
        }

        if (b.updateSlot != -1)
        {
            Updates.Remove(b);
        }

        if (b.lateSlot != -1)
        {
            LateUpdates.Remove(b);
        }

        engine.Invoke(b, "OnDisable", static x => x.RunOnDisable());
        BehaviourDisabled?.Invoke(b);
    }

    /// <summary>Calls Start on every behaviour enabled since the last pass (and on those its Start enables).</summary>
    internal void RunPendingStarts()
    {
        // Count is read on each turn, so a behaviour enabled by a Start hook is appended and
        // started in this same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            // Cleared even when the entry is skipped below; otherwise a later Enable would think
            // it was still queued and Start would never run.
            b.startQueued = false;
            if (b.started || b.IsDestroyed || !b.enableCalled)
            {
                continue; // disabled before its first frame: it is queued again when it is enabled again
            }

            b.started = true;
            engine.Invoke(b, "Start", static x => x.RunStart());
        }

        startQueue.Clear();
    }

    // ---- destruction ----------------------------------------------------------------------------------------

    internal void ScheduleDestroy(SceneObject obj, float delay)
    {
        // A delayed request is stored without marking the object, so it can still be destroyed
        // earlier by another request. The later one then finds it destroyed and does nothing.
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, engine.Time.timeAsDouble + delay));
            return;
        }

        if (!engine.InFrame)
        {
            DestroyNow(obj);
            return;
        }

        if (obj is GameObject go)
        {
            // Repeated requests for one object in a frame collapse into one entry. A component has
            // no such flag and may be queued twice; DestroyComponent ignores the second.
            if (go.destroyQueued)
            {
                return;
            }

            go.destroyQueued = true;
        }

        destroyQueue.Add(obj);
    }

    /// <summary>Runs the destructions that were asked for during the frame, and delayed ones that are due.</summary>
    internal void FlushDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            var now = engine.Time.timeAsDouble;
            // Walks backwards so that RemoveAt does not shift entries still to be visited. Due
            // entries therefore join the queue newest first: with times 1, 5 and 2 and now at 3,
            // the third goes in, then the first, and the second stays.
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].At <= now)
                {
                    var obj = delayedDestroys[i].Obj;
                    delayedDestroys.RemoveAt(i);
                    destroyQueue.Add(obj);
                }
            }
        }

        // A destroy hook may destroy more; those run in the same flush.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            DestroyNow(destroyQueue[i]);
        }

        destroyQueue.Clear();
    }

    internal void DestroyNow(SceneObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            // Must come before the Component case, because a transform is a component too. An
            // object's links to its parent and children live in its transform, so it cannot go
            // alone.
            case Transform t:
                throw new InvalidOperationException($"The transform of '{t.Name}' cannot be destroyed; destroy the object instead.");
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.destroyed)
        {
            return;
        }

        // Run the disable hooks of the whole tree while it is still intact, then the destroy hooks.
        if (go.activeInHierarchyFlag)
        {
            var changed = scratchLists.Count > 0 ? scratchLists.Pop() : new List<GameObject>();
            // No check for objects flipped back by a hook, unlike RefreshActivation: the tree is
            // going away, and MarkDestroyed disables whatever a hook enabled again.
            SetTreeFlag(go, false, changed);
            activationChanges++;
            foreach (var obj in changed)
            {
                DeactivateComponents(obj);
            }

            changed.Clear();
            scratchLists.Push(changed);
        }

        MarkDestroyed(go);

        var t = go.transform;
        // Only the top object is unlinked. Its descendants stay attached to it, so the destroyed
        // tree keeps its shape for anyone still holding a reference.
        if (t.parent is not null)
        {
            t.parent.ChildList.Remove(t);
            t.AttachParent(null);
        }
        else if (!sceneRoots.Remove(go))
        {
            persistentRoots.Remove(go);
        }
    }

    private void MarkDestroyed(GameObject go)
    {
        // Children go first, so a parent's OnDestroy runs after those of its descendants. The
        // array copy lets hooks change the child list during the walk.
        foreach (var child in go.transform.ChildList.ToArray())
        {
            MarkDestroyed(child.gameObject);
        }

        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && !b.removed)
            {
                b.StopAllRoutines();
                if (b.enableCalled)
                {
                    Disable(b);
                }

                // A behaviour that never awoke, because its object was never active, gets no
                // OnDestroy either.
                if (b.awoken)
                {
                    engine.Invoke(b, "OnDestroy", static x => x.RunOnDestroy());
                }
            }
        }

        go.destroyed = true;
        go.activeInHierarchyFlag = false;
        // Counted for each object, on top of the one for the pass in DestroyObject. Destroying an
        // active tree of three adds 4, before any changes made by hooks.
        activationChanges++;
    }

    private void DestroyComponent(Component c)
    {
        if (c.removed || c.owner is null)
        {
            return;
        }

        if (c is Behaviour b)
        {
            b.StopAllRoutines();
            if (b.enableCalled)
            {
                Disable(b);
            }

            if (b.awoken)
            {
                engine.Invoke(b, "OnDestroy", static x => x.RunOnDestroy());
            }
        }

        // The hooks have run by now, while the component was still in its owner's list. The owner
        // reference is kept, so the removed component still knows its object.
        c.removed = true;
        c.owner.components.Remove(c);
        c.owner.ComponentsChanged();
    }

    /// <summary>Destroys every object of the scene; persistent objects stay.</summary>
    internal void ClearScene()
    {
        // Iterates over a copy because DestroyObject takes each root out of sceneRoots. A root
        // that an earlier hook already destroyed is skipped inside DestroyObject.
        foreach (var go in sceneRoots.ToArray())
        {
            DestroyObject(go);
        }

        // Drops requests whose target is now gone, and keeps those for persistent objects.
        destroyQueue.RemoveAll(o => !SceneObject.IsAlive(o));
        delayedDestroys.RemoveAll(d => !SceneObject.IsAlive(d.Obj));
    }

    // ---- copying --------------------------------------------------------------------------------------------

    internal T Instantiate<T>(T original, Transform? parent, Vector3? position = null, Quaternion? rotation = null)
        where T : SceneObject
    {
        // Null fails this test as well as a destroyed object.
        if (!SceneObject.IsAlive(original))
        {
            throw new ArgumentException("Cannot copy a destroyed object.", nameof(original));
        }

        // Copying a component copies its whole object with all children, but not the object's
        // ancestors.
        var sourceRoot = original as GameObject ?? ((Component)(object)original).gameObject;
        var ctx = new InstanceCopyContext();
        var copies = new List<(Component Source, Component Copy)>();
        var root = CopyTree(sourceRoot, parent, ctx, copies);
        root.Name = sourceRoot.Name + "(Clone)";

        // A second pass, since a field may point at an object later in the tree. Only when
        // CopyTree has finished does ctx know every copy; earlier, such a field would keep
        // pointing at the source.
        foreach (var (source, copy) in copies)
        {
            ObjectCopier.CopyFields(source, copy, ctx);
        }

        var t = root.transform;
        t.SetLocalPositionAndRotation(sourceRoot.transform.localPosition, sourceRoot.transform.localRotation);
        t.localScale = sourceRoot.transform.localScale;
        // A given position or rotation is in world space and replaces the local value taken from
        // the source, so the parent must already be attached.
        if (position.HasValue)
        {
            t.position = position.Value;
        }

        if (rotation.HasValue)
        {
            t.rotation = rotation.Value;
        }

        // The root stayed inactive until here. Taking over the source's own state and refreshing
        // now runs Awake and OnEnable across the finished tree, if the parent is active too.
        root.SetActiveSelfRaw(sourceRoot.activeSelf);
        RefreshActivation(root);

        // Returns the counterpart of what was passed in. Transforms are in the map as well, so
        // copying by a transform returns the new transform.
        return original is GameObject ? (T)(object)root : (T)(object)ctx.Map((Component)(object)original);
    }

    private GameObject CopyTree(GameObject source, Transform? parent, InstanceCopyContext ctx, List<(Component, Component)> copies)
    {
        // Built inactive so that no hook runs before every field of the tree points at the copies.
        var copy = new GameObject(engine, source.Name, active: false)
        {
            tag = source.tag,
            layer = source.layer,
        };
        ctx.Add(source, copy);
        ctx.Add(source.transform, copy.transform);
        if (parent is not null)
        {
            Reparent(copy, parent.gameObject);
        }

        copy.transform.SetLocalPositionAndRotation(source.transform.localPosition, source.transform.localRotation);
        copy.transform.localScale = source.transform.localScale;

        foreach (var c in source.components)
        {
            // The new object already has its own transform, which is registered in ctx above and
            // given the source's pose directly.
            if (c is Transform || c.removed)
            {
                continue;
            }

            var clone = ObjectCopier.CreateBlank(c);
            clone.owner = copy;
            // Added directly instead of through AttachComponent, which could run Awake before the
            // fields are filled in.
            copy.components.Add(clone);
            copy.ComponentsChanged();
            ctx.Add(c, clone);
            copies.Add((c, clone));
        }

        foreach (var child in source.transform.ChildList)
        {
            var childCopy = CopyTree(child.gameObject, copy.transform, ctx, copies);
            // Sets the state without running hooks. The parent copy is still inactive, so the flag
            // only takes effect in the final RefreshActivation.
            childCopy.SetActiveSelfRaw(child.gameObject.activeSelf);
        }

        return copy;
    }

    // ---- queries --------------------------------------------------------------------------------------------

    /// <summary>Every live component (or object, for T = GameObject) of type T, in hierarchy order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive)
        where T : class
    {
        // A new list for each call, so callers may change the scene while going through it. Scene
        // roots come first, then persistent ones.
        var result = new List<T>();
        foreach (var root in sceneRoots)
        {
            Collect(root, result, includeInactive);
        }

        foreach (var root in persistentRoots)
        {
            Collect(root, result, includeInactive);
        }

        return result;
    }

    public T? FindObjectOfType<T>(bool includeInactive)
        where T : class
    {
        // Collects every match to return the first, so it costs as much as the full search.
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    private static void Collect<T>(GameObject go, List<T> into, bool includeInactive)
        where T : class
    {
        // An inactive object ends the branch, since none of its descendants can be active.
        if (go.destroyed || (!includeInactive && !go.activeInHierarchyFlag))
        {
            return;
        }

        if (go is T self)
        {
            into.Add(self);
        }

        go.CollectOwn(into);
        foreach (var child in go.transform.ChildList)
        {
            Collect(child.gameObject, into, includeInactive);
        }
    }

    internal GameObject? FindByName(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // A slash anywhere makes this a path from a root. "/Level/Door/Handle" looks for a
            // root "Level" and then "Door/Handle" below it, while "/Player" matches only a root
            // called "Player".
            var trimmed = nameOrPath.TrimStart('/');
            var slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var root in AllRoots())
            {
                if (root.Name != rootName || !root.activeInHierarchy)
                {
                    continue;
                }

                if (slash < 0)
                {
                    return root;
                }

                var found = root.transform.Find(trimmed[(slash + 1)..]);
                // If the path fails or ends at an inactive object, the search goes on with the
                // next root of the same name.
                if (found is not null && found.gameObject.activeInHierarchy)
                {
                    return found.gameObject;
                }
            }

            return null;
        }

        // A plain name matches at any depth; the first active object in hierarchy order wins.
        foreach (var go in FindObjectsOfType<GameObject>(includeInactive: false))
        {
            if (go.Name == nameOrPath)
            {
                return go;
            }
        }

        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in FindObjectsOfType<GameObject>(includeInactive: false))
        {
            if (go.tag == tag)
            {
                return go;
            }
        }

        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
        => FindObjectsOfType<GameObject>(includeInactive: false).Where(g => g.tag == tag).ToArray();

    /// <summary>Walks every live behaviour of the tree in hierarchy order (application events, rare calls).</summary>
    internal void ForEachBehaviour(Action<Behaviour> action, bool includeInactive = false)
    {
        foreach (var b in FindObjectsOfType<Behaviour>(includeInactive))
        {
            // The list was made before the first call, so an action may have destroyed a behaviour
            // further on. Those added during the walk are not visited.
            if (!b.IsDestroyed)
            {
                action(b);
            }
        }
    }

    private IEnumerable<GameObject> AllRoots()
    {
        // Reads the live lists lazily, so adding or removing a root during the enumeration makes
        // it throw.
        foreach (var r in sceneRoots)
        {
            yield return r;
        }

        foreach (var r in persistentRoots)
        {
            yield return r;
        }
    }
}
