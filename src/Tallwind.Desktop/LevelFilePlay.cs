using Raylib_cs;

namespace Tallwind.Desktop;

/// <summary>
/// Playing a level file that is not packaged: named with --level-file or dropped on the window. The file is
/// read here; what it holds is judged by the level build, which shows its own panel for a bad level.
/// </summary>
internal static class LevelFilePlay
{
    /// <summary>Far above any real level; a bigger file dropped by mistake (a video, an archive) is not read into memory.</summary>
    public const long LargestFile = 16L * 1024 * 1024;

    /// <summary>The file's text, or false with one line saying why it cannot be read.</summary>
    public static bool TryRead(string path, out string text, out string problem)
    {
        text = "";
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > LargestFile)
            {
                problem = $"The level file '{path}' is too large to be a level ({info.Length} bytes).";
                return false;
            }
            text = File.ReadAllText(path);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"Cannot read the level file '{path}': {e.Message}";
            return false;
        }
    }

    /// <summary>
    /// Plays the first file dropped on the window since the last frame, whatever screen is shown. Null when
    /// nothing was dropped or it plays; otherwise the line to show the player.
    /// </summary>
    public static string? PlayDropped(Engine engine)
    {
        if (!Raylib.IsFileDropped())
        {
            return null;
        }
        var files = Raylib.GetDroppedFiles();
        if (files.Length == 0)
        {
            return null;
        }
        if (!TryRead(files[0], out var text, out var problem))
        {
            return problem;
        }
        return LevelTrialHandler.TryPlayFile(engine, text, files[0], out problem) ? null : problem;
    }
}
