namespace Tallwind.Platform;

/// <summary>
/// Wait for this many seconds of scaled time. Holds no countdown, so one instance can be cached and
/// yielded again and again: the scheduler stores the absolute wake time on the sequence.
/// </summary>
[SharedByCopies]
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}

/// <summary>Wait for this many seconds of real time, unaffected by the time scale.</summary>
[SharedByCopies]
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}

/// <summary>Wait until the frame has been drawn (for screen captures).</summary>
[SharedByCopies]
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Wait until a condition holds, tested once per frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => this.condition = condition;

    public Func<bool> condition { get; }
}
