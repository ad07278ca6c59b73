/// <summary>A colour of four 32-bit float channels in 0..1.</summary>
public struct ColorRGBA : IEquatable<ColorRGBA>
{
    public float r;
    public float g;
    public float b;
    public float a;

    /// <summary>
    /// Stores the channels as given, without clamping, so values outside 0..1 survive until the
    /// conversion to Color32 clamps them.
    /// </summary>
    public ColorRGBA(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public ColorRGBA(float r, float g, float b)
        : this(r, g, b, 1f)
    {
    }

    public static ColorRGBA white => new(1f, 1f, 1f, 1f);
    public static ColorRGBA black => new(0f, 0f, 0f, 1f);
    /// <summary>
    /// Black with zero alpha, so a Lerp from here to white passes through grey: t = 0.5 gives (0.5,
    /// 0.5, 0.5, 0.5).
    /// </summary>
    public static ColorRGBA clear => new(0f, 0f, 0f, 0f);

    /// <summary>A colour from 8-bit channels, as designers write them.</summary>
    public static ColorRGBA FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public readonly ColorRGBA WithAlpha(float alpha) => new(r, g, b, alpha);

    public static ColorRGBA Lerp(ColorRGBA x, ColorRGBA y, float t)
    {
        // Stops the blend from overshooting either end: t = 1.5 acts as 1 and t = -0.2 as 0.
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Alpha is multiplied like the other channels: white leaves a colour unchanged, and two alphas
    /// of 0.5 give 0.25.
    /// </summary>
    public static ColorRGBA operator *(ColorRGBA x, ColorRGBA y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Compares exactly, with no tolerance, so colours that differ only by rounding are unequal.
    /// </summary>
    public static bool operator ==(ColorRGBA x, ColorRGBA y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;
    public static bool operator !=(ColorRGBA x, ColorRGBA y) => !(x == y);

    public readonly bool Equals(ColorRGBA other) => this == other;
    public override readonly bool Equals(object? obj) => obj is ColorRGBA c && this == c;
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r}, {g}, {b}, {a})");
}
