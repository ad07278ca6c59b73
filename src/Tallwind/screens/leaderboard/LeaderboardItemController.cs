using System.Globalization;

/// <summary>One row of the leaderboard: the rank and name, and the level. The first five ranks have colours of their own.</summary>
public sealed class LeaderboardItemController : Component
{
    public Text? usernameTxt;
    public Text? levelTxt;

    private static readonly ColorRGBA[] RankColors =
    [
        new(1f, 0f, 0f, 1f),
        new(1f, 0.9215686f, 0.0156863f, 1f),
        new(0f, 0f, 1f, 1f),
        new(0f, 1f, 0f, 1f),
        new(1f, 0f, 1f, 1f),
    ];

    public void OnSetup(int indexRank, PlayerLeaderboardData data)
    {
        transform.localScale = Vec3.one;
        if (usernameTxt is not null)
        {
            usernameTxt.text = indexRank.ToString(CultureInfo.InvariantCulture) + ". " + data.Name;
        }
        if (levelTxt is not null)
        {
            levelTxt.text = "Level: " + data.Level.ToString(CultureInfo.InvariantCulture);
        }
        // From rank 6 on a row keeps the colour it has.
        if (indexRank >= 1 && indexRank <= RankColors.Length)
        {
            var color = RankColors[indexRank - 1];
            usernameTxt?.color = color;
            levelTxt?.color = color;
        }
    }
}
