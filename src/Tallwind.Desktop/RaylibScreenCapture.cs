using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Tallwind.Desktop;

/// <summary>
/// Reads game views back from render textures: the window's frame as drawn, or a camera's view drawn
/// off-screen. Images come out at the view's size, each block of supersampled pixels averaged.
/// </summary>
internal sealed unsafe class RaylibScreenCapture : IScreenCapture, IDisposable
{
    private readonly RaylibPainter painter;
    private readonly Func<RenderTarget?> frameTarget;
    private Engine? engine;
    private RenderTarget? offscreen;

    public RaylibScreenCapture(RaylibPainter painter, Func<RenderTarget?> frameTarget)
    {
        this.painter = painter;
        this.frameTarget = frameTarget;
    }

    public void Attach(Engine owner) => engine = owner;

    public ImageData? CaptureFrame()
    {
        var target = frameTarget();
        return target is null || painter.isPainting ? null : Read(target);
    }

    public ImageData? RenderCamera(Camera camera, int width, int height)
    {
        if (engine is null)
        {
            return null;
        }
        if (width <= 0 || height <= 0 || width > RenderTarget.MaxSide || height > RenderTarget.MaxSide)
        {
            engine.Log.Error($"Cannot render a camera at {width}x{height}: sizes run from 1 to {RenderTarget.MaxSide}.");
            return null;
        }
        if (painter.isPainting)
        {
            // Render textures do not nest: the frame being drawn would be cut short.
            engine.Log.Error("A camera cannot be rendered off-screen while the frame is being drawn; render it at the end of the frame.");
            return null;
        }
        if (offscreen is null || offscreen.width != width || offscreen.height != height)
        {
            offscreen?.Dispose();
            offscreen = new RenderTarget(width, height, FramePresenter.Supersample);
        }
        painter.Begin(offscreen);
        SceneRenderer.Draw(engine, camera, painter);
        painter.End();
        return Read(offscreen);
    }

    public void Dispose()
    {
        offscreen?.Dispose();
        offscreen = null;
    }

    /// <summary>The target's view as the window shows it, rows from the top, opaque.</summary>
    internal static ImageData? Read(RenderTarget target)
    {
        if (target.backdrop.Count == 0)
        {
            return Read(target.texture.Texture, target.supersample);
        }
        // The backdrop is drawn at the view's size only: the view is put together at that size, as the window does.
        var flat = Raylib.LoadRenderTexture(target.width, target.height);
        try
        {
            Raylib.BeginTextureMode(flat);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            target.DrawInto(new Rectangle(0f, 0f, target.width, target.height));
            Raylib.EndTextureMode();
            return Read(flat.Texture, 1);
        }
        finally
        {
            Raylib.UnloadRenderTexture(flat);
        }
    }

    /// <summary>A texture's pixels, rows from the top (textures are stored bottom row first), opaque, each block of <paramref name="factor"/> x <paramref name="factor"/> averaged.</summary>
    private static ImageData? Read(Texture2D texture, int factor)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        if (image.Data == null)
        {
            return null;
        }
        try
        {
            Raylib.ImageFlipVertical(&image);
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var source = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            return Downsample(source, image.Width, image.Height, factor);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Averages each <paramref name="factor"/> x <paramref name="factor"/> block of an RGBA image.</summary>
    internal static ImageData Downsample(ReadOnlySpan<byte> rgba, int width, int height, int factor)
    {
        var w = Math.Max(1, width / factor);
        var h = Math.Max(1, height / factor);
        var pixels = new byte[w * h * 4];
        var area = factor * factor;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0;
                for (var dy = 0; dy < factor; dy++)
                {
                    var row = ((y * factor + dy) * width + x * factor) * 4;
                    for (var dx = 0; dx < factor; dx++)
                    {
                        var i = row + dx * 4;
                        r += rgba[i];
                        g += rgba[i + 1];
                        b += rgba[i + 2];
                    }
                }
                var o = (y * w + x) * 4;
                pixels[o] = (byte)((r + area / 2) / area);
                pixels[o + 1] = (byte)((g + area / 2) / area);
                pixels[o + 2] = (byte)((b + area / 2) / area);
                pixels[o + 3] = 255;
            }
        }
        return new ImageData(w, h, pixels);
    }
}
