namespace Rollway.Engine;

/// <summary>Maps objects and components of a copied tree to their copies; anything outside the tree maps to itself.</summary>
public sealed class InstanceCopyContext
{
    private readonly Dictionary<SceneObject, SceneObject> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(SceneObject source, SceneObject copy) => map[source] = copy;

    public T Map<T>(T source)
        where T : class
        => source is SceneObject so && map.TryGetValue(so, out var copy) ? (T)(object)copy : source;

    public object? MapObject(object? source)
        => source is SceneObject so && map.TryGetValue(so, out var copy) ? copy : source;
}
