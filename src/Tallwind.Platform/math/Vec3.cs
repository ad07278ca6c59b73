/// <summary>A 3D vector of 32-bit floats; the game plays in x and y, z orders depth.</summary>
public struct Vec3 : IEquatable<Vec3>
{
    public float x;
    public float y;
    public float z;

    public Vec3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Vec3(float x, float y)
        : this(x, y, 0f)
    {
    }

    public static Vec3 zero => new(0f, 0f, 0f);
    public static Vec3 one => new(1f, 1f, 1f);

    /// <summary>
    /// Depth counts here: (3, 4, 12) measures 13, while its x and y alone measure 5. Convert to
    /// Vec2 first for a distance in the play plane.
    /// </summary>
    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);

    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vec3 operator -(Vec3 a) => new(-a.x, -a.y, -a.z);
    public static Vec3 operator *(Vec3 a, float s) => new(a.x * s, a.y * s, a.z * s);
    public static Vec3 operator *(float s, Vec3 a) => new(a.x * s, a.y * s, a.z * s);
    public static Vec3 operator /(Vec3 a, float s) => new(a.x / s, a.y / s, a.z / s);
    /// <summary>
    /// Exact on all three components, so two points at the same x and y but different z are
    /// unequal.
    /// </summary>
    public static bool operator ==(Vec3 a, Vec3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vec3 a, Vec3 b) => !(a == b);

    /// <summary>
    /// Explicit because z is dropped; converting back yields z = 0, not the old depth.
    /// </summary>
    public static explicit operator Vec2(Vec3 v) => new(v.x, v.y);

    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    /// <summary>
    /// Without the clamp, t outside 0..1 extrapolates along the line: from x = 0 to x = 10, t = 1.5
    /// gives 15, where Lerp stops at 10.
    /// </summary>
    public static Vec3 LerpUnclamped(Vec3 a, Vec3 b, float t) => a + (b - a) * t;

    public readonly bool Equals(Vec3 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vec3 v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y}, {z})");
}
