namespace Tallwind.Platform;

public enum ShapeKind
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    Triangle,
    Polygon,
    Line,
    Texture,
}

/// <summary>
/// One drawn primitive of a sprite, in the sprite's local units (a sprite of size 1 spans -0.5..0.5).
/// Tinted parts take the renderer's colour multiplied in; untinted ones (eyes, outlines) keep theirs.
/// </summary>
[SharedByCopies]
public sealed class ShapePart
{
    public ShapeKind kind { get; init; }
    public Vec2 offset { get; init; }
    public Vec2 size { get; init; } = Vec2.one;
    public float rotation { get; init; }
    public ColorRGBA color { get; init; } = ColorRGBA.white;
    public bool tinted { get; init; } = true;

    /// <summary>Line and ring thickness, or corner roundness 0..1 for rounded rectangles.</summary>
    public float thickness { get; init; } = 0.1f;

    /// <summary>Corner points for polygons and triangles, in the same local units.</summary>
    public Vec2[]? points { get; init; }

    public ImageData? texture { get; init; }
}

/// <summary>A picture made of shape parts or a texture, drawn by sprite renderers and UI images.</summary>
[SharedByCopies]
public sealed class Sprite
{
    public Sprite(string name, Vec2 size, params ShapePart[] parts)
    {
        this.name = name;
        this.size = size;
        this.parts = parts;
    }

    public string name { get; }

    /// <summary>Size in world units at scale 1; its bounds and the drawn shape both span it.</summary>
    public Vec2 size { get; }

    public IReadOnlyList<ShapePart> parts { get; }

    public static Sprite Box(string name, ColorRGBA color) =>
        new(name, Vec2.one, new ShapePart { kind = ShapeKind.Rectangle, color = color });

    public static Sprite Disc(string name, ColorRGBA color) =>
        new(name, Vec2.one, new ShapePart { kind = ShapeKind.Circle, color = color });
}
