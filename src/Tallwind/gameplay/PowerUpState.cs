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

    /// <summary>Puts <paramref name="kind"/> in force with <paramref name="timeLeft"/> seconds to go; NONE ends it.</summary>
    public void Set(PowerUpType kind, float timeLeft)
    {
        TimeLeft = kind == PowerUpType.NONE ? 0f : MathF.Max(timeLeft, 0f);
        if (Kind == kind)
        {
            return;
        }
        Kind = kind;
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
