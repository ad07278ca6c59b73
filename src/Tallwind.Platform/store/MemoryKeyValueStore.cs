/*
 * Holds each key's typed value in one dictionary that lives only as long as the object. Typed
 * setters go through Set and typed getters through TryGet, which enforces the kind rule.
 * SqliteKeyValueStore fills an instance through Set and answers its own reads and snapshots from
 * it.
 */
namespace Tallwind.Platform;

/// <summary>
/// The store held in memory only: for tests and headless runs without a data folder, and as the
/// read cache of <see cref="SqliteKeyValueStore"/>.
/// </summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    /// <summary>
    /// Ordinal keys are case-sensitive, so "Level" and "level" are separate entries.
    /// </summary>
    private readonly Dictionary<string, StoreValue> values = new(StringComparer.Ordinal);

    public string? RecoveryMessage => null;

    public bool RestoredFromCopy => false;

    internal int Count => values.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, StoreValueKind.Int, out var value) ? value.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, StoreValueKind.Float, out var value) ? value.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, StoreValueKind.String, out var value) ? value.StringValue! : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoreValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, StoreValue.FromFloat(value));

    public void SetString(string key, string value) => Set(key, StoreValue.FromString(value));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        values.Remove(key);
    }

    public void DeleteAll() => values.Clear();

    public void StartFresh() => DeleteAll();

    /// <summary>
    /// Nothing outlives the process here, so there is nothing to commit or copy.
    /// </summary>
    public void Save()
    {
    }

    public void Checkpoint()
    {
    }

    public void EndFrame()
    {
    }

    public IReadOnlyList<KeyValuePair<string, StoreValue>> Snapshot()
    {
        // Sorting a new list gives the order a dictionary doesn't promise, and later writes leave
        // the result unchanged.
        var list = new List<KeyValuePair<string, StoreValue>>(values);
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    internal void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Replaces the kind too: after SetInt("a", 1) and SetFloat("a", 2f), GetInt("a", 7)
        // returns 7.
        values[key] = value;
    }

    private bool TryGet(string key, StoreValueKind kind, out StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // On a kind mismatch value still holds the stored entry, so use it only when this returns
        // true.
        return values.TryGetValue(key, out value) && value.Kind == kind;
    }
}
