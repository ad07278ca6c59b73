namespace Tallwind.Platform;

/// <summary>
/// Draws a sprite's shape parts through a painter. Sprite units are y up; the painter's pixels are y down,
/// so offsets flip vertically and counter-clockwise part angles become clockwise screen angles.
/// </summary>
public static class SpriteDrawing
{
    private static readonly Vec2[] DefaultTriangle = [new(0f, 0.5f), new(0.5f, -0.5f), new(-0.5f, -0.5f)];

    /// <summary>
    /// Draws <paramref name="sprite"/> centred on <paramref name="center"/> (pixels), <paramref name="pixelsPerUnit"/>
    /// pixels per sprite unit on each axis, turned <paramref name="rotation"/> degrees clockwise. Tinted parts
    /// take <paramref name="tint"/> multiplied in; untinted ones keep their colour but share its alpha, so fades reach them.
    /// </summary>
    public static void Draw(IPainter painter, Sprite sprite, Vec2 center, Vec2 pixelsPerUnit, float rotation, ColorRGBA tint)
    {
        var parts = sprite.parts;
        for (var i = 0; i < parts.Count; i++)
        {
            DrawPart(painter, parts[i], center, pixelsPerUnit, rotation, tint);
        }
    }

    private static void DrawPart(IPainter painter, ShapePart part, Vec2 center, Vec2 k, float rotation, ColorRGBA tint)
    {
        var color = part.tinted ? part.color * tint : part.color.WithAlpha(part.color.a * tint.a);
        if (color.a <= 0f)
        {
            return;
        }
        var at = center + Rotate(new Vec2(part.offset.x * k.x, -part.offset.y * k.y), rotation);
        var size = new Vec2(part.size.x * k.x, part.size.y * k.y);
        var angle = rotation - part.rotation;
        var thin = MathF.Min(MathF.Abs(k.x), MathF.Abs(k.y));
        switch (part.kind)
        {
            case ShapeKind.Rectangle:
                painter.FillRect(at, size, angle, color);
                break;
            case ShapeKind.RoundedRectangle:
                painter.FillRoundedRect(at, size, part.thickness, color);
                break;
            case ShapeKind.Circle:
                painter.FillEllipse(at, size * 0.5f, angle, color);
                break;
            case ShapeKind.Ring:
                {
                    var outer = MathF.Min(MathF.Abs(size.x), MathF.Abs(size.y)) * 0.5f;
                    painter.FillRing(at, MathF.Max(0f, outer - part.thickness * thin), outer, 0f, 360f, color);
                    break;
                }
            case ShapeKind.Triangle:
            case ShapeKind.Polygon:
                DrawPolygon(painter, part, center, k, rotation, color);
                break;
            case ShapeKind.Line:
                {
                    var half = Rotate(new Vec2(part.size.x * 0.5f, 0f), part.rotation);
                    var a = part.offset - half;
                    var b = part.offset + half;
                    painter.DrawLine(center + Rotate(new Vec2(a.x * k.x, -a.y * k.y), rotation), center + Rotate(new Vec2(b.x * k.x, -b.y * k.y), rotation), part.thickness * thin, color);
                    break;
                }
            case ShapeKind.Texture:
                if (part.texture is { } texture)
                {
                    painter.DrawTexture(texture, at, size, angle, color);
                }
                break;
        }
    }

    /// <summary>Polygon corners are relative to the part's offset and turn with its rotation; a triangle without corners spans the part's size.</summary>
    private static void DrawPolygon(IPainter painter, ShapePart part, Vec2 center, Vec2 k, float rotation, ColorRGBA color)
    {
        var source = part.points;
        var scaleBySize = false;
        if (source is null || source.Length < 3)
        {
            if (part.kind != ShapeKind.Triangle)
            {
                return;
            }
            source = DefaultTriangle;
            scaleBySize = true;
        }
        Span<Vec2> points = source.Length <= 32 ? stackalloc Vec2[source.Length] : new Vec2[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            var p = scaleBySize ? new Vec2(source[i].x * part.size.x, source[i].y * part.size.y) : source[i];
            var local = part.offset + Rotate(p, part.rotation);
            points[i] = center + Rotate(new Vec2(local.x * k.x, -local.y * k.y), rotation);
        }
        painter.FillPolygon(points, color);
    }

    /// <summary>
    /// Turns a vector by the standard rotation: counter-clockwise in y-up sprite units, and the same formula
    /// reads clockwise in y-down screen pixels.
    /// </summary>
    internal static Vec2 Rotate(Vec2 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }
        var rad = degrees * (MathF.PI / 180f);
        var c = MathF.Cos(rad);
        var s = MathF.Sin(rad);
        return new Vec2(v.x * c - v.y * s, v.x * s + v.y * c);
    }
}
