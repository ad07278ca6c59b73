/// <summary>
/// Marks a button that a key presses while it shows: put it on the button's own object. When several of one
/// kind show at once, the one shown last wins.
/// </summary>
public abstract class KeyButtonHandler : Component
{
    public Button? button;

    /// <summary>The frame in which the button last became visible.</summary>
    public long shownFrame { get; private set; }

    /// <summary>Whether the key may press it now: shown and tappable.</summary>
    public virtual bool canPress => isActiveAndEnabled && button is { isActiveAndEnabled: true, interactable: true };

    protected override void OnEnable()
    {
        button ??= gameObject.GetComponent<Button>();
        shownFrame = Time.frameCount;
    }

    /// <summary>Presses the button as a tap would, click sound and all; false when it cannot be pressed now.</summary>
    public bool Confirm() => button is not null && button.Click();

    /// <summary>The one of <paramref name="found"/> that may be pressed and was shown last, or null.</summary>
    public static T? ShownLast<T>(List<T> found)
        where T : KeyButtonHandler
    {
        T? best = null;
        for (var i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (c.canPress && (best is null || c.shownFrame >= best.shownFrame))
            {
                best = c;
            }
        }
        return best;
    }
}
