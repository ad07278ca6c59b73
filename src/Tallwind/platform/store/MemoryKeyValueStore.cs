/*
 * Keeps values in a dictionary only as long as the object lives, so Save and EndFrame have nothing
 * to do. A setter replaces both the value and its kind.
 */
namespace Tallwind.Platform;

public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoreValue> values = new(StringComparer.Ordinal);

    public string? RecoveryMessage => null;

    /// <summary>
    /// A key held as another kind gives the default, without conversion: after SetFloat("a", 2f),
    /// GetInt("a", 7) returns 7 although HasKey("a") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v.Kind == StoreValueKind.Int ? v.Int : defaultValue;

    public void SetInt(string key, int value) => values[key] = new StoreValue(StoreValueKind.Int, value, 0f, "");

    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v.Kind == StoreValueKind.Float ? v.Float : defaultValue;

    public void SetFloat(string key, float value) => values[key] = new StoreValue(StoreValueKind.Float, 0, value, "");

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v.Kind == StoreValueKind.String ? v.String : defaultValue;

    public void SetString(string key, string value) => values[key] = new StoreValue(StoreValueKind.String, 0, 0f, value);

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    public void Save()
    {
    }

    public void EndFrame()
    {
    }

    /// <summary>
    /// Ordinal order makes the result independent of insertion order, and ToList makes it a copy
    /// that later writes leave alone.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, StoreValue>> Snapshot() => values.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
}
