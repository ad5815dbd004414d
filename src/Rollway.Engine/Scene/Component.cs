namespace Rollway.Engine;

/// <summary>A part of a <see cref="GameObject"/>: its transform, a behaviour, a collider.</summary>
public abstract class Component : SceneObject
{
    // Engine-owned state; copies of a component start with their own (see ObjectCopier).
    internal GameObject? owner;

    /// <summary>The object this component belongs to.</summary>
    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform transform => gameObject.transform;

    public override string Name
    {
        get => owner?.Name ?? GetType().Name;
        set => gameObject.Name = value;
    }

    public string tag => gameObject.tag;

    public override bool IsDestroyed => owner is null || owner.IsDestroyed || removed;

    internal bool removed;

    /// <summary>The engine this component runs in.</summary>
    public GameEngine Engine => gameObject.Engine;

    public T? GetComponent<T>()
        where T : class
        => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class
        => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>()
        where T : class
        => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
        => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
        => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class
        => gameObject.GetComponentInParent<T>();

    public bool CompareTag(string value) => gameObject.CompareTag(value);
}
