using System.Text;

namespace Tallwind.Leaderboard;

/// <summary>
/// A community level's code: its identity's digest in Crockford base32, of which the board shows the shortest
/// prefix from ten characters that no other level holds. Read without regard to case, I and L as 1, O as 0, dashes ignored.
/// </summary>
public static class LevelCodes
{
    public const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>All 52 characters of the identity's digest (256 bits) in base32.</summary>
    public static string FullCode(string identity)
    {
        var digest = Convert.FromHexString(identity.AsSpan(7));
        var text = new StringBuilder(52);
        var buffer = 0;
        var bits = 0;
        foreach (var b in digest)
        {
            buffer = (buffer << 8) | b;
            bits += 8;
            while (bits >= 5)
            {
                bits -= 5;
                text.Append(Alphabet[(buffer >> bits) & 31]);
            }
        }
        if (bits > 0)
        {
            text.Append(Alphabet[(buffer << (5 - bits)) & 31]);
        }
        return text.ToString();
    }

    /// <summary>A code as a player typed it, in the form the board keeps it, or null when it is no code.</summary>
    public static string? Normalize(string typed)
    {
        var code = new StringBuilder(typed.Length);
        foreach (var c in typed)
        {
            var upper = char.ToUpperInvariant(c);
            switch (upper)
            {
                case '-':
                    continue;
                case 'I' or 'L':
                    code.Append('1');
                    continue;
                case 'O':
                    code.Append('0');
                    continue;
            }
            if (!Alphabet.Contains(upper, StringComparison.Ordinal))
            {
                return null;
            }
            code.Append(upper);
        }
        return code.Length is >= 10 and <= 52 ? code.ToString() : null;
    }
}

/// <summary>What a community level's title may be.</summary>
public static class LevelTitle
{
    public const int MaxLength = 40;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The title as the board keeps it (trimmed, NFC) or, in <paramref name="problem"/>, why not: 1 to 40
    /// characters of letters (with their marks), digits, punctuation and U+0020, and nothing the name rules refuse.
    /// </summary>
    public static string? Read(string typed, out string problem)
    {
        try
        {
            StrictUtf8.GetByteCount(typed);
        }
        catch (EncoderFallbackException)
        {
            problem = "The title is not valid Unicode.";
            return null;
        }
        var title = typed.Trim().Normalize(NormalizationForm.FormC);
        var length = 0;
        var afterLetter = false;
        foreach (var rune in title.EnumerateRunes())
        {
            if (RecordRules.BrokenBy(rune) is { } excluded)
            {
                problem = excluded.Replace("The name", "The title", StringComparison.Ordinal);
                return null;
            }
            var category = Rune.GetUnicodeCategory(rune);
            var mark = category is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.SpacingCombiningMark;
            var allowed = rune.Value == ' ' || Rune.IsLetter(rune) || category == System.Globalization.UnicodeCategory.DecimalDigitNumber
                || Rune.IsPunctuation(rune) || (mark && afterLetter);
            if (!allowed)
            {
                problem = $"The title must not hold U+{rune.Value:X4}: only letters, digits, punctuation and spaces.";
                return null;
            }
            afterLetter = Rune.IsLetter(rune) || (mark && afterLetter);
            length++;
        }
        if (length == 0)
        {
            problem = "The title is empty.";
            return null;
        }
        if (length > MaxLength)
        {
            problem = $"The title is longer than {MaxLength} characters.";
            return null;
        }
        problem = "";
        return title;
    }
}
