namespace Tallwind.Platform;

/// <summary>
/// The clock as it stood in each past frame, so a component that slept through frames can live them
/// later with the times they had. Frames of the same length form one run, so a steady clock keeps a
/// handful of entries however long the game runs.
/// </summary>
internal sealed class FrameLog
{
    private readonly List<Run> runs = new();

    /// <summary>Notes the frame the clock has just begun, once.</summary>
    public void Record(Time time)
    {
        var state = time.Capture();
        if (runs.Count > 0)
        {
            var last = runs[^1];
            var f = state.frameCount;
            if (last.lastFrame >= f)
            {
                return;
            }
            if (last.lastFrame == f - 1 && last.Extends(state))
            {
                runs[^1] = last with { lastFrame = f };
                return;
            }
        }
        runs.Add(Run.Starting(state));
    }

    /// <summary>The clock as it stood during <paramref name="frame"/>, which must be recorded and kept.</summary>
    public TimeState At(long frame)
    {
        var lo = 0;
        var hi = runs.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (runs[mid].firstFrame <= frame)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        var run = runs[lo];
        if (frame < run.firstFrame || frame > run.lastFrame)
        {
            throw new InvalidOperationException($"Frame {frame} is not in the frame log.");
        }
        return run.At(frame);
    }

    /// <summary>Forgets the runs that end before <paramref name="frame"/>; nothing before it is asked for again.</summary>
    public void ForgetBefore(long frame)
    {
        var drop = 0;
        while (drop < runs.Count - 1 && runs[drop].lastFrame < frame)
        {
            drop++;
        }
        if (drop > 0)
        {
            runs.RemoveRange(0, drop);
        }
    }

    public int runCount => runs.Count;

    // A run's frames each add the same ticks; the state of any frame in it is worked out from its first.
    private readonly record struct Run(
        long firstFrame, long lastFrame, long ticks, long realTicks, long tickStep, long realStep,
        float deltaTime, float unscaledDeltaTime, float timeScale)
    {
        public static Run Starting(TimeState s) => new(
            s.frameCount, s.frameCount, s.ticks, s.realTicks, s.scaledStep, s.realStep, s.deltaTime, s.unscaledDeltaTime, s.timeScale);

        public bool Extends(TimeState s) =>
            s.scaledStep == tickStep && s.realStep == realStep
            && s.ticks == ticks + (s.frameCount - firstFrame) * tickStep
            && s.realTicks == realTicks + (s.frameCount - firstFrame) * realStep
            && s.deltaTime.Equals(deltaTime) && s.unscaledDeltaTime.Equals(unscaledDeltaTime) && s.timeScale.Equals(timeScale);

        public TimeState At(long frame)
        {
            var k = frame - firstFrame;
            return new TimeState(frame, ticks + k * tickStep, realTicks + k * realStep, tickStep, realStep, deltaTime, unscaledDeltaTime, timeScale);
        }
    }
}
