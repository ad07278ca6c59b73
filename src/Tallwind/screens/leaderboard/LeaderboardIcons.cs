/// <summary>The leaderboard window's own pictures, drawn from shapes in one unit square.</summary>
public static class LeaderboardIcons
{
    private static readonly Vec2 Unit = Vec2.one;

    /// <summary>Eight dots in a ring, each fainter than the one before: turned, it reads as "waiting".</summary>
    public static Sprite Spinner(ColorRGBA c)
    {
        var parts = new ShapePart[8];
        for (var i = 0; i < parts.Length; i++)
        {
            var a = MathF.PI * (90f + i * 45f) / 180f;
            var size = 0.2f - i * 0.012f;
            parts[i] = new ShapePart
            {
                kind = ShapeKind.Circle,
                offset = new Vec2(MathF.Cos(a) * 0.38f, MathF.Sin(a) * 0.38f),
                size = new Vec2(size, size),
                color = new ColorRGBA(c.r, c.g, c.b, c.a * (1f - i * 0.11f)),
            };
        }
        return new Sprite("icon_spinner", Unit, parts);
    }

    /// <summary>Three signal arcs above a dot, struck through.</summary>
    public static Sprite Offline(ColorRGBA c)
    {
        var parts = new List<ShapePart> { new() { kind = ShapeKind.Circle, offset = new(0f, -0.3f), size = new(0.16f, 0.16f), color = c } };
        for (var i = 0; i < 3; i++)
        {
            var r = 0.28f + i * 0.2f;
            // Each arc is a run of short straight lines.
            for (var s = 0; s < 7; s++)
            {
                var a0 = MathF.PI * (45f + s * 90f / 7f) / 180f;
                var a1 = MathF.PI * (45f + (s + 1) * 90f / 7f) / 180f;
                var mid = (a0 + a1) * 0.5f;
                var length = 2f * r * MathF.Sin((a1 - a0) * 0.5f) + 0.02f;
                parts.Add(new ShapePart
                {
                    kind = ShapeKind.Line,
                    offset = new Vec2(MathF.Cos(mid) * r, MathF.Sin(mid) * r - 0.3f),
                    size = new Vec2(length, 0f),
                    rotation = mid * 180f / MathF.PI + 90f,
                    thickness = 0.07f,
                    color = c,
                });
            }
        }
        parts.Add(new ShapePart { kind = ShapeKind.Line, size = new(1f, 0f), rotation = -45f, thickness = 0.08f, color = ScreensPalette.Red, tinted = false });
        return new Sprite("icon_offline", Unit, [.. parts]);
    }
}
