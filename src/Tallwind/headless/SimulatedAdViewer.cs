using Tarnix;

/// <summary>What the simulated player does with ads: there are none, or every video is watched, or every video is closed halfway.</summary>
public enum SimulatedAds
{
    None,
    Watch,
    Skip,
}

/// <summary>
/// The simulated player's side of ads: a revive button or double-diamond button that shows is pressed
/// one second later, and a rewarded video is left to run to its end or closed at half its length.
/// </summary>
internal sealed class SimulatedAdViewer
{
    private const float PressAfterSeconds = 1f;

    private readonly SimulatedAds mode;
    private readonly HeadlessHost host;
    private GameObject? waitingFor;
    private GameObject? pressed;
    private float seenAt;
    private readonly bool pressesRevive;

    /// <param name="pressesRevive">Whether this player takes the revive offer; a run takes it only through its own input.</param>
    public SimulatedAdViewer(SimulatedAds mode, HeadlessHost host, bool pressesRevive = true)
    {
        this.mode = mode;
        this.host = host;
        this.pressesRevive = pressesRevive;
    }

    private Engine Engine => host.Engine;
    private AdScreen Screen => Engine.Services.AdScreen;

    /// <summary>Whether ads still have something to do: one on the screen or a button about to be pressed.</summary>
    public bool busy => Screen.current is not null || waitingFor is not null || pressed is not null;

    /// <summary>Runs before each frame: presses the button that has waited its second, closes a video halfway when skipping.</summary>
    public void BeforeFrame()
    {
        if (mode == SimulatedAds.None)
        {
            return;
        }
        if (Screen.current is { } ad)
        {
            if (ad.format == AdFormat.RewardedVideo && mode == SimulatedAds.Skip && Screen.elapsed >= ad.lengthSeconds * 0.5f)
            {
                Screen.Close();
            }
            waitingFor = null;
            pressed = null;
            return;
        }
        var button = ShownButton();
        if (button is not null && button == pressed)
        {
            return; // pressed already: its video is on the way
        }
        pressed = null;
        if (button != waitingFor)
        {
            waitingFor = button;
            seenAt = Engine.Time.unscaledTime;
            return;
        }
        if (button is not null && Engine.Time.unscaledTime - seenAt >= PressAfterSeconds)
        {
            Press(button);
            pressed = button;
            waitingFor = null;
        }
    }

    private GameObject? ShownButton()
    {
        var views = ViewManager.RegisteredFor(Engine);
        if (views?.rewardedVideoButton is { } doubleDiamonds && doubleDiamonds.gameObject.activeInHierarchy)
        {
            return doubleDiamonds.gameObject;
        }
        var revive = pressesRevive ? views?.ingameViewControl?.reviveViewControl : null;
        return revive is { reviveBtnTrans: { } button } && button.gameObject.activeInHierarchy ? button.gameObject : null;
    }

    private void Press(GameObject button)
    {
        var r = RectTransform.Of(button).GetScreenRect();
        host.Press(new Vec2(r.center.x, Engine.Screen.height - r.center.y));
    }
}
