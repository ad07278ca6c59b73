using Tarnix;

/// <summary>
/// The colour-blind-safe look of the course: each obstacle kind carries a dark mark of its own inside its shape,
/// so no two kinds are told apart by colour alone, whatever colour a level gives them. Standing pieces wear a
/// cross, movers a double arrow, rotators rings along their arms, pulsers a frame inside the shape and rows a line
/// of dots. Only the picture changes: every shape keeps its size, its collider and its tint. The gem needs no mark,
/// as nothing else on the course is a diamond inside a ring.
/// </summary>
public static class ColourBlindLook
{
    /// <summary>Dark enough to stand out on every fill the course uses, light or dark hues alike.</summary>
    public static readonly ColorRGBA Mark = new(0.04f, 0.04f, 0.09f, 0.9f);

    private const float Stroke = 0.085f;

    /// <summary>
    /// The shape an obstacle of <paramref name="kind"/> draws with: <paramref name="plain"/> itself, or, while the
    /// player's look is the colour-blind one, the same shape with its kind's mark.
    /// </summary>
    public static Sprite For(Engine engine, Sprite plain, ObstacleType kind)
    {
        if (!new AssistSettings(engine.Store).ColourBlindLook)
        {
            return plain;
        }
        // Made once per world and shape: a level's thousands of pieces share a handful of marked shapes.
        var made = engine.Registry.GetOrAdd<MarkedShapes>().byShape;
        if (!made.TryGetValue((plain, kind), out var marked))
        {
            marked = Marked(plain, kind);
            made[(plain, kind)] = marked;
        }
        return marked;
    }

    /// <summary><paramref name="plain"/> with the mark of <paramref name="kind"/> drawn over it.</summary>
    public static Sprite Marked(Sprite plain, ObstacleType kind)
    {
        var fill = plain.parts[^1];
        var (centre, span) = Inside(fill, plain.size);
        var parts = new List<ShapePart>(plain.parts);
        switch (kind)
        {
            case ObstacleType.SINGLE_STATIC:
                var h = span * 0.3f;
                parts.Add(Line(centre + new Vec2(-h, -h), centre + new Vec2(h, h)));
                parts.Add(Line(centre + new Vec2(-h, h), centre + new Vec2(h, -h)));
                break;
            case ObstacleType.MOVER:
                var w = MathF.Max(span, plain.size.x * 0.7f) * 0.4f;
                var head = span * 0.2f;
                parts.Add(Line(centre + new Vec2(-w, 0f), centre + new Vec2(w, 0f)));
                parts.Add(Line(centre + new Vec2(-w + head, head), centre + new Vec2(-w, 0f), centre + new Vec2(-w + head, -head)));
                parts.Add(Line(centre + new Vec2(w - head, head), centre + new Vec2(w, 0f), centre + new Vec2(w - head, -head)));
                break;
            case ObstacleType.ROTATOR:
                // One ring a unit along a long arm, one at the middle of a short piece.
                var rings = Math.Max(1, (int)MathF.Round(plain.size.x / 1.1f));
                var step = plain.size.x / rings;
                // On a thin arm a ring a little wider than the arm still reads as a bead on it.
                var ring = MathF.Max(span * 0.8f, 0.3f);
                for (var i = 0; i < rings; i++)
                {
                    var x = -plain.size.x * 0.5f + (step * (i + 0.5f));
                    parts.Add(new ShapePart { kind = ShapeKind.Ring, offset = centre + new Vec2(x, 0f), size = new Vec2(ring, ring), thickness = 0.45f, color = Mark, tinted = false });
                }
                break;
            case ObstacleType.SCALER:
                parts.Add(Scaled(fill, centre, 0.62f, Mark, tinted: false));
                parts.Add(Scaled(fill, centre, 0.42f, ColorRGBA.white, tinted: true));
                break;
            case ObstacleType.SCROLLER:
                var dot = span * 0.2f;
                for (var i = -1; i <= 1; i++)
                {
                    parts.Add(new ShapePart { kind = ShapeKind.Circle, offset = centre + new Vec2(i * dot * 1.5f, 0f), size = new Vec2(dot, dot), color = Mark, tinted = false });
                }
                break;
        }
        return new Sprite(plain.name + "_marked", plain.size, parts.ToArray());
    }

    // The middle of the fill and the side of the largest square about it the mark may use: a spike's middle sits
    // a sixth of its height low, where it is widest.
    private static (Vec2 centre, float span) Inside(ShapePart fill, Vec2 size)
    {
        var span = MathF.Min(size.x, size.y);
        if (fill.points is not { Length: > 0 } points)
        {
            return (fill.offset, span);
        }
        var c = Vec2.zero;
        foreach (var p in points)
        {
            c += p;
        }
        c /= points.Length;
        return points.Length == 3 ? (c, span * 0.62f) : (c, span);
    }

    private static ShapePart Line(params Vec2[] points) =>
        new() { kind = ShapeKind.Line, points = points, thickness = Stroke, color = Mark, tinted = false };

    private static ShapePart Scaled(ShapePart fill, Vec2 centre, float factor, ColorRGBA color, bool tinted)
    {
        Vec2[]? points = null;
        if (fill.points is { } corners)
        {
            points = new Vec2[corners.Length];
            for (var i = 0; i < corners.Length; i++)
            {
                points[i] = centre + ((corners[i] - centre) * factor);
            }
        }
        return new ShapePart
        {
            kind = fill.kind,
            offset = fill.offset,
            size = fill.size * factor,
            rotation = fill.rotation,
            thickness = fill.thickness,
            points = points,
            color = color,
            tinted = tinted,
        };
    }

    private sealed class MarkedShapes
    {
        public readonly Dictionary<(Sprite, ObstacleType), Sprite> byShape = new();
    }
}
