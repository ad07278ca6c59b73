namespace Tallwind.Platform;

/// <summary>
/// The engine clock, read by components. Time is kept in integer ticks (a rate that divides the common
/// frame rates exactly), so sixty frames of 1/60 s make exactly one second.
/// </summary>
public sealed class Time
{
    public const long TicksPerSecond = 3_600_000_000L;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float timeScale { get; set; } = 1f;

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public long frameCount { get; private set; }

    public long ticks { get; private set; }
    public long realTicks { get; private set; }
    public float time => (float)((double)ticks / TicksPerSecond);
    public float unscaledTime => (float)((double)realTicks / TicksPerSecond);

    /// <summary>Frames per second the window aims for; -1 leaves it to the backend.</summary>
    public int targetFrameRate { get; set; } = -1;

    public static long ToTicks(double seconds) => (long)Math.Round(seconds * TicksPerSecond);

    /// <summary>
    /// Float seconds as written in code or data mean their short decimal form (0.05f is 0.05), so they
    /// are read through that form: a wait of 0.05 s after frame 1 at 60 fps ends exactly in frame 4.
    /// </summary>
    public static long ToTicks(float seconds) =>
        float.IsFinite(seconds) && MathF.Abs(seconds) < 1e9f ? ToTicks((double)(decimal)seconds) : ToTicks((double)seconds);

    // The ticks the current frame added, and the scale they were added at, as the frame log keeps them.
    private long realStep;
    private long scaledStep;
    private float stepScale = 1f;

    internal void Advance(double realSeconds)
    {
        var real = ToTicks(realSeconds);
        var scaled = (long)Math.Round(real * (double)Math.Max(0f, timeScale));
        realStep = real;
        scaledStep = scaled;
        stepScale = timeScale;
        frameCount++;
        realTicks += real;
        ticks += scaled;
        unscaledDeltaTime = (float)((double)real / TicksPerSecond);
        deltaTime = (float)((double)scaled / TicksPerSecond);
    }

    /// <summary>The clock as it stands, to be put back with <see cref="Restore"/>.</summary>
    internal TimeState Capture() => new(frameCount, ticks, realTicks, scaledStep, realStep, deltaTime, unscaledDeltaTime, stepScale);

    /// <summary>Sets the clock to a state it had, so work done for a past frame reads that frame's times.</summary>
    internal void Restore(in TimeState s)
    {
        frameCount = s.frameCount;
        ticks = s.ticks;
        realTicks = s.realTicks;
        scaledStep = s.scaledStep;
        realStep = s.realStep;
        deltaTime = s.deltaTime;
        unscaledDeltaTime = s.unscaledDeltaTime;
        stepScale = s.timeScale;
    }
}

/// <summary>The clock of one frame: its count and ticks, the ticks that frame added, and its frame times.</summary>
internal readonly record struct TimeState(
    long frameCount, long ticks, long realTicks, long scaledStep, long realStep, float deltaTime, float unscaledDeltaTime, float timeScale);
