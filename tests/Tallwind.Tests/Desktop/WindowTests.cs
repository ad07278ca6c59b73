using System.Diagnostics;
using System.Globalization;
using Tallwind.Platform;

namespace Tallwind.Tests.Desktop;

/// <summary>
/// Runs the real desktop program as a child process: it opens a window (on an Xvfb of its own, since one
/// test moves the pointer), draws, and writes files; and it refuses bad command lines and a missing display.
/// </summary>
[Slow]
public sealed class WindowTests : IClassFixture<PrivateDisplay>, IDisposable
{
    private readonly Display display;
    private readonly string folder = Directory.CreateTempSubdirectory("tallwind-window-").FullName;

    public WindowTests(PrivateDisplay own) => display = own.Display;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_draws_the_game_view_into_the_screenshot(bool withSoundDevice)
    {
        display.Require();
        var shot = Path.Combine(folder, "shots", "frame.png");
        var data = Path.Combine(folder, "data");
        // A private HOME with an ALSA null device gives the program a sound card that discards the sound.
        var home = Path.Combine(folder, "home");
        Directory.CreateDirectory(home);
        if (withSoundDevice)
        {
            File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        }

        var run = DesktopProcess.Run(["--frames", "30", "--screenshot", shot, "--data-dir", data], AppContext.BaseDirectory, env =>
        {
            env["DISPLAY"] = display.name;
            env["HOME"] = home;
        });

        Assert.True(run.exitCode == 0, run.Describe());
        Assert.True(File.Exists(Path.Combine(data, SqliteKeyValueStore.FileName)), "the player's store is kept in the data folder");
        Assert.Equal(!withSoundDevice, run.stderr.Contains("No audio device; playing silently.", StringComparison.Ordinal));
        Assert.StartsWith($"Tallwind {GameVersion.Text} (", run.stderr);
        var png = PngFile.Read(shot);
        Assert.InRange(png.width * 16.0 / (png.height * 9.0), 0.98, 1.02);
        Assert.True(png.CountColours() >= 16, $"a drawn scene, not one flat colour ({png.CountColours()} colours)");
    }

    [SkippableFact]
    public void A_click_whose_press_and_release_reach_the_window_together_is_a_tap()
    {
        display.RequireProgram("xdotool");
        var data = Path.Combine(folder, "data");
        var home = Path.Combine(folder, "home.png");
        var end = Path.Combine(folder, "end.png");
        var script = Path.Combine(folder, "home.json");
        File.WriteAllText(script, """[{"frame": 240, "screenshot": "home.png"}]""");
        using var homeShown = new FileSystemWatcher(folder, "home.png");
        homeShown.EnableRaisingEvents = true;

        using var game = DesktopProcess.Start(["--frames", "840", "--script", script, "--screenshot", end, "--data-dir", data], folder, env =>
        {
            env["DISPLAY"] = display.name;
            env["HOME"] = folder;
        });
        Assert.False(homeShown.WaitForChanged(WatcherChangeTypes.Created | WatcherChangeTypes.Changed, 60_000).TimedOut, "the home screen was drawn");
        // Stopped, the program reads nothing: the press and the release wait for it side by side, and it
        // meets them in one batch when it goes on.
        display.Run("kill", "-STOP", game.id.ToString(CultureInfo.InvariantCulture));
        var window = display.Run("xdotool", "search", "--sync", "--pid", game.id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
        // The play button, at the middle of the view and 0.6 of its height from the top.
        display.Run("xdotool", "mousemove", "--window", window, "270", "576", "click", "1");
        display.Run("kill", "-CONT", game.id.ToString(CultureInfo.InvariantCulture));
        var run = game.Wait();

        Assert.True(run.exitCode == 0, run.Describe());
        using (var store = SqliteKeyValueStore.Open(data, _ => { }))
        {
            Assert.True(store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK + "1") == 1, "the play button opened level selection");
        }
        var changed = PngFile.Read(home).ChangedFraction(PngFile.Read(end));
        Assert.True(changed > 0.05, $"the last frame shows another screen than home ({changed:P1} of the pixels differ)");
    }

    [SkippableFact]
    public void Key_taps_count_though_pressed_and_released_between_two_polls()
    {
        display.RequireProgram("xdotool");
        var data = Path.Combine(folder, "data");
        var playing = Path.Combine(folder, "playing.png");
        var end = Path.Combine(folder, "end.png");
        var script = Path.Combine(folder, "shots.json");
        File.WriteAllText(script, """[{"frame": 120, "screenshot": "playing.png"}, {"frame": 300, "screenshot": "jumped.png"}]""");
        using var playingShown = new FileSystemWatcher(folder, "playing.png") { EnableRaisingEvents = true };
        using var jumpShown = new FileSystemWatcher(folder, "jumped.png") { EnableRaisingEvents = true };

        using var game = DesktopProcess.Start(["--level", "1", "--frames", "900", "--script", script, "--screenshot", end, "--data-dir", data], folder, env =>
        {
            env["DISPLAY"] = display.name;
            env["HOME"] = folder;
        });
        Assert.False(playingShown.WaitForChanged(WatcherChangeTypes.Created | WatcherChangeTypes.Changed, 60_000).TimedOut, "level 1 was drawn");
        var pid = game.id.ToString(CultureInfo.InvariantCulture);
        var window = display.Run("xdotool", "search", "--sync", "--pid", pid).Split('\n')[0];
        // With no window manager the keyboard goes to the window under the pointer.
        display.Run("xdotool", "mousemove", "--window", window, "270", "100");
        // Stopped, the program meets the press and the release of Space in one batch when it goes on.
        display.Run("kill", "-STOP", pid);
        display.Run("xdotool", "key", "space");
        display.Run("kill", "-CONT", pid);
        Assert.False(jumpShown.WaitForChanged(WatcherChangeTypes.Created | WatcherChangeTypes.Changed, 60_000).TimedOut, "the jump was played");
        // Each a press and a release at once, no hold: pause, resume (Enter), full screen, pause again.
        display.Run("xdotool", "key", "Escape", "Return", "F11", "Escape");
        var screenHeight = int.Parse(display.Run("xdotool", "getdisplaygeometry").Split(' ')[1], CultureInfo.InvariantCulture);
        var run = game.Wait();

        Assert.True(run.exitCode == 0, run.Describe());
        using (var store = SqliteKeyValueStore.Open(data, _ => { }))
        {
            Assert.True(store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS) == 1, "Space, pressed while the program was stopped, jumped to the first diamond");
        }
        var last = PngFile.Read(end);
        Assert.True(last.height == screenHeight, $"F11 made the view as tall as the screen ({last.width}x{last.height}, screen height {screenHeight})");
        // The pause panel dims the power-up bar at the bottom, which play leaves as it is.
        double before = PngFile.Read(playing).MeanBrightness(0.85, 1.0), after = last.MeanBrightness(0.85, 1.0);
        Assert.True(after < 0.75 * before, $"Esc, Enter and Esc left the level paused (bottom brightness {before:F0} while playing, {after:F0} at the end)");
    }

    private static int LastLevel => GameResources.Packaged().Count("Levels");

    [SkippableFact]
    public void A_second_copy_on_a_data_folder_in_use_says_so_and_exits_without_touching_the_store()
    {
        display.Require();
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        var shot = Path.Combine(folder, "refused.png");
        // The running copy's board file, naming its own board at its own port.
        File.WriteAllText(Path.Combine(data, "leaderboard.json"),
            $$"""{"baseAddress": "http://127.0.0.1:1/lb/", "privateCode": "{{new string('a', 44)}}", "publicCode": "{{new string('0', 24)}}", "embedded": true}""");
        Assert.True(DataFolderLock.TryAcquire(data, out var running, out _));
        var before = FolderContents(data);
        DesktopRun run;
        using (running)
        {
            run = DesktopProcess.Run(["--frames", "5", "--screenshot", shot, "--data-dir", data], AppContext.BaseDirectory, env => env["DISPLAY"] = display.name);
        }

        Assert.True(run.exitCode == 1, run.Describe());
        Assert.Contains($"Another copy of Tallwind is already playing with the data folder {data}; close it first.", run.stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(data, SqliteKeyValueStore.FileName)), run.Describe());
        // Nothing else either: no board database, the running copy's board file as it was.
        Assert.Equal(before, FolderContents(data));
        // The window showed the same words over an otherwise empty view.
        Assert.True(PngFile.Read(shot).CountColours() >= 2, "the notice is drawn");
    }

    /// <summary>Each file of the folder with its time of last change and its bytes (the held lock file cannot be read).</summary>
    private static string[] FolderContents(string data) =>
        [.. Directory.GetFiles(data).Order(StringComparer.Ordinal).Select(f => Path.GetFileName(f) == DataFolderLock.FileName
            ? DataFolderLock.FileName
            : $"{Path.GetFileName(f)} {File.GetLastWriteTimeUtc(f):O} {Convert.ToHexString(File.ReadAllBytes(f))}")];

    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--frames", "abc"], "abc" },
        { ["--frames", "0"], "--frames" },
        { ["--level", "-3"], "-3" },
        { ["--frames"], "--frames" },
        { ["--bogus"], "--bogus" },
        { ["--data-dir", "x", "stray"], "stray" },
        { ["icon"], "icon" },
        { ["icon", "a.png", "b.png"], "b.png" },
        { ["--frames", "1e3"], "1e3" },
        { ["--level", "999"], $"past the last level, {LastLevel}" },
        { ["--level", (LastLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)], $"past the last level, {LastLevel}" },
        { ["--data-dir", ""], "--data-dir" },
        { ["--screenshot", ""], "--screenshot" },
        { ["--script", " "], "--script" },
        { ["--level-file", ""], "--level-file" },
        { ["--level-file", "/nowhere/level.json"], "/nowhere/level.json" },
        { ["--level", "2", "--level-file", "level.json"], "--level-file" },
        { ["edit"], "edit" },
        { ["edit", "0"], "edit N" },
        { ["edit", "x"], "'x'" },
        { ["edit", "3", "--frames", "0"], "--frames" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_exits_2_with_one_line_naming_the_fault_and_the_usage(string[] args, string named)
    {
        // No display either: a command line that slipped through would fail differently (exit 1).
        var run = DesktopProcess.Run(args, AppContext.BaseDirectory, env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.True(run.exitCode == 2, run.Describe());
        var lines = run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("error: ", lines[0]);
        Assert.Contains(named, lines[0]);
        Assert.Single(lines, l => l.StartsWith("error", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("usage: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_exits_1()
    {
        var shot = Path.Combine(folder, "never.png");
        var run = DesktopProcess.Run(["--frames", "1", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data")], AppContext.BaseDirectory, env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.True(run.exitCode == 1, run.Describe());
        Assert.Equal("No display to open a window on (DISPLAY is not set).", run.stderr.Trim());
        Assert.False(File.Exists(shot));
    }

    [Theory]
    [InlineData("[{\"frame\": 0, \"tap\": [0.5, 0.5]}]", "step 0")]
    [InlineData("[{\"frame\": 1, \"screenshot\": \"\\ud800.png\"}]", "surrogate")]
    public void Without_a_display_a_bad_script_is_reported_as_the_script_fault(string content, string named)
    {
        var script = Path.Combine(folder, "bad.json");
        File.WriteAllText(script, content);

        var run = DesktopProcess.Run(["--script", script, "--frames", "1", "--data-dir", Path.Combine(folder, "data")], AppContext.BaseDirectory, env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.True(run.exitCode == 2, run.Describe());
        var lines = run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("error: ", lines[0]);
        Assert.Contains(named, lines[0]);
        Assert.DoesNotContain(lines, l => l.Contains("display", StringComparison.OrdinalIgnoreCase));
    }
}
