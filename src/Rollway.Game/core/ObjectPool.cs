using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// A pool of reusable items. <see cref="GetItem"/> scans the slots cyclically from the one handed out last and grows
/// the pool by one item when every slot is in use; the pool never shrinks.
/// </summary>
public sealed class ObjectPool<T>
    where T : notnull
{
    private readonly List<ObjectPoolContainer<T>> list;
    private readonly Dictionary<T, ObjectPoolContainer<T>> lookup;
    private readonly Func<T> factoryFunc;
    private int lastIndex;

    public ObjectPool(Func<T> factoryFunc, int initialSize)
    {
        this.factoryFunc = factoryFunc;
        list = new List<ObjectPoolContainer<T>>(initialSize);
        lookup = new Dictionary<T, ObjectPoolContainer<T>>(initialSize);
        Warm(initialSize);
    }

    /// <summary>Slots in the pool.</summary>
    public int Count => list.Count;

    /// <summary>Items handed out.</summary>
    public int CountUsedItems => lookup.Count;

    public T GetItem()
    {
        ObjectPoolContainer<T>? container = null;
        for (int i = 0; i < list.Count; i++)
        {
            lastIndex++;
            if (lastIndex > list.Count - 1)
            {
                lastIndex = 0;
            }

            if (!list[lastIndex].Used)
            {
                container = list[lastIndex];
                break;
            }
        }

        container ??= CreateContainer();
        container.Consume();
        lookup.Add(container.item, container);
        return container.item;
    }

    public void ReleaseItem(object item) => ReleaseItem((T)item);

    public void ReleaseItem(T item)
    {
        if (lookup.TryGetValue(item, out var container))
        {
            container.Release();
            lookup.Remove(item);
        }
        else
        {
            Log.Warning("This object pool does not contain the item provided: " + item);
        }
    }

    private void Warm(int capacity)
    {
        for (int i = 0; i < capacity; i++)
        {
            CreateContainer();
        }
    }

    private ObjectPoolContainer<T> CreateContainer()
    {
        var container = new ObjectPoolContainer<T>(factoryFunc());
        list.Add(container);
        return container;
    }
}
