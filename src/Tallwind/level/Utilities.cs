namespace Tarnix;

/// <summary>The colour text of level files: six hexadecimal digits RRGGBB, no "#", no alpha.</summary>
public static class Utilities
{
    private const string HexDigits = "0123456789ABCDEF";

    /// <summary>
    /// Red, green and blue as six uppercase hexadecimal digits; alpha is not written. A <see cref="ColorRGBA"/>
    /// converts to <see cref="Color32"/> on the way (clamped, rounded half to even).
    /// </summary>
    public static string ColorToHex(Color32 color) => string.Create(6, color, static (chars, c) =>
    {
        chars[0] = HexDigits[c.r >> 4];
        chars[1] = HexDigits[c.r & 0xF];
        chars[2] = HexDigits[c.g >> 4];
        chars[3] = HexDigits[c.g & 0xF];
        chars[4] = HexDigits[c.b >> 4];
        chars[5] = HexDigits[c.b & 0xF];
    });

    /// <summary>
    /// The colour of a colour text, alpha 1. Digits of either case; characters after the sixth are ignored, so
    /// "FF8000CC" reads as "FF8000".
    /// </summary>
    /// <exception cref="FormatException">The text is shorter than six characters or a pair is not hexadecimal (a leading "#" is such a pair).</exception>
    public static ColorRGBA HexToColor(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (TryHexToColor(text, out ColorRGBA color))
        {
            return color;
        }

        throw new FormatException($"Colour text {Quoted.Text(text)} is not six hexadecimal digits RRGGBB.");
    }

    /// <summary>As <see cref="HexToColor"/>, but returns false instead of throwing for a text that is no colour.</summary>
    public static bool TryHexToColor(string? text, out ColorRGBA color)
    {
        color = default;
        if (text is null || text.Length < 6)
        {
            return false;
        }

        int red = HexPair(text[0], text[1]);
        int green = HexPair(text[2], text[3]);
        int blue = HexPair(text[4], text[5]);
        if ((red | green | blue) < 0)
        {
            return false;
        }

        color = new ColorRGBA(red / 255f, green / 255f, blue / 255f, 1f);
        return true;
    }

    // Parsed by hand: the framework's hex parsing accepts surrounding white space, which a colour text must not hold.
    private static int HexPair(char high, char low)
    {
        int h = HexValue(high);
        int l = HexValue(low);
        return (h | l) < 0 ? -1 : (h << 4) | l;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'A' and <= 'F' => c - 'A' + 10,
        >= 'a' and <= 'f' => c - 'a' + 10,
        _ => -1,
    };
}
