/*
 * Puts SqliteKeyValueStore through real files: when writes reach the disk, and what opening does
 * with damaged, odd, read-only or unreachable data. The usual path is to fill a store in a
 * StoreFolder, close it so that its values are in the file, tamper with that file, then open it
 * again and look at the values, the RecoveryMessage and the log. Recovery tests pass a fixed time,
 * which makes the name of the set-aside file predictable. A further open without that time often
 * follows, to show that the repaired file is sound and the message is not repeated.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Store;

public sealed class SqliteKeyValueStoreTests
{
    /// <summary>
    /// Must agree with AsideName below, which spells the same moment: 2025-03-14 09:15:02 becomes
    /// 20250314-091502.
    /// </summary>
    private static readonly DateTime DamageTime = new(2025, 3, 14, 9, 15, 2);
    private const string AsideName = "store.db.damaged-20250314-091502";

    [Fact]
    public void A_write_reaches_the_file_at_the_end_of_its_frame()
    {
        // Declared before the store, so it is disposed after it and the file is closed by the time
        // the folder goes.
        using var folder = new StoreFolder();
        using var game = folder.Open();
        game.SetInt("DIAMONDS", 3);
        Assert.Equal(3, game.GetInt("DIAMONDS"));

        // A second store on the same file sees what is on disk, while the first still holds its
        // write in memory.
        using (var before = folder.Open())
        {
            Assert.False(before.HasKey("DIAMONDS"));
        }

        game.EndFrame();
        using (var after = folder.Open())
        {
            Assert.Equal(3, after.GetInt("DIAMONDS"));
        }
    }

    [Fact]
    public void Open_creates_a_missing_data_folder()
    {
        using var folder = new StoreFolder();
        // Two levels are missing, so creating just the last one would not do.
        var nested = Path.Combine(folder.Path, "user", "tallwind");
        using (var store = SqliteKeyValueStore.Open(nested, folder.Log.Add))
        {
            store.SetString("TARNIX_SAVED_USER_NAME", "ada");
            store.Save();
        }

        using var reopened = SqliteKeyValueStore.Open(nested, folder.Log.Add);
        Assert.Equal("ada", reopened.GetString("TARNIX_SAVED_USER_NAME"));
        Assert.Empty(folder.Log);
    }

    /// <summary>
    /// These strings are the switch labels of the test below. The table page case has no label of
    /// its own and runs as the default, and so would a misspelt one.
    /// </summary>
    public static TheoryData<string> Damages() => ["garbage over the whole file", "header erased", "table page overwritten", "a key renamed out of its order"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_set_aside_and_a_fresh_store_made(string damage)
    {
        using var folder = new StoreFolder();
        // No EndFrame is called: closing the store writes the 2000 keys, and it has to happen
        // before the bytes are read.
        using (var store = folder.Open())
        {
            // Enough keys that the table spans several pages.
            for (var i = 0; i < 2000; i++)
            {
                store.SetInt("PLAYER" + i, 1);
            }
        }

        var bytes = File.ReadAllBytes(folder.StoreFile);
        switch (damage)
        {
            case "garbage over the whole file":
                // The fixed seed gives the same garbage on each run.
                new Random(7).NextBytes(bytes);
                // Leftover log files of the damaged file must go with it.
                File.WriteAllBytes(folder.StoreFile + "-wal", [1, 2, 3]);
                File.WriteAllBytes(folder.StoreFile + "-shm", [4, 5, 6]);
                break;
            case "header erased":
                // The first 100 bytes of an SQLite file are its database header; the pages after
                // it stay intact.
                Array.Clear(bytes, 0, 100);
                break;
            case "a key renamed out of its order":
                // One flipped byte: "PLAYER1234" becomes "ALAYER1234", which a lookup no longer finds
                // and the quick check does not notice.
                RenameKey(bytes, "PLAYER1234", "ALAYER1234");
                break;
            // With pages of 4096 bytes, page 2 covers bytes 4096 to 8191. The header on page 1 is
            // left whole, so the damage shows up only when the table is read.
            default:
                // Page 2 is the table's root page.
                Array.Fill(bytes, (byte)0xA5, 4096, 4096);
                break;
        }

        File.WriteAllBytes(folder.StoreFile, bytes);

        using (var recovered = folder.Open(DamageTime))
        {
            Assert.Equal($"Saved data was damaged and has been set aside as {AsideName}; starting fresh.", recovered.RecoveryMessage);
            // There is no kept copy, as Checkpoint was not called, so recovery can offer nothing
            // but an empty store.
            Assert.Empty(recovered.Snapshot());
            recovered.SetInt("TARNIX_SAVED_LEVEL", 1);
            recovered.EndFrame();
        }

        // The damaged file must survive byte for byte: it is moved out of the way, not repaired or
        // rewritten.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder.Path, AsideName)));
        // Log files were planted in this case alone. They take the set-aside name with their
        // suffix, where the fresh store cannot pick them up.
        if (damage == "garbage over the whole file")
        {
            Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(folder.Path, AsideName + "-wal")));
            Assert.True(File.Exists(Path.Combine(folder.Path, AsideName + "-shm")));
        }

        var line = Assert.Single(folder.Log);
        Assert.Contains(AsideName, line);

        // The message belongs to the session that recovered; the next one finds a sound file and
        // has nothing to report.
        using var reopened = folder.Open();
        Assert.Null(reopened.RecoveryMessage);
        Assert.Equal(1, reopened.GetInt("TARNIX_SAVED_LEVEL"));
        Assert.Equal("ok", folder.QuickCheck());
    }

    public static TheoryData<string> KeptCopies() => ["sound", "damaged", "missing"];

    [Theory]
    [MemberData(nameof(KeptCopies))]
    public void A_damaged_store_falls_back_to_its_last_good_copy_when_that_is_sound(string copy)
    {
        using var folder = new StoreFolder();
        using (var store = folder.Open())
        {
            store.SetInt("TARNIX_SAVED_LEVEL", 3);
            store.SetInt("DIAMONDS", 25);
            // Checkpoint also writes what is still pending: no EndFrame came before it, yet 25
            // diamonds are expected in the copy.
            store.Checkpoint();
            // Written after the copy: lost with the damaged file.
            store.SetInt("DIAMONDS", 30);
            store.EndFrame();
        }

        var copyFile = folder.StoreFile + ".last-good";
        Assert.True(File.Exists(copyFile), "a checkpoint keeps a copy beside the store");
        // The recovery message quotes this time, so it is read before anything else touches the
        // copy.
        var keptAt = File.GetLastWriteTime(copyFile);
        if (copy == "damaged")
        {
            var copyBytes = File.ReadAllBytes(copyFile);
            // The new name has the same length, so nothing in the file shifts. The order breaks,
            // though: DIAMONDS sorts before TARNIX_SAVED_LEVEL, ZIAMONDS after it.
            RenameKey(copyBytes, "DIAMONDS", "ZIAMONDS");
            File.WriteAllBytes(copyFile, copyBytes);
        }
        else if (copy == "missing")
        {
            File.Delete(copyFile);
        }

        var bytes = File.ReadAllBytes(folder.StoreFile);
        // The store gets the same damage in all three cases; what differs is the state of the
        // copy.
        RenameKey(bytes, "DIAMONDS", "ZIAMONDS");
        File.WriteAllBytes(folder.StoreFile, bytes);

        using (var reopened = folder.Open(DamageTime))
        {
            if (copy == "sound")
            {
                Assert.Equal($"Saved data was damaged and has been set aside as {AsideName}; restored the copy kept at {keptAt:yyyy-MM-dd HH:mm} (2 saved values).", reopened.RecoveryMessage);
                Assert.Equal(3, reopened.GetInt("TARNIX_SAVED_LEVEL"));
                // 25 is the value at the checkpoint. The later 30 was in the damaged file alone.
                Assert.Equal(25, reopened.GetInt("DIAMONDS"));
            }
            else
            {
                // A damaged copy counts for as little as a missing one, and the player reads the
                // same message for both.
                Assert.Equal($"Saved data was damaged and has been set aside as {AsideName}; starting fresh.", reopened.RecoveryMessage);
                Assert.Empty(reopened.Snapshot());
            }

            // Written when the block closes and read back below, which shows that the recovered
            // store is a real file and not just values in memory.
            reopened.SetInt("MAX_VAL", 4);
        }

        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder.Path, AsideName)));
        // A copy that turns out to be damaged earns a log line of its own beside the one for the
        // store.
        Assert.Equal(copy == "damaged" ? 2 : 1, folder.Log.Count);
        using var again = folder.Open();
        Assert.Null(again.RecoveryMessage);
        Assert.Equal(4, again.GetInt("MAX_VAL"));
        // The full check is used here, because the quick one does not notice a key out of its
        // order.
        Assert.Equal("ok", folder.IntegrityCheck());
    }

    [SkippableTheory]
    [InlineData("pipe", "a pipe (FIFO)")]
    [InlineData("device", "a character device")]
    public void A_store_file_that_is_no_file_is_set_aside_at_once_like_a_damaged_one(string kind, string what)
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows has no devices or pipes among its files.");
        using var folder = new StoreFolder();
        using (var store = folder.Open())
        {
            store.SetInt("TARNIX_SAVED_LEVEL", 3);
            store.Checkpoint();
        }
        // The path has to be free first: neither mkfifo nor CreateSymbolicLink replaces an
        // existing file.
        File.Delete(folder.StoreFile);
        if (kind == "pipe")
        {
            // Opening a pipe for reading normally waits until someone writes to it, so a store
            // that opened the file before looking at its kind could hang here. The wait below
            // makes sure the pipe exists before the store is opened.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [folder.StoreFile]);
            mkfifo.WaitForExit();
        }
        else
        {
            // The link is judged by its target: it is expected to be reported as a character
            // device, not as a link.
            File.CreateSymbolicLink(folder.StoreFile, "/dev/null");
        }

        using (var reopened = folder.Open(DamageTime))
        {
            // Only the start is compared, since the message goes on with the copy's time, which is
            // not read here.
            Assert.StartsWith($"Saved data was damaged and has been set aside as {AsideName}; restored the copy kept at ", reopened.RecoveryMessage, StringComparison.Ordinal);
            Assert.Equal(3, reopened.GetInt("TARNIX_SAVED_LEVEL"));
        }

        Assert.Contains(folder.Log, line => line.Contains($"(it is {what}, not a file)", StringComparison.Ordinal));
        // Null means a regular file: the restored store has taken the place of the pipe or device.
        Assert.Null(RegularFile.NotRegular(folder.StoreFile));
        // The odd file itself was moved aside and still has its kind; its contents were not copied
        // into a new file.
        Assert.Equal(what, RegularFile.NotRegular(Path.Combine(folder.Path, AsideName)));
    }

    [Fact]
    public void A_checkpoint_left_half_written_by_a_kill_does_not_stop_the_next_one()
    {
        using var folder = new StoreFolder();
        var copyFile = folder.StoreFile + ".last-good";
        // Stands in for the temporary file a checkpoint writes to before its copy is complete.
        File.WriteAllText(copyFile + ".writing", "a copy cut short");
        using (var store = folder.Open())
        {
            store.SetInt("DIAMONDS", 5);
            store.Checkpoint();
        }

        Assert.False(File.Exists(copyFile + ".writing"));
        // Opened on the folder, so this reads the store file itself and not the copy beside it.
        using var copy = SqliteKeyValueStore.Open(folder.Path, folder.Log.Add);
        Assert.Equal(5, copy.GetInt("DIAMONDS"));
        Assert.Empty(folder.Log);
    }

    public static TheoryData<string> ReadOnlyPlaces() => ["store file", "data folder"];

    [Theory]
    [MemberData(nameof(ReadOnlyPlaces))]
    public void A_read_only_store_loads_the_saved_progress_and_says_it_cannot_keep_more(string readOnly)
    {
        using var folder = new StoreFolder();
        // Closing writes both values, which gives the read-only session below something to load.
        using (var store = folder.Open())
        {
            store.SetInt("TARNIX_SAVED_LEVEL", 3);
            store.SetInt("DIAMONDS", 7);
        }

        var before = File.ReadAllBytes(folder.StoreFile);
        folder.MakeReadOnly(readOnly == "store file" ? folder.StoreFile : folder.Path);
        using (var game = folder.Open())
        {
            Assert.Equal("Saved data is read-only: your progress is loaded, but nothing will be kept this session.", game.RecoveryMessage);
            Assert.Equal(3, game.GetInt("TARNIX_SAVED_LEVEL"));
            Assert.Equal(7, game.GetInt("DIAMONDS"));

            // The frames set 8, 9 and 10 in turn, and the last one is still readable from memory
            // below.
            for (var frame = 0; frame < 3; frame++)
            {
                game.SetInt("DIAMONDS", 8 + frame);
                game.EndFrame();
            }

            // Must pass quietly too: it neither throws nor adds a second log line.
            game.Checkpoint();
            Assert.Equal(10, game.GetInt("DIAMONDS"));
        }

        // One line says it all; no write is tried, so none fails frame after frame.
        Assert.Contains("loaded 2 saved values", Assert.Single(folder.Log));
        folder.MakeWritable();
        Assert.Equal(before, File.ReadAllBytes(folder.StoreFile));
        // No copy exists at all: closing the first store does not make one, and the read-only
        // checkpoint skipped it.
        Assert.False(File.Exists(folder.StoreFile + ".last-good"));
    }

    [Fact]
    public void A_second_damage_in_the_same_second_keeps_the_first_set_aside_file()
    {
        using var folder = new StoreFolder();
        File.WriteAllText(folder.StoreFile, "first damaged file, long enough to be read as a database header");
        // Opening alone does the recovery; the block is there to close the fresh store before its
        // file is overwritten.
        using (folder.Open(DamageTime))
        {
        }

        File.WriteAllText(folder.StoreFile, "second damaged file, long enough to be read as a database header");
        // The same clock gives the same name again, so the second file has to take the suffix -2
        // instead of replacing the first.
        using var second = folder.Open(DamageTime);

        Assert.StartsWith("first", File.ReadAllText(Path.Combine(folder.Path, AsideName)));
        Assert.StartsWith("second", File.ReadAllText(Path.Combine(folder.Path, AsideName + "-2")));
        Assert.Equal($"Saved data was damaged and has been set aside as {AsideName}-2; starting fresh.", second.RecoveryMessage);
    }

    [Fact]
    public void An_unusable_data_folder_gives_a_working_store_that_keeps_values_in_memory()
    {
        using var folder = new StoreFolder();
        // A plain file used as a parent folder: no directory can be created below it, whatever
        // rights the test runs with.
        var notAFolder = Path.Combine(folder.Path, "file");
        File.WriteAllText(notAFolder, "in the way");

        using var store = SqliteKeyValueStore.Open(Path.Combine(notAFolder, "data"), folder.Log.Add);
        store.SetInt("DIAMONDS", 9);
        store.EndFrame();
        store.Save();

        Assert.Equal(9, store.GetInt("DIAMONDS"));
        Assert.Equal("Saved data could not be opened; progress will not be kept this session.", store.RecoveryMessage);
        // One line for the failed open; EndFrame and Save after it add none.
        Assert.Single(folder.Log);
        Assert.Equal("in the way", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void A_failing_commit_keeps_the_values_logs_once_and_succeeds_on_a_later_frame()
    {
        using var folder = new StoreFolder();
        using var store = folder.Open();
        // Committed before the trigger exists, so that a deletion can be among the changes held
        // back later.
        store.SetInt("committed", 1);
        store.EndFrame();

        // Another party makes every insert fail, as a full disk would.
        using (var outside = folder.Connect())
        using (var command = outside.CreateCommand())
        {
            // The trigger lives in the database file, so it also hits the store's own open
            // connection. ABORT makes the insert fail with the given text, which the log is then
            // expected to quote.
            command.CommandText = "CREATE TRIGGER refuse BEFORE INSERT ON kv BEGIN SELECT RAISE(ABORT, 'disk is full'); END";
            command.ExecuteNonQuery();
        }

        store.SetInt("DIAMONDS", 5);
        store.EndFrame();
        store.DeleteKey("committed");
        store.SetString("TARNIX_SAVED_USER_NAME", "ada");
        store.EndFrame();
        // The third attempt after two failing frames. The single log line below shows that repeats
        // of the same failure stay silent.
        store.Save();

        var failure = Assert.Single(folder.Log);
        Assert.Contains("disk is full", failure);
        // Said on screen too: the game must not look as if it were saving.
        Assert.Equal("Saved data cannot be written just now; the game keeps trying, but progress since then is lost if it closes first.", store.RecoveryMessage);
        Assert.Equal(5, store.GetInt("DIAMONDS"));
        Assert.Equal("ada", store.GetString("TARNIX_SAVED_USER_NAME"));

        using (var outside = folder.Connect())
        using (var command = outside.CreateCommand())
        {
            command.CommandText = "DROP TRIGGER refuse";
            command.ExecuteNonQuery();
        }

        // No new change precedes this frame: the store still holds the refused ones and tries them
        // again. The second log line marks the success.
        store.EndFrame();
        Assert.Equal(2, folder.Log.Count);

        // The first store is still open, so these values come from the commit just made and not
        // from closing it.
        using var reopened = folder.Open();
        Assert.Equal(5, reopened.GetInt("DIAMONDS"));
        Assert.Equal("ada", reopened.GetString("TARNIX_SAVED_USER_NAME"));
        // The deletion was held back and retried along with the writes.
        Assert.False(reopened.HasKey("committed"));
    }

    [Fact]
    public void Two_stores_on_one_folder_keep_every_key_and_a_sound_file()
    {
        using var folder = new StoreFolder();
        using (var first = folder.Open())
        using (var second = folder.Open())
        {
            // The two stores commit in turn, each with keys of its own and one they share. A store
            // that rewrote the whole table from its own memory would wipe out the other's keys.
            for (var frame = 0; frame < 100; frame++)
            {
                first.SetInt("first." + frame, frame);
                first.SetInt("shared", frame * 2);
                first.EndFrame();
                second.SetInt("second." + frame, frame);
                second.SetInt("shared", frame * 2 + 1);
                second.EndFrame();
            }
        }

        using var reopened = folder.Open();
        for (var frame = 0; frame < 100; frame++)
        {
            // The fallback of -1 keeps a missing key apart from frame 0, whose stored value is 0.
            Assert.Equal(frame, reopened.GetInt("first." + frame, -1));
            Assert.Equal(frame, reopened.GetInt("second." + frame, -1));
        }

        // The last writer wins: the second store's final frame sets 99 * 2 + 1 = 199.
        Assert.Equal(199, reopened.GetInt("shared"));
        // 100 keys from each store and the shared one.
        Assert.Equal(201, reopened.Snapshot().Count);
        Assert.Equal("ok", folder.QuickCheck());
        Assert.Empty(folder.Log);
    }

    [Fact]
    public void Entries_the_store_cannot_read_are_skipped_and_the_rest_loads()
    {
        using var folder = new StoreFolder();
        using (var store = folder.Open())
        {
            store.SetInt("good", 1);
        }

        using (var outside = folder.Connect())
        using (var command = outside.CreateCommand())
        {
            // Three rows with one fault each: a number too large for an int, a kind the store does
            // not know, and text under the kind used for integers.
            command.CommandText = "INSERT INTO kv (key, kind, value) VALUES ('huge', 0, $huge), ('unknown kind', 9, 1), ('text as int', 0, 'x')";
            command.Parameters.AddWithValue("$huge", long.MaxValue);
            command.ExecuteNonQuery();
        }

        using var reopened = folder.Open();
        Assert.Equal(1, reopened.GetInt("good"));
        Assert.Single(reopened.Snapshot());
        // Skipping entries is not a recovery: the file stays in place and the player is told
        // nothing.
        Assert.Null(reopened.RecoveryMessage);
        // The log line has to mention 3, the number of rows skipped.
        Assert.Contains("3", Assert.Single(folder.Log));
    }

    /// <summary>Rewrites every occurrence of a key in a store file's bytes (leaf and branch pages alike).</summary>
    private static void RenameKey(byte[] bytes, string key, string renamed)
    {
        // Both names must have the same length, as the bytes are overwritten in place and a longer
        // one would run into the data behind the key.
        var from = System.Text.Encoding.ASCII.GetBytes(key);
        var to = System.Text.Encoding.ASCII.GetBytes(renamed);
        var found = 0;
        // Each search starts again at the front and ends once the old name is gone, so the new
        // name must not contain the old one.
        for (var i = bytes.AsSpan().IndexOf(from); i >= 0; i = bytes.AsSpan().IndexOf(from))
        {
            to.CopyTo(bytes, i);
            found++;
        }

        // Without this check a key that is not in the file would leave it undamaged, and the
        // caller would test nothing.
        Assert.True(found > 0, $"the key {key} is in the file");
    }
}
