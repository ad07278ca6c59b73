namespace Tallwind.Platform;

/// <summary>A UI element that draws into its object's rectangle: images and text labels.</summary>
public abstract class Graphic : Component
{
    internal Selectable? tintSource;

    public ColorRGBA color { get; set; } = ColorRGBA.white;

    /// <summary>Whether a tap on it stops at it: a dialogue's backdrop takes taps so the buttons behind it stay untouched.</summary>
    public bool raycastTarget { get; set; }

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>The colour drawn: <see cref="color"/> times the tint of the widget that uses this graphic (pressed, disabled).</summary>
    public ColorRGBA drawnColor
    {
        get
        {
            var source = tintSource;
            if (source is null && gameObject.GetComponent<Selectable>() is { targetGraphic: null } own && own.gameObject.GetComponent<Graphic>() == this)
            {
                source = own;
            }
            return source is { isActiveAndEnabled: true } ? color * source.currentTint : color;
        }
    }

    internal abstract void Draw(UiDrawContext context, in UiDrawItem item);
}

/// <summary>Where a graphic draws this frame: its rectangle in game-view pixels and the scale it is drawn at.</summary>
internal readonly struct UiDrawItem
{
    public readonly Rect screen;

    /// <summary>The node's scale relative to its canvas (the canvas scale is not included).</summary>
    public readonly Vec2 nodeScale;

    /// <summary>Degrees clockwise on screen.</summary>
    public readonly float rotation;

    public UiDrawItem(Rect screen, Vec2 nodeScale, float rotation)
    {
        this.screen = screen;
        this.nodeScale = nodeScale;
        this.rotation = rotation;
    }
}

/// <summary>The painter and clip stack of one UI draw pass; clips nest by intersection whatever the painter does.</summary>
internal sealed class UiDrawContext
{
    private Rect[] clips = new Rect[8];
    private int depth;

    public IPainter painter { get; private set; } = null!;
    public float canvasScale { get; set; } = 1f;
    public float time { get; private set; }

    public bool hasClip => depth > 0;
    public Rect clip => clips[depth - 1];

    public void Begin(IPainter target, float unscaledTime)
    {
        painter = target;
        time = unscaledTime;
        depth = 0;
    }

    public void End()
    {
        while (depth > 0)
        {
            PopClip();
        }
    }

    public void PushClip(Rect screenRect)
    {
        var r = hasClip ? Rect.Intersect(clip, screenRect) : screenRect;
        if (depth == clips.Length)
        {
            Array.Resize(ref clips, depth * 2);
        }
        clips[depth++] = r;
        painter.PushClip(r.min, r.size);
    }

    public void PopClip()
    {
        depth--;
        painter.PopClip();
    }
}
