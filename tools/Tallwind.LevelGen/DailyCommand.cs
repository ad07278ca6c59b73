/*
 * Reads the options, has DailyLevel make the level for the date, writes the level and, if asked,
 * its proof, then prints a summary. The level's text may go to the standard output, so summary and
 * errors go to the error writer and a redirected output holds only the level. Run returns 0 on
 * success, 1 when writing fails and 2 for bad arguments.
 */
using System.Globalization;
using System.Text;
using Tallwind.Generation;

namespace Tallwind.LevelGen;

/// <summary>
/// <c>daily --date yyyy-mm-dd [--out FILE] [--proof FILE]</c>: makes the day's level and writes its file and its
/// proof run (a run file <c>simulate --taps</c> plays), so a designer can play it with <c>--level-file</c> and
/// watch the proof with <c>simulate</c>. Without <c>--out</c> the level's text goes to the standard output.
/// </summary>
internal static class DailyCommand
{
    public const string Usage = "usage: daily --date yyyy-mm-dd [--out FILE] [--proof FILE]";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? date = null, outFile = null, proofFile = null;
        // Starts at 1 because args[0] is the word "daily" that Program matched.
        for (var i = 1; i < args.Length; i++)
        {
            // Null for the last argument, so an option without its value fails the when guards and
            // reaches the default case. A repeated option keeps its last value.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--date" when value is not null:
                    date = value;
                    i++;
                    break;
                case "--out" when value is not null:
                    outFile = value;
                    i++;
                    break;
                case "--proof" when value is not null:
                    proofFile = value;
                    i++;
                    break;
                default:
                    error.WriteLine($"daily: '{args[i]}' is not an option here, or lacks its value.");
                    error.WriteLine(Usage);
                    return 2;
            }
        }
        // The exact format refuses a one-digit month, and a day the calendar lacks fails too. The
        // invariant culture keeps the result independent of the machine's settings.
        if (date is null || !DateOnly.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
        {
            error.WriteLine(date is null ? "daily: --date is missing." : $"daily: '{date}' is not a date written yyyy-mm-dd.");
            error.WriteLine(Usage);
            return 2;
        }
        var made = DailyLevel.Make(day);
        // False leaves out the byte order mark, so the files begin directly with their text.
        var utf8 = new UTF8Encoding(false);
        try
        {
            if (outFile is null)
            {
                output.WriteLine(made.Text);
            }
            else
            {
                File.WriteAllText(outFile, made.Text, utf8);
            }
            // The level is written first, so if the proof fails the level file is already in place
            // although the result is 1.
            if (proofFile is not null)
            {
                File.WriteAllText(proofFile, RunJson.Write(made.Proof), utf8);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"daily: cannot write: {e.Message}");
            return 1;
        }
        var level = made.Level;
        var obstacles = level.ListSingleObstacleData.Count + level.ListScrollerObstacleData.Count + level.ListMoverObstacleData.Count
            + level.ListRotatorObstacleData.Count + level.ListScalerObstacleData.Count;
        // The invariant culture keeps the decimal point the same everywhere. Seconds count 60
        // frames each, so 1830 frames print as 30.5 s.
        error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"daily {day:yyyy-MM-dd}: seed {made.Attempt}, {level.ListCollectableItemData.Count} gems, {obstacles} obstacles ({made.CloseObstacles} close to the proof's way), proof of {made.Proof.inputs.Count} taps finishing in {made.ProofFrames} frames ({made.ProofFrames / 60.0:0.0} s)"));
        foreach (var refused in made.Refused)
        {
            error.WriteLine($"  refused {refused}");
        }
        return 0;
    }
}
