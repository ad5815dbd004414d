namespace Rollway.Engine;

/// <summary>
/// A named node of the scene: active flag, layer (0..31), tag, a transform and components. Created active in the
/// current engine's scene; build content inactive, configure it, then activate it, so Awake sees the configured fields.
/// </summary>
public sealed class GameObject : SceneObject
{
    internal readonly List<Component> components = [];

    // Which contact hooks the object's behaviours override, and those behaviours, so the physics step passes over
    // objects nobody listens on and calls the listeners of the others without walking every component each step.
    // Found again after any component comes or goes; the enabled flag does not matter, because disabled behaviours
    // hear contacts too.
    private HookMask contactHooks;
    private ContactListener[] contactListeners = [];
    private bool contactHooksKnown;
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool persistent;
    private bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    private int layerValue;
    private string name;

    public GameObject(string name = "GameObject")
        : this(GameEngine.Require(), name, active: true)
    {
    }

    public GameObject(string name, bool active)
        : this(GameEngine.Require(), name, active)
    {
    }

    internal GameObject(GameEngine engine, string name, bool active)
    {
        Engine = engine;
        this.name = name;
        activeSelfFlag = active;
        transform = new Transform(this);
        components.Add(transform);
        engine.World.AddRoot(this);
        activeInHierarchyFlag = active;
    }

    public GameEngine Engine { get; }

    internal SceneWorld World => Engine.World;

    public Transform transform { get; }

    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    public string tag { get; set; } = "Untagged";

    public int layer
    {
        get => layerValue;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            }

            layerValue = value;
        }
    }

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy => activeInHierarchyFlag && !destroyed;

    public override bool IsDestroyed => destroyed;

    /// <summary>True once the object survives scene loads.</summary>
    public bool IsPersistent => transform.root.gameObject.persistent;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The trigger and collision hooks overridden by any behaviour on the object.</summary>
    internal HookMask ContactHooks
    {
        get
        {
            FindContactListeners();
            return contactHooks;
        }
    }

    /// <summary>The behaviours that override a trigger or collision hook, in component order.</summary>
    internal ContactListener[] ContactListeners
    {
        get
        {
            FindContactListeners();
            return contactListeners;
        }
    }

    private void FindContactListeners()
    {
        if (contactHooksKnown)
        {
            return;
        }

        const HookMask contact = HookMask.Trigger | HookMask.Collision;
        var mask = HookMask.None;
        int n = 0;
        foreach (var c in components)
        {
            if (c is Behaviour b && !b.removed && (b.Hooks & contact) != 0)
            {
                mask |= b.Hooks;
                n++;
            }
        }

        // A new array each time: a walk over the old one may be under way in a callback that changed the components.
        var found = n == 0 ? [] : new ContactListener[n];
        n = 0;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.removed && (b.Hooks & contact) != 0)
            {
                found[n++] = new ContactListener(b, i);
            }
        }

        contactHooks = mask & contact;
        contactListeners = found;
        contactHooksKnown = true;
    }

    /// <summary>Called whenever a component is added to or taken from <see cref="components"/>. The listeners are
    /// found again at once, while the scene is being changed anyway, not at the object's first contact in play.</summary>
    internal void ComponentsChanged()
    {
        contactHooksKnown = false;
        FindContactListeners();
        World.componentChanges++;
    }

    public bool CompareTag(string value) => tag == value;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || destroyed)
        {
            return;
        }

        activeSelfFlag = value;
        World.RefreshActivation(this);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        World.AttachComponent(this, c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        }

        var c = (Component)Activator.CreateInstance(type)!;
        World.AttachComponent(this, c);
        return c;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.removed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.removed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        CollectOwn(list);
        return [.. list];
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
        => FindInTree<T>(this, includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInTree(this, list, includeInactive);
        return [.. list];
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The first live, active object with this name (a slash path searches below a root object).</summary>
    public static GameObject? Find(string nameOrPath) => GameEngine.Require().World.FindByName(nameOrPath);

    public static GameObject? FindWithTag(string tag) => GameEngine.Require().World.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => GameEngine.Require().World.FindAllWithTag(tag);

    internal void CollectOwn<T>(List<T> into)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.removed)
            {
                into.Add(t);
            }
        }
    }

    internal static void CollectInTree<T>(GameObject go, List<T> into, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !go.activeInHierarchy)
        {
            return;
        }

        go.CollectOwn(into);
        foreach (var child in go.transform.ChildList)
        {
            CollectInTree(child.gameObject, into, includeInactive);
        }
    }

    private static T? FindInTree<T>(GameObject go, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !go.activeInHierarchy)
        {
            return null;
        }

        var own = go.GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in go.transform.ChildList)
        {
            var found = FindInTree<T>(child.gameObject, includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    internal void SetActiveSelfRaw(bool value) => activeSelfFlag = value;
}
