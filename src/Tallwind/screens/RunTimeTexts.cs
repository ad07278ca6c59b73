using System.Globalization;

/// <summary>The record of a level as the board last told it: its holder's name and run frames.</summary>
public readonly record struct KnownRecord(string name, int frames);

/// <summary>What the end of a completed level says of its time: this run's, the player's best, the record, what was beaten, and whether the board answered.</summary>
public sealed record EndTimes(string time, string best, string record, string note, string board);

/// <summary>
/// The texts of run times on the level tiles and the end of a level. A time is run frames at 60 a second, shown
/// in seconds with two decimals ("12.34 s").
/// </summary>
public static class RunTimeTexts
{
    public const string NewBest = "NEW BEST !";
    public const string NewRecord = "NEW RECORD !";
    public const string BoardAway = "BOARD AWAY";

    /// <summary>Run frames as seconds with two decimals, rounded to the nearest hundredth.</summary>
    public static string Time(int frames)
    {
        var hundredths = ((Math.Max(0L, frames) * 100L) + 30L) / 60L;
        return (hundredths / 100).ToString(CultureInfo.InvariantCulture) + "." + (hundredths % 100).ToString("00", CultureInfo.InvariantCulture) + " s";
    }

    /// <summary>A tile's two lines: the player's best time and the board's; each empty when not known.</summary>
    public static (string best, string top) Tile(int? bestFrames, KnownRecord? record) =>
        (bestFrames is { } b ? Time(b) : "", record is { } r ? "TOP " + Time(r.frames) : "");

    /// <summary>
    /// The end of a level completed in <paramref name="frames"/> run frames. Only the player's own play can be a
    /// best or the record. <paramref name="bestBefore"/> is the best kept before this run; <paramref name="record"/> the
    /// record to show (the board's answer, or what the store kept when the board is away), and <paramref name="toBeat"/>
    /// the record there was before this run, which a faster run beats.
    /// </summary>
    public static EndTimes End(int frames, bool ownPlay, int? bestBefore, KnownRecord? record, KnownRecord? toBeat, bool boardAway)
    {
        var newBest = ownPlay && (bestBefore is not { } before || frames < before);
        var newRecord = ownPlay && toBeat is { } known && frames < known.frames;
        var best = newBest ? frames : bestBefore;
        return new EndTimes(
            "TIME " + Time(frames),
            best is { } b ? "BEST " + Time(b) : "",
            record is { } r ? "RECORD " + Time(r.frames) + " " + r.name : "",
            newRecord ? NewRecord : newBest ? NewBest : "",
            boardAway ? BoardAway : "");
    }
}
