using Tallwind.LevelGen;

if (args.Length > 0 && args[0] == "daily")
{
    return DailyCommand.Run(args, Console.Out, Console.Error);
}

// Writes every shipped level from its plan through the game's own level writer, so the files can be
// made again at any time and never drift from what the plan says.
var root = args.Length > 0 ? args[0] : RepositoryRoot();
var folder = Path.Combine(root, ShippedLevels.Folder);
Directory.CreateDirectory(folder);
var files = ShippedLevels.Files();
foreach (var (name, bytes) in files)
{
    File.WriteAllBytes(Path.Combine(folder, name), bytes);
}
// A level number past the plan would be played as if it were shipped.
for (var n = files.Count + 1; File.Exists(Path.Combine(folder, $"{n}.json")); n++)
{
    File.Delete(Path.Combine(folder, $"{n}.json"));
}
Console.WriteLine($"{files.Count} levels written to {folder}");
return 0;

static string RepositoryRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Tallwind.slnx")))
        {
            return dir.FullName;
        }
    }
    throw new DirectoryNotFoundException("Run inside the repository, or name its folder as the first argument.");
}
