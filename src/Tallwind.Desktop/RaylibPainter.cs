using System.Numerics;
using System.Text;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Tallwind.Desktop;

/// <summary>
/// Draws the game view into a render texture with Raylib. The texture holds the view at
/// <see cref="RenderTarget.supersample"/> times its size, which is what smooths shape edges: raylib's
/// multisampling only reaches the window, never a render texture. Text uses the built-in 10 px font
/// scaled by whole factors, on whole pixels, so it stays crisp.
/// <para>
/// What lies under everything, the clear colour and the pictures drawn over it that exactly fill the view
/// before anything else is, is not drawn into the texture but kept as its backdrop, drawn at the size the
/// view is shown at (<see cref="RenderTarget.DrawInto"/>): a smooth picture gains nothing from more pixels,
/// and filling the whole supersampled texture with it cost a software renderer as much as the rest of the
/// frame. The texture is then cleared to transparent and holds premultiplied colour.
/// </para>
/// </summary>
internal sealed unsafe class RaylibPainter : IPainter, IDisposable
{
    private const int BaseFontSize = 10;
    private const int TextureIdleFrames = 600;

    private readonly Dictionary<ImageData, CachedTexture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int x, int y, int w, int h)> clips = new();
    private readonly List<ImageData> evictions = new();
    private byte[] utf8 = new byte[256];
    private Vector2[] fan = new Vector2[64];
    private int scale = 1;
    private long frame;
    private bool painting;
    private RenderTarget? target;
    private bool backdropOpen;

    public int width { get; private set; }
    public int height { get; private set; }

    public bool isPainting => painting;

    /// <summary>Starts drawing into <paramref name="target"/>; everything until <see cref="End"/> lands there.</summary>
    public void Begin(RenderTarget target)
    {
        if (painting)
        {
            throw new InvalidOperationException("The painter is already drawing.");
        }
        painting = true;
        this.target = target;
        // A frame that does not clear draws over what is there, its backdrop included.
        backdropOpen = false;
        width = target.width;
        height = target.height;
        scale = target.supersample;
        Raylib.BeginTextureMode(target.texture);
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, scale));
        // Straight alpha for colour, accumulated coverage for alpha: the texture stays opaque, so neither
        // the window nor a capture shows through translucent shapes.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void End()
    {
        if (!painting)
        {
            return;
        }
        if (clips.Count > 0)
        {
            clips.Clear();
            Raylib.EndScissorMode();
        }
        Raylib.EndBlendMode();
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
        painting = false;
        target = null;
        if (++frame % TextureIdleFrames == 0)
        {
            EvictIdleTextures();
        }
    }

    public void Clear(ColorRGBA color)
    {
        var opaque = ToColor(color.WithAlpha(1f));
        if (target is null || clips.Count > 0)
        {
            Raylib.ClearBackground(opaque);
            return;
        }
        target.backdrop.Clear();
        target.backdrop.Add(new BackdropLayer(default, opaque));
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        backdropOpen = true;
    }

    public void FillRect(Vec2 center, Vec2 size, float rotation, ColorRGBA color)
    {
        backdropOpen = false;
        if (size.x <= 0f || size.y <= 0f)
        {
            return;
        }
        var rect = new Rectangle(center.x, center.y, size.x, size.y);
        Raylib.DrawRectanglePro(rect, new Vector2(size.x * 0.5f, size.y * 0.5f), rotation, ToColor(color));
    }

    public void FillRoundedRect(Vec2 center, Vec2 size, float roundness, ColorRGBA color)
    {
        backdropOpen = false;
        if (size.x <= 0f || size.y <= 0f)
        {
            return;
        }
        var rect = new Rectangle(center.x - size.x * 0.5f, center.y - size.y * 0.5f, size.x, size.y);
        var radius = MathF.Min(size.x, size.y) * 0.5f * Math.Clamp(roundness, 0f, 1f);
        Raylib.DrawRectangleRounded(rect, Math.Clamp(roundness, 0f, 1f), Math.Max(2, Segments(radius) / 4), ToColor(color));
    }

    public void FillEllipse(Vec2 center, Vec2 radii, float rotation, ColorRGBA color)
    {
        backdropOpen = false;
        if (radii.x <= 0f || radii.y <= 0f)
        {
            return;
        }
        var c = ToColor(color);
        if (MathF.Abs(radii.x - radii.y) < 0.01f)
        {
            Raylib.DrawCircleSector(ToVector(center), radii.x, 0f, 360f, Segments(radii.x), c);
            return;
        }
        var n = Segments(MathF.Max(radii.x, radii.y));
        EnsureFan(n + 2);
        var rad = rotation * (MathF.PI / 180f);
        var cos = MathF.Cos(rad);
        var sin = MathF.Sin(rad);
        fan[0] = ToVector(center);
        for (var i = 0; i <= n; i++)
        {
            var a = i * (2f * MathF.PI / n);
            var x = MathF.Cos(a) * radii.x;
            var y = MathF.Sin(a) * radii.y;
            fan[i + 1] = new Vector2(center.x + x * cos - y * sin, center.y + x * sin + y * cos);
        }
        DrawFan(n + 2, c);
    }

    public void FillRing(Vec2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, ColorRGBA color)
    {
        backdropOpen = false;
        if (outerRadius <= 0f || endAngle == startAngle)
        {
            return;
        }
        // Our angles start at the top; raylib's start at the right. Both run clockwise on screen.
        var start = startAngle - 90f;
        var end = endAngle - 90f;
        var segments = Math.Max(3, (int)MathF.Ceiling(Segments(outerRadius) * MathF.Abs(end - start) / 360f));
        var c = ToColor(color);
        if (innerRadius <= 0f)
        {
            Raylib.DrawCircleSector(ToVector(center), outerRadius, start, end, segments, c);
        }
        else
        {
            Raylib.DrawRing(ToVector(center), MathF.Min(innerRadius, outerRadius), outerRadius, start, end, segments, c);
        }
    }

    public void FillPolygon(ReadOnlySpan<Vec2> points, ColorRGBA color)
    {
        backdropOpen = false;
        if (points.Length < 3)
        {
            return;
        }
        EnsureFan(points.Length);
        for (var i = 0; i < points.Length; i++)
        {
            fan[i] = ToVector(points[i]);
        }
        DrawFan(points.Length, ToColor(color));
    }

    public void DrawLine(Vec2 from, Vec2 to, float thickness, ColorRGBA color)
    {
        backdropOpen = false;
        if (thickness <= 0f)
        {
            return;
        }
        Raylib.DrawLineEx(ToVector(from), ToVector(to), thickness, ToColor(color));
    }

    public void DrawTexture(ImageData texture, Vec2 center, Vec2 size, float rotation, ColorRGBA tint)
    {
        if (size.x <= 0f || size.y <= 0f)
        {
            return;
        }
        var gpu = TextureFor(texture);
        if (backdropOpen && target is not null && clips.Count == 0 && FillsView(center, size, rotation))
        {
            target.backdrop.Add(new BackdropLayer(gpu, ToColor(tint)));
            return;
        }
        backdropOpen = false;
        var source = new Rectangle(0f, 0f, gpu.Width, gpu.Height);
        var dest = new Rectangle(center.x, center.y, size.x, size.y);
        Raylib.DrawTexturePro(gpu, source, dest, new Vector2(size.x * 0.5f, size.y * 0.5f), rotation, ToColor(tint));
    }

    public void DrawText(string text, Vec2 topLeft, float size, ColorRGBA color)
    {
        backdropOpen = false;
        if (string.IsNullOrEmpty(text) || size <= 0f)
        {
            return;
        }
        var factor = FontFactor(size);
        var fontSize = factor * BaseFontSize;
        // Whole pixels of the view, centred in the line height, keep the scaled bitmap glyphs sharp.
        var x = (int)MathF.Round(topLeft.x);
        var y = (int)MathF.Round(topLeft.y + (size - fontSize) * 0.5f);
        var c = ToColor(color);
        var line = 0;
        var start = 0;
        while (NextLine(text, ref start, out var part))
        {
            if (!part.IsEmpty)
            {
                fixed (byte* p = Encode(part))
                {
                    Raylib.DrawText((sbyte*)p, x, y + (int)MathF.Round(line * size), fontSize, c);
                }
            }
            line++;
        }
    }

    public Vec2 MeasureText(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f)
        {
            return Vec2.zero;
        }
        var fontSize = FontFactor(size) * BaseFontSize;
        var widest = 0;
        var lines = 0;
        var start = 0;
        while (NextLine(text, ref start, out var part))
        {
            if (!part.IsEmpty)
            {
                fixed (byte* p = Encode(part))
                {
                    widest = Math.Max(widest, Raylib.MeasureText((sbyte*)p, fontSize));
                }
            }
            lines++;
        }
        return new Vec2(widest, lines * size);
    }

    public void PushClip(Vec2 topLeft, Vec2 size)
    {
        var x0 = (int)MathF.Floor(topLeft.x * scale);
        var y0 = (int)MathF.Floor(topLeft.y * scale);
        var x1 = (int)MathF.Ceiling((topLeft.x + size.x) * scale);
        var y1 = (int)MathF.Ceiling((topLeft.y + size.y) * scale);
        if (clips.Count > 0)
        {
            var (px, py, pw, ph) = clips[^1];
            x0 = Math.Max(x0, px);
            y0 = Math.Max(y0, py);
            x1 = Math.Min(x1, px + pw);
            y1 = Math.Min(y1, py + ph);
        }
        var clip = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        clips.Add(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (clips.Count == 0)
        {
            return;
        }
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count == 0)
        {
            Raylib.EndScissorMode();
        }
        else
        {
            ApplyClip(clips[^1]);
        }
    }

    public void Dispose()
    {
        foreach (var cached in textures.Values)
        {
            Raylib.UnloadTexture(cached.texture);
        }
        textures.Clear();
    }

    internal static Color ToColor(ColorRGBA c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>The whole factor the 10 px font is scaled by for a line height.</summary>
    internal static int FontFactor(float size) => Math.Max(1, (int)MathF.Round(size / BaseFontSize));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Vector2 ToVector(Vec2 v) => new(v.x, v.y);

    /// <summary>Whether an upright rectangle covers the view exactly, to within half a pixel.</summary>
    private bool FillsView(Vec2 center, Vec2 size, float rotation) =>
        rotation % 360f == 0f &&
        MathF.Abs(center.x - width * 0.5f) <= 0.5f && MathF.Abs(center.y - height * 0.5f) <= 0.5f &&
        MathF.Abs(size.x - width) <= 0.5f && MathF.Abs(size.y - height) <= 0.5f;

    /// <summary>The render texture is scissored in its own pixels; raylib flips the rows for the framebuffer.</summary>
    private static void ApplyClip((int x, int y, int w, int h) clip) => Raylib.BeginScissorMode(clip.x, clip.y, clip.w, clip.h);

    /// <summary>Enough segments that a curve of this radius deviates under half a texture pixel.</summary>
    private int Segments(float radius)
    {
        var r = radius * scale;
        if (r <= 1f)
        {
            return 8;
        }
        var step = 2f * MathF.Acos(1f - 0.5f / r);
        return Math.Clamp((int)MathF.Ceiling(2f * MathF.PI / step), 8, 256);
    }

    private void EnsureFan(int count)
    {
        if (fan.Length < count)
        {
            fan = new Vector2[Math.Max(count, fan.Length * 2)];
        }
    }

    /// <summary>A triangle fan from fan[0]; culling is off, so either winding fills.</summary>
    private void DrawFan(int count, Color color)
    {
        fixed (Vector2* p = fan)
        {
            Raylib.DrawTriangleFan(p, count, color);
        }
    }

    /// <summary>
    /// The next line of <paramref name="text"/> from <paramref name="start"/>, up to a '\n' or the end; empty lines
    /// count too, since they still take a line's height. False once the text is used up.
    /// </summary>
    private static bool NextLine(string text, ref int start, out ReadOnlySpan<char> line)
    {
        if (start > text.Length)
        {
            line = default;
            return false;
        }
        var stop = text.IndexOf('\n', start);
        if (stop < 0)
        {
            stop = text.Length;
        }
        line = text.AsSpan(start, stop - start);
        start = stop + 1;
        return true;
    }

    /// <summary>UTF-8 with a terminating zero in a reused buffer, as raylib takes its strings.</summary>
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < needed)
        {
            utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        }
        var n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return utf8;
    }

    /// <summary>The GPU copy of an image, made on first use; an image is taken as unchanging once drawn.</summary>
    private Texture2D TextureFor(ImageData image)
    {
        if (textures.TryGetValue(image, out var cached))
        {
            cached.lastUsed = frame;
            return cached.texture;
        }
        Texture2D texture;
        fixed (byte* pixels = image.pixels)
        {
            var raw = new Image
            {
                Data = pixels,
                Width = image.width,
                Height = image.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(raw);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        textures[image] = new CachedTexture(texture) { lastUsed = frame };
        return texture;
    }

    /// <summary>Frees the GPU copies of images not drawn for a while (screenshots shown once, old levels).</summary>
    private void EvictIdleTextures()
    {
        foreach (var (image, cached) in textures)
        {
            if (frame - cached.lastUsed >= TextureIdleFrames)
            {
                evictions.Add(image);
            }
        }
        foreach (var image in evictions)
        {
            Raylib.UnloadTexture(textures[image].texture);
            textures.Remove(image);
        }
        evictions.Clear();
    }

    private sealed class CachedTexture(Texture2D texture)
    {
        public Texture2D texture { get; } = texture;
        public long lastUsed { get; set; }
    }
}

/// <summary>A flat colour (no texture) or a picture stretched over the whole view, with its tint.</summary>
internal readonly record struct BackdropLayer(Texture2D picture, Color tint);

/// <summary>
/// A render texture holding a game view of <see cref="width"/> x <see cref="height"/> at <see cref="supersample"/>
/// times that many pixels, over its <see cref="backdrop"/>.
/// </summary>
internal sealed class RenderTarget : IDisposable
{
    /// <summary>The longest side a texture may have on common graphics cards.</summary>
    public const int MaxSide = 8192;

    public RenderTarget(int width, int height, int supersample)
    {
        this.width = Math.Clamp(width, 1, MaxSide);
        this.height = Math.Clamp(height, 1, MaxSide);
        // A view already this large (a 4K screen) gets its smoothness from its own pixels.
        this.supersample = Math.Clamp(MaxSide / 2 / Math.Max(this.width, this.height), 1, Math.Max(1, supersample));
        texture = Raylib.LoadRenderTexture(this.width * this.supersample, this.height * this.supersample);
        // Presenting at 1/supersample with bilinear sampling averages each block of texture pixels.
        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
    }

    public int width { get; }
    public int height { get; }
    public int supersample { get; }
    public RenderTexture2D texture { get; }

    /// <summary>What lies under the texture, bottom first; empty until the painter first clears it.</summary>
    public List<BackdropLayer> backdrop { get; } = new();

    /// <summary>The view as drawn, into <paramref name="dest"/> of whatever is being drawn to: the backdrop, then the texture over it.</summary>
    public void DrawInto(Rectangle dest)
    {
        foreach (var layer in backdrop)
        {
            if (layer.picture.Id == 0)
            {
                Raylib.DrawRectangleRec(dest, layer.tint);
            }
            else
            {
                var picture = new Rectangle(0f, 0f, layer.picture.Width, layer.picture.Height);
                Raylib.DrawTexturePro(layer.picture, picture, dest, Vector2.Zero, 0f, layer.tint);
            }
        }
        // Render textures are stored bottom row first: a negative source height turns them upright.
        var source = new Rectangle(0f, 0f, texture.Texture.Width, -texture.Texture.Height);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(texture.Texture, source, dest, Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }

    public void Dispose() => Raylib.UnloadRenderTexture(texture);
}
