namespace Tallwind.Leaderboard.Tests;

/// <summary>
/// A clock that shows what the test sets, so record dates are known exactly, and whose timestamps
/// (which age the service's kept answers) stand still until the test moves <see cref="Elapsed"/>.
/// </summary>
internal sealed class ManualClock : TimeProvider
{
    public DateTime UtcNow { get; set; } = new(2026, 3, 14, 15, 9, 26, DateTimeKind.Utc);

    public TimeSpan Elapsed { get; set; }

    public override DateTimeOffset GetUtcNow() => new(UtcNow);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Elapsed.Ticks;
}
