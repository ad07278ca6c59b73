using System.CommandLine;

namespace Tallwind.Desktop;

/// <summary>
/// `level check FILE...` and `level normalize FILE`: the level files a designer keeps, judged and rewritten
/// headless the way the game and the authoring tool read and write them.
/// </summary>
internal static class LevelCommand
{
    public const string Usage =
        "usage: Tallwind level check FILE...\n" +
        "       Tallwind level normalize FILE";

    public static Command Build(TextWriter output, TextWriter error)
    {
        var files = new Argument<string[]>("FILE") { Description = "Level files (JSON).", Arity = ArgumentArity.OneOrMore };
        var check = new Command("check", "Read each level file as the game would and print ok or every problem found; exit 2 when any file has one.") { files };
        check.SetAction(result => Check(result.GetValue(files)!, output));

        var file = new Argument<string>("FILE") { Description = "A level file (JSON)." };
        var normalize = new Command("normalize", "Load a level file into the editing scene and print it as the authoring tool writes it.") { file };
        normalize.SetAction(result => Normalize(result.GetValue(file)!, output, error));

        return new Command("level", "Check and normalize level files.") { check, normalize };
    }

    private static int Check(string[] files, TextWriter output)
    {
        var failed = false;
        var tool = Tool(new NoResources());
        foreach (var file in files)
        {
            var problems = Problems(file, tool, out _, out _);
            if (problems.Count == 0)
            {
                output.WriteLine($"{file}: ok");
                continue;
            }
            failed = true;
            foreach (var problem in problems)
            {
                output.WriteLine($"{file}: {problem.Reason}");
            }
        }
        return failed ? Cli.UsageError : 0;
    }

    // A file with a problem is refused rather than written without the elements the tool could not place.
    private static int Normalize(string file, TextWriter output, TextWriter error)
    {
        var resources = new OverlayResources(new NoResources());
        var tool = Tool(resources);
        // What only a check names (a member given twice, a background colour that is no colour) is written as the tool reads it.
        var problems = Problems(file, tool, out var level, out var text).Where(static p => p.Refuses).ToList();
        if (problems.Count > 0 || level is null)
        {
            foreach (var problem in problems)
            {
                error.WriteLine($"error: {file}: {problem.Reason}");
            }
            return Cli.UsageError;
        }
        resources.Set(LevelBuilder.ResourcePath(level.LevelNumber), text);
        tool.LoadLevel(level.LevelNumber);
        output.WriteLine(tool.GetLevelData(level.LevelNumber));
        return 0;
    }

    private static LevelManager Tool(IResources resources) =>
        LevelEditorContent.BuildLevelManager(new HeadlessHost(resources: resources).Engine);

    // Everything the reader finds, then what the tool's templates cannot place of what it read.
    private static List<LevelProblem> Problems(string file, LevelManager tool, out LevelData? level, out string text)
    {
        level = null;
        if (!LevelReader.TryReadFile(file, LevelLimits.Game, out text, out var unreadable))
        {
            return [new LevelProblem(unreadable, true)];
        }
        var reading = LevelReader.Read(text, LevelLimits.Game);
        var problems = reading.Problems.ToList();
        level = reading.Level;
        if (level is null)
        {
            if (problems.Count == 0)
            {
                problems.Add(new LevelProblem("The level file is empty.", true));
            }
            return problems;
        }
        problems.AddRange(tool.Problems(level).Select(static reason => new LevelProblem(reason, true)));
        return problems;
    }
}
