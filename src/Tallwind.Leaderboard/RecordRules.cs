using System.Globalization;
using System.Net;
using System.Text;

namespace Tallwind.Leaderboard;

/// <summary>
/// What a board accepts from a request path: names escaped as the game escapes them (space as '+',
/// other bytes as %xx of their UTF-8), and scores as plain decimal numbers.
/// </summary>
public static class RecordRules
{
    public const int MaxNameLength = 32;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Unescapes and checks one raw path segment; on failure <paramref name="reason"/> says why.</summary>
    public static bool TryReadName(string escaped, out string name, out string reason)
    {
        name = "";
        string text;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(escaped);
            text = StrictUtf8.GetString(WebUtility.UrlDecodeToBytes(bytes, 0, bytes.Length)!);
        }
        catch (DecoderFallbackException)
        {
            reason = "The name is not valid UTF-8.";
            return false;
        }

        reason = Problem(text) ?? "";
        if (reason.Length > 0)
        {
            return false;
        }
        name = text;
        return true;
    }

    /// <summary>Reads a score: a whole number from 0 to the largest 32-bit integer, digits only.</summary>
    public static bool TryReadScore(string text, out int score, out string reason)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out score))
        {
            reason = "";
            return true;
        }
        reason = $"The score must be a whole number from 0 to {int.MaxValue}.";
        return false;
    }

    /// <summary>Why <paramref name="name"/>, as typed, may not stand on a board; null when it may.</summary>
    public static string? Problem(string name)
    {
        var length = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            if (BrokenBy(rune) is { } reason)
            {
                return reason;
            }
            length++;
        }

        return length switch
        {
            0 => "The name is empty.",
            > MaxNameLength => $"The name is longer than {MaxNameLength} characters.",
            _ when name.Trim(' ').Length == 0 => "The name is blank: it holds only spaces.",
            _ => null,
        };
    }

    /// <summary>
    /// Why one character may not stand in a name. Whatever is invisible, turns the text's direction or
    /// only looks like a space would let a name pass for another on the board ("Bob" and "Bob" with a
    /// zero-width space), so the only space is U+0020.
    /// </summary>
    internal static string? BrokenBy(Rune rune)
    {
        if (rune.Value == '|')
        {
            return "The name must not hold a '|'.";
        }
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator =>
                "The name must not hold a control character or a line break.",
            UnicodeCategory.Format when IsDirectionControl(rune.Value) =>
                $"The name must not hold U+{rune.Value:X4}, which turns the direction of the text.",
            UnicodeCategory.Format =>
                $"The name must not hold U+{rune.Value:X4}, an invisible formatting character.",
            UnicodeCategory.SpaceSeparator when rune.Value != ' ' =>
                $"The name must not hold U+{rune.Value:X4}: the only space allowed is U+0020.",
            _ => null,
        };
    }

    private static bool IsDirectionControl(int c) =>
        c is 0x061C or 0x200E or 0x200F or (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069);
}
