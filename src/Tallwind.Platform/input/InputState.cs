namespace Tallwind.Platform;

/// <summary>Keys the game reacts to; backends map their own codes onto these.</summary>
public enum Key
{
    None,
    Space,
    Enter,
    Escape,
    Backspace,
    Delete,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    F11,

    // Editing keys: modifiers, the letters of shortcuts, and paging.
    Control,
    Shift,
    A,
    C,
    D,
    G,
    H,
    L,
    N,
    P,
    Q,
    E,
    S,
    V,
    X,
    Y,
    Z,
    PageUp,
    PageDown,
    Plus,
    Minus,

    // The rest of the letters, the digits and the punctuation a player may choose for an action.
    B,
    F,
    I,
    J,
    K,
    M,
    O,
    R,
    T,
    U,
    W,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    Comma,
    Period,
    Slash,
    Semicolon,
    Apostrophe,
    LeftBracket,
    RightBracket,
    Backslash,
    Grave,
    Insert,
    Alt,
}

/// <summary>
/// This frame's input. The host fills it before the frame (a window from its devices, the headless host
/// from a script); the primary pointer is the left mouse button or the first touch.
/// Positions are game-view pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> pressed = new();
    private string typed = "";

    public bool primaryPressed { get; private set; }
    public bool primaryHeld { get; private set; }
    public bool primaryReleased { get; private set; }
    public Vec2 primaryPosition { get; private set; }
    public bool primaryIsTouch { get; private set; }

    /// <summary>The first gamepad: connected or not, its buttons and its left stick.</summary>
    public GamepadState gamepad { get; } = new();

    /// <summary>Mouse wheel notches turned this frame; positive away from the user.</summary>
    public float scrollDelta { get; private set; }

    /// <summary>Text typed this frame, for text fields.</summary>
    public string typedText => typed;

    /// <summary>Whether mouse button 0 (the primary pointer) went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && primaryPressed;

    public Vec2 mousePosition => primaryPosition;

    public bool GetKeyDown(Key key) => pressed.Contains(key);

    public bool GetKey(Key key) => down.Contains(key);

    /// <summary>A press of the primary pointer at a game-view pixel position.</summary>
    public void PressPrimary(Vec2 position, bool touch = false)
    {
        primaryPressed = true;
        primaryHeld = true;
        primaryPosition = position;
        primaryIsTouch = touch;
    }

    public void MovePrimary(Vec2 position) => primaryPosition = position;

    /// <summary>A screen over the game takes this frame's press, so no step after it reads it as a tap.</summary>
    public void TakePrimaryPress() => primaryPressed = false;

    public void ReleasePrimary()
    {
        if (primaryHeld)
        {
            primaryReleased = true;
        }
        primaryHeld = false;
    }

    public void PressKey(Key key)
    {
        if (down.Add(key))
        {
            pressed.Add(key);
        }
    }

    public void ReleaseKey(Key key) => down.Remove(key);

    /// <summary>A step has acted on this frame's press of <paramref name="key"/>, so no step after it reads it again.</summary>
    public void TakeKeyPress(Key key) => pressed.Remove(key);

    public void Type(string text) => typed += text;

    public void Scroll(float notches) => scrollDelta += notches;

    /// <summary>Clears the one-frame events; held keys and the pointer position stay.</summary>
    internal void EndFrame()
    {
        primaryPressed = false;
        primaryReleased = false;
        if (pressed.Count > 0)
        {
            pressed.Clear();
        }
        if (typed.Length > 0)
        {
            typed = "";
        }
        scrollDelta = 0f;
        gamepad.EndFrame();
    }
}
