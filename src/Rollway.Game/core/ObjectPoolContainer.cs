namespace com.qev.game;

/// <summary>One slot of an <see cref="ObjectPool{T}"/>: the pooled item and whether it is handed out.</summary>
public sealed class ObjectPoolContainer<T>
{
    public ObjectPoolContainer(T item)
    {
        this.item = item;
    }

    public T item { get; }

    public bool Used { get; private set; }

    public void Consume() => Used = true;

    public void Release() => Used = false;
}
