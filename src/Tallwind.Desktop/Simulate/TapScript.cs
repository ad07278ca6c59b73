using System.Text.Json;

namespace Tallwind.Desktop.Simulate;

/// <summary>A scripted press of the primary pointer: in frame <c>frame</c> (0 = the scene's first), at world x <c>x</c>.</summary>
internal readonly record struct Tap(int frame, float x);

internal static class TapScript
{
    /// <summary>Reads a JSON array of {"frame": F, "x": X}; a fault gives a message naming the entry.</summary>
    public static bool TryParse(string text, out List<Tap> taps, out string error)
    {
        taps = new List<Tap>();
        error = "";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            error = $"the taps file is not JSON: {e.Message}";
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                error = "the taps file must hold a JSON array of {\"frame\": F, \"x\": X}";
                return false;
            }
            var index = 0;
            foreach (var entry in doc.RootElement.EnumerateArray())
            {
                if (!TryRead(entry, out var tap, out var notText))
                {
                    error = notText
                        ? $"tap {index} holds a name that is not text (a lone surrogate escape such as \\ud800)"
                        : $"tap {index} must be {{\"frame\": <whole number >= 0>, \"x\": <number>}}";
                    return false;
                }
                taps.Add(tap);
                index++;
            }
        }
        taps.Sort(static (a, b) => a.frame.CompareTo(b.frame));
        return true;
    }

    private static bool TryRead(JsonElement entry, out Tap tap, out bool notText)
    {
        tap = default;
        notText = false;
        try
        {
            if (entry.ValueKind != JsonValueKind.Object
                || !entry.TryGetProperty("frame", out var frame) || !frame.TryGetInt32(out var f) || f < 0
                || !entry.TryGetProperty("x", out var x) || x.ValueKind != JsonValueKind.Number || !float.IsFinite(x.GetSingle()))
            {
                return false;
            }
            tap = new Tap(f, x.GetSingle());
            return true;
        }
        catch (InvalidOperationException)
        {
            // Matching a member name reads it as text, which an escaped lone surrogate is not.
            notText = true;
            return false;
        }
    }
}
