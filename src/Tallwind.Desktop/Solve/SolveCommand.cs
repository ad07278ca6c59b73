/*
 * Turns a command line into a search for a winning tap list and turns the result into text and an
 * exit code. Build declares the options and hands their parsed values to Execute, which runs the
 * whole job in a fixed order: read and check the level, search, replay, measure, write the file,
 * print the report. The raw level text is kept beside the parsed level because the map, the pool
 * and the check runs each build from the text. One pool serves both the search and the difficulty
 * measure, so its frame counter has to be read between the two.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tarnix;

using Tallwind.Solving;

namespace Tallwind.Desktop.Solve;

/// <summary>
/// `solve`: searches for taps that finish a level file with every item and no life lost, proves them in a fresh
/// `simulate` run, measures the level's difficulty and prints one JSON object. No solution within the budget
/// exits 1; a fault in what it is given is one line on standard error and exit code 2.
/// </summary>
internal static class SolveCommand
{
    public const string Usage =
        "usage: Tallwind.Desktop solve --level-file FILE [--out FILE] [--seed N] [--budget SECONDS] [--budget-frames N] [--workers N]";

    /// <summary>
    /// A null OutFile means no file is written, and a null BudgetFrames means no limit on frames.
    /// </summary>
    private sealed record Arguments(string LevelFile, string? OutFile, int Seed, double Budget, long? BudgetFrames, int Workers);

    public static Command Build(TextWriter output, TextWriter error)
    {
        var levelFile = new Option<string>("--level-file") { Description = "The level to solve (JSON).", HelpName = "FILE", Required = true };
        var outFile = new Option<string?>("--out") { Description = "Write the winning taps here, in the simulate --taps format.", HelpName = "FILE" };
        // A leading sign is allowed, so -5 is a seed, but spaces, separators and decimals are
        // refused. Parsing ignores the machine's culture.
        var seed = new Option<int>("--seed")
        {
            Description = "Seed of the search's choices (default 1); the same seed gives the same taps.",
            HelpName = "N",
            DefaultValueFactory = _ => 1,
            CustomParser = argument => Number<int>(argument, "--seed", t => int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null, "a whole number"),
        };
        // Exponents are accepted, so 1e3 is 1000 seconds. NaN fails the first comparison, and
        // infinity fails the upper bound of 86400 seconds, one day, which also keeps the deadline
        // within what a DateTime can hold.
        var budget = new Option<double>("--budget")
        {
            Description = "Seconds the search may take, counted from the start (default 300).",
            HelpName = "SECONDS",
            DefaultValueFactory = _ => 300.0,
            CustomParser = argument => Number<double>(argument, "--budget", t => double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && v <= 86400 ? v : null, "a number of seconds above 0"),
        };
        // Has no default value: when absent it stays null and only the budget in seconds ends the
        // search.
        var budgetFrames = new Option<long?>("--budget-frames")
        {
            Description = "Frames the search may simulate (default: no limit); unlike seconds, the answer does not depend on the machine.",
            HelpName = "N",
            CustomParser = argument => Number<long>(argument, "--budget-frames", t => long.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null, "a whole number above 0"),
        };
        var workers = new Option<int>("--workers")
        {
            Description = "Engines playing side by side (default: one per processor).",
            HelpName = "N",
            DefaultValueFactory = _ => Environment.ProcessorCount,
            CustomParser = argument => Number<int>(argument, "--workers", t => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= 256 ? n : null, "a whole number from 1 to 256"),
        };
        var command = new Command("solve", "Search for taps that finish a level with every item and no life lost; print them and the level's difficulty as JSON.")
        {
            levelFile, outFile, seed, budget, budgetFrames, workers,
        };
        // The arguments are positional and Seed and Workers are both int, so swapping them would
        // still compile. The level file cannot be null here because the option is required.
        command.SetAction(result => Execute(
            new Arguments(result.GetValue(levelFile)!, result.GetValue(outFile), result.GetValue(seed), result.GetValue(budget), result.GetValue(budgetFrames), result.GetValue(workers)),
            output,
            error));
        return command;
    }

    /// <summary>
    /// The parse function signals refusal with null, which is why T must be a struct: a seed of 0
    /// is a value and passes, while 0 workers comes back as null and becomes a parse error.
    /// </summary>
    private static T Number<T>(System.CommandLine.Parsing.ArgumentResult argument, string name, Func<string, T?> parse, string expected)
        where T : struct
    {
        var text = argument.Tokens.Count > 0 ? argument.Tokens[0].Value : "";
        if (parse(text) is { } value)
        {
            return value;
        }
        argument.AddError($"{name} needs {expected}, not '{text}'.");
        return default;
    }

    private static int Execute(Arguments args, TextWriter output, TextWriter error)
    {
        // The budget counts from the command's start: reading and checking the level are part of the wait.
        var deadline = DateTime.UtcNow.AddSeconds(args.Budget);
        if (!LevelReader.TryReadFile(args.LevelFile, LevelLimits.Game, out var text, out var unreadable))
        {
            return Fail(error, unreadable);
        }
        LevelData? level;
        try
        {
            level = LevelData.FromJson(text);
        }
        catch (FormatException e)
        {
            return Fail(error, $"level file '{args.LevelFile}': {e.Message}");
        }
        if (level is null)
        {
            return Fail(error, $"level file '{args.LevelFile}' is empty");
        }
        // The mask of taken items travels through the workers' double answers and is cast back to
        // long. A double holds whole numbers exactly up to 2^53, so 52 bits, at most 2^52 - 1,
        // come back unchanged.
        if (level.ListCollectableItemData.Count > 52)
        {
            return Fail(error, $"level file '{args.LevelFile}' has {level.ListCollectableItemData.Count} items; the solver follows at most 52");
        }
        // Checked before the pool exists, so a refused level costs one engine and not one per
        // worker.
        if (Problem(text) is { } problem)
        {
            return Fail(error, $"level file '{args.LevelFile}' cannot be built: {problem}");
        }

        var clock = Stopwatch.StartNew();
        // The map is built on a world of its own while the pool builds the level's first frame.
        var mapping = Task.Run(() => CourseMap.Of(text));
        var pool = new WorkerPool(text, args.Workers) { deadline = deadline };
        var frameBudget = args.BudgetFrames ?? long.MaxValue;
        // Waits for the map if it is still being built; a failure there is rethrown here as
        // itself, not wrapped in an AggregateException.
        var found = new TapSearch(pool, level, mapping.GetAwaiter().GetResult(), args.Seed).Run(frameBudget);
        // Read before the measure plays on the same pool, or its frames would be counted as
        // searched.
        var searched = pool.Frames;
        if (!found.solved)
        {
            // Names the limit that ended the search. Without a frame budget the limit is
            // long.MaxValue, so the seconds are named. The count in brackets can exceed the frame
            // budget, which is only checked between rounds.
            var spent = searched >= frameBudget ? $"{frameBudget} frames" : $"{args.Budget.ToString(CultureInfo.InvariantCulture)} s";
            error.WriteLine($"error: no solution for '{args.LevelFile}' within {spent} ({searched} frames searched)");
            return 1;
        }
        // Comes before measuring and writing, so taps that fail the replay are neither saved nor
        // printed.
        if (!Replays(text, found.taps))
        {
            error.WriteLine($"error: the taps found for '{args.LevelFile}' did not finish it when played again; the game is not deterministic");
            return 1;
        }
        var difficulty = DifficultyFigure.Measure(pool, found.taps, found.completedFrame);
        var seconds = clock.Elapsed.TotalSeconds;
        if (args.OutFile is not null)
        {
            try
            {
                // Written before the report is printed, so a failed write leaves standard output
                // empty.
                File.WriteAllText(args.OutFile, TapListJson(found.taps) + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Fail(error, $"cannot write '{args.OutFile}': {e.Message}");
            }
        }
        output.WriteLine(Report(found, difficulty, searched, pool, seconds));
        return 0;
    }

    /// <summary>The taps in the <c>simulate --taps</c> format: a compact JSON array of {"frame": F, "x": X}.</summary>
    public static string TapListJson(IReadOnlyList<Tap> taps)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it into the buffer; this inner scope must end before the
        // bytes are read.
        using (var json = new Utf8JsonWriter(buffer))
        {
            WriteTaps(json, taps);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteTaps(Utf8JsonWriter json, IReadOnlyList<Tap> taps)
    {
        json.WriteStartArray();
        foreach (var tap in taps)
        {
            json.WriteStartObject();
            json.WriteNumber("frame", tap.frame);
            json.WriteNumber("x", tap.x);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    private static string Report(SearchResult found, DifficultyFigure difficulty, long searched, WorkerPool pool, double seconds)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteBoolean("solved", true);
            json.WritePropertyName("taps");
            WriteTaps(json, found.taps);
            json.WriteNumber("completedFrame", found.completedFrame);
            json.WriteNumber("framesSearched", searched);
            // With 90000 frames searched and the pool now at 95000, the measure took 5000.
            json.WriteNumber("framesMeasured", pool.Frames - searched);
            json.WriteNumber("workers", pool.Count);
            json.WriteNumber("seconds", Math.Round(seconds, 3));
            // Covers searched and measured frames together, over time that also includes building
            // the map and the pool and the replay.
            json.WriteNumber("framesPerSecond", Math.Round(pool.Frames / seconds));
            json.WriteStartObject("difficulty");
            json.WriteNumber("figure", difficulty.figure);
            json.WriteNumber("taps", difficulty.taps);
            json.WriteNumber("forgivingTaps", difficulty.forgivingTaps);
            json.WriteNumber("forgivingShare", Math.Round(difficulty.forgivingShare, 3));
            json.WriteNumber("tightWindows", difficulty.tightWindows);
            json.WriteNumber("lengthSeconds", difficulty.lengthSeconds);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    // The level build's own check, so a level the game refuses is reported as such and not as unsolvable.
    private static string? Problem(string text)
    {
        // One frame with no taps is enough to have the level built.
        var simulation = new GameSimulation(new SimulationOptions(text, [], 1, 1.0 / 60.0, new MemoryKeyValueStore(), null));
        simulation.Run();
        return simulation.Ingame is { levelProblem: { Length: > 0 } reason } ? reason : null;
    }

    /// <summary>The taps played once more exactly as <c>simulate</c> plays them, on a fresh engine.</summary>
    private static bool Replays(string text, IReadOnlyList<Tap> taps)
    {
        var level = LevelData.FromJson(text)!;
        // 7200 frames are 120 seconds. The search taps before frame 5400 and looks at most 74
        // frames past a tap, so a win it finds lies well inside this run.
        var simulation = new GameSimulation(new SimulationOptions(text, taps, 60 * 120, 1.0 / 60.0, new MemoryKeyValueStore(), null));
        simulation.Run();
        // Completion alone is not enough: the items must all be taken and the lives must equal the
        // level's starting number. A missing Ingame counts as a failed replay.
        return simulation.Ingame is { IngameState: IngameState.Ingame_CompletedLevel } ingame
            && ingame.collectedItem == ingame.totalCollectableItem
            && simulation.Player?.numberOfLifes == level.NumberOfLifes;
    }

    private static int Fail(TextWriter error, string problem)
    {
        error.WriteLine($"error: {problem}");
        return Cli.UsageError;
    }
}
