namespace Tallwind.Platform;

/// <summary>
/// The root of a user interface. Its children are laid out in reference units (1080x1920 by default, y up)
/// and the whole reference area is scaled by one factor to fit the game view. Canvases draw after the
/// world in sorting order (ties in the order they were enabled), except those marked to draw behind it.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vec2 DefaultReferenceResolution = new(1080f, 1920f);

    private int sorting;
    private bool behindWorld;

    public Vec2 referenceResolution { get; set; } = DefaultReferenceResolution;

    public int sortingOrder
    {
        get => sorting;
        set
        {
            sorting = value;
            if (isActiveAndEnabled)
            {
                engine.Ui.MarkCanvasOrderDirty();
            }
        }
    }

    /// <summary>Draws before the world instead of over it (backgrounds), still in sorting order among such canvases.</summary>
    public bool drawBehindWorld
    {
        get => behindWorld;
        set
        {
            behindWorld = value;
            if (isActiveAndEnabled)
            {
                engine.Ui.MarkCanvasOrderDirty();
            }
        }
    }

    /// <summary>The camera the canvas is shown for. Kept for the scenes that point it at their main camera; drawing is in screen space either way.</summary>
    public Camera? worldCamera { get; set; }

    /// <summary>Game-view pixels per reference unit.</summary>
    public float scaleFactor => ScaleFor(engine.Screen, referenceResolution);

    /// <summary>The canvas area in reference units: the game view divided by the scale factor, so at least the reference resolution.</summary>
    public Rect canvasArea
    {
        get
        {
            var scale = scaleFactor;
            return new Rect(0f, 0f, engine.Screen.width / scale, engine.Screen.height / scale);
        }
    }

    /// <summary>Fits the whole reference area: the smaller of the two ratios wins.</summary>
    public static float ScaleFor(ScreenInfo screen, Vec2 reference)
    {
        var rx = reference.x > 0f ? screen.width / reference.x : 1f;
        var ry = reference.y > 0f ? screen.height / reference.y : 1f;
        var scale = MathF.Min(rx, ry);
        return scale > 0f ? scale : 1f;
    }

    protected override void OnEnable() => engine.Ui.Add(this);

    protected override void OnDisable() => engine.Ui.Remove(this);
}
