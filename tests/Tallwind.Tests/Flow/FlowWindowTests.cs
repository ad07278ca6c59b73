using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using Tallwind.Tests.Desktop;

namespace Tallwind.Tests.Flow;

/// <summary>
/// The real program in a window walks from the splash through home and level selection into level 1 by
/// scripted taps, and each screen it shows is a drawn picture, not a blank one.
/// </summary>
public sealed class FlowWindowTests : IClassFixture<WindowTests.Display>, IDisposable
{
    private readonly WindowTests.Display display;
    private readonly string folder = Directory.CreateTempSubdirectory("tallwind-flow-window-").FullName;

    public FlowWindowTests(WindowTests.Display display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_player_walks_from_the_splash_through_home_and_level_selection_into_level_1()
    {
        // Tap points are fractions of the view from its top left: the play button below the middle, then
        // the first tile of the level grid.
        var script = Path.Combine(folder, "walk.json");
        File.WriteAllText(script, """
            [
              {"frame": 60, "screenshot": "splash.png"},
              {"frame": 220, "screenshot": "home.png"},
              {"frame": 225, "tap": [0.5, 0.6]},
              {"frame": 300, "screenshot": "selection.png"},
              {"frame": 305, "tap": [0.2037, 0.346]},
              {"frame": 400, "screenshot": "level1.png"}
            ]
            """);

        var data = Path.Combine(folder, "data");
        var run = Run(["--frames", "401", "--script", script, "--data-dir", data]);

        Assert.True(run.exitCode == 0, run.Describe());
        using (var store = Tallwind.Platform.SqliteKeyValueStore.Open(data, _ => { }))
        {
            Assert.Equal(1, store.GetInt("UnlockedLevels"));
            Assert.Equal(1, store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
        }
        var shots = new[] { "splash", "home", "selection", "level1" }.Select(n => (n, image: Rgba.Read(Path.Combine(folder, n + ".png")))).ToArray();
        foreach (var (name, image) in shots)
        {
            Assert.True(image.CountColours() >= 16, $"{name}: a drawn screen, not one flat colour ({image.CountColours()} colours)");
        }
        for (var i = 0; i < shots.Length; i++)
        {
            for (var j = i + 1; j < shots.Length; j++)
            {
                var changed = shots[i].image.ChangedFraction(shots[j].image);
                Assert.True(changed > 0.05, $"{shots[i].n} and {shots[j].n} should be different screens ({changed:P1} of the pixels differ)");
            }
        }
    }

    [Theory]
    [InlineData("missing.json", null, "cannot read the script")]
    [InlineData("bad.json", "{\"frame\": 1}", "array")]
    [InlineData("bad.json", "[{\"frame\": 0, \"tap\": [0.5, 0.5]}]", "step 0")]
    [InlineData("bad.json", "[{\"frame\": 3, \"tap\": [1.5, 0.5]}]", "step 0")]
    [InlineData("bad.json", "[{\"frame\": 3, \"screenshot\": \"a.png\"}, {\"frame\": 4}]", "step 1")]
    public void A_bad_script_exits_2_with_one_line_naming_the_fault(string file, string? content, string named)
    {
        var path = Path.Combine(folder, file);
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        var run = Run(["--script", path, "--frames", "1"]);

        Assert.True(run.exitCode == 2, run.Describe());
        var lines = run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("error: ", lines[0]);
        Assert.Contains(named, lines[0]);
    }

    private RunResult Run(string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Tallwind.Desktop.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = display.name;
        start.Environment["HOME"] = folder;
        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"Tallwind.Desktop {string.Join(' ', args)} did not finish in time.");
        }
        return new RunResult(process.ExitCode, stdout.Result, stderr.Result);
    }

    private sealed record RunResult(int exitCode, string stdout, string stderr)
    {
        public string Describe() => $"exit {exitCode}\nstdout:\n{stdout}\nstderr:\n{stderr}";
    }

    /// <summary>Reads the PNGs the game writes itself: 8-bit RGBA, every row unfiltered.</summary>
    private sealed class Rgba
    {
        private Rgba(int width, int height, byte[] pixels)
        {
            this.width = width;
            this.height = height;
            this.pixels = pixels;
        }

        public int width { get; }
        public int height { get; }
        public byte[] pixels { get; }

        public int CountColours()
        {
            var seen = new HashSet<int>();
            for (var i = 0; i < pixels.Length; i += 4)
            {
                seen.Add(pixels[i] << 16 | pixels[i + 1] << 8 | pixels[i + 2]);
            }
            return seen.Count;
        }

        public double ChangedFraction(Rgba other)
        {
            Assert.Equal((width, height), (other.width, other.height));
            var changed = 0;
            for (var i = 0; i < pixels.Length; i += 4)
            {
                var d = Math.Abs(pixels[i] - other.pixels[i]) + Math.Abs(pixels[i + 1] - other.pixels[i + 1]) + Math.Abs(pixels[i + 2] - other.pixels[i + 2]);
                if (d > 30)
                {
                    changed++;
                }
            }
            return changed / (double)(pixels.Length / 4);
        }

        public static Rgba Read(string path)
        {
            Assert.True(File.Exists(path), $"{path} is written");
            var bytes = File.ReadAllBytes(path);
            int width = 0, height = 0;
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
                    Assert.Equal(6, body[9]);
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
            var data = raw.ToArray();
            var stride = width * 4;
            Assert.Equal((stride + 1) * height, data.Length);
            var pixels = new byte[stride * height];
            for (var y = 0; y < height; y++)
            {
                Assert.Equal(0, data[y * (stride + 1)]);
                Array.Copy(data, y * (stride + 1) + 1, pixels, y * stride, stride);
            }
            return new Rgba(width, height, pixels);
        }
    }
}
