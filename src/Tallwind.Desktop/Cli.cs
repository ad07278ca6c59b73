/*
 * Turns the arguments into a DesktopOptions record and hands it to the play callback, or runs one
 * of the subcommands. Run builds the command tree, parses the arguments, and either stops at the
 * first parse error or invokes the matched action. The value parsers never throw for bad text:
 * they add an error to the parse result and return null, so that null means "refused" only
 * together with the error. The actions can therefore use the values unchecked, because Run invokes
 * them only when the error list is empty.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Tallwind.Desktop;

/// <summary>What the command line asked the window to do.</summary>
internal sealed record DesktopOptions(string? DataDir, int? Frames, string? Screenshot, int? Level, string? Script = null, string? Board = null, string? LevelFile = null, int? Edit = null);

/// <summary>
/// The program's command line. Parse errors are reported as one line and the usage, exit code 2;
/// the window's own failures exit 1.
/// </summary>
internal static class Cli
{
    /// <summary>
    /// DesktopHost.Play returns this code too, for faults that show only after parsing, such as a
    /// script that cannot be read.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>
    /// Written by hand, not built from the options below, so a change to the root command's options
    /// needs one here as well.
    /// </summary>
    public const string Usage =
        "usage: Tallwind [--data-dir DIR] [--level N | --level-file FILE] [--frames N] [--screenshot FILE] [--script FILE] [--board FILE]\n" +
        "Run with --help for what each option does.";

    /// <summary>The root command; further subcommands (headless tools) are added to it here.</summary>
    public static RootCommand Build(Func<DesktopOptions, int> play, TextWriter? output = null, TextWriter? error = null)
    {
        // Each option object is used twice: listed in the root command so that it is parsed, and
        // passed to GetValue in the action to fetch its value.
        var dataDir = PathOption("--data-dir", "DIR", "Folder for the player's data (store, screenshots); default: the user's data folder.");
        var frames = PositiveNumber("--frames", "Run this many frames, then exit.");
        var screenshot = PathOption("--screenshot", "FILE", "On exit, write the last drawn game view to this PNG file.");
        var level = LevelNumber();
        var levelFile = PathOption("--level-file", "FILE", "Open the game straight into this level file, leaving the player's progress and diamonds as they are.");
        var script = PathOption("--script", "FILE", "Play a JSON array of timed steps: {\"frame\": F, \"tap\": [X, Y]} taps at fractions of the view from its top left, {\"frame\": F, \"screenshot\": FILE} writes the drawn view.");

        var board = PathOption("--board", "FILE", "Use the online board this file names for this run: {\"baseAddress\": \"https://host/lb/\", \"privateCode\": ..., \"publicCode\": ...}.");

        var root = new RootCommand("Tallwind: climb a tall course, one tap-to-jump level at a time.")
        {
            dataDir,
            frames,
            screenshot,
            level,
            levelFile,
            script,
            board,
        };
        root.Validators.Add(result =>
        {
            // Tests whether both options were given, not what they hold. An option left out has no
            // result here, so either one alone passes.
            if (result.GetResult(level) is not null && result.GetResult(levelFile) is not null)
            {
                result.AddError("--level and --level-file cannot be used together.");
            }
        });
        root.Subcommands.Add(Simulate.SimulateCommand.Build(output ?? Console.Out, error ?? Console.Error));
        root.Subcommands.Add(WindowIcon.Command());
        root.Subcommands.Add(LevelCommand.Build(output ?? Console.Out, error ?? Console.Error));
        root.Subcommands.Add(EditCommand(play));
        root.Subcommands.Add(Solve.SolveCommand.Build(output ?? Console.Out, error ?? Console.Error));
        // The arguments are positional and several are strings, so a swapped pair would still
        // compile: script, board and level file must follow the record's order. Edit stays null,
        // which makes DesktopHost open the game and not the editor.
        root.SetAction(result => play(new DesktopOptions(
            result.GetValue(dataDir),
            result.GetValue(frames),
            result.GetValue(screenshot),
            result.GetValue(level),
            result.GetValue(script),
            result.GetValue(board),
            result.GetValue(levelFile))));
        return root;
    }

    public const string EditUsage = "usage: Tallwind edit N [--data-dir DIR] [--frames N] [--screenshot FILE] [--script FILE]";

    // The editor is a window like the game's, so it takes the window's options.
    private static Command EditCommand(Func<DesktopOptions, int> play)
    {
        // A refused number becomes 0 only because the argument is a plain int; the error added
        // with it keeps that 0 from reaching play. Unlike --level there is no upper bound, so a
        // number past the last level is accepted.
        var number = new Argument<int>("N")
        {
            Description = "The level to edit; past the last level it is a new one.",
            CustomParser = argument => ParsePositiveNumber(argument, "edit N") ?? 0,
        };
        var dataDir = PathOption("--data-dir", "DIR", "Folder for the player's data: your own levels are kept in its levels/; a play-test starts from its store and never changes it.");
        var frames = PositiveNumber("--frames", "Run this many frames, then exit.");
        var screenshot = PathOption("--screenshot", "FILE", "On exit, write the last drawn view to this PNG file.");
        var script = PathOption("--script", "FILE", "Play a JSON array of timed steps, as the game's --script does.");
        var command = new Command("edit", "Open the level editor on the game's level N. In a source checkout (run from its root) the game's levels are saved to Assets/_Tallwind/Resources/Levels/; everywhere else a save keeps your own copy in the data folder's levels/.")
        {
            number, dataDir, frames, screenshot, script,
        };
        // The null is Level. Edit is passed by name to skip Board and LevelFile, which keep their
        // null defaults.
        command.SetAction(result => play(new DesktopOptions(
            result.GetValue(dataDir),
            result.GetValue(frames),
            result.GetValue(screenshot),
            null,
            result.GetValue(script),
            Edit: result.GetValue(number))));
        return command;
    }

    /// <summary>
    /// The writers come in the opposite order to Build's, and both have the same type, so a mix-up
    /// would compile.
    /// </summary>
    public static int Run(string[] args, Func<DesktopOptions, int> play, TextWriter? error = null, TextWriter? output = null)
    {
        var result = Build(play, output, error).Parse(args);
        if (result.Errors.Count > 0)
        {
            error ??= WindowsConsole.Error;
            error.WriteLine($"error: {result.Errors[0].Message}");
            // Chosen by the first argument alone, not by the command that was parsed: "edit 0"
            // prints the editor's usage, while "--frames 5 edit 0" prints the general one.
            error.WriteLine((args.Length > 0 ? args[0] : "") switch
            {
                "simulate" => Simulate.SimulateCommand.Usage,
                "icon" => WindowIcon.Usage,
                "level" => LevelCommand.Usage,
                "edit" => EditUsage,
                "solve" => Solve.SolveCommand.Usage,
                _ => Usage,
            });
            return UsageError;
        }
        // Null turns off the library's own handling of termination signals, leaving them to the
        // ExitSignals that DesktopHost listens with.
        return result.Invoke(new InvocationConfiguration { ProcessTerminationTimeout = null });
    }

    /// <summary>A file or folder option; an empty value is refused by the option's name.</summary>
    public static Option<string?> PathOption(string name, string helpName, string description) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = argument =>
        {
            // A missing value is treated as an empty one. Text that passes is returned as typed,
            // neither trimmed nor checked against the disk.
            var text = argument.Tokens.Count > 0 ? argument.Tokens[0].Value : "";
            if (string.IsNullOrWhiteSpace(text))
            {
                argument.AddError($"{name} needs a {(helpName == "DIR" ? "folder" : "file")} name, not an empty value.");
                return null;
            }
            return text;
        },
    };

    /// <summary>
    /// The one reading of a whole-number option for every command: plain decimal digits, at least 1.
    /// Signs, exponents and fractions ("1e3", "+5", "2.0") are refused.
    /// </summary>
    public static int? ParsePositiveNumber(ArgumentResult argument, string name)
    {
        if (argument.Tokens.Count == 0)
        {
            argument.AddError($"{name} needs a positive whole number.");
            return null;
        }
        var text = argument.Tokens[0].Value;
        // NumberStyles.None also refuses spaces and separators but lets leading zeros through:
        // "007" gives 7. "0" parses and fails on n < 1; "2147483648" overflows int, so TryParse
        // fails and it gets the same message.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
        {
            argument.AddError($"{name} needs a positive whole number, not '{text}'.");
            return null;
        }
        return n;
    }

    /// <summary>
    /// The type is int? so that an option left out reads as null, not 0; DesktopHost sets no frame
    /// limit then.
    /// </summary>
    private static Option<int?> PositiveNumber(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = argument => ParsePositiveNumber(argument, name),
    };

    private static Option<int?> LevelNumber()
    {
        const string name = "--level";
        return new(name)
        {
            Description = "Open the game straight into this level, from 1 to the last; a level before the saved one is replayed without changing the progress.",
            HelpName = "N",
            CustomParser = argument =>
            {
                var level = ParsePositiveNumber(argument, name);
                // Counted inside the parser, so the packaged levels are looked up only when
                // --level is parsed.
                var last = GameResources.Packaged().Count("Levels");
                // A null level compares false here, so a number already refused falls through and
                // returns null without a second error. With 20 levels, 20 passes and 21 is
                // refused.
                if (level > last)
                {
                    argument.AddError($"{name} {level} is past the last level, {last}.");
                    return null;
                }
                return level;
            },
        };
    }
}
