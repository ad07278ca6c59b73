namespace Tallwind.Platform;

/// <summary>
/// Items kept in the order of a rising key (when each was made), with the keys beside them in one array:
/// taking out or putting back a batch of items compares keys only, so it never visits the items it passes.
/// </summary>
internal sealed class OrderedList<T>
    where T : class
{
    private T[] items = new T[64];
    private long[] keys = new long[64];

    public int Count { get; private set; }

    public T this[int index] => items[index];

    /// <summary>Adds an item whose key is above every key held.</summary>
    public void Append(T item, long key)
    {
        Grow(Count + 1);
        items[Count] = item;
        keys[Count] = key;
        Count++;
    }

    /// <summary>Takes out the items <paramref name="drop"/> says yes to; the rest keep their order.</summary>
    public void RemoveWhere(Func<T, bool> drop)
    {
        var write = 0;
        for (var read = 0; read < Count; read++)
        {
            if (!drop(items[read]))
            {
                items[write] = items[read];
                keys[write++] = keys[read];
            }
        }
        Clear(write);
    }

    /// <summary>Takes out the items of these keys (sorted); keys not held are passed over.</summary>
    public void RemoveKeys(List<long> sorted)
    {
        var write = 0;
        var next = 0;
        for (var read = 0; read < Count; read++)
        {
            while (next < sorted.Count && sorted[next] < keys[read])
            {
                next++;
            }
            if (next < sorted.Count && keys[read] == sorted[next])
            {
                next++;
                continue;
            }
            items[write] = items[read];
            keys[write++] = keys[read];
        }
        Clear(write);
    }

    /// <summary>Puts back items with their keys (sorted by key, none held now) in their places.</summary>
    public void Merge(List<(long key, T item)> sorted)
    {
        var total = Count + sorted.Count;
        Grow(total);
        var read = Count - 1;
        var from = sorted.Count - 1;
        for (var write = total - 1; from >= 0; write--)
        {
            if (read >= 0 && keys[read] > sorted[from].key)
            {
                items[write] = items[read];
                keys[write] = keys[read--];
            }
            else
            {
                items[write] = sorted[from].item;
                keys[write] = sorted[from--].key;
            }
        }
        Count = total;
    }

    private void Clear(int from)
    {
        Array.Clear(items, from, Count - from);
        Count = from;
    }

    private void Grow(int needed)
    {
        if (needed <= items.Length)
        {
            return;
        }
        var size = Math.Max(needed, items.Length * 2);
        Array.Resize(ref items, size);
        Array.Resize(ref keys, size);
    }
}
