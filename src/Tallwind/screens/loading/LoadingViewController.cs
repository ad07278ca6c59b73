/// <summary>The black cover shown while the loading scene loads its target, with a bar of the load's progress.</summary>
public sealed class LoadingViewController : ViewController
{
    public Image? blackPanelImg;
    public Image? progressFill;

    /// <summary>The cover's title and its bar, which <see cref="PaintProgress"/> draws where the view has them.</summary>
    public Text? title;
    public RectTransform? progressBar;

    /// <summary>The bar's empty part and its fill.</summary>
    public static readonly ColorRGBA BarColor = new(1f, 1f, 1f, 0.12f);
    public static readonly ColorRGBA FillColor = ScreensPalette.Cyan;

    public override void OnShow()
    {
        blackPanelImg?.gameObject.SetActive(true);
        SetProgress(0f);
    }

    /// <summary>Fills the bar to the load's progress, 0..1.</summary>
    public void SetProgress(float progress)
    {
        if (progressFill is not null)
        {
            progressFill.fillAmount = progress;
        }
    }

    /// <summary>
    /// Paints the cover with its bar at <paramref name="progress"/> straight through <paramref name="painter"/>, for a
    /// window to show while long work holds the frame (a large course's build). Reads the view and changes nothing
    /// in the world, so the frame goes on as it would have.
    /// </summary>
    public void PaintProgress(IPainter painter, float progress)
    {
        painter.Clear(ColorRGBA.black);
        if (title is not null)
        {
            var place = title.gameObject.GetComponent<RectTransform>();
            var r = place?.GetScreenRect() ?? default;
            var canvasWidth = place?.GetCanvasRect().width ?? 0f;
            var size = title.fontSize * (canvasWidth > 0f ? r.width / canvasWidth : 1f);
            var measured = painter.MeasureText(title.text, size);
            painter.DrawText(title.text, new Vec2(r.center.x - (measured.x * 0.5f), r.center.y - (measured.y * 0.5f)), size, title.color);
        }
        if (progressBar is not null)
        {
            var bar = progressBar.GetScreenRect();
            painter.FillRoundedRect(bar.center, bar.size, 1f, BarColor);
            var filled = bar.width * Math.Clamp(progress, 0f, 1f);
            if (filled >= bar.height)
            {
                painter.FillRoundedRect(new Vec2(bar.x + (filled * 0.5f), bar.center.y), new Vec2(filled, bar.height), 1f, FillColor);
            }
        }
    }

    protected override void OnDisable() => blackPanelImg?.gameObject.SetActive(false);
}
