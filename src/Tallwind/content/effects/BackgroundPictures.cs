/// <summary>
/// The six background pictures, painted by code: dark vertical gradients, each with a soft pattern of its
/// own, and the particle colour that goes with each. Dark enough that the course's saturated colours and
/// the white interface stay easy to read over any of them.
/// </summary>
public static class BackgroundPictures
{
    /// <summary>Texels across; the pictures are stretched over the whole view and filtered smoothly.</summary>
    public const int Width = 135;

    public const int Height = 240;

    /// <summary>Particle colour for picture 0..5.</summary>
    public static readonly ColorRGBA[] ParticleColors =
    [
        new(0.78f, 0.64f, 1f, 0.4f),
        new(0.5f, 1f, 0.92f, 0.35f),
        new(1f, 0.55f, 0.78f, 0.38f),
        new(0.55f, 0.78f, 1f, 0.38f),
        new(0.62f, 1f, 0.62f, 0.32f),
        new(1f, 0.76f, 0.42f, 0.4f),
    ];

    // Made once per run and shared by every background built, and painted only when first drawn: the pictures
    // never change, painting all six takes tens of milliseconds, and a world without a window never draws them.
    private static readonly ImageData[] Painted =
    [
        Later(0), Later(1), Later(2), Later(3), Later(4), Later(5),
    ];

    /// <summary>Picture <paramref name="index"/> (0..5), painted when its pixels are first read.</summary>
    public static ImageData Picture(int index) => Painted[index];

    /// <summary>Paints picture <paramref name="index"/> (0..5) afresh.</summary>
    public static ImageData Paint(int index)
    {
        var image = new ImageData(Width, Height);
        PaintInto(image, index);
        return image;
    }

    private static ImageData Later(int index) => new(Width, Height, image => PaintInto(image, index));

    private static void PaintInto(ImageData image, int index)
    {
        for (var y = 0; y < Height; y++)
        {
            // v runs 1 at the top to 0 at the bottom; u 0..1 across.
            var v = 1f - (y + 0.5f) / Height;
            for (var x = 0; x < Width; x++)
            {
                var u = (x + 0.5f) / Width;
                image.SetPixel(x, y, Pixel(index, u, v, x, y));
            }
        }
    }

    private static ColorRGBA Pixel(int index, float u, float v, int x, int y) => index switch
    {
        0 => Stripes(Gradient(Rgb(0.17f, 0.08f, 0.31f), Rgb(0.04f, 0.05f, 0.15f), v), x, y),
        1 => Dots(Gradient(Rgb(0.02f, 0.2f, 0.25f), Rgb(0.02f, 0.05f, 0.12f), v), x, y),
        2 => Glow(Gradient(Rgb(0.25f, 0.06f, 0.2f), Rgb(0.07f, 0.03f, 0.1f), v), u, v, 0.5f, 0.85f, Rgb(0.45f, 0.12f, 0.3f)),
        3 => Waves(Gradient(Rgb(0.05f, 0.12f, 0.32f), Rgb(0.02f, 0.03f, 0.11f), v), u, v),
        4 => Lattice(Gradient(Rgb(0.03f, 0.21f, 0.17f), Rgb(0.02f, 0.06f, 0.08f), v), x, y),
        _ => Bokeh(Gradient(Rgb(0.3f, 0.1f, 0.09f), Rgb(0.1f, 0.04f, 0.13f), v), u, v),
    };

    private static ColorRGBA Rgb(float r, float g, float b) => new(r, g, b, 1f);

    /// <summary>From <paramref name="bottom"/> at v = 0 to <paramref name="top"/> at v = 1, eased so the middle is not banded.</summary>
    private static ColorRGBA Gradient(ColorRGBA top, ColorRGBA bottom, float v) => ColorRGBA.Lerp(bottom, top, Smooth(v));

    private static ColorRGBA Lighten(ColorRGBA c, float amount) =>
        new(Math.Clamp(c.r + amount, 0f, 1f), Math.Clamp(c.g + amount, 0f, 1f), Math.Clamp(c.b + amount, 0f, 1f), 1f);

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Broad diagonal bands, a shade lighter than the ground.</summary>
    private static ColorRGBA Stripes(ColorRGBA c, int x, int y)
    {
        var band = ((x + y) % 28 + 28) % 28;
        var edge = Smooth(1f - MathF.Abs(band - 7f) / 7f);
        return Lighten(c, 0.035f * edge);
    }

    /// <summary>A grid of small round dots, every other row shifted half a step.</summary>
    private static ColorRGBA Dots(ColorRGBA c, int x, int y)
    {
        const int step = 15;
        var row = y / step;
        var cx = (x + (row % 2) * (step / 2)) % step - step * 0.5f;
        var cy = y % step - step * 0.5f;
        var d = MathF.Sqrt(cx * cx + cy * cy);
        return Lighten(c, 0.05f * Smooth((2.6f - d) / 1.2f));
    }

    /// <summary>A soft light around (gx, gy) in picture units.</summary>
    private static ColorRGBA Glow(ColorRGBA c, float u, float v, float gx, float gy, ColorRGBA light)
    {
        var dx = (u - gx) * Width / Height;
        var dy = v - gy;
        var k = MathF.Exp(-(dx * dx + dy * dy) * 9f) * 0.6f;
        return ColorRGBA.Lerp(c, light, k);
    }

    /// <summary>Slow horizontal swells, lighter on their crests.</summary>
    private static ColorRGBA Waves(ColorRGBA c, float u, float v)
    {
        var crest = MathF.Sin((v * 9f + MathF.Sin(u * MathF.PI * 2f) * 0.35f) * MathF.PI * 2f);
        return Lighten(c, 0.03f * Smooth(crest));
    }

    /// <summary>Thin lines of a diamond lattice.</summary>
    private static ColorRGBA Lattice(ColorRGBA c, int x, int y)
    {
        const int step = 22;
        var a = ((x + y) % step + step) % step;
        var b = ((x - y) % step + step) % step;
        var line = MathF.Max(Smooth(1f - MathF.Min(a, step - a) / 1.5f), Smooth(1f - MathF.Min(b, step - b) / 1.5f));
        return Lighten(c, 0.04f * line);
    }

    /// <summary>A few large soft discs of light, as out of focus.</summary>
    private static ColorRGBA Bokeh(ColorRGBA c, float u, float v)
    {
        ReadOnlySpan<float> discs = [0.22f, 0.78f, 0.16f, 0.7f, 0.6f, 0.12f, 0.35f, 0.35f, 0.1f, 0.85f, 0.25f, 0.14f, 0.55f, 0.92f, 0.08f];
        var light = 0f;
        for (var i = 0; i < discs.Length; i += 3)
        {
            var dx = (u - discs[i]) * Width / Height;
            var dy = v - discs[i + 1];
            var r = discs[i + 2];
            var d = MathF.Sqrt(dx * dx + dy * dy);
            light += Smooth((r - d) / (r * 0.35f)) * 0.045f;
        }
        return Lighten(c, light);
    }
}
