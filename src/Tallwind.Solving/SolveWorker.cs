namespace Tallwind.Solving;

/// <summary>
/// Plays tap lists on one level for the search, on one thread (see <see cref="WorkerPool"/>): a run held at some
/// frame and a tap list in, where the run stood at each asked frame out. A run is a copy of the held one, so the
/// frames before it are not played again; the copy this worker made last is put back and used again while the
/// jobs start from the same held run.
/// </summary>
internal sealed class SolveWorker
{
    /// <summary>Numbers in the answer before the samples: the failure frame, the completion frame, frames run.</summary>
    public const int Head = 3;

    /// <summary>Numbers per sample: alive, items taken, their mask, x, y.</summary>
    public const int SampleSize = 5;

    private WorldSnapshot<LevelRun>? heldFrom;

    /// <summary>The held run this worker has a copy of, if any.</summary>
    public WorldSnapshot<LevelRun>? holding => heldFrom;
    private WorldCopy<LevelRun>? held;
    private bool played;

    /// <summary>
    /// Plays on from <paramref name="start"/> with the taps (frames ascending; those before its frame are in it
    /// already) up to the last sample frame, stopping early when the run fails or completes. The answer: failure
    /// frame (-1 if none), completion frame (-1 if none), frames run here, then for each sample frame (ascending,
    /// none before the start) the state after that frame, or zeros for a frame not reached.
    /// </summary>
    public double[] Play(WorldSnapshot<LevelRun> start, int[] tapFrames, float[] tapXs, int[] samples)
    {
        var answer = new double[Head + samples.Length * SampleSize];
        answer[0] = -1;
        answer[1] = -1;
        if (samples.Length == 0)
        {
            return answer;
        }
        var run = At(start);
        var first = run.Frame;
        var last = samples[^1];
        var nextTap = FirstAtOrAfter(tapFrames, first);
        var nextSample = FirstAtOrAfter(samples, first);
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
        answer[2] = run.Frame - first;
        return answer;
    }

    /// <summary>
    /// Plays on from <paramref name="start"/> with the taps and holds the run at each of <paramref name="frames"/>
    /// (ascending, none before the start), before the frame's tap: null from where the run failed or completed.
    /// A spent snapshot in <paramref name="recycle"/> lends its objects to the first.
    /// </summary>
    public (WorldSnapshot<LevelRun>?[] held, long framesRun) Hold(WorldSnapshot<LevelRun> start, int[] tapFrames, float[] tapXs, int[] frames, WorldSnapshot<LevelRun>? recycle)
    {
        var snapshots = new WorldSnapshot<LevelRun>?[frames.Length];
        var run = At(start);
        var first = run.Frame;
        var nextTap = FirstAtOrAfter(tapFrames, first);
        for (var i = 0; i < frames.Length; i++)
        {
            while (run.Frame < frames[i] && !run.Failed && !run.Completed)
            {
                var tap = float.NaN;
                if (nextTap < tapFrames.Length && tapFrames[nextTap] == run.Frame)
                {
                    tap = tapXs[nextTap++];
                }
                run.Step(tap);
            }
            if (run.Failed || run.Completed)
            {
                break;
            }
            snapshots[i] = WorldSnapshot<LevelRun>.Take(run, recycle);
            recycle = null;
        }
        return (snapshots, run.Frame - first);
    }

    /// <summary>A run at the held frame: the copy this worker holds of it, put back, or a new copy.</summary>
    private LevelRun At(WorldSnapshot<LevelRun> start)
    {
        if (held is null || !ReferenceEquals(heldFrom, start))
        {
            // The copy of another held run is not needed again: its objects serve the new one.
            held = start.Copy(held);
            heldFrom = start;
        }
        else if (played)
        {
            held.Rewind();
        }
        played = true;
        return held.world;
    }

    private static int FirstAtOrAfter(int[] ascending, int frame)
    {
        var i = 0;
        while (i < ascending.Length && ascending[i] < frame)
        {
            i++;
        }
        return i;
    }
}
