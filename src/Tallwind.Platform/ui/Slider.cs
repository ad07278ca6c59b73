/*
 * Turns pointer positions and code assignments into one stored number and mirrors it in the
 * anchors of two optional rectangles. Pointer input becomes a fraction in SetFromPointer, then
 * passes through normalizedValue into Set, where the property setters for value, limits and
 * rounding also end. Set limits and stores the number, calls UpdateVisuals, and only then raises
 * the event.
 */
namespace Tallwind.Platform;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing and dragging along the
/// slider's rectangle. The fill and handle rectangles, when given, are anchored to show the value.
/// </summary>
public sealed class Slider : Selectable
{
    private float current;
    private float min;
    private float max = 1f;
    private bool whole;
    private RectTransform? fill;
    private RectTransform? handle;

    public Slider() => onValueChanged = new UiEvent<float>(this);

    /// <summary>Raised with the new value whenever it changes, from the pointer or from code.</summary>
    public UiEvent<float> onValueChanged { get; }

    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;

    public float minValue
    {
        get => min;
        // Runs the stored value through the new limit: raising the minimum from 0 to 5 with a
        // value of 2 moves it to 5 and raises the event.
        set { min = value; Set(current, notify: true); }
    }

    public float maxValue
    {
        get => max;
        set { max = value; Set(current, notify: true); }
    }

    public bool wholeNumbers
    {
        get => whole;
        set { whole = value; Set(current, notify: true); }
    }

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float normalizedValue
    {
        // Equal limits give 0 instead of a division by zero. A reversed range still works: from 10
        // down to 0, a value of 7.5 gives 0.25.
        get => max == min ? 0f : Math.Clamp((current - min) / (max - min), 0f, 1f);
        set => Set(min + (max - min) * Math.Clamp(value, 0f, 1f), notify: true);
    }

    public RectTransform? fillRect
    {
        get => fill;
        set { fill = value; UpdateVisuals(); }
    }

    public RectTransform? handleRect
    {
        get => handle;
        set { handle = value; UpdateVisuals(); }
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    protected override void OnEnable() => UpdateVisuals();

    /// <summary>Moves the value to a pointer position given in canvas units.</summary>
    internal void SetFromPointer(Vec2 canvasPoint)
    {
        var r = RectTransform.Of(gameObject).GetCanvasRect();
        // Canvas y points up, so BottomToTop needs no flip. With x 100 and width 200, a pointer at
        // 150 gives 0.25, or 0.75 for RightToLeft.
        var along = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft
            ? (r.width > 0f ? (canvasPoint.x - r.x) / r.width : 0f)
            : (r.height > 0f ? (canvasPoint.y - r.y) / r.height : 0f);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            along = 1f - along;
        }
        normalizedValue = along;
    }

    private void Set(float newValue, bool notify)
    {
        if (float.IsNaN(newValue))
        {
            return;
        }
        // Math.Clamp throws when its lower bound exceeds its upper, so the limits are ordered
        // first.
        var v = Math.Clamp(newValue, MathF.Min(min, max), MathF.Max(min, max));
        if (whole)
        {
            v = MathF.Round(v, MidpointRounding.AwayFromZero);
        }
        // Stops here without an event, which also ends the recursion when a handler assigns the
        // same value back.
        if (v == current)
        {
            return;
        }
        // Stored first because UpdateVisuals and event handlers read it back.
        current = v;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        var flip = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // A flipped fill grows from the far edge: at 0.25 it spans 0.75 to 1, with the handle at
        // 0.75.
        var lo = flip ? 1f - n : 0f;
        var hi = flip ? 1f : n;
        var at = flip ? 1f - n : n;
        if (fill is not null)
        {
            fill.anchorMin = horizontal ? new Vec2(lo, 0f) : new Vec2(0f, lo);
            fill.anchorMax = horizontal ? new Vec2(hi, 1f) : new Vec2(1f, hi);
        }
        if (handle is not null)
        {
            // Equal anchors along the slider leave the handle's length there to its own sizeDelta.
            handle.anchorMin = horizontal ? new Vec2(at, 0f) : new Vec2(0f, at);
            handle.anchorMax = horizontal ? new Vec2(at, 1f) : new Vec2(1f, at);
        }
    }
}
