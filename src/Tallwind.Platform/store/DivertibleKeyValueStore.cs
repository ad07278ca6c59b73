namespace Tallwind.Platform;

/// <summary>
/// A store that can be turned, for a while, to a throw-away copy of itself: while diverted, every read and
/// write goes to the copy and the real store is left exactly as it was. Playing a level that is not the
/// player's (a dropped file, an editor's play-test) runs on the copy.
/// </summary>
public sealed class DivertibleKeyValueStore : IKeyValueStore, IDisposable
{
    private readonly IKeyValueStore inner;
    private MemoryKeyValueStore? copy;

    public DivertibleKeyValueStore(IKeyValueStore inner) => this.inner = inner;

    public bool isDiverted => copy is not null;

    public string? RecoveryMessage => inner.RecoveryMessage;

    public bool RestoredFromCopy => inner.RestoredFromCopy;

    private IKeyValueStore current => copy ?? inner;

    /// <summary>The player's own store, whatever is being played on the copy.</summary>
    public IKeyValueStore real => inner;

    /// <summary>From now on reads and writes go to a copy of what the store holds now; a second call keeps the first copy.</summary>
    public void Divert()
    {
        if (copy is not null)
        {
            return;
        }
        var fresh = new MemoryKeyValueStore();
        foreach (var (key, value) in inner.Snapshot())
        {
            fresh.Set(key, value);
        }
        copy = fresh;
    }

    /// <summary>Drops the copy and what was written to it; reads and writes reach the real store again.</summary>
    public void EndDiversion() => copy = null;

    public int GetInt(string key, int defaultValue = 0) => current.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => current.SetInt(key, value);

    public float GetFloat(string key, float defaultValue = 0f) => current.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value) => current.SetFloat(key, value);

    public string GetString(string key, string defaultValue = "") => current.GetString(key, defaultValue);

    public void SetString(string key, string value) => current.SetString(key, value);

    public bool HasKey(string key) => current.HasKey(key);

    public void DeleteKey(string key) => current.DeleteKey(key);

    public void DeleteAll() => current.DeleteAll();

    // The answer is about the player's own store, whatever is being played on the copy.
    public void StartFresh() => inner.StartFresh();

    // The real store is committed either way: while diverted it holds nothing new.
    public void Save() => inner.Save();

    public void Checkpoint() => inner.Checkpoint();

    public void EndFrame() => inner.EndFrame();

    public IReadOnlyList<KeyValuePair<string, StoreValue>> Snapshot() => current.Snapshot();

    public void Dispose() => (inner as IDisposable)?.Dispose();
}
