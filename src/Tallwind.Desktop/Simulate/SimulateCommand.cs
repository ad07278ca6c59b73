/*
 * Wires the simulate command's options to a headless run of the game and turns the outcome into an
 * exit code. Build declares the options, whose parsers reject bad values before anything runs, and
 * hands the parsed values to Execute. Execute reads and checks the level and taps files first,
 * then picks the store, so a fault in either file returns before a data folder is locked or
 * opened. Play opens the trace, runs the simulation and prints the report to the output writer,
 * while faults and notices go to the error writer.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text.Json;

namespace Tallwind.Desktop.Simulate;

/// <summary>
/// `simulate`: plays a level file headless with a scripted tap list and prints a JSON report.
/// Every fault in what it is given is one line on standard error, then the usage, and exit code 2; a
/// data folder that a running game holds is one line and exit code 1.
/// </summary>
internal static class SimulateCommand
{
    /// <summary>
    /// Fail prints this after each fault. Nothing ties it to the options declared in Build, so a
    /// new or renamed option has to be changed in both places.
    /// </summary>
    public const string Usage =
        "usage: Tallwind simulate --level-file FILE [--taps FILE] [--frames N] [--dt SECONDS] [--data-dir DIR] [--trace FILE] [--ads none|watch|skip]";

    private const double ShortestFrame = 0.001;

    /// <summary>
    /// The parsed options as one value. A null TapsFile means no scripted input, a null DataDir a
    /// store held in memory, and a null TraceFile no trace.
    /// </summary>
    private sealed record Arguments(string LevelFile, string? TapsFile, int Frames, double FrameSeconds, string? DataDir, string? TraceFile, SimulatedAds Ads);

    public static Command Build(TextWriter output, TextWriter error)
    {
        var levelFile = Cli.PathOption("--level-file", "FILE", "The level to play (JSON), standing in for the saved level.");
        levelFile.Required = true;
        var taps = Cli.PathOption("--taps", "FILE", "A JSON array of {\"frame\": F, \"x\": X}: presses at world x X in frame F; or a run, {\"inputs\": [...]} with taps, power-ups and a revive in run frames.");
        var frames = new Option<int>("--frames")
        {
            Description = $"Frames to run at most; the run also ends 120 frames after the attempt does (default {GameSimulation.LongestRun}).",
            HelpName = "N",
            DefaultValueFactory = _ => GameSimulation.LongestRun,
            CustomParser = argument => Cli.ParsePositiveNumber(argument, "--frames") ?? 0,
        };
        // Frame length and frame limit together set how much play fits: 72,000 frames at 1/60 s
        // are 1,200 seconds, but at 0.001 s only 72, so a small step may need a larger --frames.
        var dt = new Option<double>("--dt")
        {
            Description = "Seconds per frame (default 1/60).",
            HelpName = "SECONDS",
            DefaultValueFactory = _ => 1.0 / 60.0,
            CustomParser = ParseFrameSeconds,
        };
        // The store also decides which level number the level file stands in for: its saved level,
        // or level 1 when the store is fresh.
        var dataDir = Cli.PathOption("--data-dir", "DIR", "Folder of the store to play with (default: a fresh temporary one).");
        var trace = Cli.PathOption("--trace", "FILE", "Write one JSON line per frame to this file.");
        var ads = new Option<SimulatedAds>("--ads")
        {
            Description = "none (default): no ads; watch: every ad network fills at once and every rewarded video is watched; skip: the same, each video closed halfway.",
            HelpName = "none|watch|skip",
            DefaultValueFactory = _ => SimulatedAds.None,
            CustomParser = ParseAds,
        };

        var command = new Command("simulate", "Play a level file headless with scripted taps and print a JSON report.")
        {
            levelFile, taps, frames, dt, dataDir, trace, ads,
        };
        // The action runs only when parsing found no errors, and --level-file is required, which
        // is why its value is taken as non-null.
        command.SetAction(result => Execute(
            new Arguments(result.GetValue(levelFile)!, result.GetValue(taps), result.GetValue(frames), result.GetValue(dt), result.GetValue(dataDir), result.GetValue(trace), result.GetValue(ads)),
            output,
            error));
        return command;
    }

    /// <summary>
    /// Matching is exact, so "Watch" is refused. The None returned after AddError only satisfies
    /// the signature, since a parse error keeps the action from running.
    /// </summary>
    private static SimulatedAds ParseAds(ArgumentResult argument)
    {
        var text = argument.Tokens.Count > 0 ? argument.Tokens[0].Value : "";
        switch (text)
        {
            case "none":
                return SimulatedAds.None;
            case "watch":
                return SimulatedAds.Watch;
            case "skip":
                return SimulatedAds.Skip;
            default:
                argument.AddError($"--ads needs none, watch or skip, not '{text}'.");
                return SimulatedAds.None;
        }
    }

    // Below a millisecond a frame moves nothing a float can show, and time would stand still.
    private static double ParseFrameSeconds(ArgumentResult argument)
    {
        var text = argument.Tokens.Count > 0 ? argument.Tokens[0].Value : "";
        // The invariant culture makes "0.02" read the same on every machine. NaN and the
        // infinities can parse as doubles, but they fail the range test and end in the error
        // below.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds is >= ShortestFrame and <= 1.0)
        {
            return seconds;
        }
        argument.AddError($"--dt needs a number of seconds from {ShortestFrame.ToString(CultureInfo.InvariantCulture)} to 1, not '{text}'.");
        return default;
    }

    private static int Execute(Arguments args, TextWriter output, TextWriter error)
    {
        if (!LevelReader.TryReadFile(args.LevelFile, LevelLimits.Game, out var levelText, out var problem))
        {
            return Fail(error, problem);
        }
        // The parsed level is only a check and is discarded; the simulation gets the text itself.
        // Faults that show only when the scene is built are caught in Play, after the run.
        try
        {
            if (LevelData.FromJson(levelText) is null)
            {
                return Fail(error, $"level file '{args.LevelFile}' is empty");
            }
        }
        catch (FormatException e)
        {
            return Fail(error, $"level file '{args.LevelFile}': {e.Message}");
        }
        // At most one of these two is filled: an object in the taps file sets run and leaves the
        // list empty, while an array fills the list and leaves run null.
        var tapList = new List<Tap>();
        Run? run = null;
        if (args.TapsFile is not null)
        {
            if (!TryRead(args.TapsFile, "taps file", out var tapsText, out problem))
            {
                return Fail(error, problem);
            }
            // A run written as an object plays in run frames; anything else is read as the taps list it always was.
            if (tapsText.AsSpan().TrimStart().StartsWith("{"))
            {
                if (!RunJson.TryRead(tapsText, out var read, out problem))
                {
                    return Fail(error, $"{args.TapsFile}: {problem}");
                }
                run = read;
            }
            else if (!InputScriptReader.TryReadTaps(tapsText, out tapList, out problem))
            {
                return Fail(error, $"{args.TapsFile}: {problem}");
            }
        }

        // Without a data folder the run's store lives and dies with it: nothing else could read a temporary
        // file, and SQLite's start-up would be most of a short run's time.
        if (args.DataDir is null)
        {
            return Play(args, levelText, tapList, run, new MemoryKeyValueStore(), output, error);
        }
        // A game playing the same folder would overwrite this run's progress, or this run its.
        if (!DataFolderLock.TryAcquire(args.DataDir, out var folderLock, out var refusal))
        {
            // The arguments are not at fault here, so the usage is left out and the code differs
            // from the one Fail returns.
            error.WriteLine($"error: {refusal}");
            return 1;
        }
        // Locals declared with using are disposed in reverse order, so the store closes before the
        // folder lock is released. Swapping the two declarations would let another game in while
        // the store is still open.
        using var held = folderLock;
        using var store = SqliteKeyValueStore.Open(args.DataDir, new GameLog(echo: false).Error, StoredProgress.Loss);
        // A recovery message does not stop the run. It goes to the error writer so that the output
        // stays a single JSON report.
        if (store.RecoveryMessage is { } recovery)
        {
            error.WriteLine(recovery);
        }
        return Play(args, levelText, tapList, run, store, output, error);
    }

    private static int Play(Arguments args, string levelText, List<Tap> tapList, Run? run, IKeyValueStore store, TextWriter output, TextWriter error)
    {
        // Opened before the simulation is built, so a bad path fails before any play. Disposal on
        // return writes out the lines still buffered.
        using var trace = OpenTrace(args.TraceFile, out var problem);
        if (problem.Length > 0)
        {
            return Fail(error, problem);
        }
        var simulation = new GameSimulation(new SimulationOptions(levelText, tapList, args.Frames, args.FrameSeconds, store, trace, args.Ads) { Run = run });
        simulation.Run();
        // Read after Run because the scene, and with it any build problem, exists only once Run
        // has started it. This path prints no report and skips the checkpoint.
        if (simulation.Ingame is { levelProblem: { Length: > 0 } reason })
        {
            return Fail(error, $"level file '{args.LevelFile}' cannot be built: {reason}");
        }
        output.WriteLine(Report(simulation));
        store.Checkpoint();
        return 0;
    }

    private static string Report(GameSimulation simulation)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the JSON writer before the buffer is read; until it flushes,
        // the end of the report may be missing from the stream.
        using (var json = new Utf8JsonWriter(buffer))
        {
            simulation.WriteReport(json);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// A null result has two meanings, told apart by problem: empty when no trace was asked for,
    /// filled when the file could not be opened. An existing file is overwritten.
    /// </summary>
    private static StreamWriter? OpenTrace(string? path, out string problem)
    {
        problem = "";
        if (path is null)
        {
            return null;
        }
        try
        {
            return new StreamWriter(path, append: false) { NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot write trace file '{path}': {e.Message}";
            return null;
        }
    }

    private static bool TryRead(string path, string what, out string text, out string problem)
    {
        try
        {
            text = File.ReadAllText(path);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            text = "";
            problem = $"cannot read {what} '{path}': {e.Message}";
            return false;
        }
    }

    private static int Fail(TextWriter error, string problem)
    {
        error.WriteLine($"error: {problem}");
        error.WriteLine(Usage);
        return Cli.UsageError;
    }
}
