/*
 * Checks the solve command from the command line down to its worker pool. The command tests write
 * a level into a temporary folder, run solve through HeadlessCommand and read the exit code, the
 * JSON report and the error text; a solved level is then played again with simulate, so the report
 * is not taken at its word. The pool tests skip the command and give PlayJob lists straight to
 * WorkerPool, comparing the answers of runs that must agree. Between them they hold the solver to
 * one rule: the answer depends on level, seed and frame budget, not on thread count or earlier
 * work.
 */
using System.Text.Json;
using Tallwind.Desktop;
using Tallwind.Desktop.Solve;
using Tallwind.Solving;
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Desktop;

[Slow]
public sealed class SolveCommandTests : IDisposable
{
    // Two gems off the straight line and a bar between them: the way up has to bend left, then right over it.
    private const string BendLevel = """
        {"NumberOfLifes":3,"ListCollectableItemData":[{"Position":{"x":-1.5,"y":5,"z":0}},{"Position":{"x":2.5,"y":10,"z":0}}],
         "ListSingleObstacleData":[{"ObstacleID":"Obstacle_1","Position":{"x":1.5,"y":4},"Angles":{"x":0,"y":0,"z":0},"Scale":{"x":2.5,"y":0.5},"HexColor":""}]}
        """;

    // A gem below the start line: taking it costs a life, so no run may count.
    private const string UnfairLevel = """
        {"NumberOfLifes":3,"ListCollectableItemData":[{"Position":{"x":0,"y":-3,"z":0}}]}
        """;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has its own folder and the
    /// repeated name level.json cannot collide.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tallwind-solve-test").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_solved_level_reports_taps_that_simulate_plays_to_the_finish_with_every_item_and_no_life_lost()
    {
        var level = Write("level.json", BendLevel);
        var taps = Path.Combine(folder, "taps.json");

        var (exit, output, error) = Run("solve", "--level-file", level, "--out", taps, "--workers", "2", "--budget", "60");

        // The error text is the assertion's message, so a failed run shows its reason and not just
        // a wrong exit code.
        Assert.True(exit == 0, error);
        using var report = JsonDocument.Parse(output);
        var r = report.RootElement;
        Assert.True(r.GetProperty("solved").GetBoolean());
        Assert.True(r.GetProperty("framesSearched").GetInt64() > 0);
        Assert.True(r.GetProperty("framesPerSecond").GetDouble() > 0);
        var difficulty = r.GetProperty("difficulty");
        Assert.Equal(r.GetProperty("taps").GetArrayLength(), difficulty.GetProperty("taps").GetInt32());
        Assert.InRange(difficulty.GetProperty("forgivingShare").GetDouble(), 0.0, 1.0);
        Assert.True(difficulty.GetProperty("figure").GetDouble() > 0);

        // The file written by --out must parse with the reader that simulate's scripts use and
        // hold as many taps as the report. No two taps may share a frame.
        Assert.True(InputScriptReader.TryReadTaps(File.ReadAllText(taps), out var list, out var problem), problem);
        Assert.Equal(r.GetProperty("taps").GetArrayLength(), list.Count);
        Assert.All(list, t => Assert.InRange(t.x, -4.5f, 4.5f));
        Assert.Equal(list.Count, list.Select(t => t.frame).Distinct().Count());
        // An independent replay of the same level: both gems of BendLevel collected and all 3 of
        // its lives left, which is what makes a run count as a solution.
        var (simulated, played, _) = Run("simulate", "--level-file", level, "--taps", taps);
        Assert.Equal(0, simulated);
        using var end = JsonDocument.Parse(played);
        Assert.Equal("Ingame_CompletedLevel", end.RootElement.GetProperty("ingameState").GetString());
        Assert.Equal((2, 3), (end.RootElement.GetProperty("collectedItem").GetInt32(), end.RootElement.GetProperty("lives").GetInt32()));
    }

    [Fact]
    public void The_same_seed_finds_the_same_taps_whatever_the_number_of_workers()
    {
        var level = Write("level.json", BendLevel);

        // The workers are worlds on threads of this one process: any leak between them would change an answer.
        var runs = new[] { "1", "3", "8" }.Select(n => Run("solve", "--level-file", level, "--workers", n, "--seed", "5")).ToList();

        Assert.All(runs, r => Assert.True(r.exit == 0, r.error));
        var reports = runs.Select(r => JsonDocument.Parse(r.output).RootElement).ToList();
        // Raw JSON text is compared, so the numbers must match digit for digit, not merely within
        // a tolerance.
        Assert.All(reports, r => Assert.Equal(reports[0].GetProperty("taps").GetRawText(), r.GetProperty("taps").GetRawText()));
        Assert.All(reports, r => Assert.Equal(reports[0].GetProperty("difficulty").GetRawText(), r.GetProperty("difficulty").GetRawText()));
        // Shows that each run really used its own worker count; otherwise the equal answers above
        // would prove nothing.
        Assert.Equal([1, 3, 8], reports.Select(r => r.GetProperty("workers").GetInt32()));
    }

    [Fact]
    public void A_level_without_a_fair_run_exits_1_with_one_line_once_the_budget_is_spent()
    {
        var (exit, output, error) = Run("solve", "--level-file", Write("level.json", UnfairLevel), "--budget", "2", "--workers", "2");

        Assert.Equal(1, exit);
        Assert.Equal("", output);
        Assert.StartsWith("error: no solution for ", error, StringComparison.Ordinal);
        // Split gives a second, empty element for a trailing newline, so this holds only when the
        // captured text is one line with no newline at its end.
        Assert.Single(error.Split('\n'));
    }

    /// <summary>
    /// Each row is a level text, extra arguments and the words the first error line must contain.
    /// The last four rows use the solvable BendLevel, so the argument is the only thing left to
    /// refuse.
    /// </summary>
    public static TheoryData<string, string[], string> BadRuns => new()
    {
        { "missing", [], "Cannot read the level file" },
        { "", [], "is empty" },
        { "not json", [], "not JSON" },
        { """{"ListMoverObstacleData":[{"ObstacleID":"Obstacle_99","HexColor":"FF0000"}]}""", [], "cannot be built" },
        { BendLevel, ["--budget", "0"], "--budget" },
        { BendLevel, ["--workers", "none"], "--workers" },
        { BendLevel, ["--seed", "1.5"], "--seed" },
        { BendLevel, ["--budget-frames", "0"], "--budget-frames" },
    };

    [Theory]
    [MemberData(nameof(BadRuns))]
    public void Bad_arguments_or_levels_print_one_line_and_exit_2(string levelText, string[] extra, string named)
    {
        // The text "missing" is a marker: no file is written and the path leads nowhere. The empty
        // string is different, as it writes an empty file that can be read but holds no level.
        var level = levelText == "missing" ? Path.Combine(folder, "nowhere.json") : Write("level.json", levelText);

        var (exit, output, error) = Run(["solve", "--level-file", level, .. extra]);

        Assert.Equal(2, exit);
        Assert.Equal("", output);
        Assert.StartsWith("error: ", error, StringComparison.Ordinal);
        // Only the first line has to name the fault. Further lines are allowed, but none may look
        // like a stack trace.
        Assert.Contains(named, error.Split('\n')[0], StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_worker_plays_a_tap_list_the_same_whatever_it_played_before()
    {
        var level = GameResources.Packaged().LoadText("Levels/5")!;
        // A single worker has to take all the jobs, so the second play of the first job follows
        // the other ones in the same worker.
        var pool = new WorkerPool(level, 1);
        // Frames and x positions pair up by index: a tap at x 1 on frame 0, at -2 on frame 20 and
        // so on. The last array lists the frames at which the run is sampled.
        var first = new PlayJob(pool.Start, [0, 20, 40, 60], [1f, -2f, 0.5f, 3f], [30, 90, 150]);
        var other = new PlayJob(pool.Start, [0, 9, 18, 27, 36], [-4f, 4f, -4f, 4f, 0f], [200]);

        var before = pool.Play([first])![0];
        pool.Play([other, other]);
        var after = pool.Play([first])![0];

        Assert.Equal(before, after);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(20)]
    [InlineData(40)]
    public void Taps_played_on_from_a_run_held_part_way_answer_as_the_same_taps_played_from_the_first_frame(int level)
    {
        var resources = GameResources.Packaged();
        Assert.True(InputScriptReader.TryReadTaps(resources.LoadText($"Replays/{level}")!, out var replay, out var problem), problem);
        var pool = new WorkerPool(resources.LoadText($"Levels/{level}")!, 3);
        var frames = replay.Select(t => t.frame).ToArray();
        var xs = replay.Select(t => t.x).ToArray();
        // Hold points at a quarter, half and three quarters of the taps; with 40 taps these are
        // the frames of taps 10, 20 and 30.
        int[] at = [frames[replay.Count / 4], frames[replay.Count / 2], frames[3 * replay.Count / 4]];
        var held = pool.Hold([(pool.Start, frames, xs, at, null)])![0];

        // Each held run is asked about the frames after it, with the replay and with its later taps mirrored.
        var jobs = new List<(PlayJob fromHeld, PlayJob fromStart)>();
        for (var h = 0; h < at.Length; h++)
        {
            // Eight samples, 37 frames apart, from 37 to 296 frames after the hold point.
            var samples = Enumerable.Range(1, 8).Select(k => at[h] + k * 37).ToArray();
            // Taps before the hold point must stay as they were, because the held run has already
            // played them. The tap on the hold frame itself is mirrored too, so a held run must
            // stop before taking that tap.
            var mirrored = frames.Select((f, i) => f < at[h] ? xs[i] : -xs[i]).ToArray();
            foreach (var taps in new[] { xs, mirrored })
            {
                // Both jobs get the full tap list, so a job from a held run must pass over the
                // taps that lie before its start.
                jobs.Add((new PlayJob(held[h]!, frames, taps, samples), new PlayJob(pool.Start, frames, taps, samples)));
            }
        }
        // Answers come back in the order of the jobs, though three workers share them, which lets
        // index k pair the two lists below.
        var fromHeld = pool.Play(jobs.Select(j => j.fromHeld).ToList())!;
        var fromStart = pool.Play(jobs.Select(j => j.fromStart).ToList())!;

        for (var k = 0; k < jobs.Count; k++)
        {
            // All but the count of frames run, which is what holding the run saves.
            Assert.Equal(fromStart[k].Where((_, i) => i != 2), fromHeld[k].Where((_, i) => i != 2));
            Assert.True(fromHeld[k][2] < fromStart[k][2]);
        }
        // Jobs 0 and 1 differ only in the mirrored taps. If their answers were equal, the
        // comparisons above could pass without the taps mattering.
        Assert.NotEqual(fromStart[0], fromStart[1]);
    }

    [Fact]
    public void A_budget_in_frames_ends_the_search_at_the_same_point_whatever_the_number_of_workers()
    {
        var level = Write("level.json", UnfairLevel);

        // The budget counts frames and not time, so one worker and three must give up at the same
        // point.
        var runs = new[] { "1", "3" }.Select(n => Run("solve", "--level-file", level, "--workers", n, "--budget-frames", "20000")).ToList();

        Assert.All(runs, r => Assert.Equal((1, ""), (r.exit, r.output)));
        Assert.StartsWith($"error: no solution for '{level}' within 20000 frames (", runs[0].error, StringComparison.Ordinal);
        // The whole message is compared, including the figures in brackets, so nothing in it may
        // vary with speed or worker count.
        Assert.Equal(runs[0].error, runs[1].error);
    }

    private string Write(string name, string text) => HeadlessCommand.Write(folder, name, text);

    private static (int exit, string output, string error) Run(params string[] args) => HeadlessCommand.Run(args);
}
