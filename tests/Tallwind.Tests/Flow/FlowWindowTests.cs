/*
 * Starts the real program as a separate process and judges it from outside, by its exit code,
 * error output, stored values and screenshots. The first test writes a script of taps and
 * screenshots, runs it to the end and then reads the store and the pictures. The second hands over
 * faulty scripts and reads the error line. Both go through Run, which keeps the process inside a
 * temporary folder.
 */
using Tallwind.Tests.Desktop;

namespace Tallwind.Tests.Flow;

/// <summary>
/// The real program in a window walks from the splash through home and level selection into level 1 by
/// scripted taps, and each screen it shows is a drawn picture, not a blank one.
/// </summary>
[Slow]
public sealed class FlowWindowTests : IClassFixture<Display>, IDisposable
{
    private readonly Display display;
    /// <summary>
    /// Made anew for each test case and deleted in Dispose, whereas the display is a class fixture
    /// shared by the cases.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tallwind-flow-window-").FullName;

    public FlowWindowTests(Display display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void A_player_walks_from_the_splash_through_home_and_level_selection_into_level_1()
    {
        display.Require();
        // Tap points are fractions of the view from its top left: the play button below the middle, then
        // the first tile of the level grid.
        var script = Path.Combine(folder, "walk.json");
        // Each screen is captured a few frames before the tap that leaves it, as at 220 and 225.
        // The gap after a tap leaves time for the next screen, so slower transitions need later
        // frames here.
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
        // 401 frames, so that the run still includes frame 400 and its screenshot.
        var run = Run(["--frames", "401", "--script", script, "--data-dir", data]);

        Assert.True(run.exitCode == 0, run.Describe());
        // Opened only after the process has ended, and closed by the using block before Dispose
        // deletes the folder.
        using (var store = Tallwind.Platform.SqliteKeyValueStore.Open(data, _ => { }))
        {
            Assert.Equal(1, store.GetInt("UnlockedLevels"));
            Assert.Equal(1, store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
        }
        var shots = new[] { "splash", "home", "selection", "level1" }.Select(n => (n, image: PngFile.Read(Path.Combine(folder, n + ".png")))).ToArray();
        foreach (var (name, image) in shots)
        {
            Assert.True(image.channels == 4, $"{name}: the game writes RGBA screenshots");
            Assert.True(image.CountColours() >= 16, $"{name}: a drawn screen, not one flat colour ({image.CountColours()} colours)");
        }
        // Compares each pair once, six for four pictures. A tap that missed would leave two
        // pictures of the same screen, under the 5 percent limit.
        for (var i = 0; i < shots.Length; i++)
        {
            for (var j = i + 1; j < shots.Length; j++)
            {
                var changed = shots[i].image.ChangedFraction(shots[j].image);
                Assert.True(changed > 0.05, $"{shots[i].n} and {shots[j].n} should be different screens ({changed:P1} of the pixels differ)");
            }
        }
    }

    /// <summary>
    /// The faults in turn: no file, an object where a list belongs, frame 0, a tap outside the 0 to
    /// 1 range, and a step that does nothing. Steps are counted from zero, so the second entry is
    /// "step 1".
    /// </summary>
    [Theory]
    [InlineData("missing.json", null, "cannot read the script")]
    [InlineData("bad.json", "{\"frame\": 1}", "array")]
    [InlineData("bad.json", "[{\"frame\": 0, \"tap\": [0.5, 0.5]}]", "step 0")]
    [InlineData("bad.json", "[{\"frame\": 3, \"tap\": [1.5, 0.5]}]", "step 0")]
    [InlineData("bad.json", "[{\"frame\": 3, \"screenshot\": \"a.png\"}, {\"frame\": 4}]", "step 1")]
    public void A_bad_script_exits_2_with_one_line_naming_the_fault(string file, string? content, string named)
    {
        var path = Path.Combine(folder, file);
        // Null leaves the file unwritten, which makes the case of a script that cannot be read.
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

    /// <summary>
    /// HOME points into the temporary folder as well, so files the program puts under its home
    /// directory go when the folder does.
    /// </summary>
    private DesktopRun Run(string[] args) => DesktopProcess.Run(args, folder, env =>
    {
        env["DISPLAY"] = display.name;
        env["HOME"] = folder;
    });
}
