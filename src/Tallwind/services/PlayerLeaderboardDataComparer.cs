/// <summary>Orders records highest level first.</summary>
public sealed class PlayerLeaderboardDataComparer : IComparer<PlayerLeaderboardData>
{
    public static readonly PlayerLeaderboardDataComparer Instance = new();

    public int Compare(PlayerLeaderboardData? x, PlayerLeaderboardData? y)
    {
        // A null record takes the lowest possible level, so it sorts last.
        var a = x?.Level ?? int.MinValue;
        var b = y?.Level ?? int.MinValue;
        // Subtracting could overflow with int.MinValue, so the levels are compared: 7 against 3
        // gives -1, putting 7 first.
        return a < b ? 1 : a > b ? -1 : 0;
    }
}
