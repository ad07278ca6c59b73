namespace Tallwind.Platform;

/// <summary>
/// The online board the game's leaderboard talks to: the address of its web API (ending in "/lb/") and
/// its two codes, the private one for writes and the public one for reads. The codes are secrets: the
/// text of a board names its address only.
/// </summary>
public sealed record OnlineBoard(string baseAddress, string privateCode, string publicCode)
{
    public override string ToString() => $"the board at {baseAddress}";
}
