/// <summary>
/// Marks the button that Enter presses while its dialogue is open (rate us, not enough diamonds, the
/// pause panel ...). Put it on the button's own object. When several are open, the one shown last wins.
/// </summary>
public sealed class ConfirmKeyHandler : Component
{
    public Button? button;

    /// <summary>The frame in which the button last became visible.</summary>
    public long shownFrame { get; private set; }

    protected override void OnEnable()
    {
        button ??= gameObject.GetComponent<Button>();
        shownFrame = Time.frameCount;
    }

    /// <summary>Presses the button as a tap would, click sound and all; false when it cannot be pressed now.</summary>
    public bool Confirm() => button is not null && button.Click();
}
