/*
 * A contract for typed values kept under string keys, where each getter takes the default to fall
 * back on.
 */
namespace Tallwind.Platform;

public enum StoreValueKind
{
    Int,
    Float,
    String,
}

/// <summary>
/// Kind says which of the three value fields counts; the memory store fills the others with 0 or
/// empty text.
/// </summary>
public readonly record struct StoreValue(StoreValueKind Kind, int Int, float Float, string String);

public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    void Save();

    void EndFrame();

    IReadOnlyList<KeyValuePair<string, StoreValue>> Snapshot();

    string? RecoveryMessage { get; }
}
