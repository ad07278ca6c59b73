/// <summary>What the keys and the gamepad ask of play in one frame.</summary>
public readonly record struct PlayInputs(bool tapUp, bool jumpLeft, bool jumpRight, bool pause, bool checkpoint)
{
    /// <summary>The side of the frame's tap: 0 straight up, -1 or 1 the longest jump to that side; null for no tap.</summary>
    public int? tapSide => tapUp ? 0 : jumpLeft ? -1 : jumpRight ? 1 : null;
}

/// <summary>
/// Turns the keys and the gamepad into play's actions. A key acts on its own press, not on the repeats of a
/// key held down. On the gamepad A taps straight up, or makes the longest jump to the side the left stick or
/// the D-pad points to; the shoulder buttons jump to their side, Start pauses and X sets a checkpoint.
/// </summary>
public sealed class PlayControls
{
    /// <summary>How far the stick must lean before A jumps to that side.</summary>
    public const float StickLean = 0.5f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] held = new bool[KeyCount];

    public PlayInputs Read(InputState input, KeyBindings bindings)
    {
        bindings.Refresh();
        var tapUp = Fresh(input, bindings, ControlAction.TapUp);
        var left = Fresh(input, bindings, ControlAction.JumpLeft);
        var right = Fresh(input, bindings, ControlAction.JumpRight);
        var pause = Fresh(input, bindings, ControlAction.Pause);
        var checkpoint = Fresh(input, bindings, ControlAction.Checkpoint);

        var pad = input.gamepad;
        if (pad.connected && pad.anyButtonDown)
        {
            if (pad.GetButtonDown(GamepadButton.A))
            {
                var lean = pad.leftStick.x;
                if (lean <= -StickLean || pad.GetButton(GamepadButton.DpadLeft))
                {
                    left = true;
                }
                else if (lean >= StickLean || pad.GetButton(GamepadButton.DpadRight))
                {
                    right = true;
                }
                else
                {
                    tapUp = true;
                }
            }
            left |= pad.GetButtonDown(GamepadButton.LeftShoulder);
            right |= pad.GetButtonDown(GamepadButton.RightShoulder);
            pause |= pad.GetButtonDown(GamepadButton.Start);
            checkpoint |= pad.GetButtonDown(GamepadButton.X);
        }
        return new PlayInputs(tapUp, left, right, pause, checkpoint);
    }

    private bool Fresh(InputState input, KeyBindings bindings, ControlAction action)
    {
        var fresh = false;
        for (var slot = 0; slot < KeyBindings.SlotsPerAction; slot++)
        {
            var key = bindings.KeyOf(action, slot);
            if (key == Key.None || (int)key >= held.Length)
            {
                continue;
            }
            var wasHeld = held[(int)key];
            held[(int)key] = input.GetKey(key);
            fresh |= input.GetKeyDown(key) && !wasHeld;
        }
        return fresh;
    }
}
