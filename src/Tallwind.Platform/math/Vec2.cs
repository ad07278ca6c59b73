/// <summary>A 2D vector of 32-bit floats: positions and scales in world units, or UI units on a canvas.</summary>
public struct Vec2 : IEquatable<Vec2>
{
    public float x;
    public float y;

    public Vec2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vec2 zero => new(0f, 0f);
    public static Vec2 one => new(1f, 1f);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    /// <summary>
    /// Skips the square root, so compare it with a squared distance: (3, 4) gives 25, to be tested
    /// against 5 * 5.
    /// </summary>
    public readonly float sqrMagnitude => x * x + y * y;

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.x + b.x, a.y + b.y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.x - b.x, a.y - b.y);
    public static Vec2 operator -(Vec2 a) => new(-a.x, -a.y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.x * s, a.y * s);
    public static Vec2 operator *(float s, Vec2 a) => new(a.x * s, a.y * s);
    public static Vec2 operator /(Vec2 a, float s) => new(a.x / s, a.y / s);
    /// <summary>
    /// Exact comparison with no tolerance, so results of different arithmetic may differ by
    /// rounding; a NaN component makes a vector unequal even to itself.
    /// </summary>
    public static bool operator ==(Vec2 a, Vec2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vec2 a, Vec2 b) => !(a == b);

    /// <summary>
    /// Implicit because no component is lost; z becomes 0, so a depth held elsewhere must be set
    /// again afterwards.
    /// </summary>
    public static implicit operator Vec3(Vec2 v) => new(v.x, v.y, 0f);

    public static float Dot(Vec2 a, Vec2 b) => a.x * b.x + a.y * b.y;
    /// <summary>
    /// The clamp holds t to 0..1, so t = 1.5 gives the same result as t = 1.
    /// </summary>
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public readonly bool Equals(Vec2 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vec2 v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y})");
}
