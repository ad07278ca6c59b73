namespace Tallwind.Platform;

/// <summary>
/// Every tween that has been created (its object was active once) and not destroyed, by identifier;
/// tweens sharing an identifier are kept in the order they were added to their objects.
/// </summary>
public sealed class TweenRegistry
{
    private readonly Dictionary<string, List<Tween>> byId = new(StringComparer.Ordinal);

    /// <summary>Restarts every tween with this identifier from its beginning, delay included; returns how many.</summary>
    public int Restart(string id)
    {
        if (!byId.TryGetValue(id, out var list))
        {
            return 0;
        }
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Restart();
        }
        return list.Count;
    }

    /// <summary>Plays (or resumes) every tween with this identifier; returns how many.</summary>
    public int Play(string id)
    {
        if (!byId.TryGetValue(id, out var list))
        {
            return 0;
        }
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Play();
        }
        return list.Count;
    }

    /// <summary>Holds every tween with this identifier where it is; returns how many.</summary>
    public int Stop(string id)
    {
        if (!byId.TryGetValue(id, out var list))
        {
            return 0;
        }
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Stop();
        }
        return list.Count;
    }

    public void Find(string id, List<Tween> results)
    {
        if (byId.TryGetValue(id, out var list))
        {
            results.AddRange(list);
        }
    }

    internal void Register(Tween tween) => Insert(ListFor(tween.id), tween);

    internal void Unregister(Tween tween)
    {
        if (byId.TryGetValue(tween.id, out var list))
        {
            list.Remove(tween);
        }
    }

    internal void Rekey(Tween tween, string oldId, string newId)
    {
        if (byId.TryGetValue(oldId, out var list))
        {
            list.Remove(tween);
        }
        Insert(ListFor(newId), tween);
    }

    /// <summary>Keeps the order tweens were added in, also for tweens activated or renamed late.</summary>
    private static void Insert(List<Tween> list, Tween tween)
    {
        var at = list.Count;
        while (at > 0 && list[at - 1].order > tween.order)
        {
            at--;
        }
        list.Insert(at, tween);
    }

    private List<Tween> ListFor(string id)
    {
        if (!byId.TryGetValue(id, out var list))
        {
            byId[id] = list = new List<Tween>();
        }
        return list;
    }
}
