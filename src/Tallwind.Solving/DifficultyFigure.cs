namespace Tallwind.Solving;

/// <summary>
/// How hard a level is, read off a winning tap list: each tap is moved up to three frames earlier and later,
/// one at a time, and the level is played again (from the winning run held a little before the moved tap, as
/// the frames before it are the same). A tap that still wins at every shift is forgiving; a tap that loses when
/// moved by a single frame is a tight window. A shift that would put a tap before the first frame or onto
/// another tap is left out.
/// </summary>
internal sealed record DifficultyFigure(double figure, int taps, int forgivingTaps, int tightWindows, double lengthSeconds)
{
    public const int Shift = 3;

    // Frames between two holds of the winning run: a hold costs about what a few hundred frames do.
    private const int HoldEvery = 240;

    /// <summary>The share of taps that tolerate every shift of up to ±3 frames.</summary>
    public double forgivingShare => taps == 0 ? 1.0 : (double)forgivingTaps / taps;

    /// <summary>
    /// The figure: ten times the share of taps that do not tolerate ±3 frames, plus one per tight window,
    /// plus a tenth of the level's length in seconds. A calm, short climb is near 1; a long climb threaded
    /// through moving gaps goes past 10.
    /// </summary>
    public static DifficultyFigure Measure(WorkerPool pool, IReadOnlyList<Tap> taps, int completedFrame) =>
        Measure(pool, taps, completedFrame, DateTime.MaxValue)!;

    /// <summary>As <see cref="Measure(WorkerPool, IReadOnlyList{Tap}, int)"/>, or null once <paramref name="deadline"/> (UTC) has passed.</summary>
    public static DifficultyFigure? Measure(WorkerPool pool, IReadOnlyList<Tap> taps, int completedFrame, DateTime deadline)
    {
        var jobs = new List<PlayJob>();
        var owners = new List<(int tap, int shift)>();
        var limit = new[] { completedFrame + 10 * Shift + 60 };
        if (Holds(pool, taps, deadline) is not var (holds, held))
        {
            return null;
        }
        var none = new PlayJob(pool.Start, [], [], []);
        for (var i = 0; i < taps.Count; i++)
        {
            // Every shift of this tap leaves the frames before its earliest shift as the winning run played them.
            var h = holds.Count - 1;
            while (h > 0 && holds[h] > taps[i].frame - Shift)
            {
                h--;
            }
            for (var shift = -Shift; shift <= Shift; shift++)
            {
                if (shift == 0)
                {
                    continue;
                }
                var frames = new int[taps.Count];
                var xs = new float[taps.Count];
                for (var j = 0; j < taps.Count; j++)
                {
                    frames[j] = taps[j].frame + (j == i ? shift : 0);
                    xs[j] = taps[j].x;
                }
                owners.Add((i, shift));
                jobs.Add(Order(frames, xs) ? new PlayJob(held[h], frames, xs, limit) : none);
            }
        }
        // Measured after the search, which has found its answer: only the caller's deadline stops it.
        pool.deadline = deadline;
        if (pool.Play(jobs) is not { } answers)
        {
            return null;
        }
        var wins = new bool[taps.Count, 2 * Shift + 1];
        for (var k = 0; k < jobs.Count; k++)
        {
            var a = answers[k];
            // A shift no player could make (before the first frame, onto another tap) is no test of the timing.
            wins[owners[k].tap, owners[k].shift + Shift] = jobs[k].samples.Length == 0 || (a[0] < 0 && a[1] >= 0);
        }
        var forgiving = 0;
        var tight = 0;
        for (var i = 0; i < taps.Count; i++)
        {
            var all = true;
            for (var s = 0; s <= 2 * Shift; s++)
            {
                all &= s == Shift || wins[i, s];
            }
            forgiving += all ? 1 : 0;
            tight += !wins[i, Shift - 1] || !wins[i, Shift + 1] ? 1 : 0;
        }
        var seconds = (completedFrame + 1) / 60.0;
        var figure = taps.Count == 0 ? seconds / 10.0 : (10.0 * (taps.Count - forgiving) / taps.Count) + tight + (seconds / 10.0);
        return new DifficultyFigure(Math.Round(figure, 2), taps.Count, forgiving, tight, Math.Round(seconds, 2));
    }

    /// <summary>The winning run held at frame 0 and then at most every <see cref="HoldEvery"/> frames, before a tap's earliest shift.</summary>
    private static (List<int> frames, List<WorldSnapshot<LevelRun>> held)? Holds(WorkerPool pool, IReadOnlyList<Tap> taps, DateTime deadline)
    {
        var at = new List<int> { 0 };
        foreach (var tap in taps)
        {
            if (tap.frame - Shift - at[^1] >= HoldEvery)
            {
                at.Add(tap.frame - Shift);
            }
        }
        pool.deadline = deadline;
        if (pool.Hold([(pool.Start, taps.Select(t => t.frame).ToArray(), taps.Select(t => t.x).ToArray(), at.ToArray(), null)]) is not { } holding)
        {
            return null;
        }
        var held = holding[0];
        var frames = new List<int>();
        var snapshots = new List<WorldSnapshot<LevelRun>>();
        for (var i = 0; i < at.Count && held[i] is { } h; i++)
        {
            frames.Add(at[i]);
            snapshots.Add(h);
        }
        return (frames, snapshots);
    }

    // A shifted tap must stay a tap a player could make: in frame 0 or later, and alone in its frame.
    private static bool Order(int[] frames, float[] xs)
    {
        Array.Sort(frames, xs);
        if (frames.Length > 0 && frames[0] < 0)
        {
            return false;
        }
        for (var i = 1; i < frames.Length; i++)
        {
            if (frames[i] == frames[i - 1])
            {
                return false;
            }
        }
        return true;
    }
}
