namespace Rollway.Engine;

/// <summary>
/// The behaviours that get one per-frame hook, in execution order. Removal leaves a hole and additions wait until
/// the next <see cref="BeginPass"/>, so a pass can walk the list by index while hooks enable, disable or destroy
/// behaviours. Nothing here allocates in steady state.
/// </summary>
internal sealed class BehaviourList(HookMask kind)
{
    private readonly List<Behaviour?> items = [];
    private readonly List<Behaviour> pending = [];
    private int holes;

    public int Count => items.Count;

    public Behaviour? this[int index] => items[index];

    public void Add(Behaviour b)
    {
        SetSlot(b, -2);
        pending.Add(b);
    }

    public void Remove(Behaviour b)
    {
        var slot = GetSlot(b);
        if (slot == -2)
        {
            pending.Remove(b);
        }
        else if (slot >= 0)
        {
            items[slot] = null;
            holes++;
        }

        SetSlot(b, -1);
    }

    /// <summary>Closes holes and inserts pending behaviours in order. Call before walking the list.</summary>
    public void BeginPass()
    {
        if (holes > 0)
        {
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var b = items[r];
                if (b is not null)
                {
                    items[w] = b;
                    SetSlot(b, w);
                    w++;
                }
            }

            items.RemoveRange(w, items.Count - w);
            holes = 0;
        }

        if (pending.Count == 0)
        {
            return;
        }

        foreach (var b in pending)
        {
            int order = BehaviourHooks.For(b.GetType()).Order;
            int at = items.Count;
            if (at > 0 && BehaviourHooks.For(items[at - 1]!.GetType()).Order > order)
            {
                at = UpperBound(order);
            }

            items.Insert(at, b);
            for (int i = at; i < items.Count; i++)
            {
                SetSlot(items[i]!, i);
            }
        }

        pending.Clear();
    }

    private int UpperBound(int order)
    {
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (BehaviourHooks.For(items[mid]!.GetType()).Order <= order)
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

    private int GetSlot(Behaviour b) => kind switch
    {
        HookMask.FixedUpdate => b.fixedSlot,
        HookMask.Update => b.updateSlot,
        _ => b.lateSlot,
    };

    private void SetSlot(Behaviour b, int value)
    {
        switch (kind)
        {
            case HookMask.FixedUpdate:
                b.fixedSlot = value;
                break;
            case HookMask.Update:
                b.updateSlot = value;
                break;
            default:
                b.lateSlot = value;
                break;
        }
    }
}
