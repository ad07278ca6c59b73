/*
 * Makes input text fit to print inside a one-line message. Text turns null into an empty string
 * and adds the quotes; Escaped does the work in one pass, cutting first and escaping afterwards,
 * and keeps no state between calls.
 */
using System.Text;

/// <summary>Input quoted in a reason: control characters and lone surrogates escaped, cut to about 80 characters, so a reason stays one short line.</summary>
internal static class Quoted
{
    private const int MaxCharacters = 80;

    /// <summary>The text in double quotes, escaped and cut.</summary>
    public static string Text(string? text) => "\"" + Escaped(text ?? "") + "\"";

    /// <summary>The text escaped and cut, without quotes.</summary>
    public static string Escaped(ReadOnlySpan<char> text, int maxCharacters = MaxCharacters)
    {
        // The limit counts input characters, not output: 80 control characters still come out as
        // 480, since each becomes a six-character escape.
        var cut = text.Length > maxCharacters;
        var shown = cut ? text[..maxCharacters] : text;
        var result = new StringBuilder(shown.Length + 8);
        for (var i = 0; i < shown.Length; i++)
        {
            var c = shown[i];
            // Looks only inside the cut text, so a pair split by the cut leaves a high surrogate
            // that counts as lone and is escaped.
            var paired = char.IsHighSurrogate(c) ? i + 1 < shown.Length && char.IsLowSurrogate(shown[i + 1])
                : !char.IsLowSurrogate(c) || (i > 0 && char.IsHighSurrogate(shown[i - 1]));
            switch (c)
            {
                case '"':
                    result.Append("\\\"");
                    break;
                // Doubled so that a backslash in the input can't be mistaken for an escape written
                // here.
                case '\\':
                    result.Append("\\\\");
                    break;
                case '\n':
                    result.Append("\\n");
                    break;
                case '\r':
                    result.Append("\\r");
                    break;
                case '\t':
                    result.Append("\\t");
                    break;
                default:
                    // U+2028 and U+2029 are line breaks that IsControl does not report.
                    if (char.IsControl(c) || c is '\u2028' or '\u2029' || !paired)
                    {
                        result.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        result.Append(c);
                    }
                    break;
            }
        }
        if (cut)
        {
            result.Append("...");
        }
        return result.ToString();
    }
}
