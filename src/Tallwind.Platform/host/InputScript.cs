namespace Tallwind.Platform;

/// <summary>
/// Timed presses, keys and screenshots by the engine's frame number (the first frame of a run is 1). A
/// press or key of frame N is down while frame N runs and let go before the next, as a click is; a
/// screenshot of frame N is written once frame N is drawn. Steps for a frame already run are dropped.
/// The window, the headless host and the simulate command all play their scripts through it.
/// </summary>
public sealed class InputScript
{
    private readonly List<Step> steps = new();
    private readonly List<(long frame, string path)> shots = new();
    private readonly List<Key> heldKeys = new();
    private readonly List<GamepadButton> heldButtons = new();
    private bool holdsPointer;

    /// <summary>The last frame any step names; 0 for an empty script.</summary>
    public long lastFrame { get; private set; }

    public void Press(long frame, ScriptPoint point) => Insert(new Step(frame, point, Key.None));

    public void PressKey(long frame, Key key) => Insert(new Step(frame, default, key));

    /// <summary>Presses a button of the gamepad, which then counts as connected.</summary>
    public void PressGamepad(long frame, GamepadButton button) => Insert(new Step(frame, default, Key.None, button));

    /// <summary>Writes the game view as drawn in <paramref name="frame"/> to a PNG file at <paramref name="path"/>.</summary>
    public void Screenshot(long frame, string path)
    {
        var at = shots.Count;
        while (at > 0 && shots[at - 1].frame > frame)
        {
            at--;
        }
        shots.Insert(at, (frame, path));
        lastFrame = Math.Max(lastFrame, frame);
    }

    /// <summary>Lets go of what the last frame pressed, then presses what <paramref name="frame"/> holds.</summary>
    public void BeforeFrame(long frame, Engine engine)
    {
        var input = engine.Input;
        if (holdsPointer)
        {
            input.ReleasePrimary();
            holdsPointer = false;
        }
        for (var i = 0; i < heldKeys.Count; i++)
        {
            input.ReleaseKey(heldKeys[i]);
        }
        heldKeys.Clear();
        for (var i = 0; i < heldButtons.Count; i++)
        {
            input.gamepad.Release(heldButtons[i]);
        }
        heldButtons.Clear();
        var due = 0;
        while (due < steps.Count && steps[due].frame <= frame)
        {
            var step = steps[due++];
            if (step.frame < frame)
            {
                continue;
            }
            if (step.button is { } button)
            {
                input.gamepad.SetConnected(true);
                input.gamepad.Press(button);
                heldButtons.Add(button);
            }
            else if (step.key != Key.None)
            {
                input.PressKey(step.key);
                heldKeys.Add(step.key);
            }
            else if (step.point.TryResolve(engine, out var pixels))
            {
                input.PressPrimary(pixels);
                holdsPointer = true;
            }
        }
        steps.RemoveRange(0, due);
    }

    /// <summary>Writes the screenshots due once <paramref name="frame"/> is drawn; false, with a line on <paramref name="error"/>, if one could not be.</summary>
    public bool AfterFrame(long frame, IScreenCapture capture, TextWriter error)
    {
        var ok = true;
        var due = 0;
        while (due < shots.Count && shots[due].frame <= frame)
        {
            var (at, path) = shots[due++];
            if (at == frame && !ScreenshotFile.TryWrite(capture, path, error))
            {
                ok = false;
            }
        }
        shots.RemoveRange(0, due);
        return ok;
    }

    /// <summary>Keeps the steps by frame, those of one frame in the order they were added.</summary>
    private void Insert(Step step)
    {
        var at = steps.Count;
        while (at > 0 && steps[at - 1].frame > step.frame)
        {
            at--;
        }
        steps.Insert(at, step);
        lastFrame = Math.Max(lastFrame, step.frame);
    }

    private readonly record struct Step(long frame, ScriptPoint point, Key key, GamepadButton? button = null);
}
