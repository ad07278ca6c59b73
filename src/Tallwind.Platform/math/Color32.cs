/// <summary>A colour of four 8-bit channels, the form colours take in level files.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>
    /// Each channel clamped to 0..1, times 255, to the nearest integer with halves going to the even one
    /// (0.5 gives 128); NaN gives 0.
    /// </summary>
    public static implicit operator Color32(ColorRGBA c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float channel)
    {
        if (float.IsNaN(channel))
        {
            return 0;
        }

        return (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f, MidpointRounding.ToEven);
    }

    public static bool operator ==(Color32 x, Color32 y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;
    public static bool operator !=(Color32 x, Color32 y) => !(x == y);

    public readonly bool Equals(Color32 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Color32 c && this == c;
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA32({r}, {g}, {b}, {a})");
}
