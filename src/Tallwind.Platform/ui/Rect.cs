namespace Tallwind.Platform;

/// <summary>
/// An axis-aligned rectangle given by its corner with the smallest coordinates and its size. On a canvas
/// the y axis points up (reference units); in the game view it points down (pixels, as IPainter draws).
/// </summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vec2 position, Vec2 size)
        : this(position.x, position.y, size.x, size.y)
    {
    }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vec2 min => new(x, y);
    public readonly Vec2 max => new(x + width, y + height);
    public readonly Vec2 size => new(width, height);
    public readonly Vec2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>Edges count as inside, so a tap on the border of a button still hits it.</summary>
    public readonly bool Contains(Vec2 p) => p.x >= x && p.x <= x + width && p.y >= y && p.y <= y + height;

    public readonly bool Overlaps(Rect other) =>
        other.x < x + width && other.x + other.width > x && other.y < y + height && other.y + other.height > y;

    /// <summary>The common part of two rectangles; empty (zero size) when they do not meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.x, b.x);
        var y0 = MathF.Max(a.y, b.y);
        var x1 = MathF.Min(a.xMax, b.xMax);
        var y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public static bool operator ==(Rect a, Rect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;
    public static bool operator !=(Rect a, Rect b) => !(a == b);

    public readonly bool Equals(Rect other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Rect r && this == r;
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override readonly string ToString() => FormattableString.Invariant($"(x {x}, y {y}, w {width}, h {height})");
}
