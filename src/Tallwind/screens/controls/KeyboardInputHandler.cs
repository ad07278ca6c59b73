using Tarnix;

/// <summary>
/// Keys and the gamepad for desktop players, turned into what a finger would do. In play the keys of the tap-up
/// action (Space and Up at first) tap at the player's own x, those of jump left and right (Left, Right) tap far
/// enough to that side for the longest jump, and the gamepad's A, stick, D-pad and shoulders do the same
/// (<see cref="PlayControls"/>); the checkpoint action (C, the gamepad's X) sets a practice checkpoint
/// (<see cref="PracticeHandler.Checkpoint"/>). The taps go through the ordinary pointer input, so the player handles them exactly
/// like a touch; this component is created before any player, so its step runs first in each frame. A key held
/// down taps once, not with every repeat.
/// Outside play (menus, panels, the pause view) the gamepad's D-pad stands for the arrows, A for Enter and B for
/// Esc, handed on as those keys before any step runs; Tab and the arrows move the focus ring, Enter presses the
/// focused button (or, with the ring hidden, the confirm button of the dialogue shown last). Esc, outside an
/// attempt being played (where it pauses), presses the back or close button of the screen or panel shown last,
/// and no later step sees it.
/// </summary>
public sealed class KeyboardInputHandler : Component
{
    private static readonly (GamepadButton button, Key key)[] MenuKeys =
    [
        (GamepadButton.DpadUp, Key.Up),
        (GamepadButton.DpadDown, Key.Down),
        (GamepadButton.DpadLeft, Key.Left),
        (GamepadButton.DpadRight, Key.Right),
        (GamepadButton.A, Key.Enter),
        (GamepadButton.B, Key.Escape),
    ];

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly List<ConfirmKeyHandler> confirmButtons = new();
    private readonly List<BackKeyHandler> backButtons = new();
    private readonly PlayControls controls = new();
    private readonly bool[] padKeyHeld = new bool[MenuKeys.Length];
    private readonly Action handOnMenuKeys;
    private KeyBindings? keyBindings;
    private bool escapeHeld;
    private bool injected;
    private Action<Key>? capture;
    private long captureFrom;

    public KeyboardInputHandler() => handOnMenuKeys = HandOnMenuKeys;

    /// <summary>The focus ring of the menus; set by the builder.</summary>
    public MenuFocusHandler? focus;

    /// <summary>The pause view, whose state says whether play runs; set by the builder.</summary>
    public PauseViewController? pauseView;

    /// <summary>The player's keys, read from the store as it is now.</summary>
    public KeyBindings bindings => keyBindings ??= new KeyBindings(engine.Store);

    /// <summary>What the devices asked of play in this frame (read before any other step runs).</summary>
    public PlayInputs asked { get; private set; }

    /// <summary>Whether an attempt is being played, not paused: its keys are the play actions, not the menus'.</summary>
    public bool playRuns => SceneSingletons.Ingame(engine) is { IngameState: IngameState.Ingame_Playing } && pauseView is not { isPaused: true };

    /// <summary>Whether a key press goes to the one who asked for it (the controls page) instead of its usual work.</summary>
    public bool isCapturing => capture is not null;

    protected override void Awake() => engine.Registry.Set(this);

    protected override void OnEnable() => engine.BeforeUpdates += handOnMenuKeys;

    protected override void OnDisable()
    {
        engine.BeforeUpdates -= handOnMenuKeys;
        capture = null;
    }

    protected override void OnDestroy() => engine.Registry.Clear(this);

    /// <summary>From the next frame on, hands every key press to <paramref name="taker"/> and does nothing else with keys, until <see cref="EndCapture"/>.</summary>
    public void BeginCapture(Action<Key> taker)
    {
        capture = taker;
        captureFrom = Time.frameCount + 1;
    }

    public void EndCapture() => capture = null;

    protected override void Update()
    {
        if (Input.primaryPressed)
        {
            focus?.Hide(); // the pointer is back: desktop players expect the ring to go
        }
        if (capture is not null)
        {
            CaptureKey();
            return;
        }
        asked = controls.Read(Input, bindings);
        if (asked.tapSide is { } side)
        {
            TapBeside(side);
        }
        if (asked.checkpoint)
        {
            PracticeHandler.Checkpoint(engine);
        }
        var play = playRuns;
        // A menu key's repeats count: held, an arrow walks on through a list.
        var enter = Input.GetKeyDown(Key.Enter);
        var tab = Input.GetKeyDown(Key.Tab);
        var up = Input.GetKeyDown(Key.Up);
        var down = Input.GetKeyDown(Key.Down);
        var left = Input.GetKeyDown(Key.Left);
        var right = Input.GetKeyDown(Key.Right);
        if (play || engine.Ui.focusedField is not null || engine.Scenes.activeSceneName == SceneNames.LevelEditor)
        {
            // Play keeps the arrows as jumps, a text field its caret and the editor its own keys.
            focus?.Hide();
            if (enter)
            {
                ConfirmShownDialogue();
            }
        }
        else
        {
            Navigate(enter, tab, up, down, left, right);
        }
        // Held, Esc backs out of one panel, not one with every repeat.
        if (Fresh(Key.Escape, ref escapeHeld))
        {
            BackOutOfShownPanel();
        }
    }

    protected override void LateUpdate()
    {
        // A key tap is a press and a release within its frame; a real pointer held down is left alone.
        if (injected)
        {
            injected = false;
            Input.ReleasePrimary();
        }
    }

    private void CaptureKey()
    {
        // Esc's held state is kept, so Esc ending the capture is not taken again for a back press next frame.
        Fresh(Key.Escape, ref escapeHeld);
        if (Time.frameCount < captureFrom || capture is not { } taker)
        {
            return;
        }
        foreach (var key in AllKeys)
        {
            if (key != Key.None && Input.GetKeyDown(key))
            {
                Input.TakeKeyPress(key);
                taker(key);
                return;
            }
        }
    }

    private void Navigate(bool enter, bool tab, bool up, bool down, bool left, bool right)
    {
        if (focus is null)
        {
            if (enter)
            {
                ConfirmShownDialogue();
            }
            return;
        }
        if (enter && !focus.PressFocused() && !ConfirmShownDialogue())
        {
            focus.Show();
        }
        if (tab)
        {
            focus.Step(backwards: Input.GetKey(Key.Shift));
        }
        if (up || down || left || right)
        {
            focus.Move(left ? -1 : right ? 1 : 0, up ? -1 : down ? 1 : 0);
        }
    }

    /// <summary>Outside play, the gamepad's menu buttons become the keys they stand for, before any step reads the keys.</summary>
    private void HandOnMenuKeys()
    {
        var pad = Input.gamepad;
        var menus = pad.connected && !playRuns;
        for (var i = 0; i < MenuKeys.Length; i++)
        {
            var (button, key) = MenuKeys[i];
            if (menus && pad.GetButtonDown(button))
            {
                if (padKeyHeld[i])
                {
                    Input.ReleaseKey(key); // pressed again: a fresh press of its key
                }
                Input.PressKey(key);
                padKeyHeld[i] = true;
            }
            else if (padKeyHeld[i] && !(menus && pad.GetButton(button)))
            {
                Input.ReleaseKey(key);
                padKeyHeld[i] = false;
            }
        }
    }

    /// <summary>Presses the primary pointer on the screen point of the player's x plus <paramref name="side"/> times more than the longest jump.</summary>
    private void TapBeside(int side)
    {
        if (SceneSingletons.Player(engine) is not { isActiveAndEnabled: true } player || Camera.Main(engine) is not { } camera)
        {
            return;
        }
        if (Input.primaryPressed || Input.primaryHeld)
        {
            return; // the pointer is in use: it decides this frame
        }
        var p = player.transform.position;
        // Past the longest jump, so the player's own limit makes it exactly the longest one.
        var x = p.x + side * (player.maxJumpingXAmount + 1f);
        var screen = camera.WorldToScreenPoint(new Vec3(x, p.y, 0f));
        Input.PressPrimary(new Vec2(screen.x, screen.y));
        injected = true;
    }

    /// <summary>A press of <paramref name="key"/> this frame that is not the repeat of a key held since the last one.</summary>
    private bool Fresh(Key key, ref bool held)
    {
        var wasHeld = held;
        held = Input.GetKey(key);
        return Input.GetKeyDown(key) && !wasHeld;
    }

    private bool ConfirmShownDialogue()
    {
        confirmButtons.Clear();
        engine.FindAll(confirmButtons);
        var best = KeyButtonHandler.ShownLast(confirmButtons);
        confirmButtons.Clear();
        return best is not null && best.Confirm();
    }

    private void BackOutOfShownPanel()
    {
        // Esc pauses an attempt being played (and resumes it), whatever shows over it; a play-test from the
        // editor goes back to the editor on Esc from anywhere in its attempt.
        if (SceneSingletons.Ingame(engine) is { IngameState: IngameState.Ingame_Playing } || LevelTrialHandler.RegisteredFor(engine) is { returnScene.Length: > 0 })
        {
            return;
        }
        backButtons.Clear();
        engine.FindAll(backButtons);
        var best = KeyButtonHandler.ShownLast(backButtons);
        backButtons.Clear();
        if (best is not null && best.Confirm())
        {
            Input.TakeKeyPress(Key.Escape);
        }
    }
}
