using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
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

        var run = DesktopProgram.Run(["--frames", "30", "--screenshot", shot, "--data-dir", data], env =>
        {
            env["DISPLAY"] = display.name;
            env["HOME"] = home;
        });

        Assert.True(run.exitCode == 0, run.Describe());
        Assert.True(File.Exists(Path.Combine(data, SqliteKeyValueStore.FileName)), "the player's store is kept in the data folder");
        Assert.Equal(!withSoundDevice, run.stderr.Contains("No audio device; playing silently.", StringComparison.Ordinal));
        var png = Png.Read(shot);
        Assert.InRange(png.width * 16.0 / (png.height * 9.0), 0.98, 1.02);
        Assert.True(png.CountColours() >= 16, $"a drawn scene, not one flat colour ({png.CountColours()} colours)");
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
        var run = DesktopProgram.Run(args, env =>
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
        var run = DesktopProgram.Run(["--frames", "1", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data")], env =>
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

    private static class DesktopProgram
    {
        private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

        /// <summary>Runs Tallwind.Desktop.dll (copied next to the tests) with the test's environment changes.</summary>
        public static RunResult Run(string[] args, Action<IDictionary<string, string?>> environment)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Tallwind.Desktop.dll");
            Assert.True(File.Exists(dll), $"{dll} is built next to the tests");
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            start.ArgumentList.Add(dll);
            foreach (var arg in args)
            {
                start.ArgumentList.Add(arg);
            }
            environment(start.Environment);
            using var process = Process.Start(start)!;
            process.StandardInput.Close();
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Limit))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"Tallwind.Desktop {string.Join(' ', args)} did not finish within {Limit}.");
            }
            return new RunResult(process.ExitCode, stdout.Result, stderr.Result);
        }
    }

    private sealed record RunResult(int exitCode, string stdout, string stderr)
    {
        public string Describe() => $"exit {exitCode}\nstdout:\n{stdout}\nstderr:\n{stderr}";
    }

    /// <summary>Just enough PNG reading to look at a screenshot: 8-bit RGB or RGBA, any row filter.</summary>
    private sealed class Png
    {
        private Png(int width, int height, byte[] rgba)
        {
            this.width = width;
            this.height = height;
            this.rgba = rgba;
        }

        public int width { get; }
        public int height { get; }
        public byte[] rgba { get; }

        public int CountColours()
        {
            var seen = new HashSet<int>();
            for (var i = 0; i < rgba.Length; i += 4)
            {
                seen.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
            }
            return seen.Count;
        }

        public static Png Read(string path)
        {
            Assert.True(File.Exists(path), $"{path} is written");
            var bytes = File.ReadAllBytes(path);
            Assert.True(bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "a PNG signature");
            int width = 0, height = 0, channels = 0;
            using var idat = new MemoryStream();
            for (var at = 8; at + 8 <= bytes.Length;)
            {
                var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
                var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
                var body = bytes.AsSpan(at + 8, length);
                if (type == "IHDR")
                {
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    Assert.Equal(8, body[8]);
                    channels = body[9] switch { 6 => 4, 2 => 3, var other => throw new NotSupportedException($"PNG colour type {other}") };
                }
                else if (type == "IDAT")
                {
                    idat.Write(body);
                }
                at += 12 + length;
            }
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            using var raw = new MemoryStream();
            z.CopyTo(raw);
            return new Png(width, height, Unfilter(raw.ToArray(), width, height, channels));
        }

        private static byte[] Unfilter(byte[] data, int width, int height, int channels)
        {
            var stride = width * channels;
            Assert.Equal((stride + 1) * height, data.Length);
            var previous = new byte[stride];
            var row = new byte[stride];
            var rgba = new byte[width * height * 4];
            for (var y = 0; y < height; y++)
            {
                var filter = data[y * (stride + 1)];
                Array.Copy(data, y * (stride + 1) + 1, row, 0, stride);
                for (var i = 0; i < stride; i++)
                {
                    int a = i >= channels ? row[i - channels] : 0, b = previous[i], c = i >= channels ? previous[i - channels] : 0;
                    row[i] += filter switch
                    {
                        0 => 0,
                        1 => (byte)a,
                        2 => (byte)b,
                        3 => (byte)((a + b) / 2),
                        4 => (byte)Paeth(a, b, c),
                        _ => throw new NotSupportedException($"PNG filter {filter}"),
                    };
                }
                for (var x = 0; x < width; x++)
                {
                    for (var k = 0; k < 4; k++)
                    {
                        rgba[(y * width + x) * 4 + k] = k < channels ? row[x * channels + k] : (byte)255;
                    }
                }
                (previous, row) = (row, previous);
            }
            return rgba;
        }

        private static int Paeth(int a, int b, int c)
        {
            var p = a + b - c;
            int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
