namespace Tallwind.Platform;

/// <summary>Says how much real time the next frame covers; read once per frame.</summary>
public interface IFrameClock
{
    double NextFrameSeconds();
}

/// <summary>Every frame lasts the same time, so a run is the same at any speed of the machine.</summary>
public sealed class FixedStepClock : IFrameClock
{
    public FixedStepClock(double frameSeconds)
    {
        if (!(frameSeconds > 0) || double.IsInfinity(frameSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame must last a positive, finite time.");
        }
        this.frameSeconds = frameSeconds;
    }

    public double frameSeconds { get; }

    public double NextFrameSeconds() => frameSeconds;
}
