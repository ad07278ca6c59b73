using System.Text;

/// <summary>
/// How a name travels in the board's request paths: its UTF-8 bytes, a space as '+', and every byte
/// outside printable ASCII or among the characters that mean something in an address as '%' and two
/// lowercase hexadecimal digits. The board service undoes exactly this.
/// </summary>
public static class LeaderboardNameEscaping
{
    private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    public static string Escape(string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name);
        var text = new StringBuilder(bytes.Length * 3);
        foreach (var b in bytes)
        {
            if (b == (byte)' ')
            {
                text.Append('+');
            }
            else if (b < 32 || b > 126 || Reserved.Contains((char)b, StringComparison.Ordinal))
            {
                text.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 0xF]);
            }
            else
            {
                text.Append((char)b);
            }
        }
        return text.ToString();
    }

    private const string Hex = "0123456789abcdef";
}
