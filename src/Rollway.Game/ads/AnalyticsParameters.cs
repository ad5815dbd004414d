namespace com.qev.game;

/// <summary>
/// The ordered parameter map of one analytics event: keys in the order they were added, which is the order they are
/// logged and written in. The wrapper fills one map again for every event, so reporting allocates no map; a back end
/// that keeps the parameters past its report call copies them (<see cref="CopyFrom"/>).
/// </summary>
public sealed class AnalyticsParameters
{
    private string[] keys = new string[16];
    private AnalyticsValue[] values = new AnalyticsValue[16];

    public int Count { get; private set; }

    public string KeyAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
        return keys[index];
    }

    public AnalyticsValue ValueAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
        return values[index];
    }

    /// <summary>Adds <paramref name="key"/> at the end, or replaces its value where it already stands.</summary>
    public AnalyticsParameters Add(string key, AnalyticsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        int at = IndexOf(key);
        if (at >= 0)
        {
            values[at] = value;
            return this;
        }

        if (Count == keys.Length)
        {
            Array.Resize(ref keys, Count * 2);
            Array.Resize(ref values, Count * 2);
        }

        keys[Count] = key;
        values[Count] = value;
        Count++;
        return this;
    }

    public bool TryGetValue(string key, out AnalyticsValue value)
    {
        int at = IndexOf(key);
        value = at >= 0 ? values[at] : default;
        return at >= 0;
    }

    public void Clear()
    {
        Array.Clear(keys, 0, Count);
        Array.Clear(values, 0, Count);
        Count = 0;
    }

    public void CopyFrom(AnalyticsParameters other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Clear();
        for (int i = 0; i < other.Count; i++)
        {
            Add(other.keys[i], other.values[i]);
        }
    }

    /// <summary>Same keys in the same order with equal values.</summary>
    public bool SameAs(AnalyticsParameters other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Count != Count)
        {
            return false;
        }

        for (int i = 0; i < Count; i++)
        {
            if (!string.Equals(keys[i], other.keys[i], StringComparison.Ordinal) || values[i] != other.values[i])
            {
                return false;
            }
        }

        return true;
    }

    private int IndexOf(string key)
    {
        for (int i = 0; i < Count; i++)
        {
            if (string.Equals(keys[i], key, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
