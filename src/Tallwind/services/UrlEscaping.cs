using System.Text;

namespace Tarnix;

/// <summary>
/// Escapes a text for an address, as the leaderboard's names and the share links' query values travel:
/// UTF-8, a space as '+', and every control, non-ASCII or reserved byte as '%' and two lowercase
/// hexadecimal digits; every other byte stays as it is. The board service undoes exactly this.
/// </summary>
public static class UrlEscaping
{
    private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";
    private const string Hex = "0123456789abcdef";

    public static string Escape(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var escaped = new StringBuilder(bytes.Length * 3);
        foreach (var b in bytes)
        {
            if (b == (byte)' ')
            {
                escaped.Append('+');
            }
            else if (b < 32 || b > 126 || Reserved.Contains((char)b, StringComparison.Ordinal))
            {
                escaped.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 15]);
            }
            else
            {
                escaped.Append((char)b);
            }
        }
        return escaped.ToString();
    }
}
