/// <summary>One record of the online board: a player's name and level.</summary>
public sealed class PlayerLeaderboardData
{
    /// <summary>The name as the board holds it.</summary>
    public string Name { get; private set; } = "";

    /// <summary>The record's score, shown as the level.</summary>
    public int Level { get; private set; }

    public void SetName(string name) => Name = name;

    public void SetLevel(int level) => Level = level;
}
