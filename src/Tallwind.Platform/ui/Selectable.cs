namespace Tallwind.Platform;

/// <summary>
/// A widget the pointer can use (buttons, sliders, text fields). A non-interactable one still takes the
/// taps that land on it, so nothing behind a greyed-out control reacts by accident.
/// </summary>
public abstract class Selectable : Component
{
    private Graphic? target;

    public bool interactable { get; set; } = true;

    /// <summary>The graphic tinted by the widget's state; when unset, the first graphic on the same object.</summary>
    public Graphic? targetGraphic
    {
        get => target;
        set
        {
            if (target is not null && target.tintSource == this)
            {
                target.tintSource = null;
            }
            target = value;
            if (value is not null)
            {
                value.tintSource = this;
            }
        }
    }

    public ColorRGBA normalColor { get; set; } = ColorRGBA.white;
    public ColorRGBA pressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public ColorRGBA disabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Whether the pointer went down on this widget and is still held.</summary>
    public bool isPressed { get; internal set; }

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    internal ColorRGBA currentTint => !interactable ? disabledColor : isPressed ? pressedColor : normalColor;

    protected override void OnDisable() => isPressed = false;
}
