using System.CommandLine;
using System.Globalization;

namespace Tallwind.Desktop;

/// <summary>What the command line asked the window to do.</summary>
internal sealed record DesktopOptions(string? DataDir, int? Frames, string? Screenshot, int? Level, string? Script = null);

/// <summary>
/// The program's command line. Parse errors are reported as one line and the usage, exit code 2;
/// the window's own failures exit 1.
/// </summary>
internal static class Cli
{
    public const int UsageError = 2;

    public const string Usage =
        "usage: Tallwind.Desktop [--data-dir DIR] [--level N] [--frames N] [--screenshot FILE] [--script FILE]\n" +
        "Run with --help for what each option does.";

    /// <summary>The root command; further subcommands (headless tools) are added to it here.</summary>
    public static RootCommand Build(Func<DesktopOptions, int> play, TextWriter? output = null, TextWriter? error = null)
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for the player's data (store, screenshots); default: the user's data folder.",
            HelpName = "DIR",
        };
        var frames = PositiveNumber("--frames", "Run this many frames, then exit.");
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "On exit, write the last drawn game view to this PNG file.",
            HelpName = "FILE",
        };
        var level = PositiveNumber("--level", "Open the game straight into this level.");
        var script = new Option<string?>("--script")
        {
            Description = "Play a JSON array of timed steps: {\"frame\": F, \"tap\": [X, Y]} taps at fractions of the view from its top left, {\"frame\": F, \"screenshot\": FILE} writes the drawn view.",
            HelpName = "FILE",
        };

        var root = new RootCommand("Tallwind: climb a tall course, one tap-to-jump level at a time.")
        {
            dataDir,
            frames,
            screenshot,
            level,
            script,
        };
        root.Subcommands.Add(Simulate.SimulateCommand.Build(output ?? Console.Out, error ?? Console.Error));
        root.Subcommands.Add(Solve.SolveCommand.Build(output ?? Console.Out, error ?? Console.Error));
        root.SetAction(result => play(new DesktopOptions(
            result.GetValue(dataDir),
            result.GetValue(frames),
            result.GetValue(screenshot),
            result.GetValue(level),
            result.GetValue(script))));
        return root;
    }

    public static int Run(string[] args, Func<DesktopOptions, int> play, TextWriter? error = null, TextWriter? output = null)
    {
        error ??= Console.Error;
        var result = Build(play, output, error).Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"error: {result.Errors[0].Message}");
            error.WriteLine(args.Length > 0 && args[0] == "simulate" ? Simulate.SimulateCommand.Usage
                : args.Length > 0 && args[0] == "solve" ? Solve.SolveCommand.Usage
                : Usage);
            return UsageError;
        }
        return result.Invoke(new InvocationConfiguration { ProcessTerminationTimeout = null });
    }

    private static Option<int?> PositiveNumber(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = argument =>
        {
            if (argument.Tokens.Count == 0)
            {
                argument.AddError($"{name} needs a positive whole number.");
                return null;
            }
            var text = argument.Tokens[0].Value;
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                return n;
            }
            argument.AddError($"{name} needs a positive whole number, not '{text}'.");
            return null;
        },
    };
}
