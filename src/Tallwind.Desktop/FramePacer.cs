namespace Tallwind.Desktop;

/// <summary>The wall clock the window paces its frames by, and the waiting between them.</summary>
internal interface IWallClock
{
    /// <summary>Seconds since some fixed moment.</summary>
    double Now();

    /// <summary>Waits at most <paramref name="seconds"/>, gathering input meanwhile.</summary>
    void WaitAndPoll(double seconds);

    /// <summary>True once the wait should end at once (a close request, an exit signal).</summary>
    bool interrupted { get; }
}

/// <summary>
/// Starts each frame 1/<c>targetFrameRate</c> s of wall time after the last. The game's own step per frame never
/// changes, so a lower rate (a slower game) plays the same frames, only further apart. Frames that run late on a busy
/// machine are made up for: the next ones start at once until the schedule is kept again, so the game keeps its pace.
/// A stall longer than <see cref="MostCatchUpSeconds"/> (a window dragged, a machine waking) is not: the schedule
/// starts again from then, rather than racing through a burst of frames the player could not follow.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>The pace while the game names no target frame rate of its own.</summary>
    public const int DefaultFrameRate = 60;

    /// <summary>The most a frame may start behind its schedule and still be caught up: six frames at 60 a second.</summary>
    public const double MostCatchUpSeconds = 0.1;

    private const double PollSeconds = 0.002;

    private readonly IWallClock clock;
    private double nextFrame;

    public FramePacer(IWallClock clock) => this.clock = clock;

    /// <summary>The first frame is due now.</summary>
    public void Start() => nextFrame = clock.Now();

    /// <summary>Waits until the next frame is due, in short waits so input keeps coming and an interruption cuts it short.</summary>
    public void WaitForNextFrame(int targetFrameRate)
    {
        var frameSeconds = FrameSecondsFor(targetFrameRate);
        var due = nextFrame + frameSeconds;
        var now = clock.Now();
        if (now > due + MostCatchUpSeconds)
        {
            nextFrame = now;
            return;
        }
        while (now < due && !clock.interrupted)
        {
            clock.WaitAndPoll(Math.Min(PollSeconds, due - now));
            now = clock.Now();
        }
        nextFrame = due;
    }

    /// <summary>Real seconds a frame lasts at the game's target frame rate; a rate of 0 or less leaves it to the window.</summary>
    public static double FrameSecondsFor(int targetFrameRate) => 1.0 / (targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate);
}
