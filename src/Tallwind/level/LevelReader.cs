using System.Text;
using Tallwind.Platform;

/// <summary>
/// The one way a level enters, whoever brings it (the window, a dropped file, <c>--level-file</c>,
/// <c>simulate</c>, <c>solve</c>, <c>level check</c>, the editor, the board service): a file is read only if
/// it is a regular file and only up to the byte limit, and its text is read under the element limit, so no
/// file, however it was made, takes more memory or time than the limits allow.
/// </summary>
public static class LevelReader
{
    /// <summary>
    /// The text of the level file at <paramref name="path"/>, decoded as UTF-8 unless a byte order mark says
    /// otherwise; false, with one line naming the file and the reason, when it is not a regular file, is larger
    /// than <paramref name="limits"/> allow, or cannot be read. Never waits on a pipe or a device.
    /// </summary>
    public static bool TryReadFile(string path, LevelLimits limits, out string text, out string problem)
    {
        text = "";
        try
        {
            using var file = RegularFile.OpenForReading(path, out var notRegular);
            if (file is null)
            {
                problem = $"The level file '{path}' is {notRegular}, not a regular file.";
                return false;
            }
            var bytes = RegularFile.ReadAtMost(file, limits.MaxBytes, out var whole);
            if (!whole)
            {
                problem = $"The level file '{path}' is larger than {limits.BytesText}, too large to be a level.";
                return false;
            }
            using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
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
    /// Reads a level text under <paramref name="limits"/>, naming every problem in the order of the text: what the
    /// game refuses the level for and what only a check names. An empty text gives no level and no problem.
    /// </summary>
    public static LevelReading Read(string? text, LevelLimits limits) => LevelJson.Read(text, limits);
}
