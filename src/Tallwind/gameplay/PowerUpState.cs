using Tarnix;

/// <summary>
/// The power-up in force during an attempt and the seconds it has left. The power-up panel starts and ends
/// it and shows it; the player and the obstacles read it every frame.
/// </summary>
public sealed class PowerUpState
{
    public PowerUpType Kind { get; private set; } = PowerUpType.NONE;

    /// <summary>Seconds until the power-up in force runs out; 0 without one.</summary>
    public float TimeLeft { get; private set; }

    /// <summary>Raised when <see cref="Kind"/> changes, after it changed.</summary>
    public event Action<PowerUpState>? Changed;

    // Each change with the first frame whose per-frame steps saw it, so a part of the course living frames
    // it slept through reacts to the power-up each of them had.
    private readonly List<(long fromFrame, PowerUpType kind)> history = new();

    /// <summary>Says which frame's per-frame steps first see a change made now; without it no history is kept.</summary>
    public Func<long>? changeFrame { get; set; }

    /// <summary>The power-up the per-frame steps of <paramref name="frame"/> saw.</summary>
    public PowerUpType KindIn(long frame)
    {
        if (changeFrame is null)
        {
            return Kind;
        }
        for (var i = history.Count - 1; i >= 0; i--)
        {
            if (history[i].fromFrame <= frame)
            {
                return history[i].kind;
            }
        }
        return PowerUpType.NONE;
    }

    /// <summary>Puts <paramref name="kind"/> in force with <paramref name="timeLeft"/> seconds to go; NONE ends it.</summary>
    public void Set(PowerUpType kind, float timeLeft)
    {
        TimeLeft = kind == PowerUpType.NONE ? 0f : MathF.Max(timeLeft, 0f);
        if (Kind == kind)
        {
            return;
        }
        Kind = kind;
        if (changeFrame is { } frame)
        {
            history.Add((frame(), kind));
        }
        Changed?.Invoke(this);
    }

    /// <summary>Counts the power-up in force down to <paramref name="timeLeft"/> seconds, keeping its kind.</summary>
    public void CountDown(float timeLeft)
    {
        if (Kind != PowerUpType.NONE)
        {
            TimeLeft = MathF.Max(timeLeft, 0f);
        }
    }
}
