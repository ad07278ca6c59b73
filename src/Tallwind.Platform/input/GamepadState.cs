namespace Tallwind.Platform;

/// <summary>The buttons of a standard gamepad, by place: A is the lower face button, B the right one.</summary>
public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

/// <summary>
/// The first gamepad's state this frame: whether one is connected, its buttons held and pressed this frame,
/// and its left stick. The host fills it before the frame; a gamepad that goes away lets go of everything.
/// </summary>
public sealed class GamepadState
{
    private const int ButtonCount = (int)GamepadButton.DpadRight + 1;

    private readonly bool[] held = new bool[ButtonCount];
    private readonly bool[] pressed = new bool[ButtonCount];
    private bool anyPressed;

    public bool connected { get; private set; }

    /// <summary>The left stick, each axis -1 to 1, x to the right and y up.</summary>
    public Vec2 leftStick { get; private set; }

    /// <summary>Whether <paramref name="button"/> went down this frame.</summary>
    public bool GetButtonDown(GamepadButton button) => pressed[(int)button];

    public bool GetButton(GamepadButton button) => held[(int)button];

    /// <summary>Whether any button went down this frame.</summary>
    public bool anyButtonDown => anyPressed;

    public void SetConnected(bool isConnected)
    {
        if (connected == isConnected)
        {
            return;
        }
        connected = isConnected;
        if (!isConnected)
        {
            Array.Clear(held);
            leftStick = Vec2.zero;
        }
    }

    /// <summary>A press of <paramref name="button"/>; a button already held is not pressed again.</summary>
    public void Press(GamepadButton button)
    {
        if (!held[(int)button])
        {
            held[(int)button] = true;
            pressed[(int)button] = true;
            anyPressed = true;
        }
    }

    public void Release(GamepadButton button) => held[(int)button] = false;

    /// <summary>A step has acted on this frame's press of <paramref name="button"/>, so no step after it reads it again.</summary>
    public void TakePress(GamepadButton button) => pressed[(int)button] = false;

    public void SetLeftStick(Vec2 axes) => leftStick = new Vec2(Math.Clamp(axes.x, -1f, 1f), Math.Clamp(axes.y, -1f, 1f));

    internal void EndFrame()
    {
        if (anyPressed)
        {
            Array.Clear(pressed);
            anyPressed = false;
        }
    }
}
