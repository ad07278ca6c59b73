using Raylib_cs;

namespace Tallwind.Desktop;

/// <summary>
/// Draws each frame into a render texture the size of the letterboxed view, through the engine's layers,
/// then presents that texture in the window. Captures read the same texture, so a screenshot is what
/// the player saw. How many texture pixels a view pixel gets is its <see cref="SupersampleChoice"/>'s,
/// taken up as each level starts.
/// </summary>
internal sealed class FramePresenter : IDisposable
{
    /// <summary>Texture pixels per view pixel on each axis for pictures made once (the icon, a camera's picture): the anti-aliasing of shapes.</summary>
    public const int Supersample = SupersampleChoice.Sharp;

    private readonly ScreenInfo screen;
    private readonly SupersampleChoice choice;
    private readonly IGameLog log;
    private ViewRect view;
    private int targetFactor;

    public FramePresenter(ScreenInfo screen, SupersampleChoice choice, IGameLog log)
    {
        this.screen = screen;
        this.choice = choice;
        this.log = log;
    }

    public RaylibPainter painter { get; } = new();

    /// <summary>The texture the last frame was drawn into; none before the view is first fitted.</summary>
    public RenderTarget? target { get; private set; }

    /// <summary>Keeps the render texture the size of the view, so text is drawn at full resolution.</summary>
    public void Fit(ViewRect fitted)
    {
        view = fitted;
        if (target is not null && target.width == view.w && target.height == view.h && targetFactor == choice.factor)
        {
            return;
        }
        var resized = target is null || target.width != view.w || target.height != view.h;
        target?.Dispose();
        targetFactor = choice.factor;
        target = new RenderTarget(view.w, view.h, targetFactor);
        if (resized)
        {
            screen.Resize(view.w, view.h);
        }
    }

    /// <summary>One frame's work, from its start to its picture shown, against the time a frame may last.</summary>
    public void FrameTook(double seconds, double budget) => choice.FrameTook(seconds, budget);

    /// <summary>The engine's drawing phase: the frame's layers into the render texture.</summary>
    public void Draw(Engine engine)
    {
        if (choice.BeforeDrawing(engine.Scenes))
        {
            log.Info($"Drawing at {choice.factor}x from this level on: {choice.reason}.");
            Fit(view);
        }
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
        target?.DrawInto(new Rectangle(view.x, view.y, view.w, view.h));
        Raylib.EndDrawing();
        lastShown = Raylib.GetTime();
    }

    private double lastShown;

    /// <summary>
    /// While long work holds a frame (<see cref="WindowState.Busy"/>): once a frame's time has passed since the last
    /// picture, shows the loading cover with the work's progress, painted straight into the view's texture; the
    /// frame's own drawing paints it over when the work is done. False when it was not yet time.
    /// </summary>
    public bool PresentBusy(LoadingViewController? cover, float done, double frameSeconds)
    {
        if (cover is null || target is null || Raylib.GetTime() - lastShown < frameSeconds)
        {
            return false;
        }
        painter.Begin(target);
        try
        {
            cover.PaintProgress(painter, done);
        }
        finally
        {
            painter.End();
        }
        Present();
        return true;
    }

    public void Dispose()
    {
        painter.Dispose();
        target?.Dispose();
        target = null;
    }
}
