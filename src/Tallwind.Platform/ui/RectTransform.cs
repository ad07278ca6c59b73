namespace Tallwind.Platform;

/// <summary>
/// The rectangle of a UI object, laid out inside its parent's rectangle (or the canvas area): anchors
/// pick points of the parent as fractions 0..1, the pivot is the point of this rectangle that
/// <see cref="anchoredPosition"/> places relative to the anchors, and <see cref="sizeDelta"/> is the size
/// added to the anchors' span. All in reference units, y up. The object's transform scale (x, y) scales the
/// rectangle about its pivot, and its children with it; rotation does not move the layout.
/// The default fills the parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vec2 anchorMin { get; set; } = Vec2.zero;
    public Vec2 anchorMax { get; set; } = Vec2.one;
    public Vec2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vec2 anchoredPosition { get; set; }
    public Vec2 sizeDelta { get; set; }

    /// <summary>Clips the drawing and the hit tests of the children to this rectangle (scroll viewports).</summary>
    public bool clipChildren { get; set; }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vec2 offsetMin
    {
        get => new(anchoredPosition.x - sizeDelta.x * pivot.x, anchoredPosition.y - sizeDelta.y * pivot.y);
        set
        {
            var max = offsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vec2 offsetMax
    {
        get => new(anchoredPosition.x + sizeDelta.x * (1f - pivot.x), anchoredPosition.y + sizeDelta.y * (1f - pivot.y));
        set
        {
            var min = offsetMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>The unscaled rectangle relative to the pivot, in reference units (its size is the laid-out size).</summary>
    public Rect rect
    {
        get
        {
            var node = UiLayout.Resolve(gameObject);
            var r = node.local;
            return new Rect(-pivot.x * r.width, -pivot.y * r.height, r.width, r.height);
        }
    }

    /// <summary>The outermost canvas above this object, or none.</summary>
    public Canvas? canvas => UiLayout.Resolve(gameObject).canvas;

    /// <summary>The rectangle on its canvas, scales included, in reference units with y up and the origin at the bottom left.</summary>
    public Rect GetCanvasRect() => UiLayout.Resolve(gameObject).canvasRect;

    /// <summary>The rectangle in game-view pixels, origin top left and y down, as IPainter draws.</summary>
    public Rect GetScreenRect()
    {
        var node = UiLayout.Resolve(gameObject);
        return UiLayout.ToScreen(node.canvasRect, UiLayout.ScaleOf(node, engine), engine.Screen.height);
    }

    /// <summary>Sets anchors, pivot, position and size in one call, as layout code reads best.</summary>
    public RectTransform Set(Vec2 anchorMin, Vec2 anchorMax, Vec2 pivot, Vec2 anchoredPosition, Vec2 sizeDelta)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        return this;
    }

    /// <summary>The object's RectTransform, added (filling its parent) when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    private void SetOffsets(Vec2 min, Vec2 max)
    {
        var size = max - min;
        sizeDelta = size;
        anchoredPosition = new Vec2(min.x + size.x * pivot.x, min.y + size.y * pivot.y);
    }
}
