using System.Numerics;
using System.Text;
using Raylib_cs;
using Image = Raylib_cs.Image;
using PadButton = Tallwind.Platform.GamepadButton;
using RaylibPadButton = Raylib_cs.GamepadButton;

namespace Tallwind.Desktop;

/// <summary>
/// The window's mouse, touch and keyboard, gathered between engine frames. raylib keeps only the state
/// at each poll, so a click released before the next poll would vanish; the window therefore polls
/// several times a frame, and every edge seen is kept here, in order, until the next frame takes it.
/// Where the window system tells each button press itself (X11), its presses replace raylib's mouse edges,
/// so a click that begins and ends between two polls still counts. Key presses come from raylib's queue of
/// the presses each poll delivered, so a key pressed and released between two polls counts as well.
/// The first gamepad's presses and releases are kept in order the same way; its stick is read at the last poll.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    private static readonly (KeyboardKey from, Key to)[] KeyMap =
    [
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.LeftControl, Key.Control),
        (KeyboardKey.RightControl, Key.Control),
        (KeyboardKey.LeftShift, Key.Shift),
        (KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.G, Key.G),
        (KeyboardKey.H, Key.H),
        (KeyboardKey.L, Key.L),
        (KeyboardKey.N, Key.N),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.Q, Key.Q),
        (KeyboardKey.E, Key.E),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.V, Key.V),
        (KeyboardKey.X, Key.X),
        (KeyboardKey.Y, Key.Y),
        (KeyboardKey.Z, Key.Z),
        (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.Equal, Key.Plus),
        (KeyboardKey.KpAdd, Key.Plus),
        (KeyboardKey.Minus, Key.Minus),
        (KeyboardKey.KpSubtract, Key.Minus),
        (KeyboardKey.B, Key.B),
        (KeyboardKey.F, Key.F),
        (KeyboardKey.I, Key.I),
        (KeyboardKey.J, Key.J),
        (KeyboardKey.K, Key.K),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.O, Key.O),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.T, Key.T),
        (KeyboardKey.U, Key.U),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.Zero, Key.Digit0),
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Five, Key.Digit5),
        (KeyboardKey.Six, Key.Digit6),
        (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8),
        (KeyboardKey.Nine, Key.Digit9),
        (KeyboardKey.Comma, Key.Comma),
        (KeyboardKey.Period, Key.Period),
        (KeyboardKey.Slash, Key.Slash),
        (KeyboardKey.Semicolon, Key.Semicolon),
        (KeyboardKey.Apostrophe, Key.Apostrophe),
        (KeyboardKey.LeftBracket, Key.LeftBracket),
        (KeyboardKey.RightBracket, Key.RightBracket),
        (KeyboardKey.Backslash, Key.Backslash),
        (KeyboardKey.Grave, Key.Grave),
        (KeyboardKey.Insert, Key.Insert),
        (KeyboardKey.LeftAlt, Key.Alt),
        (KeyboardKey.RightAlt, Key.Alt),
    ];

    /// <summary>raylib's gamepad buttons by place, as the engine names them.</summary>
    internal static readonly (RaylibPadButton from, PadButton to)[] GamepadMap =
    [
        (RaylibPadButton.RightFaceDown, PadButton.A),
        (RaylibPadButton.RightFaceRight, PadButton.B),
        (RaylibPadButton.RightFaceLeft, PadButton.X),
        (RaylibPadButton.RightFaceUp, PadButton.Y),
        (RaylibPadButton.LeftTrigger1, PadButton.LeftShoulder),
        (RaylibPadButton.RightTrigger1, PadButton.RightShoulder),
        (RaylibPadButton.MiddleRight, PadButton.Start),
        (RaylibPadButton.MiddleLeft, PadButton.Select),
        (RaylibPadButton.LeftFaceUp, PadButton.DpadUp),
        (RaylibPadButton.LeftFaceDown, PadButton.DpadDown),
        (RaylibPadButton.LeftFaceLeft, PadButton.DpadLeft),
        (RaylibPadButton.LeftFaceRight, PadButton.DpadRight),
    ];

    private const int Gamepad = 0;
    private const int MaxPaste = 4096;

    private static readonly Dictionary<int, Key> KeyOf = KeyMap.ToDictionary(m => (int)m.from, m => m.to);

    private readonly List<Event> events = new();
    private readonly List<(PadButton button, bool down)> padEvents = new();
    private bool padConnected;
    private Vec2 padStick;
    private readonly List<KeyboardKey> keysDown = new();
    private readonly StringBuilder typed = new();
    private Vector2 position;
    private float wheel;
    private int lastTouchCount;
    private bool pointerDown;
    private X11ButtonPresses? windowSystem;

    /// <summary>Takes button presses from the window system where it can tell them; call once the window is open.</summary>
    public void ListenToWindowSystem() => windowSystem ??= X11ButtonPresses.TryOpen();

    public void Dispose()
    {
        windowSystem?.Dispose();
        windowSystem = null;
    }

    /// <summary>Reads what the last poll of the devices brought; call after every poll.</summary>
    public void Poll()
    {
        // The mouse stands for touch on a desktop; a touch screen reports its first point here too.
        var touches = Raylib.GetTouchPointCount();
        position = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var touchStarted = touches > 0 && lastTouchCount == 0;
        var touchEnded = touches == 0 && lastTouchCount > 0;
        lastTouchCount = touches;
        var ownMouse = windowSystem is null;
        if ((ownMouse && Raylib.IsMouseButtonPressed(MouseButton.Left)) || touchStarted)
        {
            events.Add(new Event(EventKind.PointerDown, Key.None, position, touchStarted && !mouseDown));
        }
        if ((ownMouse && Raylib.IsMouseButtonReleased(MouseButton.Left)) || touchEnded)
        {
            events.Add(new Event(EventKind.PointerUp, Key.None, position, false));
        }
        while (windowSystem is not null && windowSystem.TryNext(out var press, out var point))
        {
            events.Add(new Event(press ? EventKind.PointerDown : EventKind.PointerUp, Key.None, press ? point : position, false));
        }

        // The queue holds every press of this poll in order, even one released again within it, which the
        // key's state (down at neither poll) does not show.
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            if (IsPaste((KeyboardKey)code))
            {
                Paste();
            }
            if (!KeyOf.TryGetValue(code, out var key))
            {
                continue;
            }
            var from = (KeyboardKey)code;
            if (keysDown.Contains(from))
            {
                events.Add(new Event(EventKind.KeyUp, key, default, false));
            }
            else
            {
                keysDown.Add(from);
            }
            events.Add(new Event(EventKind.KeyDown, key, default, false));
        }
        foreach (var (from, to) in KeyMap)
        {
            if (Raylib.IsKeyPressedRepeat(from))
            {
                events.Add(new Event(EventKind.KeyRepeat, to, default, false));
            }
        }
        for (var i = keysDown.Count - 1; i >= 0; i--)
        {
            if (!Raylib.IsKeyDown(keysDown[i]))
            {
                events.Add(new Event(EventKind.KeyUp, KeyOf[(int)keysDown[i]], default, false));
                keysDown.RemoveAt(i);
            }
        }

        PollGamepad();

        wheel += Raylib.GetMouseWheelMove();

        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            if (c >= 32 && c != 127 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
            {
                typed.Append(char.ConvertFromUtf32(c));
            }
        }
    }

    private static bool IsPaste(KeyboardKey key) =>
        (key == KeyboardKey.V && (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl) || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper)))
        || (key == KeyboardKey.Insert && (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)));

    /// <summary>The clipboard's text arrives as typed text, so a text field takes a pasted code or name as if typed; its line breaks and other control characters are left out there.</summary>
    private void Paste()
    {
        var text = Raylib.GetClipboardText_();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        // A field holds a line; a clipboard can hold a book.
        typed.Append(text.Length > MaxPaste ? text[..MaxPaste] : text);
    }

    private void PollGamepad()
    {
        var connected = Raylib.IsGamepadAvailable(Gamepad);
        if (!connected)
        {
            padConnected = false;
            padStick = Vec2.zero;
            padEvents.Clear();
            return;
        }
        padConnected = true;
        foreach (var (from, to) in GamepadMap)
        {
            if (Raylib.IsGamepadButtonPressed(Gamepad, from))
            {
                padEvents.Add((to, true));
            }
            if (Raylib.IsGamepadButtonReleased(Gamepad, from))
            {
                padEvents.Add((to, false));
            }
        }
        // raylib's y axis points down; the engine's points up.
        padStick = new Vec2(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
    }

    /// <summary>Hands the gamepad's state to the engine: a press and its release in one frame still count as a press.</summary>
    private void ApplyGamepad(GamepadState pad)
    {
        pad.SetConnected(padConnected);
        if (!padConnected)
        {
            return;
        }
        foreach (var (button, down) in padEvents)
        {
            if (down)
            {
                pad.Press(button);
            }
            else
            {
                pad.Release(button);
            }
        }
        padEvents.Clear();
        pad.SetLeftStick(padStick);
    }

    /// <summary>
    /// Hands what was gathered to the engine's input, in game-view pixels through the letterbox.
    /// Presses outside the view are ignored. Each press is a tap of its own frame: what follows a press
    /// on the pointer waits for the next frame, as a script's tap is released in the frame after it.
    /// A key press has its frame too, and only its own release joins it (a tap shorter than a frame is
    /// still a press), so keys that arrive together act in the order they were pressed and a modifier let
    /// go just after is still held in its shortcut's frame.
    /// True when F11 was pressed (full screen is the window's).
    /// </summary>
    public bool ApplyTo(InputState input, ViewRect view)
    {
        var fullScreenKey = false;
        var pressedThisFrame = false;
        var keyThisFrame = Key.None;
        var taken = 0;
        for (; taken < events.Count; taken++)
        {
            var e = events[taken];
            if (pressedThisFrame && e.kind is EventKind.PointerDown or EventKind.PointerUp)
            {
                break;
            }
            if (keyThisFrame != Key.None && (e.kind is EventKind.KeyDown or EventKind.KeyRepeat || (e.kind == EventKind.KeyUp && e.key != keyThisFrame)))
            {
                break;
            }
            switch (e.kind)
            {
                case EventKind.PointerDown:
                    var point = view.ToGameView(e.position, out var inside);
                    if (!pointerDown && inside)
                    {
                        input.PressPrimary(point, e.touch);
                        pointerDown = true;
                        pressedThisFrame = true;
                    }
                    break;
                case EventKind.PointerUp:
                    if (pointerDown)
                    {
                        input.ReleasePrimary();
                        pointerDown = false;
                    }
                    break;
                case EventKind.KeyDown:
                    input.PressKey(e.key);
                    fullScreenKey |= e.key == Key.F11;
                    keyThisFrame = e.key;
                    break;
                case EventKind.KeyRepeat:
                    // A held key repeats as fresh presses, so text fields keep deleting and moving.
                    input.ReleaseKey(e.key);
                    input.PressKey(e.key);
                    keyThisFrame = e.key;
                    break;
                case EventKind.KeyUp:
                    input.ReleaseKey(e.key);
                    break;
            }
        }
        events.RemoveRange(0, taken);
        if (!pressedThisFrame)
        {
            var now = view.ToGameView(position, out _);
            if (now != input.primaryPosition)
            {
                input.MovePrimary(now);
            }
        }
        if (typed.Length > 0)
        {
            input.Type(typed.ToString());
            typed.Clear();
        }
        if (wheel != 0f)
        {
            input.Scroll(wheel);
            wheel = 0f;
        }
        ApplyGamepad(input.gamepad);
        return fullScreenKey;
    }

    private enum EventKind
    {
        PointerDown,
        PointerUp,
        KeyDown,
        KeyRepeat,
        KeyUp,
    }

    private readonly record struct Event(EventKind kind, Key key, Vector2 position, bool touch);
}
