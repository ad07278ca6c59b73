namespace Tallwind.Leaderboard;

/// <summary>One line of a board: a name, its best score and when that score was posted (UTC).</summary>
public sealed record BoardRecord(string Name, int Score, DateTime Recorded);

/// <summary>What an operator sees of a board: never its private or operator code.</summary>
public sealed record BoardSummary(string PublicCode, DateTime Created, long Records)
{
    /// <summary>Whether the board's <c>/lb/</c> levels are lowered to what verified runs cleared.</summary>
    public bool VerifiedLevels { get; init; }
}
