/*
 * Runs one writer of files at a time in a temporary folder and then inspects the Unix mode of what
 * it left behind. Files_are_made_owner_only picks the writer by name, checks the expected files
 * while their owner still has them open where that matters, and ends with a sweep of the whole
 * folder. A second test puts a link to a pipe where a store belongs and checks that tightening
 * does not reach through the link. AssertOwnerOnly does the mode check for the first test.
 */
using Tallwind.Desktop;
using Tallwind.Leaderboard;
using System.Runtime.Versioning;
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Store;

/// <summary>
/// Every file the game keeps in the player's data folder, and every file of the board service's store, is
/// readable and writable by its owner only, however it came there; files an earlier version made readable
/// by everyone are tightened when the game opens them.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class OwnerOnlyFilesTests : IDisposable
{
    /// <summary>
    /// The six group and other bits; a file passes when none of them is set, whatever its owner's
    /// bits are.
    /// </summary>
    private const UnixFileMode OthersMay = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>
    /// Mode 644, used to loosen files so that a later open has something to tighten.
    /// </summary>
    private const UnixFileMode ReadableByAll = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each text must match a case label in the test below, except the last, which is handled by
    /// the default branch.
    /// </summary>
    public static TheoryData<string> Writers() =>
    [
        "the store with its log, and its kept copy",
        "a damaged store set aside and its kept copy restored",
        "the data folder's lock",
        "the game's own board and its board file",
        "the board service's store",
        "the screenshot of a lost life",
        "files an earlier version made readable by everyone",
    ];

    [SkippableTheory]
    [MemberData(nameof(Writers))]
    public async Task Files_are_made_owner_only(string writer)
    {
        Skip.If(OperatingSystem.IsWindows(), "the per-user profile folder keeps the files the user's");
        var data = folder.Path;
        switch (writer)
        {
            case "the store with its log, and its kept copy":
                using (var store = folder.Open())
                {
                    store.SetInt("DIAMONDS", 3);
                    // Leaves the kept copy that the check expects; the write after it gives the
                    // log something to hold.
                    store.Checkpoint();
                    store.SetInt("DIAMONDS", 4);
                    store.EndFrame();
                    // Checked with the store open, because SQLite normally removes the -wal and
                    // -shm files when the last connection closes.
                    AssertOwnerOnly(data, SqliteKeyValueStore.FileName, "store.db-wal", "store.db-shm", "store.db.last-good");
                }
                break;
            case "a damaged store set aside and its kept copy restored":
                using (var store = folder.Open())
                {
                    store.SetInt("DIAMONDS", 3);
                    store.Checkpoint();
                }
                // A block of zeros lacks the SQLite header, so the next open has to treat the
                // store as damaged.
                File.WriteAllBytes(folder.StoreFile, new byte[4096]);
                File.SetUnixFileMode(folder.StoreFile, ReadableByAll);
                // The copy is loosened too, so a restore that carried its mode over would fail the
                // final sweep.
                File.SetUnixFileMode(folder.StoreFile + ".last-good", ReadableByAll);
                using (var restored = folder.Open())
                {
                    // The 3 can only come from the kept copy, which proves that the restore took
                    // place.
                    Assert.Equal(3, restored.GetInt("DIAMONDS"));
                }
                Assert.Single(Directory.GetFiles(data, "store.db.damaged-*"));
                break;
            case "the data folder's lock":
                Assert.True(DataFolderLock.TryAcquire(data, out var held, out _));
                using (held)
                {
                    // Checked while the lock is held, so the file is sure to be the one in use.
                    AssertOwnerOnly(data, DataFolderLock.FileName);
                }
                break;
            case "the game's own board and its board file":
                var hosting = await BoardHosting.StartAsync(data, null, new GameLog(echo: false));
                await using (hosting)
                {
                    Assert.NotNull(hosting.Board);
                    // The board must still be running here, for its log files as much as for the
                    // board file.
                    AssertOwnerOnly(data, BoardHosting.DatabaseName, "leaderboard.db-wal", "leaderboard.db-shm", BoardFile.Name);
                }
                break;
            case "the board service's store":
                var service = SqliteBoardStore.Open(Path.Combine(data, "boards.db"));
                await using (service)
                {
                    // Makes the store write before its files are looked at.
                    await service.CreateBoardAsync(CancellationToken.None);
                    AssertOwnerOnly(data, "boards.db", "boards.db-wal", "boards.db-shm");
                }
                break;
            case "the screenshot of a lost life":
                var host = new HeadlessHost(platform: new NoPlatformServices { DataFolder = data }, capture: new OnePixelCapture());
                host.Engine.CreateObject("share").AddComponent<ShareManager>().CreateScreenshot();
                // The screenshot is checked only after a frame has been stepped, not straight
                // after the request.
                host.Step(1);
                AssertOwnerOnly(data, "screenshot.png");
                break;
            default:
                using (var store = folder.Open())
                {
                    store.SetInt("DIAMONDS", 3);
                    store.Checkpoint();
                }
                await using (var board = SqliteBoardStore.Open(Path.Combine(data, BoardHosting.DatabaseName)))
                {
                    await board.CreateBoardAsync(CancellationToken.None);
                }
                // Both stores are closed by now, so the loosened modes stay until the next open.
                foreach (var file in Directory.GetFiles(data))
                {
                    File.SetUnixFileMode(file, ReadableByAll);
                }
                // Left by a killed run: the log files are opened as they are.
                File.WriteAllBytes(folder.StoreFile + "-wal", []);
                File.SetUnixFileMode(folder.StoreFile + "-wal", ReadableByAll);
                await using (var board = SqliteBoardStore.Open(Path.Combine(data, BoardHosting.DatabaseName)))
                using (var store = folder.Open())
                {
                    // The empty log adds nothing, so the value must come from the main file;
                    // tightening must not cost any data.
                    Assert.Equal(3, store.GetInt("DIAMONDS"));
                    store.Checkpoint();
                    AssertOwnerOnly(data, SqliteKeyValueStore.FileName, "store.db-wal", BoardHosting.DatabaseName);
                }
                break;
        }

        // Runs for all the writers after their files are closed, and so also catches files that no
        // branch names, such as the one set aside.
        AssertOwnerOnly(data);
    }

    /// <summary>
    /// Opening a store tightens its file, and a mode change follows links, so the target needs
    /// protecting when it is not a regular file. The two owners differ: the game's store must open
    /// without throwing, while the board service must refuse.
    /// </summary>
    [SkippableTheory]
    [InlineData("the game's store")]
    [InlineData("the board service's store")]
    public async Task A_link_to_a_pipe_in_place_of_a_store_leaves_the_pipe_as_it_was(string owner)
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows has no pipes among its files.");
        // Stands for a device such as /dev/null, which a test must never change: the rights are the pipe's own.
        var pipe = Path.Combine(Path.GetTempPath(), $"tallwind-pipe-{Guid.NewGuid():N}");
        // The -m option sets mode 666 regardless of the umask, so any tightening would show as a
        // changed mode.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", ["-m", "666", pipe]))
        {
            mkfifo.WaitForExit();
        }
        try
        {
            var modeBefore = File.GetUnixFileMode(pipe);
            if (owner == "the game's store")
            {
                File.CreateSymbolicLink(folder.StoreFile, pipe);
                using var store = folder.Open();
            }
            else
            {
                var link = Path.Combine(folder.Path, "boards.db");
                File.CreateSymbolicLink(link, pipe);
                // Any exception will do as a refusal; the mode of the pipe is what matters
                // afterwards.
                var refused = await Record.ExceptionAsync(async () =>
                {
                    await using var service = SqliteBoardStore.Open(link, mayCreate: false, makeTables: false);
                });
                Assert.NotNull(refused);
            }
            Assert.Equal(modeBefore, File.GetUnixFileMode(pipe));
        }
        finally
        {
            // The pipe lies outside the test folder, so disposing that folder would not remove it.
            File.Delete(pipe);
        }
    }

    /// <summary>The named files are there, and no file of the folder lets its group or others in.</summary>
    private static void AssertOwnerOnly(string data, params string[] expected)
    {
        // Existence comes first, since a missing file would otherwise pass the mode check
        // unnoticed.
        foreach (var name in expected)
        {
            Assert.True(File.Exists(Path.Combine(data, name)), $"{name} is there");
        }
        // Looks at the top level of the folder only. Name and mode are kept together so that a
        // failure shows which file is open and how.
        var open = Directory.GetFiles(data)
            .Where(f => (File.GetUnixFileMode(f) & OthersMay) != 0)
            .Select(f => $"{Path.GetFileName(f)} {File.GetUnixFileMode(f)}");
        Assert.Empty(open);
    }

    private sealed class OnePixelCapture : IScreenCapture
    {
        /// <summary>
        /// A single pixel is enough for a screenshot file to be written without any rendering.
        /// </summary>
        public ImageData? CaptureFrame() => new(1, 1);

        public ImageData? RenderCamera(Camera camera, int width, int height) => null;
    }
}
