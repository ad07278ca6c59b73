using System.Globalization;

/// <summary>
/// The level files of the project folder, where the authoring tool writes them, in front of the packaged
/// ones: an editor run sees a level it saved at once, before the game is built again. They are read as every
/// level file is, by <see cref="LevelReader"/>; one that is there but refused is not replaced by the packaged
/// level, which the next save would then write over it.
/// </summary>
public sealed class ProjectLevelResources : IResources
{
    private readonly IResources packaged;
    private readonly string projectFolder;

    public ProjectLevelResources(IResources packaged, string projectFolder = "")
    {
        this.packaged = packaged;
        this.projectFolder = projectFolder;
    }

    /// <exception cref="FormatException">The project's file of the level is there but is no regular file, is too large or cannot be read.</exception>
    public string? LoadText(string path)
    {
        if (LevelNumberOf(path) is { } n && TryRead(n, out var text))
        {
            return text;
        }
        return packaged.LoadText(path);
    }

    /// <summary>For "Levels": the level files the next build will package, or the packaged ones when the folder has none.</summary>
    public int Count(string folder)
    {
        var count = packaged.Count(folder);
        if (folder.TrimEnd('/') != "Levels")
        {
            return count;
        }
        var files = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(FolderOfLevels(), "*.json"))
            {
                if (int.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
                {
                    files++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return count;
        }
        return Math.Max(count, files);
    }

    private string FolderOfLevels() => Path.GetDirectoryName(Path.Combine(projectFolder, LevelManager.JsonPath(1)))!;

    private static int? LevelNumberOf(string path) =>
        path.StartsWith("Levels/", StringComparison.Ordinal) && int.TryParse(path.AsSpan(7), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    private bool TryRead(int levelNumber, out string text)
    {
        text = "";
        var file = Path.Combine(projectFolder, LevelManager.JsonPath(levelNumber));
        if (!Path.Exists(file))
        {
            return false;
        }
        return LevelReader.TryReadFile(file, LevelLimits.Game, out text, out var problem) ? true : throw new FormatException(problem);
    }
}
