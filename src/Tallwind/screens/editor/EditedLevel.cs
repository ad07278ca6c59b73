using System.Globalization;

/// <summary>Whose a level is: the game's own (packaged), or the player's, made in the editor and kept in the data folder.</summary>
public enum LevelOwner
{
    Game,
    Mine,
}

/// <summary>A level the editor can open: the game's level N or the player's own level N, each numbered from 1.</summary>
public readonly record struct EditedLevel(LevelOwner owner, int number)
{
    public const string GameMark = "GAME";
    public const string MineMark = "MINE";

    /// <summary>How the editor names it: "GAME 5", "MINE 2".</summary>
    public override string ToString() => (owner == LevelOwner.Game ? GameMark : MineMark) + " " + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads what a designer types for a level: a number is the game's level, "MINE 2" (or "M2") the player's,
    /// "GAME 5" (or "G5") the game's, in any case and spacing. False for anything else or a number below 1.
    /// </summary>
    public static bool TryParse(string? text, out EditedLevel level)
    {
        level = default;
        var t = (text ?? "").Trim();
        var owner = LevelOwner.Game;
        foreach (var (mark, whose) in new[] { (GameMark, LevelOwner.Game), (MineMark, LevelOwner.Mine), ("G", LevelOwner.Game), ("M", LevelOwner.Mine) })
        {
            if (t.StartsWith(mark, StringComparison.OrdinalIgnoreCase))
            {
                owner = whose;
                t = t[mark.Length..].TrimStart();
                break;
            }
        }
        if (!int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
        {
            return false;
        }
        level = new EditedLevel(owner, n);
        return true;
    }
}
