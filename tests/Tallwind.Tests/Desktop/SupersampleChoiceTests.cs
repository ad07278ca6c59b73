/*
 * Checks how the window picks its supersampling factor, 1 or 2, from three inputs: the setting in
 * the display file, the renderer's name and how many frames ran late. The first tests feed
 * SupersampleChoice frame times, by hand and then through a headless game, and check that the
 * factor moves only when a level starts. The others cover DisplaySettings, which supplies the
 * setting and falls back to auto when the file is refused.
 */
using Tallwind.Desktop;
using Tallwind.Platform;

namespace Tallwind.Tests.Desktop;

public sealed class SupersampleChoiceTests
{
    private const string Llvmpipe = "llvmpipe (LLVM 15.0.6, 256 bits)";
    private const string Card = "NVIDIA GeForce RTX 3060/PCIe/SSE2";
    /// <summary>
    /// One frame at 60 per second, about 16.7 ms. The tests scale it: 1.5 times is a late frame of
    /// 25 ms, half is one of 8.3 ms that is on time.
    /// </summary>
    private const double Budget = 1.0 / 60.0;

    /// <summary>
    /// The rows sit on the limits. Of 600 frames, 60 late ones keep the factor at 2 and 61 drop it
    /// to 1; 59 frames are too few to judge, even with all of them late. The name Mesa alone does
    /// not mean software, and an empty name starts at 2 like a card. A setting of 1 or 2 overrides
    /// both renderer and lateness.
    /// </summary>
    public static TheoryData<string, string, int, int, int, int> Choices => new()
    {
        // display.json's supersample, renderer, frames seen, of them late, factor at start, factor for the next level
        { "\"auto\"", Llvmpipe, 600, 0, 1, 1 },
        { "\"auto\"", "softpipe", 600, 0, 1, 1 },
        { "\"auto\"", "Mesa X11 swrast", 600, 0, 1, 1 },
        { "\"auto\"", "Software Rasterizer", 600, 0, 1, 1 },
        { "\"auto\"", "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 600, 0, 2, 2 },
        { "\"auto\"", Card, 600, 3, 2, 2 },
        { "\"auto\"", Card, 600, 60, 2, 2 },
        { "\"auto\"", Card, 600, 61, 2, 1 },
        { "\"auto\"", Card, 600, 600, 2, 1 },
        { "\"auto\"", Card, 59, 59, 2, 2 },
        { "\"auto\"", "", 600, 0, 2, 2 },
        { "\"auto\"", "", 600, 300, 2, 1 },
        { "1", Card, 600, 0, 1, 1 },
        { "1", Llvmpipe, 600, 0, 1, 1 },
        { "2", Llvmpipe, 600, 600, 2, 2 },
        { "2", Card, 600, 600, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Software_renderers_and_late_frames_draw_once_a_graphics_card_twice_and_a_setting_forces_either(
        string setting, string renderer, int frames, int late, int atStart, int nextLevel)
    {
        // The setting goes into the JSON as it stands, which is why the auto rows carry their own
        // quotes and the numbers have none.
        Assert.True(DisplaySettings.TryParse($$"""{"supersample": {{setting}}}""", out var settings, out var problem), problem);
        var choice = new SupersampleChoice(settings.supersample, renderer);
        Assert.Equal(atStart, choice.factor);

        for (var i = 0; i < frames; i++)
        {
            choice.FrameTook(i < late ? Budget * 1.5 : Budget * 0.5, Budget);
        }
        // Late frames are only counted so far; the factor may not move until LevelStarting is
        // called.
        Assert.Equal(atStart, choice.factor);
        choice.LevelStarting();

        Assert.Equal(nextLevel, choice.factor);
    }

    [Fact]
    public void The_factor_changes_only_as_a_level_starts_and_stays_once_for_the_rest_of_the_run()
    {
        var host = new HeadlessHost(store: new MemoryKeyValueStore(), resources: GameResources.Packaged());
        var choice = new SupersampleChoice(SupersampleSetting.Auto, Card);
        var engine = host.Engine;
        GameScenes.Register(engine);
        GameScenes.StartAtLevel(engine, 1);
        // One turn of the window's loop: step the game, report the frame's time, then let the
        // choice look at the scenes before drawing. A level that starts in the step is therefore
        // seen in the same turn.
        void Frame(bool late)
        {
            host.Step(1);
            choice.FrameTook(late ? Budget * 3 : Budget * 0.5, Budget);
            choice.BeforeDrawing(engine.Scenes);
        }

        // A whole attempt of late frames, jumps and all: the attempt keeps the factor it started with.
        Frame(late: true);
        Assert.Equal(2, choice.factor);
        host.PressWorld(new Vec2(0f, 3f));
        for (var i = 0; i < 600; i++)
        {
            Frame(late: true);
            Assert.Equal(2, choice.factor);
        }

        // The next attempt, through the loading scene: the factor changes as the in-game scene starts, not before.
        ViewManager.RegisteredFor(engine)!.LoadScene(SceneNames.Ingame, 0f);
        while (engine.Scenes.activeSceneName != SceneNames.Loading)
        {
            Frame(late: true);
        }
        Assert.Equal(2, choice.factor);
        // The loop ends with the very frame that makes the in-game scene active, so the new factor
        // must already hold for that scene's first drawing.
        while (engine.Scenes.activeSceneName != SceneNames.Ingame)
        {
            Frame(late: false);
        }
        Assert.Equal(1, choice.factor);

        // Frames on time at once do not bring twice back: the levels would take turns running late.
        for (var i = 0; i < 600; i++)
        {
            Frame(late: false);
        }
        // Starts the level again without the loading scene; the one frame after it lets
        // BeforeDrawing see the start.
        engine.Scenes.LoadScene(SceneNames.Ingame);
        Frame(late: false);
        Assert.Equal(1, choice.factor);
    }

    /// <summary>
    /// A forced value of 0 stands for auto, which an empty object also gives. The string "2" is
    /// refused because only the number counts, and an unknown key makes the whole file invalid,
    /// good supersample value included.
    /// </summary>
    [Theory]
    [InlineData("""{"supersample": "auto"}""", true, 0)]
    [InlineData("""{"supersample": 1}""", true, 1)]
    [InlineData("""{"supersample": 2}""", true, 2)]
    [InlineData("{}", true, 0)]
    [InlineData("""{"supersample": 3}""", false, 0)]
    [InlineData("""{"supersample": "2"}""", false, 0)]
    [InlineData("""{"supersample": 1.5}""", false, 0)]
    [InlineData("""{"supersample": "fast"}""", false, 0)]
    [InlineData("""{"supersample": 1, "vsync": true}""", false, 0)]
    [InlineData("[1]", false, 0)]
    [InlineData("{", false, 0)]
    public void The_display_file_sets_the_supersampling_to_auto_1_or_2_only(string text, bool valid, int forced)
    {
        Assert.Equal(valid, DisplaySettings.TryParse(text, out var settings, out var problem));
        // Refused text must still leave usable settings: the row with vsync asks for 1 but ends as
        // auto.
        Assert.Equal(forced switch { 1 => SupersampleSetting.Single, 2 => SupersampleSetting.Double, _ => SupersampleSetting.Auto }, settings.supersample);
        Assert.Equal(valid, problem.Length == 0);
    }

    [Fact]
    public void A_bad_display_file_is_reported_in_one_line_and_the_choice_is_left_to_the_machine()
    {
        var folder = Directory.CreateTempSubdirectory("tallwind-display-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, DisplaySettings.FileName), """{"supersample": 4}""");
            var log = new GameLog(echo: false);

            // Load does not throw on a bad value; it returns auto and logs a single line with the
            // file's name and the allowed values.
            Assert.Equal(SupersampleSetting.Auto, DisplaySettings.Load(folder, log).supersample);
            var line = Assert.Single(log.Lines);
            Assert.Contains(DisplaySettings.FileName, line, StringComparison.Ordinal);
            Assert.Contains("\"supersample\" must be \"auto\", 1 or 2", line, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
