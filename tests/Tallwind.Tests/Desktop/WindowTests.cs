using System.Diagnostics;
using Tallwind.Platform;

namespace Tallwind.Tests.Desktop;

/// <summary>
/// Runs the real desktop program as a child process: it opens a window (under a private Xvfb when no
/// display is set), draws, and writes files; and it refuses bad command lines and a missing display.
/// </summary>
public sealed class WindowTests : IClassFixture<WindowTests.Display>, IDisposable
{
    private readonly Display display;
    private readonly string folder = Directory.CreateTempSubdirectory("tallwind-window-").FullName;

    public WindowTests(Display display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_draws_the_game_view_into_the_screenshot(bool withSoundDevice)
    {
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
        var png = PngFile.Read(shot);
        Assert.InRange(png.width * 16.0 / (png.height * 9.0), 0.98, 1.02);
        Assert.True(png.CountColours() >= 16, $"a drawn scene, not one flat colour ({png.CountColours()} colours)");
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_says_so_and_exits_without_touching_the_store()
    {
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        var shot = Path.Combine(folder, "refused.png");
        Assert.True(DataFolderLock.TryAcquire(data, out var running, out _));
        DesktopRun run;
        using (running)
        {
            run = DesktopProcess.Run(["--frames", "5", "--screenshot", shot, "--data-dir", data], AppContext.BaseDirectory, env => env["DISPLAY"] = display.name);
        }

        Assert.True(run.exitCode == 1, run.Describe());
        Assert.Contains($"Another copy of Tallwind is already playing with the data folder {data}; close it first.", run.stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(data, SqliteKeyValueStore.FileName)), run.Describe());
        // The window showed the same words over an otherwise empty view.
        Assert.True(PngFile.Read(shot).CountColours() >= 2, "the notice is drawn");
    }

    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--frames", "abc"], "abc" },
        { ["--frames", "0"], "--frames" },
        { ["--level", "-3"], "-3" },
        { ["--frames"], "--frames" },
        { ["--bogus"], "--bogus" },
        { ["--data-dir", "x", "stray"], "stray" },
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

    /// <summary>The display the window tests draw on: the session's own, or a private Xvfb.</summary>
    public sealed class Display : IDisposable
    {
        private readonly Process? xvfb;

        public Display()
        {
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing))
            {
                name = existing;
                return;
            }
            var start = new ProcessStartInfo("Xvfb")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // -displayfd picks a free display and writes its number once the server accepts clients.
            foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(arg);
            }
            try
            {
                xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException("Window tests need Xvfb when no DISPLAY is set (.ci/run installs it).", e);
            }
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            var number = xvfb.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(number))
            {
                throw new InvalidOperationException("Xvfb exited without naming a display.");
            }
            name = ":" + number.Trim();
        }

        public string name { get; }

        public void Dispose()
        {
            if (xvfb is { HasExited: false })
            {
                xvfb.Kill();
                xvfb.WaitForExit();
            }
            xvfb?.Dispose();
        }
    }
}
