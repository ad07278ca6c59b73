using System.Globalization;
using System.Text;

namespace Tallwind.Leaderboard;

/// <summary>
/// The board as the game reads it: one line per record, <c>name|score|seconds|text|date|index</c>.
/// The seconds and text fields are always 0 and empty; they stay for clients that read them.
/// </summary>
public static class PipeText
{
    public const string DateFormat = "M/d/yyyy h:mm:ss tt";

    /// <summary>Formats <paramref name="records"/>, the first of which has rank <paramref name="firstIndex"/> (0-based).</summary>
    public static string Format(IReadOnlyList<BoardRecord> records, int firstIndex)
    {
        var text = new StringBuilder(records.Count * 48);
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            text.Append(record.Name).Append('|')
                .Append(record.Score.ToString(CultureInfo.InvariantCulture)).Append("|0||")
                .Append(record.Recorded.ToString(DateFormat, CultureInfo.InvariantCulture)).Append('|')
                .Append((firstIndex + (long)i).ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return text.ToString();
    }
}
