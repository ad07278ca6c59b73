/// <summary>The community buttons' pictures, drawn from shapes in one unit square.</summary>
public static class OnlineIcons
{
    private static readonly Vec2 Unit = Vec2.one;

    /// <summary>A globe: a ring with its equator and a meridian.</summary>
    public static Sprite Globe(ColorRGBA c) => new("icon_globe", Unit,
        new ShapePart { kind = ShapeKind.Ring, size = new(0.8f, 0.8f), thickness = 0.08f, color = c },
        new ShapePart { kind = ShapeKind.Ring, size = new(0.36f, 0.8f), thickness = 0.07f, color = c },
        new ShapePart { kind = ShapeKind.Rectangle, size = new(0.8f, 0.07f), color = c });

    /// <summary>A day's leaf of a calendar: a page with its binding across the top.</summary>
    public static Sprite Calendar(ColorRGBA c) => new("icon_calendar", Unit,
        new ShapePart { kind = ShapeKind.RoundedRectangle, offset = new(0f, -0.05f), size = new(0.74f, 0.66f), thickness = 0.2f, color = c },
        new ShapePart { kind = ShapeKind.Rectangle, offset = new(0f, 0.3f), size = new(0.74f, 0.16f), color = c },
        new ShapePart { kind = ShapeKind.Rectangle, offset = new(-0.2f, 0.38f), size = new(0.08f, 0.16f), color = c },
        new ShapePart { kind = ShapeKind.Rectangle, offset = new(0.2f, 0.38f), size = new(0.08f, 0.16f), color = c });
}
