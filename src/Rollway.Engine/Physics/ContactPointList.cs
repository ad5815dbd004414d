namespace Rollway.Engine.Physics;

/// <summary>The contacts of a collision, readable with an index or foreach without allocating.</summary>
public readonly struct ContactPointList
{
    private readonly List<ContactPoint> items;

    internal ContactPointList(List<ContactPoint> items)
    {
        this.items = items;
    }

    public int Count => items?.Count ?? 0;

    public ContactPoint this[int index] => items[index];

    public List<ContactPoint>.Enumerator GetEnumerator() => (items ?? []).GetEnumerator();

    public ContactPoint[] ToArray() => items == null ? [] : [.. items];
}
