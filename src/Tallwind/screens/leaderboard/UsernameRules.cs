/// <summary>
/// The rules a chosen leaderboard name keeps: a first character from 'A' to 'z' in ASCII (the letters and
/// "[\]^_`"), then at least one more, each from that range, a '.' or a space. The only space is U+0020: the
/// no-break, em and ideographic spaces look the same on the board and would let one name pass for another.
/// </summary>
public static class UsernameRules
{
    public const string TooShort = "A name has at least two characters.";
    public const string FirstNotALetter = "A name starts with a letter.";
    public const string OtherCharacter = "A name holds only letters, dots and spaces.";

    /// <summary>The rule <paramref name="text"/> breaks, as a line for the player; null when it keeps them all.</summary>
    public static string? BrokenRule(string text)
    {
        if (text.Length == 0)
        {
            return TooShort;
        }
        if (!InNameRange(text[0]))
        {
            return FirstNotALetter;
        }
        if (text.Length < 2)
        {
            return TooShort;
        }
        for (var i = 1; i < text.Length; i++)
        {
            var c = text[i];
            if (!InNameRange(c) && c != '.' && c != ' ')
            {
                return OtherCharacter;
            }
        }
        return null;
    }

    public static bool IsAcceptable(string text) => BrokenRule(text) is null;

    private static bool InNameRange(char c) => c >= 'A' && c <= 'z';
}
