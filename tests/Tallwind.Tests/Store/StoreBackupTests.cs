/*
 * Follows the kept copy through loss, checkpoint and fresh start. KeepProgress writes a known set
 * of progress, checkpoints it and closes the store; a test then changes the files or the values,
 * opens the store again with the same fixed clock and compares messages, log lines and the bytes
 * of the copy. The last theory does the same from outside, by running the simulate command on a
 * data folder whose store file is lost between runs.
 */
using System.Text.Json;
using Tallwind.Platform;
using Tallwind.Tests.Desktop;

namespace Tallwind.Tests.Store;

/// <summary>
/// The last good copy of the store outlives the store file: a store found missing or empty is restored from
/// it like a damaged one, a checkpoint never replaces it with less progress, and starting fresh sets it aside.
/// </summary>
public sealed class StoreBackupTests
{
    /// <summary>
    /// The set-aside names expected below, ending in 20250314-091502, are this moment written out.
    /// </summary>
    private static readonly DateTime Now = new(2025, 3, 14, 9, 15, 2);

    public static TheoryData<string> Losses() => ["store file removed", "store file emptied", "store file removed, its log files left"];

    [Theory]
    [MemberData(nameof(Losses))]
    public void A_missing_or_empty_store_beside_a_sound_copy_is_restored_from_it_and_says_so(string loss)
    {
        using var folder = new StoreFolder();
        var copyFile = KeepProgress(folder);
        var copyBytes = File.ReadAllBytes(copyFile);
        // Read before the store is opened, because the message quotes this time and the checkpoint
        // further down replaces the copy.
        var keptAt = File.GetLastWriteTime(copyFile);
        switch (loss)
        {
            case "store file removed":
                File.Delete(folder.StoreFile);
                break;
            case "store file emptied":
                // An empty file still exists, so it is set aside and the message says so; a
                // removed one leaves nothing to set aside.
                File.WriteAllBytes(folder.StoreFile, []);
                break;
            // Log files without their store: the message is that of a missing store, but the
            // leftovers are moved aside so that the restored file does not meet them.
            default:
                File.Delete(folder.StoreFile);
                File.WriteAllBytes(folder.StoreFile + "-wal", [1, 2, 3]);
                File.WriteAllBytes(folder.StoreFile + "-shm", [4, 5, 6]);
                break;
        }

        using (var restored = Open(folder))
        {
            // The 9 values are those of KeepProgress: saved level, highest level and diamonds, two
            // characters and four unlocked levels.
            var expected = loss == "store file emptied"
                ? $"Saved data was empty and has been set aside as store.db.damaged-20250314-091502; restored the copy kept at {keptAt:yyyy-MM-dd HH:mm} (9 saved values)."
                : $"Saved data was missing; restored the copy kept at {keptAt:yyyy-MM-dd HH:mm} (9 saved values).";
            Assert.Equal(expected, restored.RecoveryMessage);
            Assert.True(restored.RestoredFromCopy);
            Assert.Equal((4, 4, 40), (restored.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK), restored.GetInt(PlayerStoreKey.MAX_VAL), restored.GetInt(PlayerStoreKey.PLAYER_DIAMONDS)));
            // One diamond more than the copy has, so the checkpoint has something new to keep and
            // the copy's bytes must differ at the end.
            restored.SetInt(PlayerStoreKey.PLAYER_DIAMONDS, 41);
            restored.Checkpoint();
        }

        // Sorted, because the order of GetFiles is not guaranteed; -shm then comes before -wal.
        var aside = Directory.GetFiles(folder.Path, "store.db.damaged-*").Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(loss switch
        {
            "store file removed" => [],
            "store file emptied" => ["store.db.damaged-20250314-091502"],
            _ => ["store.db.damaged-20250314-091502-shm", "store.db.damaged-20250314-091502-wal"],
        }, aside);
        using var again = Open(folder);
        // A restore is reported once. After it the store is an ordinary one again.
        Assert.Null(again.RecoveryMessage);
        Assert.False(again.RestoredFromCopy);
        Assert.Equal(41, again.GetInt(PlayerStoreKey.PLAYER_DIAMONDS));
        Assert.Equal("ok", folder.IntegrityCheck());
        Assert.NotEqual(copyBytes, File.ReadAllBytes(copyFile));
    }

    [Fact]
    public void Without_a_copy_a_missing_store_starts_fresh_without_a_word()
    {
        using var folder = new StoreFolder();
        using var store = Open(folder);

        Assert.Null(store.RecoveryMessage);
        Assert.False(store.RestoredFromCopy);
        Assert.Empty(store.Snapshot());
        // Without a copy nothing can have been lost as far as the store can tell, so this is
        // treated as a first start.
        Assert.Empty(folder.Log);
    }

    /// <summary>What is done to the store after its copy was kept, and whether the next checkpoint may replace the copy.</summary>
    public static TheoryData<string, bool> Changes() => new()
    {
        { "every key gone without the player asking", false },
        { "saved level and highest level back to 1", false },
        { "a character no longer owned", false },
        { "a level locked again", false },
        { "diamonds and power-ups spent", true },
        { "an old level chosen in level selection", true },
        { "a level completed", true },
        { "every key deleted by the player", true },
        { "the copy damaged", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_checkpoint_never_replaces_the_copy_with_less_progress_unless_the_player_started_fresh(string change, bool replaced)
    {
        using var folder = new StoreFolder();
        var copyFile = KeepProgress(folder);
        // The yardstick for the result: the checkpoint has replaced the copy if its bytes differ
        // from these afterwards.
        var copyBytes = File.ReadAllBytes(copyFile);
        using (var store = Open(folder))
        {
            switch (change)
            {
                // Leaves the store as empty as DeleteAll does further down, but with the opposite
                // outcome: keys that vanish one by one do not count as the player's wish, so the
                // copy is protected.
                case "every key gone without the player asking":
                    foreach (var (key, _) in store.Snapshot())
                    {
                        store.DeleteKey(key);
                    }
                    break;
                case "saved level and highest level back to 1":
                    store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 1);
                    // Lowering the highest level is what makes this a loss. Choosing an old level,
                    // below, lowers the saved level alone and leaves the highest at 4.
                    store.SetInt(PlayerStoreKey.MAX_VAL, 1);
                    break;
                case "a character no longer owned":
                    // Leaves one character where the copy has two.
                    store.DeleteKey(PlayerStoreKey.PLAYER_STATUS + "1");
                    break;
                case "a level locked again":
                    // Leaves three unlocked levels where the copy has four; the highest level is
                    // unchanged.
                    store.DeleteKey(PlayerStoreKey.SAVED_LEVEL_PPK + "3");
                    break;
                case "diamonds and power-ups spent":
                    // Diamonds and power-ups are there to be spent, so having fewer of them does
                    // not hold the checkpoint back.
                    store.SetInt(PlayerStoreKey.PLAYER_DIAMONDS, 0);
                    store.SetInt(PlayerStoreKey.SHIELD_COUNT, 0);
                    break;
                case "an old level chosen in level selection":
                    store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 2);
                    break;
                case "a level completed":
                    store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 5);
                    store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK + "5", 1);
                    store.SetInt(PlayerStoreKey.MAX_VAL, 5);
                    break;
                case "every key deleted by the player":
                    // The deliberate way to empty the store: the next checkpoint may replace the
                    // copy although all progress is gone.
                    store.DeleteAll();
                    break;
                default:
                    var damaged = File.ReadAllBytes(copyFile);
                    Array.Clear(damaged, 0, 100);
                    File.WriteAllBytes(copyFile, damaged);
                    // The yardstick moves to the damaged bytes, since these are what the
                    // checkpoint finds and has to replace.
                    copyBytes = damaged;
                    break;
            }
            store.Checkpoint();
        }

        Assert.Equal(!replaced, copyBytes.SequenceEqual(File.ReadAllBytes(copyFile)));
        if (change == "the copy damaged")
        {
            // A copy that cannot be read is not overwritten but kept under a damaged name, and a
            // new copy takes its place.
            Assert.Equal(copyBytes, File.ReadAllBytes(Path.Combine(folder.Path, "store.db.last-good.damaged-20250314-091502")));
            Assert.Contains("set aside as store.db.last-good.damaged-20250314-091502", Assert.Single(folder.Log), StringComparison.Ordinal);
        }
        else if (!replaced)
        {
            var line = Assert.Single(folder.Log);
            // The middle of the line, which says what the store has, differs from case to case.
            // The end describes the copy and is the same for all of them.
            Assert.StartsWith($"Saved data: the kept copy {copyFile} stays as it is: the store has ", line);
            Assert.EndsWith(" where the copy has level 4, 2 characters and 4 levels unlocked.", line);
        }
        else
        {
            Assert.Empty(folder.Log);
        }
    }

    [Fact]
    public void Starting_fresh_sets_the_copy_aside_and_the_next_checkpoint_keeps_the_fresh_store()
    {
        using var folder = new StoreFolder();
        var copyFile = KeepProgress(folder);
        var copyBytes = File.ReadAllBytes(copyFile);
        // With the store gone, opening restores the copy, which is the situation StartFresh is
        // called in here.
        File.Delete(folder.StoreFile);
        // Set aside by an earlier fresh start: kept too.
        File.WriteAllText(Path.Combine(folder.Path, "store.db.set-aside"), "older");

        using (var store = Open(folder))
        {
            Assert.True(store.RestoredFromCopy);
            store.StartFresh();

            Assert.False(store.RestoredFromCopy);
            Assert.Equal("Started fresh; the restored progress is kept aside as store.db.set-aside-2.", store.RecoveryMessage);
            Assert.Empty(store.Snapshot());
            // The copy has left its usual place. Otherwise the checkpoint below, at level 1, would
            // be refused as less progress than level 4.
            Assert.False(File.Exists(copyFile));
            store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 1);
            store.Checkpoint();
        }

        // The number 2 is used because the plain name was taken; both older files keep their
        // contents.
        Assert.Equal(copyBytes, File.ReadAllBytes(Path.Combine(folder.Path, "store.db.set-aside-2")));
        Assert.Equal("older", File.ReadAllText(Path.Combine(folder.Path, "store.db.set-aside")));
        using var again = Open(folder);
        Assert.Null(again.RecoveryMessage);
        // None of the restored keys came back: the fresh store holds just the one written after
        // StartFresh.
        Assert.Equal([PlayerStoreKey.SAVED_LEVEL_PPK], again.Snapshot().Select(p => p.Key));
        Assert.True(File.Exists(copyFile), "the fresh store has a copy of its own");
    }

    /// <summary>
    /// Named after the shell commands that would do the same, one removing the file and one cutting
    /// it to zero length. The test itself uses File calls.
    /// </summary>
    public static TheoryData<string> Emptyings() => ["rm", ": >"];

    [Theory]
    [MemberData(nameof(Emptyings))]
    public void After_three_levels_a_lost_store_file_keeps_its_progress_through_the_next_simulate_run(string emptying)
    {
        var data = Directory.CreateTempSubdirectory("tallwind-backup-").FullName;
        try
        {
            // Plays the packaged replays of levels 1 to 3 on one data folder, so progress builds
            // up from run to run as it would for a player.
            for (var level = 1; level <= 3; level++)
            {
                var run = Simulate(data, level, replay: true);
                Assert.True(run.exit == 0, run.error);
            }
            var storeFile = Path.Combine(data, SqliteKeyValueStore.FileName);
            if (emptying == "rm")
            {
                File.Delete(storeFile);
            }
            else
            {
                File.WriteAllBytes(storeFile, []);
            }

            // Five frames of level 1 without taps cannot earn progress, so what the report shows
            // below must come from the copy.
            var (exit, output, error) = Simulate(data, 1, replay: false);

            Assert.True(exit == 0, error);
            // The recovery message is expected at the very start of the error output, while the
            // output itself stays plain JSON.
            Assert.StartsWith(emptying == "rm" ? "Saved data was missing; restored the copy kept at " : "Saved data was empty and has been set aside as store.db.damaged-", error);
            using var report = JsonDocument.Parse(output);
            var store = report.RootElement.GetProperty("store");
            // Completing level 3 raises the highest level to 4.
            Assert.Equal(4, store.GetProperty(PlayerStoreKey.MAX_VAL).GetInt32());
            Assert.True(store.GetProperty(PlayerStoreKey.PLAYER_DIAMONDS).GetInt32() > 0);
            // The run must not have replaced the copy with less, so the copy is opened by itself,
            // away from the store file. It is closed at the end of the try block, before the
            // folder is deleted.
            using var copy = SqliteKeyValueStore.Open(CopyAsStore(data), _ => { });
            Assert.Equal(4, copy.GetInt(PlayerStoreKey.MAX_VAL));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>A store at level 4 with two characters, four levels unlocked and diamonds, and its copy kept; the copy's path.</summary>
    private static string KeepProgress(StoreFolder folder)
    {
        // The block closes the store before returning, so callers can delete or overwrite its
        // files.
        using (var store = Open(folder))
        {
            store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 4);
            store.SetInt(PlayerStoreKey.MAX_VAL, 4);
            store.SetInt(PlayerStoreKey.PLAYER_DIAMONDS, 40);
            store.SetInt(PlayerStoreKey.PLAYER_STATUS + "0", 1);
            store.SetInt(PlayerStoreKey.PLAYER_STATUS + "1", 1);
            for (var level = 1; level <= 4; level++)
            {
                store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK + level, 1);
            }
            store.Checkpoint();
        }
        // Callers count log lines, so those of the preparation must not be among them.
        folder.Log.Clear();
        return folder.StoreFile + ".last-good";
    }

    /// <summary>
    /// The clock answers with the same moment on each call, and StoredProgress.Loss is handed over
    /// for the comparison with the copy.
    /// </summary>
    private static SqliteKeyValueStore Open(StoreFolder folder) =>
        SqliteKeyValueStore.Open(folder.Path, folder.Log.Add, () => Now, TimeSpan.FromSeconds(5), StoredProgress.Loss);

    private static (int exit, string output, string error) Simulate(string data, int level, bool replay)
    {
        var resources = GameResources.Packaged();
        // The command takes a path, so the packaged level is first written out as a file in the
        // data folder, where it is removed along with the rest.
        var levelFile = HeadlessCommand.Write(data, $"level{level}.json", resources.LoadText($"Levels/{level}")!);
        // A replay passes the recorded taps; without one the run is limited to 5 frames instead.
        string[] taps = replay ? ["--taps", HeadlessCommand.Write(data, $"taps{level}.json", resources.LoadText($"Replays/{level}")!)] : ["--frames", "5"];
        return HeadlessCommand.Run(["simulate", "--level-file", levelFile, .. taps, "--data-dir", data]);
    }

    /// <summary>The kept copy, in a folder of its own as a store file, to be opened as one.</summary>
    private static string CopyAsStore(string data)
    {
        var copyFolder = Directory.CreateDirectory(Path.Combine(data, "copy")).FullName;
        // Open looks for a store under FileName, so the copy drops its suffix. File.Copy refuses
        // an existing target, which allows one call per data folder.
        File.Copy(Path.Combine(data, SqliteKeyValueStore.FileName + ".last-good"), Path.Combine(copyFolder, SqliteKeyValueStore.FileName));
        return copyFolder;
    }
}
