namespace Tallwind.Leaderboard.Tests;

/// <summary>A clock that shows what the test sets, so record dates are known exactly.</summary>
internal sealed class ManualClock : TimeProvider
{
    public DateTime UtcNow { get; set; } = new(2026, 3, 14, 15, 9, 26, DateTimeKind.Utc);

    public override DateTimeOffset GetUtcNow() => new(UtcNow);
}
