using System.Globalization;
using System.Text;

namespace Tallwind.Generation;

/// <summary>
/// The level of a day, the same wherever it is made: the seeds (date, 0), (date, 1)... are tried in order, and the
/// first course that passes every check, its own proof of clear played on it included, is the day's level.
/// </summary>
public static class DailyLevel
{
    /// <summary>
    /// Raised whenever a change would make a date's level differ. It is written into the level (its
    /// <see cref="LevelData.LevelNumber"/>, which the build never reads), so it is part of the level's identity.
    /// </summary>
    public const int GeneratorVersion = 1;

    /// <summary>Seeds tried for one day before giving up, far more than a day ever needs.</summary>
    public const int MaxAttempts = 32;

    /// <summary>What a published level may hold: the daily keeps within it.</summary>
    public static LevelLimits Limits { get; } = new(256 * 1024, 2000);

    /// <summary>Play time a daily's proof takes, in frames: 30 to 65 seconds.</summary>
    public const int MinFrames = 1800;
    public const int MaxFrames = 3900;

    /// <summary>The level of <paramref name="date"/> and its proof. The cancellation only stops the work: it never changes what is made.</summary>
    /// <exception cref="InvalidOperationException">No seed of the day passed its checks (it never happens to a date tried so far).</exception>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was cancelled on the way.</exception>
    public static GeneratedLevel Make(DateOnly date, CancellationToken cancel = default) => Make(date, static _ => null, cancel);

    /// <summary>The level number a daily's file carries: the date as yyyymmdd and the generator's version, "2026122501".</summary>
    public static int LevelNumberOf(DateOnly date) => (((date.Year * 100) + date.Month) * 100 + date.Day) * 100 + GeneratorVersion;

    /// <summary>As <see cref="Make(DateOnly)"/>, with one check more that may refuse a candidate with a reason.</summary>
    internal static GeneratedLevel Make(DateOnly date, Func<GeneratedLevel, string?> alsoRefuse, CancellationToken cancel = default)
    {
        var refused = new List<string>();
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var candidate = Try(date, attempt, refused, cancel, out var reason);
            reason ??= alsoRefuse(candidate!);
            if (reason is null)
            {
                return candidate!;
            }
            refused.Add($"seed {attempt}: {reason}");
        }
        throw new InvalidOperationException($"No seed of {date:yyyy-MM-dd} made a level that passes its checks: {string.Join("; ", refused)}");
    }

    private static GeneratedLevel? Try(DateOnly date, int attempt, List<string> refused, CancellationToken cancel, out string? reason)
    {
        var course = CourseGenerator.Make(SplitMix64.SeedOf(date, attempt, GeneratorVersion), LevelNumberOf(date), cancel);
        var text = course.level.ToJson();
        var reading = LevelReader.Read(text, Limits);
        var level = reading.Level;
        var made = level is null ? null : new GeneratedLevel(date, attempt, text, level, ProofOf(level, course.proof), 0, refused.ToArray(), course.nearObstacles);
        reason = Check(course, text, reading);
        if (reason is not null || made is null)
        {
            reason ??= "the level text reads as no level";
            return made;
        }
        var (completed, frames, why) = ProofPlay.Play(text, made.Proof, cancel);
        if (!completed)
        {
            reason = $"its proof does not finish it: {why}";
        }
        else if (frames < MinFrames || frames > MaxFrames)
        {
            reason = $"its proof takes {frames} frames, outside {MinFrames} to {MaxFrames}";
        }
        return made with { ProofFrames = frames };
    }

    private static Run ProofOf(LevelData level, List<ProofTap> taps)
    {
        var inputs = new RunInput[taps.Count];
        for (var i = 0; i < taps.Count; i++)
        {
            inputs[i] = RunInput.Tap(taps[i].frame, taps[i].x);
        }
        return new Run(LevelIdentity.Of(level), SimulationVersion.Current, RunSetup.Default, inputs);
    }

    // What a course must be before its proof is played: within the limits, varied, and not a stroll.
    private static string? Check(CourseGenerator.Course course, string text, LevelReading reading)
    {
        if (reading.Refusal is { } refusal)
        {
            return $"beyond the limits: {refusal}";
        }
        var bytes = Encoding.UTF8.GetByteCount(text);
        if (bytes > Limits.MaxBytes)
        {
            return $"its text is {bytes.ToString(CultureInfo.InvariantCulture)} bytes, more than {Limits.BytesText}";
        }
        if (course.expectedFinishFrame < 0)
        {
            return "the climb never reaches the finish line";
        }
        if (course.laidBands * 5 < course.bands * 4)
        {
            return $"only {course.laidBands} of {course.bands} bands could be laid clear of the climb";
        }
        if (course.closeBands * 4 < course.bands * 3)
        {
            return $"only {course.closeBands} of {course.bands} bands come close to the climb, too easy";
        }
        if (course.kinds < 4)
        {
            return $"only {course.kinds} obstacle kinds";
        }
        if (course.level.ListCollectableItemData.Count < 8)
        {
            return $"only {course.level.ListCollectableItemData.Count} gems";
        }
        return null;
    }
}
