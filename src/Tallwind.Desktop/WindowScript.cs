using System.Text.Json;

namespace Tallwind.Desktop;

/// <summary>
/// Timed taps and screenshots for the window, read from a JSON array such as
/// <c>[{"frame": 150, "tap": [0.5, 0.6]}, {"frame": 200, "screenshot": "home.png"}]</c>. Frames count from 1,
/// the first frame of the run; a tap is at fractions of the game view from its top-left corner, pressed
/// in its frame and released in the next, as a click is; a screenshot is written once its frame is drawn.
/// </summary>
internal sealed class WindowScript
{
    private readonly List<(int frame, Vec2 point)> taps = new();
    private readonly List<(int frame, string path)> shots = new();
    private int releaseFrame = -1;

    public int lastFrame { get; private set; }

    /// <summary>Reads a script; a fault gives a message naming the step.</summary>
    public static bool TryParse(string text, string baseFolder, out WindowScript script, out string error)
    {
        script = new WindowScript();
        error = "";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            error = $"the script is not JSON: {e.Message}";
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                error = "the script must be a JSON array of steps";
                return false;
            }
            var index = 0;
            foreach (var step in doc.RootElement.EnumerateArray())
            {
                bool added;
                try
                {
                    added = script.TryAdd(step, baseFolder);
                }
                catch (InvalidOperationException)
                {
                    // The JSON reader turns an escaped lone surrogate such as "\ud800" into no text at all.
                    error = $"step {index} holds a name that is not text (a lone surrogate escape such as \\ud800)";
                    return false;
                }
                if (!added)
                {
                    error = $"step {index} must be {{\"frame\": <whole number >= 1>, \"tap\": [<0..1>, <0..1>]}} or {{\"frame\": <whole number >= 1>, \"screenshot\": \"<file>\"}}";
                    return false;
                }
                index++;
            }
        }
        return true;
    }

    /// <summary>Presses or releases the scripted pointer before the frame runs; sizes are the game view's.</summary>
    public void BeforeFrame(int frame, InputState input, ScreenInfo screen)
    {
        if (frame == releaseFrame)
        {
            input.ReleasePrimary();
            releaseFrame = -1;
        }
        foreach (var (at, point) in taps)
        {
            if (at == frame)
            {
                input.PressPrimary(new Vec2(point.x * screen.width, (1f - point.y) * screen.height));
                releaseFrame = frame + 1;
            }
        }
    }

    /// <summary>Writes the screenshots due after the frame was drawn; false if one could not be written.</summary>
    public bool AfterFrame(int frame, IScreenCapture capture, TextWriter error)
    {
        var ok = true;
        foreach (var (at, path) in shots)
        {
            if (at != frame)
            {
                continue;
            }
            var image = capture.CaptureFrame();
            string? message = null;
            if (image is null)
            {
                message = "nothing was drawn";
            }
            else if (!image.TrySavePng(path, out var saveError))
            {
                message = saveError ?? "it could not be written";
            }
            if (message is not null)
            {
                error.WriteLine($"Cannot write the screenshot '{path}': {message}");
                ok = false;
            }
        }
        return ok;
    }

    private bool TryAdd(JsonElement step, string baseFolder)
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
            taps.Add((frame, new Vec2(x, y)));
        }
        else if (step.TryGetProperty("screenshot", out var shot))
        {
            if (shot.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(shot.GetString()))
            {
                return false;
            }
            try
            {
                shots.Add((frame, Path.GetFullPath(shot.GetString()!, baseFolder)));
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                return false;
            }
        }
        else
        {
            return false;
        }
        lastFrame = Math.Max(lastFrame, frame);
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
}
