using Raylib_cs;

namespace Tallwind.Desktop;

/// <summary>
/// Playing a level file that is not packaged: named with --level-file or dropped on the window. The file is
/// read by the level reader; what it holds is judged by the level build, which shows its own panel for a bad level.
/// </summary>
internal static class LevelFilePlay
{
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
        if (!LevelReader.TryReadFile(files[0], LevelLimits.Game, out var text, out var problem))
        {
            return problem;
        }
        return LevelTrialHandler.TryPlayFile(engine, text, files[0], out problem) ? null : problem;
    }
}
