using Tarnix;

/// <summary>
/// Keys for desktop players, turned into what a finger would do. Space and Up tap at the player's own x;
/// Left and Right tap far enough to that side for the longest jump; C sets a practice checkpoint
/// (<see cref="PracticeHandler.Checkpoint"/>, the action another device may trigger too). The taps go through the ordinary
/// pointer input, so the player handles them exactly like a touch; this component is created before any
/// player, so its step runs first in each frame. A key held down taps once, not with every repeat.
/// Enter presses the confirm button of the dialogue shown last. Esc, outside an attempt being played (where it
/// pauses), presses the back or close button of the screen or panel shown last, and no later step sees it.
/// </summary>
public sealed class KeyboardInputHandler : Component
{
    private readonly List<ConfirmKeyHandler> confirmButtons = new();
    private readonly List<BackKeyHandler> backButtons = new();
    private bool spaceHeld;
    private bool upHeld;
    private bool leftHeld;
    private bool rightHeld;
    private bool escapeHeld;
    private bool checkpointHeld;
    private bool injected;

    protected override void Update()
    {
        var jump = Fresh(Key.Space, ref spaceHeld) | Fresh(Key.Up, ref upHeld);
        var left = Fresh(Key.Left, ref leftHeld);
        var right = Fresh(Key.Right, ref rightHeld);
        if (jump || left || right)
        {
            TapBeside(jump ? 0 : left ? -1 : 1);
        }
        if (Fresh(Key.C, ref checkpointHeld))
        {
            PracticeHandler.Checkpoint(engine);
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            ConfirmShownDialogue();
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

    private void ConfirmShownDialogue()
    {
        confirmButtons.Clear();
        engine.FindAll(confirmButtons);
        var best = KeyButtonHandler.ShownLast(confirmButtons);
        confirmButtons.Clear();
        best?.Confirm();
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
