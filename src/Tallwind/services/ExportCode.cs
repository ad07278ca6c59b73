using System.Globalization;
using System.Security.Cryptography;
using System.Text;

/// <summary>
/// The token as a player can copy it: its 256 bits and a 4-bit checksum (the top bits of its SHA-256) as 52
/// characters of Crockford's base32. Read without regard to case, with I and L as 1 and O as 0; dashes and
/// spaces are ignored, so a code split into groups or pasted across lines reads the same.
/// </summary>
public static class ExportCode
{
    public const int Length = 52;

    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    public const string WrongLength = "The code has {0} characters; it needs 52.";
    public const string BadCharacter = "\"{0}\" is not a character of a code.";
    public const string WrongChecksum = "The code does not check out: a character is wrong.";

    public static string Write(ReadOnlySpan<byte> token)
    {
        if (token.Length != PlayerToken.Bytes)
        {
            throw new ArgumentException($"A token is {PlayerToken.Bytes} bytes.", nameof(token));
        }
        Span<byte> bits = stackalloc byte[PlayerToken.Bytes + 1];
        token.CopyTo(bits);
        bits[PlayerToken.Bytes] = Checksum(token);
        var text = new StringBuilder(Length);
        for (var i = 0; i < Length; i++)
        {
            text.Append(Alphabet[FiveBitsAt(bits, i * 5)]);
        }
        return text.ToString();
    }

    /// <summary>The code in groups of four, for the eye; reading ignores the dashes.</summary>
    public static string Grouped(string code)
    {
        var text = new StringBuilder(code.Length + (code.Length / 4));
        for (var i = 0; i < code.Length; i++)
        {
            if (i > 0 && i % 4 == 0)
            {
                text.Append('-');
            }
            text.Append(code[i]);
        }
        return text.ToString();
    }

    /// <summary>The token a typed or pasted code holds; bad input gives the reason and no token, never an exception.</summary>
    public static bool TryRead(string text, out byte[] token, out string problem)
    {
        token = [];
        var digits = new List<int>(Length);
        foreach (var c in text ?? "")
        {
            if (c is '-' or ' ' or '\t' or '\r' or '\n')
            {
                continue;
            }
            if (Digit(c) is not { } digit)
            {
                problem = string.Format(CultureInfo.InvariantCulture, BadCharacter, char.IsControl(c) ? "?" : c.ToString());
                return false;
            }
            digits.Add(digit);
        }
        if (digits.Count != Length)
        {
            problem = string.Format(CultureInfo.InvariantCulture, WrongLength, digits.Count);
            return false;
        }
        var bits = new byte[PlayerToken.Bytes + 1];
        for (var i = 0; i < Length; i++)
        {
            for (var b = 0; b < 5; b++)
            {
                if ((digits[i] & (0x10 >> b)) != 0)
                {
                    var at = (i * 5) + b;
                    bits[at / 8] |= (byte)(0x80 >> (at % 8));
                }
            }
        }
        var read = bits.AsSpan(0, PlayerToken.Bytes).ToArray();
        if (bits[PlayerToken.Bytes] != Checksum(read))
        {
            problem = WrongChecksum;
            return false;
        }
        token = read;
        problem = "";
        return true;
    }

    /// <summary>The top four bits of the token's SHA-256, in the top of a byte, as the code's last 4 bits carry them.</summary>
    private static byte Checksum(ReadOnlySpan<byte> token) => (byte)(SHA256.HashData(token)[0] & 0xF0);

    private static int FiveBitsAt(ReadOnlySpan<byte> bits, int at)
    {
        var value = 0;
        for (var b = 0; b < 5; b++)
        {
            var i = at + b;
            value = (value << 1) | ((bits[i / 8] >> (7 - (i % 8))) & 1);
        }
        return value;
    }

    private static int? Digit(char c)
    {
        var upper = char.ToUpperInvariant(c);
        upper = upper switch
        {
            'I' or 'L' => '1',
            'O' => '0',
            _ => upper,
        };
        var at = Alphabet.IndexOf(upper, StringComparison.Ordinal);
        return at < 0 ? null : at;
    }
}
