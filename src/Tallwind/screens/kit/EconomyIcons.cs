/// <summary>The pictures of the shop, the character screen and the not-enough dialogue, each spanning one unit square.</summary>
internal static class EconomyIcons
{
    /// <summary>
    /// Parts are placed from the centre of this square, so coordinates run from -0.5 to 0.5: a
    /// frame bar at 0.48 with half its 0.04 thickness ends exactly on the edge.
    /// </summary>
    private static readonly Vec2 Unit = Vec2.one;

    public static Sprite Cross(ColorRGBA c) => new("icon_cross", Unit,
        new ShapePart { kind = ShapeKind.Line, size = new(0.8f, 0f), rotation = 45f, thickness = 0.16f, color = c },
        new ShapePart { kind = ShapeKind.Line, size = new(0.8f, 0f), rotation = -45f, thickness = 0.16f, color = c });

    /// <summary>
    /// The strokes must meet at the bottom: the short one runs down to about (-0.03, -0.23) and the
    /// long one rises from about (-0.07, -0.24), so changing a length or an angle means moving the
    /// offsets too.
    /// </summary>
    public static Sprite Tick(ColorRGBA c) => new("icon_tick", Unit,
        new ShapePart { kind = ShapeKind.Line, offset = new(-0.18f, -0.08f), size = new(0.42f, 0f), rotation = -45f, thickness = 0.16f, color = c },
        new ShapePart { kind = ShapeKind.Line, offset = new(0.16f, 0.04f), size = new(0.72f, 0f), rotation = 50f, thickness = 0.16f, color = c });

    /// <summary>
    /// The shaft, 0.44 wide around 0.2, starts at -0.02 and so reaches slightly into the head,
    /// whose base is at 0; this leaves no gap between them.
    /// </summary>
    public static Sprite Back(ColorRGBA c) => new("icon_back", Unit,
        new ShapePart { kind = ShapeKind.Polygon, color = c, points = [new(-0.46f, 0f), new(0f, 0.4f), new(0f, -0.4f)] },
        new ShapePart { kind = ShapeKind.Rectangle, offset = new(0.2f, 0f), size = new(0.44f, 0.26f), color = c });

    /// <summary>A square outline laid over a tile.</summary>
    public static Sprite Frame(ColorRGBA c) => new("icon_frame", Unit,
        new ShapePart { kind = ShapeKind.Line, offset = new(0f, 0.48f), size = new(1f, 0f), thickness = 0.04f, color = c },
        new ShapePart { kind = ShapeKind.Line, offset = new(0f, -0.48f), size = new(1f, 0f), thickness = 0.04f, color = c },
        new ShapePart { kind = ShapeKind.Line, offset = new(-0.48f, 0f), size = new(1f, 0f), rotation = 90f, thickness = 0.04f, color = c },
        new ShapePart { kind = ShapeKind.Line, offset = new(0.48f, 0f), size = new(1f, 0f), rotation = 90f, thickness = 0.04f, color = c });
}
