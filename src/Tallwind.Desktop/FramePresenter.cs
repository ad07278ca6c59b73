using System.Numerics;
using Raylib_cs;

namespace Tallwind.Desktop;

/// <summary>
/// Draws each frame into a render texture the size of the letterboxed view, through the engine's layers,
/// then presents that texture in the window. Captures read the same texture, so a screenshot is what
/// the player saw.
/// </summary>
internal sealed class FramePresenter : IDisposable
{
    /// <summary>Texture pixels per view pixel on each axis: the anti-aliasing of shapes.</summary>
    public const int Supersample = 2;

    private readonly ScreenInfo screen;
    private ViewRect view;

    public FramePresenter(ScreenInfo screen) => this.screen = screen;

    public RaylibPainter painter { get; } = new();

    /// <summary>The texture the last frame was drawn into; none before the view is first fitted.</summary>
    public RenderTarget? target { get; private set; }

    /// <summary>Keeps the render texture the size of the view, so text is drawn at full resolution.</summary>
    public void Fit(ViewRect fitted)
    {
        view = fitted;
        if (target is not null && target.width == view.w && target.height == view.h)
        {
            return;
        }
        target?.Dispose();
        target = new RenderTarget(view.w, view.h, Supersample);
        screen.Resize(view.w, view.h);
    }

    /// <summary>The engine's drawing phase: the frame's layers into the render texture.</summary>
    public void Draw(Engine engine)
    {
        if (target is null)
        {
            return;
        }
        painter.Begin(target);
        try
        {
            engine.Composer.Compose(engine, painter);
        }
        finally
        {
            painter.End();
        }
    }

    /// <summary>Shows the drawn view in the window, black around it.</summary>
    public void Present()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        if (target is not null)
        {
            var texture = target.texture.Texture;
            // Render textures are stored bottom row first: a negative source height turns them upright.
            var source = new Rectangle(0f, 0f, texture.Width, -texture.Height);
            var dest = new Rectangle(view.x, view.y, view.w, view.h);
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, Color.White);
        }
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        painter.Dispose();
        target?.Dispose();
        target = null;
    }
}
