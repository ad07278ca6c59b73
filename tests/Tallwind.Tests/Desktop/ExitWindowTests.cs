using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Tallwind.Platform;

namespace Tallwind.Tests.Desktop;

/// <summary>
/// The real program ended from outside while it plays: by the window manager's close request or by a signal,
/// each ends it the orderly way, with the store committed and its backup written.
/// </summary>
public sealed class ExitWindowTests : IClassFixture<Display>, IDisposable
{
    // A hang guard, not a measure of speed: before, the program was still running long after this.
    private static readonly TimeSpan EndsWithin = TimeSpan.FromSeconds(10);

    private readonly Display display;
    private readonly string folder = Directory.CreateTempSubdirectory("tallwind-exit-").FullName;

    public ExitWindowTests(Display display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableTheory]
    [InlineData("close", "The window was closed: the game ends.")]
    [InlineData("TERM", "SIGTERM received: the game ends.")]
    [InlineData("INT", "SIGINT received: the game ends.")]
    public void One_close_request_or_signal_ends_the_game_with_the_store_committed_and_its_backup_written(string how, string said)
    {
        display.RequireProgram("xdotool");
        var data = Path.Combine(folder, "data");
        var script = Path.Combine(folder, "play.json");
        // The play button (the middle of the view, 0.6 of its height from the top) opens level selection, which
        // the store notes; the screenshot says the game is there.
        File.WriteAllText(script, """[{"frame": 300, "tap": [0.5, 0.6]}, {"frame": 400, "screenshot": "selection.png"}]""");
        using var shown = new FileSystemWatcher(folder, "selection.png");
        shown.EnableRaisingEvents = true;

        using var game = DesktopProcess.Start(["--script", script, "--data-dir", data], folder, env =>
        {
            env["DISPLAY"] = display.name;
            env["HOME"] = folder;
        });
        Assert.False(shown.WaitForChanged(WatcherChangeTypes.Created | WatcherChangeTypes.Changed, 60_000).TimedOut, "level selection was drawn");
        var pid = game.id.ToString(CultureInfo.InvariantCulture);
        if (how == "close")
        {
            foreach (var window in display.Run("xdotool", "search", "--sync", "--pid", pid).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                DeleteWindowMessage.Send(display.name, ulong.Parse(window, CultureInfo.InvariantCulture));
            }
        }
        else
        {
            Skip.If(how == "INT" && Ignores(game.id, 2), "SIGINT is ignored by this test run's processes (started in the background), so the program never sees it");
            display.Run("kill", "-" + how, pid);
        }
        var run = game.Wait(EndsWithin);

        Assert.True(run.exitCode == 0, run.Describe());
        Assert.Contains(said, run.stderr, StringComparison.Ordinal);
        var key = PlayerStoreKey.SAVED_LEVEL_PPK + "1";
        using (var store = SqliteKeyValueStore.Open(data, _ => { }))
        {
            Assert.True(store.GetInt(key) == 1, "the store holds what the run wrote");
        }
        var backup = Path.Combine(data, SqliteKeyValueStore.FileName + ".last-good");
        Assert.True(File.Exists(backup), "the backup was written at exit\n" + run.Describe());
        var copy = Directory.CreateDirectory(Path.Combine(folder, "backup")).FullName;
        File.Copy(backup, Path.Combine(copy, SqliteKeyValueStore.FileName));
        using (var kept = SqliteKeyValueStore.Open(copy, _ => { }))
        {
            Assert.True(kept.GetInt(key) == 1, "the backup holds the store as the run left it");
        }
    }

    /// <summary>Whether the process ignores signal <paramref name="signal"/> (it then never reaches the program's handlers).</summary>
    private static bool Ignores(int pid, int signal)
    {
        var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null && (ulong.Parse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) & (1UL << (signal - 1))) != 0;
    }

    /// <summary>
    /// The message a window manager sends when the player closes a window: a WM_PROTOCOLS client message
    /// carrying WM_DELETE_WINDOW, sent to the window itself (Xvfb has no window manager to send it).
    /// </summary>
    private static class DeleteWindowMessage
    {
        private const string X11 = "libX11.so.6";
        private const int ClientMessage = 33;

        public static void Send(string displayName, ulong window)
        {
            var display = XOpenDisplay(displayName);
            Assert.True(display != 0, $"the display {displayName} opens");
            try
            {
                var message = new XClientMessageEvent
                {
                    type = ClientMessage,
                    window = window,
                    message_type = XInternAtom(display, "WM_PROTOCOLS", 0),
                    format = 32,
                    l0 = (nint)XInternAtom(display, "WM_DELETE_WINDOW", 0),
                };
                Assert.True(XSendEvent(display, window, 0, 0, ref message) != 0, "the close request is sent");
                XFlush(display);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }

        /// <summary>Xlib's client message within its 24-long event union.</summary>
        [StructLayout(LayoutKind.Sequential, Size = 192)]
        private struct XClientMessageEvent
        {
            public int type;
            public nuint serial;
            public int send_event;
            public nint display;
            public ulong window;
            public ulong message_type;
            public int format;
            public nint l0;
            public nint l1;
            public nint l2;
            public nint l3;
            public nint l4;
        }

        [DllImport(X11)]
        private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport(X11)]
        private static extern int XCloseDisplay(nint display);

        [DllImport(X11)]
        private static extern ulong XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

        [DllImport(X11)]
        private static extern int XSendEvent(nint display, ulong window, int propagate, nint eventMask, ref XClientMessageEvent e);

        [DllImport(X11)]
        private static extern int XFlush(nint display);
    }
}
