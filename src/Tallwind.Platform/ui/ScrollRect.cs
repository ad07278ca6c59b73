namespace Tallwind.Platform;

/// <summary>
/// A vertical scroll list: dragging inside the viewport moves <see cref="content"/> up and down, kept so the
/// content never leaves a gap at the top or the bottom of the viewport; children are drawn and hit only
/// inside the viewport. After a drag the content glides on and slows down (<see cref="inertia"/>). The mouse
/// wheel over the list moves it by <see cref="wheelStep"/> a notch.
/// </summary>
public sealed class ScrollRect : Component
{
    private RectTransform? view;

    public ScrollRect() => onValueChanged = new UiEvent<float>(this);

    /// <summary>Raised with <see cref="verticalNormalizedPosition"/> when a drag or the glide moves the content.</summary>
    public UiEvent<float> onValueChanged { get; }

    public RectTransform? content { get; set; }

    /// <summary>The visible window; when unset, the scroll list's own rectangle.</summary>
    public RectTransform? viewport
    {
        get => view;
        set
        {
            view = value;
            if (isActiveAndEnabled)
            {
                viewRect.clipChildren = true;
            }
        }
    }

    public bool inertia { get; set; } = true;

    /// <summary>Reference units the content moves for one notch of the mouse wheel.</summary>
    public float wheelStep { get; set; } = 160f;

    /// <summary>The fraction of the glide speed kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Glide speed in reference units per second, up positive.</summary>
    public float velocity { get; internal set; }

    public bool isDragging { get; internal set; }

    /// <summary>1 with the top of the content at the top of the viewport, 0 with its bottom at the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (!Measure(out var c, out var v))
            {
                return 1f;
            }
            var range = c.height - v.height;
            return range <= 0f ? 1f : Math.Clamp((v.yMin - c.yMin) / range, 0f, 1f);
        }
        set
        {
            if (float.IsNaN(value) || !Measure(out var c, out var v))
            {
                return;
            }
            var range = MathF.Max(0f, c.height - v.height);
            var desired = v.yMin - Math.Clamp(value, 0f, 1f) * range;
            Shift(desired - c.yMin);
            velocity = 0f;
            Clamp();
        }
    }

    /// <summary>Scrolls the least distance that brings <paramref name="item"/>, a rectangle inside the content, wholly into the viewport.</summary>
    public void ScrollToShow(RectTransform item)
    {
        if (!Measure(out _, out var v))
        {
            return;
        }
        var r = item.GetCanvasRect();
        var dy = r.height >= v.height || r.yMax > v.yMax ? v.yMax - r.yMax : r.yMin < v.yMin ? v.yMin - r.yMin : 0f;
        if (dy != 0f)
        {
            velocity = 0f;
            ScrollBy(dy);
        }
    }

    internal RectTransform viewRect => view ?? RectTransform.Of(gameObject);

    protected override void OnEnable()
    {
        viewRect.clipChildren = true;
        engine.Ui.Add(this);
    }

    protected override void OnDisable()
    {
        isDragging = false;
        velocity = 0f;
        engine.Ui.Remove(this);
    }

    /// <summary>Moves the content by a distance in canvas units; false when it is kept at an end.</summary>
    internal bool ScrollBy(float canvasDy)
    {
        var before = verticalNormalizedPosition;
        Shift(canvasDy);
        var free = !Clamp();
        var after = verticalNormalizedPosition;
        if (after != before)
        {
            onValueChanged.Invoke(after);
        }
        return free;
    }

    /// <summary>Keeps the content covering the viewport (or top-aligned when it is shorter); true when it had to move it.</summary>
    internal bool Clamp()
    {
        if (!Measure(out var c, out var v))
        {
            return false;
        }
        float shift;
        if (c.height <= v.height || c.yMax < v.yMax)
        {
            shift = v.yMax - c.yMax;
        }
        else if (c.yMin > v.yMin)
        {
            shift = v.yMin - c.yMin;
        }
        else
        {
            return false;
        }
        if (MathF.Abs(shift) < 1e-3f)
        {
            return false;
        }
        Shift(shift);
        return true;
    }

    /// <summary>The glide after a drag, slowed by <see cref="decelerationRate"/> and stopped at the ends.</summary>
    internal void Glide(float dt)
    {
        if (isDragging || velocity == 0f || dt <= 0f)
        {
            return;
        }
        if (!inertia)
        {
            velocity = 0f;
            return;
        }
        velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
        if (MathF.Abs(velocity) < 1f || !ScrollBy(velocity * dt))
        {
            velocity = 0f;
        }
    }

    private bool Measure(out Rect contentRect, out Rect viewportRect)
    {
        if (content is null || content.isDestroyed)
        {
            contentRect = viewportRect = default;
            return false;
        }
        contentRect = content.GetCanvasRect();
        viewportRect = viewRect.GetCanvasRect();
        return true;
    }

    /// <summary>A canvas distance becomes an anchored-position change through the scales above the content.</summary>
    private void Shift(float canvasDy)
    {
        if (content is null || canvasDy == 0f)
        {
            return;
        }
        var parent = content.transform.parent;
        var sy = parent is null ? 1f : UiLayout.Resolve(parent.gameObject).frame.sy;
        if (sy == 0f)
        {
            return;
        }
        var p = content.anchoredPosition;
        content.anchoredPosition = new Vec2(p.x, p.y + canvasDy / sy);
    }
}
