using BenchmarkDotNet.Attributes;
using Tallwind.Platform;

/// <summary>
/// The store's share of start-up and of a completed level: opening a player's store (the full
/// integrity check included) and keeping its last good copy. The window opens the store beside its
/// own start-up, so opening must stay well under the window's time (about 0.15 s here). The guarded
/// checkpoint first reads the kept copy to make sure the store holds no less progress, as the game's does.
/// </summary>
public class StoreBenchmarks
{
    private string folder = "";
    private SqliteKeyValueStore? store;
    private SqliteKeyValueStore? guarded;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("tallwind-store-bench-").FullName;
        using var fill = SqliteKeyValueStore.Open(folder, _ => { });
        // A long-time player: every level unlocked, every character owned, the usual counters.
        for (var n = 1; n <= PlayerStoreKey.MAX_LEVELS; n++)
        {
            fill.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK + n, 1);
            fill.SetInt("Level" + n, 1);
        }
        for (var s = 0; s < 20; s++)
        {
            fill.SetInt(PlayerStoreKey.PLAYER_STATUS + s, 1);
        }
        fill.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, PlayerStoreKey.MAX_LEVELS);
        fill.SetInt(PlayerStoreKey.PLAYER_DIAMONDS, 12345);
        fill.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "ada");
        fill.Checkpoint();
        store = SqliteKeyValueStore.Open(folder, _ => { });
        var guardedFolder = Directory.CreateDirectory(Path.Combine(folder, "guarded")).FullName;
        foreach (var file in (ReadOnlySpan<string>)[SqliteKeyValueStore.FileName, SqliteKeyValueStore.FileName + ".last-good"])
        {
            File.Copy(Path.Combine(folder, file), Path.Combine(guardedFolder, file));
        }
        guarded = SqliteKeyValueStore.Open(guardedFolder, _ => { }, StoredProgress.Loss);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store?.Dispose();
        guarded?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public int Open()
    {
        using var opened = SqliteKeyValueStore.Open(folder, _ => { });
        return opened.GetInt(PlayerStoreKey.PLAYER_DIAMONDS);
    }

    [Benchmark]
    public void Checkpoint()
    {
        store!.SetInt(PlayerStoreKey.PLAYER_DIAMONDS, store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS) + 1);
        store.Checkpoint();
    }

    [Benchmark]
    public void GuardedCheckpoint()
    {
        guarded!.SetInt(PlayerStoreKey.PLAYER_DIAMONDS, guarded.GetInt(PlayerStoreKey.PLAYER_DIAMONDS) + 1);
        guarded.Checkpoint();
    }
}
