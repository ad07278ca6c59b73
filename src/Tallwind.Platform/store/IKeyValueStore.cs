namespace Tallwind.Platform;

/// <summary>
/// The persistent key-value store: string keys holding one 32-bit integer, 32-bit float or string
/// each. Reads never fail: an absent key, or a key holding another kind than the one read, gives
/// the caller's default. Writing a kind replaces whatever the key held.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    /// <summary>True if the key holds a value of any kind.</summary>
    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Removes every key: the player has chosen to start fresh, so the next checkpoint may keep less than the last.</summary>
    void DeleteAll();

    /// <summary>
    /// The player's answer to a store restored from its last good copy: start over instead. Removes every key
    /// and sets the copy aside beside the store rather than losing it.
    /// </summary>
    void StartFresh();

    /// <summary>Makes everything written so far durable now.</summary>
    void Save();

    /// <summary>
    /// Saves, then keeps a copy of everything saved: the last good state, restored if the store is
    /// found damaged, empty or missing at a later start. For moments of real progress (a level completed,
    /// the game closing). A copy holding more progress than the store is kept as it is, unless the player
    /// has started fresh since.
    /// </summary>
    void Checkpoint();

    /// <summary>Called by the engine once at the end of every frame: commits what the frame wrote.</summary>
    void EndFrame();

    /// <summary>Every key with its value, ordered by key (ordinal).</summary>
    IReadOnlyList<KeyValuePair<string, StoreValue>> Snapshot();

    /// <summary>
    /// Set when the stored data could not be used as it was at start (damaged and set aside or restored,
    /// unreadable, or read-only), or when writing it starts failing: the text to show the player, a new
    /// text for each new trouble. Null while the store works normally.
    /// </summary>
    string? RecoveryMessage { get; }

    /// <summary>True while the store holds what it restored from its last good copy at start and the player may still start fresh instead.</summary>
    bool RestoredFromCopy { get; }
}
