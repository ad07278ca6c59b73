using System.Text.Json;

namespace Tallwind.Desktop;

/// <summary>
/// Reads the two written forms of timed input, each a JSON array of steps: the window's --script
/// (<c>{"frame": F, "tap": [X, Y]}</c> at fractions of the view from its top left,
/// <c>{"frame": F, "screenshot": FILE}</c>; frames count from 1, the run's first) and simulate's --taps
/// (<c>{"frame": F, "x": X}</c> at a world x; frames count from 0, the scene's first). A fault gives one
/// message naming the step.
/// </summary>
internal static class InputScriptReader
{
    private static readonly StepForm WindowForm = new(
        "the script",
        "the script must be a JSON array of steps",
        "step",
        "{\"frame\": <whole number >= 1>, \"tap\": [<0..1>, <0..1>]} or {\"frame\": <whole number >= 1>, \"screenshot\": \"<file>\"}");

    private static readonly StepForm TapsForm = new(
        "the taps file",
        "the taps file must hold a JSON array of {\"frame\": F, \"x\": X}",
        "tap",
        "{\"frame\": <whole number >= 0>, \"x\": <number>}");

    /// <summary>A --script file's steps; screenshot names are taken from <paramref name="baseFolder"/>.</summary>
    public static bool TryReadWindowScript(string text, string baseFolder, out InputScript script, out string error)
    {
        var steps = new InputScript();
        script = steps;
        return TryReadSteps(text, WindowForm, step => TryAddWindowStep(step, baseFolder, steps), out error);
    }

    /// <summary>A --taps file's taps, by frame.</summary>
    public static bool TryReadTaps(string text, out List<Tap> taps, out string error)
    {
        var list = new List<Tap>();
        taps = list;
        if (!TryReadSteps(text, TapsForm, step => TryAddTap(step, list), out error))
        {
            return false;
        }
        list.Sort(static (a, b) => a.frame.CompareTo(b.frame));
        return true;
    }

    private static bool TryReadSteps(string text, StepForm form, Func<JsonElement, bool> add, out string error)
    {
        error = "";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            error = $"{form.file} is not JSON: {e.Message}";
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                error = form.notArray;
                return false;
            }
            var index = 0;
            foreach (var step in doc.RootElement.EnumerateArray())
            {
                bool added;
                try
                {
                    added = add(step);
                }
                catch (InvalidOperationException)
                {
                    // Matching a member name, or reading a string, takes it as text, which an escaped lone surrogate such as "\ud800" is not.
                    error = $"{form.step} {index} holds a name that is not text (a lone surrogate escape such as \\ud800)";
                    return false;
                }
                if (!added)
                {
                    error = $"{form.step} {index} must be {form.shape}";
                    return false;
                }
                index++;
            }
        }
        return true;
    }

    private static bool TryAddWindowStep(JsonElement step, string baseFolder, InputScript script)
    {
        if (step.ValueKind != JsonValueKind.Object
            || !step.TryGetProperty("frame", out var frameValue) || !frameValue.TryGetInt32(out var frame) || frame < 1)
        {
            return false;
        }
        if (step.TryGetProperty("tap", out var tap))
        {
            if (tap.ValueKind != JsonValueKind.Array || tap.GetArrayLength() != 2
                || !TryFraction(tap[0], out var x) || !TryFraction(tap[1], out var y))
            {
                return false;
            }
            script.Press(frame, ScriptPoint.FromTopLeft(new Vec2(x, y)));
            return true;
        }
        if (!step.TryGetProperty("screenshot", out var shot) || shot.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(shot.GetString()))
        {
            return false;
        }
        try
        {
            script.Screenshot(frame, Path.GetFullPath(shot.GetString()!, baseFolder));
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    private static bool TryAddTap(JsonElement step, List<Tap> taps)
    {
        if (step.ValueKind != JsonValueKind.Object
            || !step.TryGetProperty("frame", out var frame) || !frame.TryGetInt32(out var f) || f < 0
            || !step.TryGetProperty("x", out var x) || x.ValueKind != JsonValueKind.Number || !float.IsFinite(x.GetSingle()))
        {
            return false;
        }
        taps.Add(new Tap(f, x.GetSingle()));
        return true;
    }

    private static bool TryFraction(JsonElement value, out float fraction)
    {
        fraction = 0f;
        if (value.ValueKind != JsonValueKind.Number)
        {
            return false;
        }
        fraction = value.GetSingle();
        return fraction is >= 0f and <= 1f;
    }

    private sealed record StepForm(string file, string notArray, string step, string shape);
}
