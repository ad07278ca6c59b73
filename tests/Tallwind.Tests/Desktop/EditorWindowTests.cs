/*
 * Drives the desktop program through its command line, once per test, and then inspects the
 * screenshots and files it left. Every run has a fixed frame count, so it ends by itself, and its
 * own data folder below the test's temporary folder. The assertions start with the exit code
 * because the later ones read files that a failed run may not have written.
 */
namespace Tallwind.Tests.Desktop;

/// <summary>The editor and a level file in the real window: they open, draw and write what they should.</summary>
[Slow]
public sealed class EditorWindowTests : IClassFixture<Display>, IDisposable
{
    private readonly Display display;
    private readonly string folder = Directory.CreateTempSubdirectory("tallwind-editor-window-").FullName;

    public EditorWindowTests(Display display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void The_editor_opens_on_a_new_level_in_the_working_directory_and_draws_its_palette()
    {
        display.Require();
        var shot = Path.Combine(folder, "editor.png");

        var run = DesktopProcess.Run(["edit", "6", "--frames", "20", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data")], folder, env => env["DISPLAY"] = display.name);

        Assert.True(run.exitCode == 0, run.Describe());
        var png = PngFile.Read(shot);
        // A blank frame would also give a readable PNG, so the number of colours is what shows
        // that something was drawn.
        Assert.True(png.CountColours() >= 16, $"the editor is drawn ({png.CountColours()} colours)");
        // The working directory of the run is the temporary folder, so a level saved by the editor
        // would be looked for below it.
        Assert.False(File.Exists(Path.Combine(folder, "Assets", "_Tallwind", "Resources", "Levels", "6.json")), "nothing is written before a save");
    }

    [SkippableFact]
    public void The_editor_s_window_is_wide_and_a_play_test_in_it_is_drawn_in_the_game_s_portrait_shape()
    {
        display.Require();
        var editing = Path.Combine(folder, "editing.png");
        var playing = Path.Combine(folder, "playing.png");
        // The script's order matters: the editor is captured at frame 10, before the tap at 12
        // starts play, and the second capture at 40 comes before the run ends at 45.
        var script = Path.Combine(folder, "script.json");
        // PLAY is the last button of the top bar.
        File.WriteAllText(script, $$"""
            [{"frame": 10, "screenshot": "{{editing}}"}, {"frame": 12, "tap": [0.95, 0.035]}, {"frame": 40, "screenshot": "{{playing}}"}]
            """);

        var run = DesktopProcess.Run(["edit", "6", "--frames", "45", "--script", script, "--data-dir", Path.Combine(folder, "data")], folder, env => env["DISPLAY"] = display.name);

        Assert.True(run.exitCode == 0, run.Describe());
        var wide = PngFile.Read(editing);
        var portrait = PngFile.Read(playing);
        Assert.Equal((1280, 800), (wide.width, wide.height));
        // A 9:16 view in a window 800 high is 450 wide, a ratio of 0.5625; comparing two decimals
        // leaves room for sides rounded to whole pixels.
        Assert.Equal(9.0 / 16.0, portrait.width / (double)portrait.height, 2);
    }

    [SkippableFact]
    public void A_level_file_opens_straight_into_play_and_leaves_the_store_as_it_was()
    {
        display.Require();
        var level = Path.Combine(folder, "level.json");
        File.WriteAllText(level, """{"NumberOfLifes":2,"ListCollectableItemData":[{"Position":{"x":0,"y":4,"z":0}}]}""");
        var data = Path.Combine(folder, "data");
        var shot = Path.Combine(folder, "play.png");

        var run = DesktopProcess.Run(["--level-file", level, "--frames", "60", "--screenshot", shot, "--data-dir", data], folder, env => env["DISPLAY"] = display.name);

        Assert.True(run.exitCode == 0, run.Describe());
        Assert.True(PngFile.Read(shot).CountColours() >= 16);
        // The store is opened only after the program has exited, and is closed again before
        // Dispose deletes the folder that holds it.
        var store = Tallwind.Platform.SqliteKeyValueStore.Open(data, _ => { });
        using (store as IDisposable)
        {
            Assert.False(store.HasKey(PlayerStoreKey.SAVED_LEVEL_PPK), "a trial writes no progress");
        }
    }
}
