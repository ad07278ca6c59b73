/// <summary>
/// The rule a leaderboard name keeps before the game asks the board about it: a first character from 'A' to
/// 'z' in ASCII (the letters and "[\]^_`"), then at least one more, each from that range, a '.' or a space.
/// Only U+0020 counts as a space: the others look the same on screen, so "Bob" and "Bob" with a wide space
/// would list as two players of one name. <see cref="Broken"/> tells the player which part a name breaks.
/// </summary>
public static class LeaderboardNameRule
{
    /// <summary>Why <paramref name="name"/> is refused, in words for the player; null when it keeps the rule.</summary>
    public static string? Broken(string name)
    {
        if (name.Length > 0 && !InRange(name[0]))
        {
            return "It must start with a letter, not " + Describe(name, 0) + ".";
        }
        if (name.Length < 2)
        {
            return "It needs two characters or more.";
        }
        for (var i = 1; i < name.Length; i++)
        {
            var c = name[i];
            if (!InRange(c) && c != '.' && c != ' ')
            {
                return "Letters, dots and spaces only, not " + Describe(name, i) + ".";
            }
        }
        return null;
    }

    private static bool InRange(char c) => c >= 'A' && c <= 'z';

    /// <summary>The character at <paramref name="at"/> as the player can read it in the game's font, which draws printable ASCII only.</summary>
    private static string Describe(string name, int at)
    {
        var c = name[at];
        if (c == ' ')
        {
            return "a space";
        }
        if (c is '\n' or '\r' or '\v' or '\f' or '\u0085' or '\u2028' or '\u2029')
        {
            return "a line break";
        }
        if (c > ' ' && c < '\u007f')
        {
            return "\"" + c + "\"";
        }
        var code = char.IsSurrogatePair(name, at) ? char.ConvertToUtf32(name, at) : c;
        return "U+" + code.ToString("X4", System.Globalization.CultureInfo.InvariantCulture);
    }
}
