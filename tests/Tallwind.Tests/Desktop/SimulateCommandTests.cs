/*
 * Runs the `simulate` command in this process on small levels written here and on the packaged
 * ones, then reads its JSON report, its optional trace with one line a frame, and its errors.
 * Simulate puts the command's name before the arguments and HeadlessCommand returns the trimmed
 * output. A good run exits 0 with the report, a bad argument, level or tap list exits 2, and a
 * data folder in use exits 1. Each test case has its own temporary folder, so saved progress
 * passes between runs only where a test names the same data folder twice.
 */
using System.Text.Json;
using Tallwind.Desktop;
using Tallwind.Desktop.Simulate;

namespace Tallwind.Tests.Desktop;

public sealed class SimulateCommandTests : IDisposable
{
    // One item straight above the start and nothing in the way: five climbing taps reach the finish at 4 + 15.
    private const string SmallLevel = """
        {"NumberOfLifes":2,"ListCollectableItemData":[{"Position":{"x":0,"y":4,"z":0}}]}
        """;

    private readonly string folder = Directory.CreateTempSubdirectory("tallwind-simulate-test").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_tap_list_that_climbs_to_the_finish_completes_the_level_and_saves_progress()
    {
        var level = Write("level.json", SmallLevel);
        // The taps come 18 frames apart at x 0, the column of both the start and the item.
        var taps = Write("taps.json", """[{"frame":0,"x":0},{"frame":18,"x":0},{"frame":36,"x":0},{"frame":54,"x":0},{"frame":72,"x":0},{"frame":90,"x":0}]""");
        var trace = Path.Combine(folder, "trace.jsonl");

        // No frame count is given, so the run has to end by itself after the level is completed.
        var (exit, output, error) = Simulate("--level-file", level, "--taps", taps, "--trace", trace);

        Assert.True(exit == 0, error);
        using var report = JsonDocument.Parse(output);
        var r = report.RootElement;
        Assert.Equal("Ingame_CompletedLevel", r.GetProperty("ingameState").GetString());
        Assert.Equal("Player_CompletedLevel", r.GetProperty("playerState").GetString());
        // The one item of the level is collected and both lives are still there.
        Assert.Equal((1, 1, 2), (r.GetProperty("collectedItem").GetInt32(), r.GetProperty("totalCollectableItem").GetInt32(), r.GetProperty("lives").GetInt32()));
        // The highest item lies at y 4, and the finish line below is 15 above it, at 19.
        Assert.Equal(4f, r.GetProperty("highestYPos").GetSingle());
        Assert.Equal(19f, r.GetProperty("finishLine").GetProperty("y").GetSingle());
        Assert.Equal((-4.5f, 4.5f), (r.GetProperty("view").GetProperty("left").GetSingle(), r.GetProperty("view").GetProperty("right").GetSingle()));
        var store = r.GetProperty("store");
        // Completing the level has to reach the store, not just the state. The saved level of 2 is
        // also what a later test finds again in a data folder.
        Assert.Equal((2, 1, 2, 1), (store.GetProperty("TARNIX_SAVED_LEVEL").GetInt32(), store.GetProperty("TARNIX_SAVED_LEVEL2").GetInt32(), store.GetProperty("MAX_VAL").GetInt32(), store.GetProperty("DIAMONDS").GetInt32()));

        var lines = File.ReadAllLines(trace);
        var frames = r.GetProperty("frames").GetInt32();
        Assert.Equal(frames, lines.Length);
        // Finds the first frame that shows the completed state; later lines repeat it, so First
        // matters here.
        var ended = lines.Select(l => JsonDocument.Parse(l).RootElement).First(l => l.GetProperty("ingameState").GetString() == "Ingame_CompletedLevel").GetProperty("frame").GetInt32();
        // Frames count from 0, so an attempt completed in frame 100 has run 101 frames, and the
        // 120 that follow make 221.
        Assert.Equal(ended + 121, frames);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("Player_Living", first.RootElement.GetProperty("playerState").GetString());
    }

    [Fact]
    public void Without_taps_the_player_waits_at_the_start_until_the_frame_limit()
    {
        // The 30 frames of 0.05 seconds are 1.5 seconds of play, enough for an unwanted fall to
        // show in the player's height.
        var (exit, output, error) = Simulate("--level-file", Write("level.json", SmallLevel), "--frames", "30", "--dt", "0.05");

        Assert.True(exit == 0, error);
        using var report = JsonDocument.Parse(output);
        Assert.Equal(30, report.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal("Ingame_Playing", report.RootElement.GetProperty("ingameState").GetString());
        // Still exactly at the start: nothing moves the player before the first tap.
        Assert.Equal(0f, report.RootElement.GetProperty("player").GetProperty("y").GetSingle());
    }

    // The last level's own replay ends past a minute of play; an attempt without taps never ends.
    [Theory]
    [InlineData(40, true, "Ingame_CompletedLevel", 4021)]
    [InlineData(1, false, "Ingame_Playing", GameSimulation.LongestRun)]
    public void Without_a_frame_count_the_run_ends_120_frames_after_the_attempt_or_at_72000_frames(int level, bool replay, string state, int frames)
    {
        // These rows use the levels and replays shipped with the game, so the frame counts change
        // when level 40, its replay or the simulation does.
        var resources = GameResources.Packaged();
        // Without a replay the option is left out altogether instead of naming an empty list.
        string[] taps = replay ? ["--taps", Write("taps.json", resources.LoadText($"Replays/{level}")!)] : [];

        var (exit, output, error) = Simulate(["--level-file", Write("level.json", resources.LoadText($"Levels/{level}")!), .. taps]);

        Assert.True(exit == 0, error);
        using var report = JsonDocument.Parse(output);
        var r = report.RootElement;
        Assert.Equal((state, frames), (r.GetProperty("ingameState").GetString(), r.GetProperty("frames").GetInt32()));
        // Checks both directions: the replay collects every item, and the idle run must leave at
        // least one behind.
        Assert.Equal(replay, r.GetProperty("collectedItem").GetInt32() == r.GetProperty("totalCollectableItem").GetInt32());
    }

    [Fact]
    public void A_run_written_as_an_object_plays_in_run_frames_and_its_report_says_what_the_run_did()
    {
        var resources = GameResources.Packaged();
        // The replay is read into a run object first, and the parser's own problem text becomes
        // the failure message.
        Assert.True(RunJson.TryRead(resources.LoadText("Replays/40")!, out var taps, out var problem), problem);
        // The copy keeps the inputs and adds which level and which simulation version they were
        // made for.
        var run = taps with { level = ShippedLevelIndex.IdentityOf(40), simulationVersion = SimulationVersion.Current };

        var (exit, output, error) = Simulate("--level-file", Write("level.json", resources.LoadText("Levels/40")!), "--taps", Write("run.json", RunJson.Write(run)));

        Assert.True(exit == 0, error);
        using var report = JsonDocument.Parse(output);
        var r = report.RootElement;
        // The same end and the same 4021 frames as the plain replay gives in the test above, so
        // the object form must not shift any input.
        Assert.Equal(("Ingame_CompletedLevel", 4021), (r.GetProperty("ingameState").GetString(), r.GetProperty("frames").GetInt32()));
        var played = r.GetProperty("run");
        Assert.True(played.GetProperty("completed").GetBoolean());
        // The command and a direct RunPlayer call must count the same number of frames for the
        // same level and run.
        Assert.Equal(RunPlayer.Play(resources.LoadText("Levels/40")!, run, RunLimits.Default).frames, played.GetProperty("frames").GetInt32());
        // The run's own count leaves out the 120 frames simulated after its end: 4021 - 120 =
        // 3901.
        Assert.Equal(4021 - 120, played.GetProperty("frames").GetInt32());
        Assert.Equal(0, played.GetProperty("livesLost").GetInt32());
        Assert.Equal("", played.GetProperty("inputProblem").GetString());
    }

    [Fact]
    public void A_run_without_a_data_folder_reports_what_a_fresh_data_folder_does()
    {
        var level = Write("level.json", SmallLevel);
        var taps = Write("taps.json", """[{"frame":0,"x":0},{"frame":18,"x":0},{"frame":36,"x":0},{"frame":54,"x":0},{"frame":72,"x":0},{"frame":90,"x":0}]""");

        // The same level and taps run twice, first without a data folder and then with a new one.
        var inMemory = Simulate("--level-file", level, "--taps", taps);
        var onDisk = Simulate("--level-file", level, "--taps", taps, "--data-dir", Path.Combine(folder, "fresh"));

        Assert.True(inMemory.exit == 0, inMemory.error);
        // The reports are compared as whole text, so a difference in any value, or a folder path
        // in the report, would fail.
        Assert.Equal(onDisk.output, inMemory.output);
        Assert.Equal(("", ""), (onDisk.error, inMemory.error));
    }

    [Fact]
    public void Progress_written_to_a_data_folder_carries_into_the_next_run()
    {
        var data = Path.Combine(folder, "data");
        var level = Write("level.json", SmallLevel);
        var taps = Write("taps.json", """[{"frame":0,"x":0},{"frame":18,"x":0},{"frame":36,"x":0},{"frame":54,"x":0},{"frame":72,"x":0},{"frame":90,"x":0}]""");

        // The first run completes the level and has to leave its progress in the folder, which the
        // command creates.
        Assert.Equal(0, Simulate("--level-file", level, "--taps", taps, "--data-dir", data).exit);
        // Five frames without taps cannot complete anything, so progress in this report can only
        // come from the folder.
        var (exit, output, _) = Simulate("--level-file", level, "--frames", "5", "--data-dir", data);

        Assert.Equal(0, exit);
        using var report = JsonDocument.Parse(output);
        // The value the first run saved, although this run is still playing.
        Assert.Equal(2, report.RootElement.GetProperty("store").GetProperty("TARNIX_SAVED_LEVEL").GetInt32());
        Assert.Equal("Ingame_Playing", report.RootElement.GetProperty("ingameState").GetString());
    }

    [Fact]
    public void A_data_folder_a_running_game_holds_is_refused_and_left_untouched()
    {
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        // Takes the lock the way a running game holds it, so no second process is needed.
        Assert.True(Tallwind.Platform.DataFolderLock.TryAcquire(data, out var game, out _));
        using (game)
        {
            var (exit, output, error) = Simulate("--level-file", Write("level.json", SmallLevel), "--frames", "5", "--data-dir", data);

            // A folder in use gives 1, unlike the 2 for bad arguments.
            Assert.Equal(1, exit);
            Assert.Equal("", output);
            // The whole error text is compared, so no usage line may follow the message here.
            Assert.Equal($"error: Another copy of Tallwind is already playing with the data folder {data}; close it first.", error);
            // The refusal must come before the store is opened, or its file would already have
            // been created in the other copy's folder.
            Assert.False(File.Exists(Path.Combine(data, Tallwind.Platform.SqliteKeyValueStore.FileName)));
        }

        // The lock was released at the end of the using block, so the same command now succeeds
        // and the refusal has left nothing behind.
        Assert.Equal(0, Simulate("--level-file", Write("level.json", SmallLevel), "--frames", "5", "--data-dir", data).exit);
    }

    /// <summary>
    /// Each row holds the level text, the tap text or null for no --taps option, further arguments,
    /// and words the error must contain. The level text "missing" stands for a file that does not
    /// exist, while an empty text is written as an empty file. The frame lengths 0.0009 and 1.5 lie
    /// just outside the accepted range, and the frame counts 1e3 and +5 are refused although both
    /// could be read as numbers.
    /// </summary>
    public static TheoryData<string, string?, string[], string> BadRuns => new()
    {
        { "missing", null, [], "Cannot read the level file" },
        { "", null, [], "is empty" },
        { "{\"NumberOfLifes\":\"three\"}", null, [], "NumberOfLifes" },
        { "not json", null, [], "not JSON" },
        { "{\"topBackgroundColorHex\":\"\\udc00\\ud800\"}", null, [], "topBackgroundColorHex holds a string with half a surrogate pair" },
        { "{\"Level\\ud800Number\":2}", null, [], "member name with half a surrogate pair" },
        { """{"ListMoverObstacleData":[{"ObstacleID":"Obstacle_99","HexColor":"FF0000"}]}""", null, [], "cannot be built" },
        { """{"ListScalerObstacleData":[{"ObstacleID":"Obstacle_1","HexColor":"#12"}]}""", null, [], "cannot be built" },
        { SmallLevel, "[{\"frame\":-1,\"x\":0}]", [], "tap 0" },
        { SmallLevel, "{}", [], "array" },
        { SmallLevel, null, ["--dt", "0"], "--dt" },
        { SmallLevel, null, ["--dt", "1e-300"], "--dt" },
        { SmallLevel, null, ["--dt", "0.0009"], "--dt" },
        { SmallLevel, null, ["--dt", "1.5"], "--dt" },
        { SmallLevel, null, ["--dt", "NaN"], "--dt" },
        { SmallLevel, null, ["--frames", "ten"], "--frames" },
        { SmallLevel, null, ["--frames", "1e3"], "--frames" },
        { SmallLevel, null, ["--frames", "+5"], "--frames" },
        { SmallLevel, null, ["--data-dir", ""], "--data-dir" },
        { SmallLevel, null, ["--trace", ""], "--trace" },
        { SmallLevel, "[{\"fr\\ud800ame\":0,\"x\":0}]", [], "tap 0" },
        { SmallLevel, null, ["--ads", "always"], "--ads" },
        { SmallLevel, "{\"inputs\": [{\"frame\": 3, \"powerUp\": \"NONE\"}]}", [], "input 0 has a \"powerUp\" that is not" },
    };

    [Theory]
    [MemberData(nameof(BadRuns))]
    public void Bad_arguments_or_levels_print_one_line_and_exit_2(string levelText, string? tapsText, string[] extra, string named)
    {
        // The path for "missing" points into the test's folder but is never written to.
        var args = new List<string> { "--level-file", levelText == "missing" ? Path.Combine(folder, "nowhere.json") : Write("level.json", levelText) };
        if (tapsText is not null)
        {
            args.AddRange(["--taps", Write("taps.json", tapsText)]);
        }
        args.AddRange(extra);

        var (exit, output, error) = Simulate([.. args]);

        Assert.Equal(2, exit);
        // A refused run prints no report at all, so a script cannot mistake a partial one for a
        // result.
        Assert.Equal("", output);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("error: ", lines[0], StringComparison.Ordinal);
        // The first line has to name the option, member or input at fault, not just say that
        // something failed.
        Assert.Contains(named, lines[0], StringComparison.Ordinal);
        // Exactly one line may begin with "error", so one mistake is not reported twice.
        Assert.Single(lines, l => l.StartsWith("error", StringComparison.Ordinal));
        // The usage text closes the output, after the message.
        Assert.Equal(SimulateCommand.Usage, lines[^1]);
        // Stack trace lines in .NET begin this way, so an exception printed with its trace fails
        // the test.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both ends of the range are allowed. The exponent form is accepted for a frame length,
    /// although --frames refuses it.
    /// </summary>
    [Theory]
    [InlineData("0.001")]
    [InlineData("1")]
    [InlineData("1e-3")]
    public void Frame_lengths_from_a_millisecond_to_a_second_are_accepted(string dt)
    {
        var (exit, output, error) = Simulate("--level-file", Write("level.json", SmallLevel), "--frames", "3", "--dt", dt);

        Assert.True(exit == 0, error);
        using var report = JsonDocument.Parse(output);
        Assert.Equal(3, report.RootElement.GetProperty("frames").GetInt32());
    }

    // Two lives and a block right above the start: every tap jumps into it.
    private const string DeadlyLevel = """
        {"NumberOfLifes":2,"ListCollectableItemData":[{"Position":{"x":0,"y":8,"z":0}}],"ListSingleObstacleData":[{"ObstacleID":"Obstacle_1","Position":{"x":0,"y":3}}]}
        """;

    /// <summary>
    /// The columns are the --ads value, whether the player is revived, the rewarded videos shown
    /// and the rewards granted. Leaving the option out must give the same result as "none".
    /// Skipping shows four videos and earns nothing, while watching needs just one.
    /// </summary>
    [Theory]
    [InlineData(null, false, 0, 0)]
    [InlineData("none", false, 0, 0)]
    [InlineData("watch", true, 1, 1)]
    [InlineData("skip", false, 4, 0)]
    public void With_ads_the_simulated_player_takes_the_revive_offer_and_watches_or_skips_the_video(string? ads, bool revived, int rewarded, int granted)
    {
        var level = Write("level.json", DeadlyLevel);
        // Each tap costs a life. The taps at 0 and 100 use up the two lives; after a watched video
        // those at 700 and 800 use up the two it gave back, so that run ends in game over as well.
        var taps = Write("taps.json", """[{"frame":0,"x":0},{"frame":100,"x":0},{"frame":700,"x":0},{"frame":800,"x":0}]""");
        var trace = Path.Combine(folder, "trace.jsonl");
        string[] args = ["--level-file", level, "--taps", taps, "--trace", trace];

        // A null row passes no --ads option, which tests the default rather than an empty value.
        var (exit, output, error) = Simulate(ads is null ? args : [.. args, "--ads", ads]);

        Assert.True(exit == 0, error);
        using var report = JsonDocument.Parse(output);
        var r = report.RootElement;
        Assert.Equal("Ingame_GameOver", r.GetProperty("ingameState").GetString());
        Assert.Equal(revived, r.GetProperty("isRevived").GetBoolean());
        var counts = r.GetProperty("ads");
        Assert.Equal((0, rewarded, granted), (counts.GetProperty("interstitials").GetInt32(), counts.GetProperty("rewarded").GetInt32(), counts.GetProperty("rewardsGranted").GetInt32()));
        var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Every trace line carries the member, null while no ad is showing, so the filters below
        // can read it without a check.
        Assert.All(lines, l => Assert.True(l.TryGetProperty("ad", out _)));
        Assert.Equal(rewarded > 0, lines.Any(l => l.GetProperty("ad").GetString() == "rewarded"));
        // A watched video gives the level's two lives back in the frame it ends.
        var afterFirstVideo = lines.SkipWhile(l => l.GetProperty("ad").ValueKind == JsonValueKind.Null).SkipWhile(l => l.GetProperty("ad").ValueKind != JsonValueKind.Null).Take(1);
        // The sequence drops the frames before the first ad and then the ad's own, leaving the
        // first frame after it. Without any ad it is empty and Any gives false, which is right for
        // the rows that are not revived.
        Assert.Equal(revived, afterFirstVideo.Any(l => l.GetProperty("lives").GetInt32() == 2));
    }

    /// <summary>
    /// The level earns one diamond, and a watched video makes that two; skipping it or playing
    /// without ads leaves the one.
    /// </summary>
    [Theory]
    [InlineData("watch", 2, 1)]
    [InlineData("skip", 1, 0)]
    [InlineData("none", 1, 0)]
    public void With_ads_a_completed_level_offers_the_double_diamond_video_and_watching_it_doubles_the_diamonds(string ads, int diamonds, int granted)
    {
        var level = Write("level.json", SmallLevel);
        var taps = Write("taps.json", """[{"frame":0,"x":0},{"frame":18,"x":0},{"frame":36,"x":0},{"frame":54,"x":0},{"frame":72,"x":0},{"frame":90,"x":0}]""");

        var (exit, output, error) = Simulate("--level-file", level, "--taps", taps, "--ads", ads);

        Assert.True(exit == 0, error);
        using var report = JsonDocument.Parse(output);
        var r = report.RootElement;
        Assert.Equal("Ingame_CompletedLevel", r.GetProperty("ingameState").GetString());
        Assert.Equal(diamonds, r.GetProperty("store").GetProperty("DIAMONDS").GetInt32());
        Assert.Equal(granted, r.GetProperty("ads").GetProperty("rewardsGranted").GetInt32());
        // A skipped video still counts as shown, so only the reward count above tells it from a
        // watched one.
        Assert.Equal(ads == "none" ? 0 : 1, r.GetProperty("ads").GetProperty("rewarded").GetInt32());
    }

    private string Write(string name, string text) => HeadlessCommand.Write(folder, name, text);

    /// <summary>
    /// Output and error come back trimmed, which lets the tests compare them with an empty string
    /// or a whole message.
    /// </summary>
    private static (int exit, string output, string error) Simulate(params string[] args) => HeadlessCommand.Run(["simulate", .. args]);
}
