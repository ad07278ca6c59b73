/// <summary>The pictures of the home, settings and level-selection buttons, drawn from shapes in one unit square.</summary>
public static class FlowIcons
{
    /// <summary>
    /// Size shared by the sprites here. Part coordinates run from -0.5 to 0.5 about the centre, y
    /// up.
    /// </summary>
    private static readonly Vec2 Unit = Vec2.one;

    /// <summary>A cog: a thick ring with eight teeth.</summary>
    public static Sprite Gear(ColorRGBA c)
    {
        var parts = new List<ShapePart> { new() { kind = ShapeKind.Ring, size = new(0.62f, 0.62f), thickness = 0.2f, color = c } };
        for (var i = 0; i < 8; i++)
        {
            // The angle is kept twice because a part's rotation takes degrees while Cos and Sin
            // need radians.
            var a = i * 45f;
            var r = MathF.PI * a / 180f;
            // A tooth is centred 0.36 out and is 0.2 long along its radius, so it runs from 0.26
            // to 0.46: its foot sinks into the ring, whose outer edge is at 0.31, and its end
            // stays inside the square. For i = 2 the offset is (0, 0.36) and the rotation of 90
            // stands the tooth upright.
            parts.Add(new ShapePart { kind = ShapeKind.Rectangle, offset = new(MathF.Cos(r) * 0.36f, MathF.Sin(r) * 0.36f), size = new(0.2f, 0.16f), rotation = a, color = c });
        }
        return new Sprite("icon_gear", Unit, [.. parts]);
    }

    /// <summary>A five-pointed star: a pentagon with a triangle on each side.</summary>
    public static Sprite Star(ColorRGBA c)
    {
        var parts = new List<ShapePart>();
        var inner = new Vec2[5];
        for (var i = 0; i < 5; i++)
        {
            // The pentagon's corners lie 36 degrees past the tips: 126, 198, 270, 342 and 414,
            // which is 54 again.
            var a = MathF.PI * (90f + 36f + i * 72f) / 180f;
            inner[i] = new Vec2(MathF.Cos(a) * 0.2f, MathF.Sin(a) * 0.2f - 0.03f);
        }
        parts.Add(new ShapePart { kind = ShapeKind.Polygon, color = c, points = inner });
        for (var i = 0; i < 5; i++)
        {
            var a = MathF.PI * (90f + i * 72f) / 180f;
            // The 0.03 taken off y must match the one on the corners. It moves the star from
            // -0.40..0.50 to about -0.43..0.47, nearer the middle of the square.
            var tip = new Vec2(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f - 0.03f);
            // Tip i stands between corners i - 1 and i; adding 4 before the modulo steps back by
            // one without a negative index. For i = 0 the tip at 90 degrees joins corner 4 at 54
            // and corner 0 at 126.
            parts.Add(new ShapePart { kind = ShapeKind.Polygon, color = c, points = [inner[(i + 4) % 5], tip, inner[i]] });
        }
        return new Sprite("icon_star", Unit, [.. parts]);
    }

    /// <summary>A shopping bag with a handle.</summary>
    public static Sprite Bag(ColorRGBA c) => new("icon_bag", Unit,
        new ShapePart { kind = ShapeKind.Ring, offset = new(0f, 0.16f), size = new(0.4f, 0.4f), thickness = 0.09f, color = c },
        new ShapePart { kind = ShapeKind.RoundedRectangle, offset = new(0f, -0.16f), size = new(0.76f, 0.6f), thickness = 0.3f, color = c });

    /// <summary>Head and shoulders.</summary>
    public static Sprite Person(ColorRGBA c) => new("icon_person", Unit,
        new ShapePart { kind = ShapeKind.Circle, offset = new(0f, 0.2f), size = new(0.4f, 0.4f), color = c },
        new ShapePart { kind = ShapeKind.RoundedRectangle, offset = new(0f, -0.3f), size = new(0.76f, 0.42f), thickness = 0.9f, color = c });

    /// <summary>A cup on a stand, with two handles.</summary>
    public static Sprite Trophy(ColorRGBA c) => new("icon_trophy", Unit,
        new ShapePart { kind = ShapeKind.Ring, offset = new(-0.3f, 0.2f), size = new(0.3f, 0.3f), thickness = 0.07f, color = c },
        new ShapePart { kind = ShapeKind.Ring, offset = new(0.3f, 0.2f), size = new(0.3f, 0.3f), thickness = 0.07f, color = c },
        new ShapePart { kind = ShapeKind.Polygon, color = c, points = [new(-0.32f, 0.42f), new(0.32f, 0.42f), new(0.22f, 0.02f), new(0f, -0.08f), new(-0.22f, 0.02f)] },
        new ShapePart { kind = ShapeKind.Rectangle, offset = new(0f, -0.2f), size = new(0.1f, 0.24f), color = c },
        new ShapePart { kind = ShapeKind.RoundedRectangle, offset = new(0f, -0.38f), size = new(0.46f, 0.12f), thickness = 0.5f, color = c });

    /// <summary>
    /// A padlock: the body reaches up to y = 0.10, just under the ring's centre at 0.14, so the
    /// lower part of the ring merges into it and the arch above reads as the shackle.
    /// </summary>
    public static Sprite Lock(ColorRGBA c) => new("icon_lock", Unit,
        new ShapePart { kind = ShapeKind.Ring, offset = new(0f, 0.14f), size = new(0.46f, 0.46f), thickness = 0.1f, color = c },
        new ShapePart { kind = ShapeKind.RoundedRectangle, offset = new(0f, -0.16f), size = new(0.66f, 0.52f), thickness = 0.3f, color = c });

    /// <summary>A loudspeaker with its sound waves, or with a cross when off.</summary>
    public static Sprite Speaker(ColorRGBA c, bool on)
    {
        // The box and the narrow end of the cone are both 0.3 high and overlap by 0.01 in x, which
        // leaves no seam.
        var parts = new List<ShapePart>
        {
            new() { kind = ShapeKind.Rectangle, offset = new(-0.3f, 0f), size = new(0.22f, 0.3f), color = c },
            new() { kind = ShapeKind.Polygon, color = c, points = [new(-0.2f, 0.15f), new(0.06f, 0.4f), new(0.06f, -0.4f), new(-0.2f, -0.15f)] },
        };
        if (on)
        {
            // Turned by 90 degrees, a line's length in size.x becomes its height, so the waves are
            // upright bars, 0.3 and then 0.54 high.
            parts.Add(new ShapePart { kind = ShapeKind.Line, offset = new(0.2f, 0f), size = new(0.3f, 0f), rotation = 90f, thickness = 0.08f, color = c });
            parts.Add(new ShapePart { kind = ShapeKind.Line, offset = new(0.34f, 0f), size = new(0.54f, 0f), rotation = 90f, thickness = 0.08f, color = c });
        }
        else
        {
            AddCross(parts, new Vec2(0.3f, 0f), 0.32f, c);
        }
        return new Sprite(on ? "icon_sound_on" : "icon_sound_off", Unit, [.. parts]);
    }

    /// <summary>Two joined notes, or crossed out when off.</summary>
    public static Sprite Music(ColorRGBA c, bool on)
    {
        // The beam's corners follow from the stems: -0.165 and 0.345 are the stems' outer edges,
        // 0.35 and 0.43 their tops (0.04 + 0.31 and 0.12 + 0.31). Move a stem and the beam has to
        // move with it.
        var parts = new List<ShapePart>
        {
            new() { kind = ShapeKind.Circle, offset = new(-0.24f, -0.28f), size = new(0.28f, 0.22f), rotation = 20f, color = c },
            new() { kind = ShapeKind.Circle, offset = new(0.2f, -0.2f), size = new(0.28f, 0.22f), rotation = 20f, color = c },
            new() { kind = ShapeKind.Rectangle, offset = new(-0.13f, 0.04f), size = new(0.07f, 0.62f), color = c },
            new() { kind = ShapeKind.Rectangle, offset = new(0.31f, 0.12f), size = new(0.07f, 0.62f), color = c },
            new() { kind = ShapeKind.Polygon, color = c, points = [new(-0.165f, 0.35f), new(0.345f, 0.43f), new(0.345f, 0.3f), new(-0.165f, 0.22f)] },
        };
        if (!on)
        {
            // The strike is longer than the square's side but lies on the diagonal, so it reaches
            // only about 0.37 from the centre along each axis.
            parts.Add(new ShapePart { kind = ShapeKind.Line, size = new(1.05f, 0f), rotation = -45f, thickness = 0.09f, color = c });
        }
        return new Sprite(on ? "icon_music_on" : "icon_music_off", Unit, [.. parts]);
    }

    /// <summary>An arrow pointing left.</summary>
    public static Sprite Back(ColorRGBA c) => new("icon_back", Unit,
        new ShapePart { kind = ShapeKind.Polygon, color = c, points = [new(-0.44f, 0f), new(-0.02f, 0.38f), new(-0.02f, -0.38f)] },
        new ShapePart { kind = ShapeKind.Rectangle, offset = new(0.18f, 0f), size = new(0.48f, 0.22f), color = c });

    /// <summary>An arrow pointing down, for hints.</summary>
    public static Sprite ArrowDown(ColorRGBA c) => new("icon_arrow_down", Unit,
        new ShapePart { kind = ShapeKind.Polygon, color = c, points = [new(0f, -0.46f), new(0.4f, -0.02f), new(-0.4f, -0.02f)] },
        new ShapePart { kind = ShapeKind.Rectangle, offset = new(0f, 0.2f), size = new(0.24f, 0.46f), color = c });

    public static Sprite Cross(ColorRGBA c)
    {
        var parts = new List<ShapePart>();
        AddCross(parts, Vec2.zero, 0.8f, c);
        return new Sprite("icon_cross", Unit, [.. parts]);
    }

    /// <summary>
    /// Appends two crossed bars to the caller's list. The size is a bar's length, not the cross's
    /// width: on the slant 0.8 covers about 0.57, before the thickness. The thickness is fixed, so
    /// a smaller cross looks bolder.
    /// </summary>
    private static void AddCross(List<ShapePart> parts, Vec2 at, float size, ColorRGBA c)
    {
        parts.Add(new ShapePart { kind = ShapeKind.Line, offset = at, size = new(size, 0f), rotation = 45f, thickness = 0.09f, color = c });
        parts.Add(new ShapePart { kind = ShapeKind.Line, offset = at, size = new(size, 0f), rotation = -45f, thickness = 0.09f, color = c });
    }
}
