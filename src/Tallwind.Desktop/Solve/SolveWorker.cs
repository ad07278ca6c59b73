namespace Tallwind.Desktop.Solve;

/// <summary>
/// Plays tap lists on one level for the search, in a world of its own (see <see cref="WorkerPool"/>): a tap list
/// in, where the run stood at each asked frame out.
/// </summary>
internal sealed class SolveWorker
{
    /// <summary>Numbers in the answer before the samples: the failure frame, the completion frame, frames run.</summary>
    public const int Head = 3;

    /// <summary>Numbers per sample: alive, items taken, their mask, x, y.</summary>
    public const int SampleSize = 5;

    private readonly LevelRun run;

    public SolveWorker(string levelText) => run = new LevelRun(levelText);

    /// <summary>
    /// Plays the taps (frames ascending) from frame 0 up to the last sample frame, stopping early when the run fails
    /// or completes. The answer: failure frame (-1 if none), completion frame (-1 if none), frames run, then for
    /// each sample frame (ascending) the state after that frame, or zeros for a frame not reached.
    /// </summary>
    public double[] Play(int[] tapFrames, float[] tapXs, int[] samples)
    {
        run.Restart();
        var answer = new double[Head + samples.Length * SampleSize];
        answer[0] = -1;
        answer[1] = -1;
        var last = samples.Length > 0 ? samples[^1] : 0;
        var nextTap = 0;
        var nextSample = 0;
        while (run.Frame <= last)
        {
            var tap = float.NaN;
            if (nextTap < tapFrames.Length && tapFrames[nextTap] == run.Frame)
            {
                tap = tapXs[nextTap++];
            }
            run.Step(tap);
            var frame = run.Frame - 1;
            if (run.Failed)
            {
                answer[0] = frame;
                break;
            }
            while (nextSample < samples.Length && samples[nextSample] == frame)
            {
                var at = Head + nextSample * SampleSize;
                var p = run.PlayerPosition;
                answer[at] = 1;
                answer[at + 1] = run.Collected;
                answer[at + 2] = run.CollectedMask;
                answer[at + 3] = p.x;
                answer[at + 4] = p.y;
                nextSample++;
            }
            if (run.Completed)
            {
                answer[1] = frame;
                break;
            }
        }
        answer[2] = run.Frame;
        return answer;
    }
}
