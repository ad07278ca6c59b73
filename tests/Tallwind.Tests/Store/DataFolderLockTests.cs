/*
 * Checks that a data folder admits one holder at a time, and that a folder unable to hold a lock
 * file does not stop the game.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Store;

public sealed class DataFolderLockTests
{
    [Fact]
    public void One_holder_at_a_time_and_the_next_may_take_the_folder_once_it_lets_go()
    {
        using var folder = new StoreFolder();
        Assert.True(DataFolderLock.TryAcquire(folder.Path, out var first, out var none));
        Assert.Equal("", none);

        using (first)
        {
            Assert.False(DataFolderLock.TryAcquire(folder.Path, out var second, out var refusal));
            // A refused attempt still hands out an object that can be disposed, so callers need no
            // null check.
            second.Dispose();
            Assert.Equal($"Another copy of Tallwind is already playing with the data folder {folder.Path}; close it first.", refusal);
        }

        Assert.True(DataFolderLock.TryAcquire(folder.Path, out var third, out _));
        third.Dispose();
    }

    public static TheoryData<string> Unlockable() => ["read-only folder", "a file in the way"];

    [Theory]
    [MemberData(nameof(Unlockable))]
    public void A_folder_that_cannot_hold_a_lock_file_lets_the_game_go_on(string place)
    {
        using var folder = new StoreFolder();
        var data = folder.Path;
        if (place == "read-only folder")
        {
            folder.MakeReadOnly(folder.Path);
        }
        else
        {
            // The path names a plain file, so no lock file can be created beneath it.
            data = System.IO.Path.Combine(folder.Path, "file");
            File.WriteAllText(data, "in the way");
        }

        // Success here means "go on", not "locked": the call returns true with an empty refusal.
        Assert.True(DataFolderLock.TryAcquire(data, out var held, out var refusal));
        held.Dispose();
        Assert.Equal("", refusal);
    }
}
