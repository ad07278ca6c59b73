/// <summary>
/// The flat shapes of the course. Each obstacle shape is a light outline with a tinted fill inset, so the
/// renderer's tint colours the fill and the edge stays crisp.
/// </summary>
public static class GameplaySprites
{
    private const float Edge = 0.07f;

    public static Sprite OutlinedBox(string name, Vec2 size) => new(
        name,
        size,
        new ShapePart { kind = ShapeKind.Rectangle, size = size, color = GameplayPalette.Outline, tinted = false },
        new ShapePart { kind = ShapeKind.Rectangle, size = new Vec2(size.x - 2f * Edge, size.y - 2f * Edge) });

    public static Sprite OutlinedDisc(string name, float diameter) => new(
        name,
        new Vec2(diameter, diameter),
        new ShapePart { kind = ShapeKind.Circle, size = new Vec2(diameter, diameter), color = GameplayPalette.Outline, tinted = false },
        new ShapePart { kind = ShapeKind.Circle, size = new Vec2(diameter - 2f * Edge, diameter - 2f * Edge) });

    /// <summary>A convex shape given by its corners, outlined by drawing it once shrunk towards its centre over itself.</summary>
    public static Sprite OutlinedPolygon(string name, Vec2 size, Vec2[] corners)
    {
        var inset = new Vec2[corners.Length];
        var centre = Vec2.zero;
        foreach (var c in corners)
        {
            centre += c;
        }
        centre /= corners.Length;
        var shrink = 1f - 2.6f * Edge / MathF.Min(size.x, size.y);
        for (var i = 0; i < corners.Length; i++)
        {
            inset[i] = centre + (corners[i] - centre) * shrink;
        }
        return new Sprite(
            name,
            size,
            new ShapePart { kind = ShapeKind.Polygon, points = corners, color = GameplayPalette.Outline, tinted = false },
            new ShapePart { kind = ShapeKind.Polygon, points = inset });
    }

    /// <summary>An upward spike filling a box of the given size.</summary>
    public static Vec2[] TriangleCorners(Vec2 size) =>
        [new(-size.x * 0.5f, -size.y * 0.5f), new(size.x * 0.5f, -size.y * 0.5f), new(0f, size.y * 0.5f)];

    public static Vec2[] DiamondCorners(Vec2 size) =>
        [new(0f, size.y * 0.5f), new(size.x * 0.5f, 0f), new(0f, -size.y * 0.5f), new(-size.x * 0.5f, 0f)];

    public static Vec2[] HexagonCorners(float diameter)
    {
        var corners = new Vec2[6];
        for (var i = 0; i < 6; i++)
        {
            var a = (30f + 60f * i) * (MathF.PI / 180f);
            corners[i] = new Vec2(MathF.Cos(a) * diameter * 0.5f, MathF.Sin(a) * diameter * 0.5f);
        }
        return corners;
    }

    /// <summary>The collectable gem: a faceted diamond with a shine.</summary>
    public static Sprite Gem() => new(
        "gem",
        new Vec2(0.6f, 0.7f),
        new ShapePart { kind = ShapeKind.Polygon, points = DiamondCorners(new Vec2(0.6f, 0.7f)), color = GameplayPalette.Outline, tinted = false },
        new ShapePart { kind = ShapeKind.Polygon, points = DiamondCorners(new Vec2(0.48f, 0.58f)), color = GameplayPalette.Gem },
        new ShapePart { kind = ShapeKind.Polygon, points = [new(0f, 0.29f), new(0.12f, 0.06f), new(0f, 0f), new(-0.12f, 0.06f)], color = GameplayPalette.GemShine });

    /// <summary>The ring around a gem; its tint pulses.</summary>
    public static Sprite GemRing() => new(
        "gem_ring",
        new Vec2(1f, 1f),
        new ShapePart { kind = ShapeKind.Ring, size = new Vec2(1f, 1f), thickness = 0.12f });

    /// <summary>A player drawn before the character list gives its sprite.</summary>
    public static Sprite PlayerFallback() => new(
        "player",
        Vec2.one,
        new ShapePart { kind = ShapeKind.RoundedRectangle, size = Vec2.one, color = GameplayPalette.Lemon, thickness = 0.45f },
        new ShapePart { kind = ShapeKind.Circle, offset = new Vec2(-0.2f, 0.12f), size = new Vec2(0.24f, 0.28f), color = ColorRGBA.white, tinted = false },
        new ShapePart { kind = ShapeKind.Circle, offset = new Vec2(0.2f, 0.12f), size = new Vec2(0.24f, 0.28f), color = ColorRGBA.white, tinted = false });

    /// <summary>The start line: a low band with chevrons pointing up the course.</summary>
    public static Sprite StartLine(Vec2 size)
    {
        var parts = new List<ShapePart>
        {
            new() { kind = ShapeKind.Rectangle, size = size, color = GameplayPalette.Outline, tinted = false },
            new() { kind = ShapeKind.Rectangle, size = new Vec2(size.x, size.y - 2f * Edge), color = GameplayPalette.StartLine },
        };
        for (var x = -4f; x <= 4f; x += 2f)
        {
            parts.Add(new ShapePart
            {
                kind = ShapeKind.Line,
                points = [new(x - 0.3f, -0.1f), new(x, 0.15f), new(x + 0.3f, -0.1f)],
                thickness = 0.08f,
                color = GameplayPalette.Outline,
                tinted = false,
            });
        }
        return new Sprite("start_line", size, parts.ToArray());
    }

    /// <summary>The finish line: a chequered band across the course.</summary>
    public static Sprite FinishLine(Vec2 size)
    {
        const float square = 0.5f;
        var parts = new List<ShapePart>
        {
            new() { kind = ShapeKind.Rectangle, size = size, color = GameplayPalette.FinishDark, tinted = false },
        };
        var columns = (int)MathF.Round(size.x / square);
        for (var c = 0; c < columns; c++)
        {
            for (var r = 0; r < 2; r++)
            {
                if ((c + r) % 2 == 0)
                {
                    parts.Add(new ShapePart
                    {
                        kind = ShapeKind.Rectangle,
                        offset = new Vec2(-size.x * 0.5f + square * (c + 0.5f), square * (r - 0.5f)),
                        size = new Vec2(square, square),
                        color = GameplayPalette.FinishLight,
                        tinted = false,
                    });
                }
            }
        }
        return new Sprite("finish_line", size, parts.ToArray());
    }

    /// <summary>The tutorial hint above the start: a tapping finger's ring with arrows to both sides.</summary>
    public static Sprite TapHint() => new(
        "tap_hint",
        new Vec2(3f, 1.2f),
        new ShapePart { kind = ShapeKind.Ring, size = new Vec2(1.1f, 1.1f), thickness = 0.16f, color = GameplayPalette.Outline },
        new ShapePart { kind = ShapeKind.Circle, size = new Vec2(0.45f, 0.45f), color = GameplayPalette.Outline },
        new ShapePart { kind = ShapeKind.Line, points = [new(-1.05f, 0.3f), new(-1.35f, 0f), new(-1.05f, -0.3f)], thickness = 0.1f, color = GameplayPalette.Outline },
        new ShapePart { kind = ShapeKind.Line, points = [new(1.05f, 0.3f), new(1.35f, 0f), new(1.05f, -0.3f)], thickness = 0.1f, color = GameplayPalette.Outline });
}
