/// <summary>Small pictures of the screens drawn from shapes, each spanning one unit square.</summary>
public static class Icons
{
    private static readonly Vec2 Unit = Vec2.one;

    /// <summary>The mark of a replayed tap: a thin ring, tinted as it fades (the gem's ring drawn again).</summary>
    public static Sprite TapRing() => new("tap_ring", Unit,
        new ShapePart { kind = ShapeKind.Ring, size = Unit, thickness = 0.12f });

    /// <summary>
    /// The triangle's upper corners at (±0.47, 0.08) lie almost on the outer edge of the circles,
    /// which is at about ±0.473 for that height, so the sides run on without a step. Its top edge
    /// is also above the point near y = 0 where the circles part, which closes the gap between
    /// them.
    /// </summary>
    public static Sprite Heart(ColorRGBA c) => new("icon_heart", Unit,
        new ShapePart { kind = ShapeKind.Circle, offset = new(-0.22f, 0.14f), size = new(0.52f, 0.52f), color = c },
        new ShapePart { kind = ShapeKind.Circle, offset = new(0.22f, 0.14f), size = new(0.52f, 0.52f), color = c },
        new ShapePart { kind = ShapeKind.Polygon, color = c, points = [new(-0.47f, 0.08f), new(0.47f, 0.08f), new(0f, -0.46f)] });

    /// <summary>
    /// The second polygon is a pale facet whose left edge follows the outline's, so the two share
    /// corners and must be changed together. It is marked tinted = false to stay white when the
    /// picture is tinted.
    /// </summary>
    public static Sprite Diamond(ColorRGBA c) => new("icon_diamond", Unit,
        new ShapePart { kind = ShapeKind.Polygon, color = c, points = [new(-0.3f, 0.32f), new(0.3f, 0.32f), new(0.48f, 0.1f), new(0f, -0.46f), new(-0.48f, 0.1f)] },
        new ShapePart { kind = ShapeKind.Polygon, color = new ColorRGBA(1f, 1f, 1f, 0.45f), tinted = false, points = [new(-0.3f, 0.32f), new(0f, 0.32f), new(-0.14f, 0.1f), new(-0.48f, 0.1f)] });

    /// <summary>
    /// The pale polygon covers the left half, cut along x = 0, and repeats the outline's left
    /// corners; a corner moved in one list has to be moved in the other.
    /// </summary>
    public static Sprite Shield(ColorRGBA c) => new("icon_shield", Unit,
        new ShapePart { kind = ShapeKind.Polygon, color = c, points = [new(0f, 0.46f), new(0.4f, 0.3f), new(0.36f, -0.08f), new(0f, -0.46f), new(-0.36f, -0.08f), new(-0.4f, 0.3f)] },
        new ShapePart { kind = ShapeKind.Polygon, color = new ColorRGBA(1f, 1f, 1f, 0.35f), tinted = false, points = [new(0f, 0.46f), new(0f, -0.46f), new(-0.36f, -0.08f), new(-0.4f, 0.3f)] });

    /// <summary>The brake: two bars, as a pause sign reads "everything stops".</summary>
    public static Sprite Brake(ColorRGBA c) => new("icon_brake", Unit,
        new ShapePart { kind = ShapeKind.RoundedRectangle, offset = new(-0.17f, 0f), size = new(0.22f, 0.8f), color = c, thickness = 0.5f },
        new ShapePart { kind = ShapeKind.RoundedRectangle, offset = new(0.17f, 0f), size = new(0.22f, 0.8f), color = c, thickness = 0.5f });

    /// <summary>A burst: a disc with eight spikes.</summary>
    public static Sprite Blast(ColorRGBA c)
    {
        var parts = new List<ShapePart> { new() { kind = ShapeKind.Circle, size = new(0.5f, 0.5f), color = c } };
        for (var i = 0; i < 8; i++)
        {
            // Radians throughout, as the spikes are placed by their points and need no part
            // rotation.
            var a = i * MathF.PI / 4f;
            var tip = new Vec2(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f);
            // At right angles to the spike's direction, this is half the width of its base. For i
            // = 0 the tip is (0.5, 0) and the base corners are (0.18, 0.12) and (0.18, -0.12).
            var side = new Vec2(-MathF.Sin(a) * 0.12f, MathF.Cos(a) * 0.12f);
            // The base starts inside the disc: its corners are about 0.22 from the centre and the
            // disc's radius is 0.25, so the flat ends do not show.
            var basePoint = new Vec2(MathF.Cos(a) * 0.18f, MathF.Sin(a) * 0.18f);
            parts.Add(new ShapePart { kind = ShapeKind.Polygon, color = c, points = [basePoint + side, tip, basePoint - side] });
        }
        return new Sprite("icon_blast", Unit, [.. parts]);
    }

    /// <summary>
    /// The triangle sits slightly right of centre, from -0.3 to 0.42, because its weight lies near
    /// its base; centred by its edges it would look pushed to the left.
    /// </summary>
    public static Sprite Play(ColorRGBA c) => new("icon_play", Unit,
        new ShapePart { kind = ShapeKind.Polygon, color = c, points = [new(-0.3f, 0.4f), new(0.42f, 0f), new(-0.3f, -0.4f)] });

    /// <summary>
    /// Two equal triangles 0.44 apart; the first one's tip runs 0.04 into the second one's base,
    /// which joins them.
    /// </summary>
    public static Sprite Next(ColorRGBA c) => new("icon_next", Unit,
        new ShapePart { kind = ShapeKind.Polygon, color = c, points = [new(-0.44f, 0.36f), new(0.04f, 0f), new(-0.44f, -0.36f)] },
        new ShapePart { kind = ShapeKind.Polygon, color = c, points = [new(0f, 0.36f), new(0.48f, 0f), new(0f, -0.36f)] });

    /// <summary>
    /// The ring is closed. The arrowhead lies across its top edge and points right, which gives the
    /// circle a clockwise sense.
    /// </summary>
    public static Sprite Replay(ColorRGBA c) => new("icon_replay", Unit,
        new ShapePart { kind = ShapeKind.Ring, size = new(0.8f, 0.8f), thickness = 0.16f, color = c },
        new ShapePart { kind = ShapeKind.Polygon, color = c, points = [new(0.02f, 0.5f), new(0.3f, 0.32f), new(0.02f, 0.14f)] });

    /// <summary>
    /// The walls end at y = 0.04, exactly where the roof begins, and the door shares their floor at
    /// -0.44. The door comes last so that it shows against the walls, and it keeps its dark colour
    /// under a tint.
    /// </summary>
    public static Sprite Home(ColorRGBA c) => new("icon_home", Unit,
        new ShapePart { kind = ShapeKind.Polygon, color = c, points = [new(0f, 0.46f), new(0.46f, 0.04f), new(-0.46f, 0.04f)] },
        new ShapePart { kind = ShapeKind.Rectangle, offset = new(0f, -0.2f), size = new(0.6f, 0.48f), color = c },
        new ShapePart { kind = ShapeKind.Rectangle, offset = new(0f, -0.28f), size = new(0.18f, 0.32f), color = ScreensPalette.Ink, tinted = false });

    /// <summary>The pause sign: two upright bars.</summary>
    public static Sprite Pause(ColorRGBA c) => new("icon_pause", Unit,
        new ShapePart { kind = ShapeKind.RoundedRectangle, offset = new(-0.16f, 0f), size = new(0.18f, 0.72f), color = c, thickness = 0.5f },
        new ShapePart { kind = ShapeKind.RoundedRectangle, offset = new(0.16f, 0f), size = new(0.18f, 0.72f), color = c, thickness = 0.5f });

    /// <summary>A flag on its pole: a practice checkpoint.</summary>
    public static Sprite Flag(ColorRGBA c) => new("icon_flag", Unit,
        new ShapePart { kind = ShapeKind.Rectangle, offset = new(-0.26f, -0.02f), size = new(0.1f, 0.9f), color = c },
        new ShapePart { kind = ShapeKind.Polygon, color = c, points = [new(-0.21f, 0.43f), new(0.42f, 0.24f), new(-0.21f, 0.03f)] });

    /// <summary>
    /// Each line's ends fall inside the dots it joins: 0.64 long at 27 degrees, the upper one runs
    /// from about (-0.29, -0.03) to (0.29, 0.27), and the dots of radius 0.15 are centred on (-0.3,
    /// 0) and (0.3, 0.28). The lower line mirrors it, so a dot cannot be moved without its line.
    /// </summary>
    public static Sprite Share(ColorRGBA c) => new("icon_share", Unit,
        new ShapePart { kind = ShapeKind.Line, offset = new(0f, 0.12f), size = new(0.64f, 0f), rotation = 27f, thickness = 0.1f, color = c },
        new ShapePart { kind = ShapeKind.Line, offset = new(0f, -0.12f), size = new(0.64f, 0f), rotation = -27f, thickness = 0.1f, color = c },
        new ShapePart { kind = ShapeKind.Circle, offset = new(0.3f, 0.28f), size = new(0.3f, 0.3f), color = c },
        new ShapePart { kind = ShapeKind.Circle, offset = new(-0.3f, 0f), size = new(0.3f, 0.3f), color = c },
        new ShapePart { kind = ShapeKind.Circle, offset = new(0.3f, -0.28f), size = new(0.3f, 0.3f), color = c });
}
