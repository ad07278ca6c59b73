using Tallwind.Desktop.Simulate;

namespace Tallwind.Desktop.Solve;

/// <summary>
/// How hard a level is, read off a winning tap list: each tap is moved up to three frames earlier and later,
/// one at a time, and the whole level is played again. A tap that still wins at every shift is forgiving; a tap
/// that loses when moved by a single frame is a tight window. A shift that would put a tap before the first
/// frame or onto another tap is left out.
/// </summary>
internal sealed record DifficultyFigure(double figure, int taps, int forgivingTaps, int tightWindows, double lengthSeconds)
{
    public const int Shift = 3;

    /// <summary>The share of taps that tolerate every shift of up to ±3 frames.</summary>
    public double forgivingShare => taps == 0 ? 1.0 : (double)forgivingTaps / taps;

    /// <summary>
    /// The figure: ten times the share of taps that do not tolerate ±3 frames, plus one per tight window,
    /// plus a tenth of the level's length in seconds. A calm, short climb is near 1; a long climb threaded
    /// through moving gaps goes past 10.
    /// </summary>
    public static DifficultyFigure Measure(WorkerPool pool, IReadOnlyList<Tap> taps, int completedFrame)
    {
        var jobs = new List<(int[] frames, float[] xs, int[] samples)>();
        var owners = new List<(int tap, int shift)>();
        var limit = new[] { completedFrame + 10 * Shift + 60 };
        for (var i = 0; i < taps.Count; i++)
        {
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
                jobs.Add(Order(frames, xs) ? (frames, xs, limit) : ([], [], []));
            }
        }
        var answers = pool.Play(jobs);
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
