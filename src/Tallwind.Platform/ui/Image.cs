namespace Tallwind.Platform;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a partial fill starts. Default is the left edge, the bottom edge or the top (twelve o'clock), by method.</summary>
public enum FillOrigin
{
    Default,
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>
/// A coloured shape or a sprite stretched over the object's rectangle, optionally shown only in part
/// (<see cref="fillAmount"/>) for dials and bars.
/// </summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Sprite? sprite { get; set; }

    /// <summary>The shape drawn when there is no sprite.</summary>
    public ImageShape shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner roundness 0..1 of a rounded rectangle.</summary>
    public float cornerRoundness { get; set; } = 0.25f;

    /// <summary>Keeps the sprite's proportions inside the rectangle instead of stretching it.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>The part shown, 0..1; 1 shows all of it.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? fill : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    public FillOrigin fillOrigin { get; set; } = FillOrigin.Default;

    /// <summary>Radial fills grow clockwise from their origin unless this is false.</summary>
    public bool fillClockwise { get; set; } = true;

    internal override void Draw(UiDrawContext context, in UiDrawItem item)
    {
        var c = drawnColor;
        var r = item.screen;
        if (c.a <= 0f || fill <= 0f || r.width <= 0f || r.height <= 0f)
        {
            return;
        }
        if (fill >= 1f)
        {
            DrawWhole(context.painter, r, item.rotation, c);
            return;
        }
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    var fromRight = fillOrigin == FillOrigin.Right;
                    var w = r.width * fill;
                    DrawPart(context, r, new Rect(fromRight ? r.xMax - w : r.x, r.y, w, r.height), c);
                    break;
                }
            case FillMethod.Vertical:
                {
                    var fromTop = fillOrigin == FillOrigin.Top;
                    var h = r.height * fill;
                    DrawPart(context, r, new Rect(r.x, fromTop ? r.y : r.yMax - h, r.width, h), c);
                    break;
                }
            default:
                DrawRadial(context.painter, r, item.rotation, c);
                break;
        }
    }

    /// <summary>A linear fill: a plain rectangle is cut exactly, anything else is drawn whole inside a clip.</summary>
    private void DrawPart(UiDrawContext context, Rect whole, Rect shown, ColorRGBA c)
    {
        if (sprite is null && shape == ImageShape.Rectangle)
        {
            context.painter.FillRect(shown.center, shown.size, 0f, c);
            return;
        }
        context.PushClip(shown);
        DrawWhole(context.painter, whole, 0f, c);
        context.PopClip();
    }

    private void DrawWhole(IPainter painter, Rect r, float rotation, ColorRGBA c)
    {
        if (sprite is { } s)
        {
            var k = new Vec2(s.size.x != 0f ? r.width / s.size.x : 0f, s.size.y != 0f ? r.height / s.size.y : 0f);
            if (preserveAspect)
            {
                var m = MathF.Min(k.x, k.y);
                k = new Vec2(m, m);
            }
            SpriteDrawing.Draw(painter, s, r.center, k, rotation, c);
            return;
        }
        switch (shape)
        {
            case ImageShape.RoundedRectangle:
                painter.FillRoundedRect(r.center, r.size, cornerRoundness, c);
                break;
            case ImageShape.Circle:
                painter.FillEllipse(r.center, r.size * 0.5f, rotation, c);
                break;
            default:
                painter.FillRect(r.center, r.size, rotation, c);
                break;
        }
    }

    /// <summary>
    /// A circle fills as a pie slice of a ring; other shapes (and sprites, whose parts cannot be cut along an
    /// angle) fill as the matching slice of the rectangle in the image's colour.
    /// </summary>
    private void DrawRadial(IPainter painter, Rect r, float rotation, ColorRGBA c)
    {
        var origin = fillOrigin switch
        {
            FillOrigin.Right => 90f,
            FillOrigin.Bottom => 180f,
            FillOrigin.Left => 270f,
            _ => 0f,
        };
        var sweep = 360f * fill;
        var start = fillClockwise ? origin : origin - sweep;
        start = ((start + rotation) % 360f + 360f) % 360f;
        if (sprite is null && shape == ImageShape.Circle)
        {
            painter.FillRing(r.center, 0f, MathF.Min(r.width, r.height) * 0.5f, start, start + sweep, c);
            return;
        }
        DrawRectSlice(painter, r, start, start + sweep, c);
    }

    /// <summary>
    /// Draws the part of the rectangle swept from its centre between two angles (0 = up, clockwise) as convex
    /// wedges of at most 90 degrees: a wedge of a convex shape within a half-plane stays convex.
    /// </summary>
    private static void DrawRectSlice(IPainter painter, Rect r, float from, float to, ColorRGBA c)
    {
        var center = r.center;
        var hx = r.width * 0.5f;
        var hy = r.height * 0.5f;
        Span<float> corners = stackalloc float[4];
        corners[0] = Angle(hx, -hy);
        corners[1] = Angle(hx, hy);
        corners[2] = Angle(-hx, hy);
        corners[3] = Angle(-hx, -hy);
        Span<Vec2> wedge = stackalloc Vec2[8];
        for (var a0 = from; a0 < to - 1e-4f; a0 += 90f)
        {
            var a1 = MathF.Min(a0 + 90f, to);
            var n = 0;
            wedge[n++] = center;
            wedge[n++] = center + Edge(a0, hx, hy);
            // Corners inside the wedge, in angle order; wedge angles run up to 720, so corners are tried over two turns.
            for (var turn = 0f; turn <= 720f; turn += 360f)
            {
                for (var i = 0; i < 4; i++)
                {
                    var ca = corners[i] + turn;
                    if (ca > a0 && ca < a1 && n < wedge.Length - 1)
                    {
                        wedge[n++] = center + Edge(ca, hx, hy);
                    }
                }
            }
            wedge[n++] = center + Edge(a1, hx, hy);
            painter.FillPolygon(wedge[..n], c);
        }
    }

    /// <summary>Screen angle of a direction (0 = up, clockwise), in 0..360.</summary>
    private static float Angle(float dx, float dy)
    {
        var a = MathF.Atan2(dx, -dy) * (180f / MathF.PI);
        return a < 0f ? a + 360f : a;
    }

    /// <summary>Where a ray from the centre at a screen angle leaves the rectangle.</summary>
    private static Vec2 Edge(float degrees, float hx, float hy)
    {
        var rad = degrees * (MathF.PI / 180f);
        var dx = MathF.Sin(rad);
        var dy = -MathF.Cos(rad);
        var tx = MathF.Abs(dx) > 1e-6f ? hx / MathF.Abs(dx) : float.MaxValue;
        var ty = MathF.Abs(dy) > 1e-6f ? hy / MathF.Abs(dy) : float.MaxValue;
        var t = MathF.Min(tx, ty);
        return new Vec2(dx * t, dy * t);
    }
}
