/// <summary>The loading scene and its black cover with a progress bar, which lives on the view manager's canvas.</summary>
public static class LoadingContent
{
    private static readonly Vec2 Center = UiKit.Center;

    /// <summary>The loading scene: its loader, over a black camera.</summary>
    public static SceneLoader BuildLoadingScene(Engine engine)
    {
        var camera = engine.CreateObject("Main Camera");
        camera.tag = "MainCamera";
        camera.AddComponent(new Camera { backgroundColor = ColorRGBA.black });
        // The loader is returned so that the caller can reach it; the camera is found by its tag
        // or type, not through this result.
        return engine.CreateObject("SceneLoader").AddComponent<SceneLoader>();
    }

    /// <summary>Builds the cover, hidden, onto <paramref name="canvas"/>.</summary>
    public static LoadingViewController BuildView(Engine engine, GameObject canvas)
    {
        // Two layers: the root stays active and carries the controller, while only the black child
        // is switched off. Hiding the root instead would make the controller inactive with it.
        var root = UiKit.Fill(engine, canvas, "LoadingView").gameObject;
        var black = UiKit.Fill(engine, root, "BlackPanel").gameObject;
        // As a raycast target over the full canvas, the cover takes taps while it is shown.
        var cover = black.AddComponent(new Image { color = ColorRGBA.black, raycastTarget = true });
        var title = UiKit.Label(engine, black, "Title", "LOADING", 60f, ScreensPalette.TextDim, new Vec2(0.5f, 0.5f), new Vec2(0f, 70f), new Vec2(600f, 90f));
        var bar = UiKit.Rect(engine, black, "ProgressBar", new Vec2(0.5f, 0.5f), Center, new Vec2(0f, -20f), new Vec2(600f, 28f));
        UiKit.Panel(bar.gameObject, LoadingViewController.BarColor, roundness: 1f);
        var fillRect = UiKit.Fill(engine, bar.gameObject, "Fill");
        // Stretched over the whole bar and revealed from the left by fillAmount: 0 shows nothing,
        // 0.5 shows 300 of the bar's 600 units.
        var fill = fillRect.gameObject.AddComponent(new Image { color = LoadingViewController.FillColor, shape = ImageShape.RoundedRectangle, cornerRoundness = 1f, fillMethod = FillMethod.Horizontal, fillOrigin = FillOrigin.Left, fillAmount = 0f });
        black.SetActive(false);
        return root.AddComponent(new LoadingViewController { blackPanelImg = cover, progressFill = fill, title = title, progressBar = bar });
    }
}
