/// <summary>The panel covering the in-game screen when a level cannot be played.</summary>
public static class LevelProblemContent
{
    private static readonly Vec2 Center = UiKit.Center;

    /// <summary>Builds the panel, hidden, onto <paramref name="canvas"/>.</summary>
    public static LevelProblemViewController Build(Engine engine, GameObject canvas)
    {
        var root = UiKit.Fill(engine, canvas, "LevelProblem").gameObject;
        UiKit.Panel(root, ScreensPalette.Cover, ImageShape.Rectangle, blocksTaps: true);
        // Added before the children because the Home button below binds its tap to this
        // component's HomeBtn.
        var view = root.AddComponent<LevelProblemViewController>();
        var title = UiKit.Label(engine, root, "Title", "", 60f, ScreensPalette.Yellow, new Vec2(0.5f, 0.62f), Vec2.zero, new Vec2(1000f, 180f));
        // Text starts at the top of its box, so a longer reason grows downwards, away from the
        // title.
        var reason = UiKit.Label(engine, root, "Reason", "", 40f, ScreensPalette.TextDim, new Vec2(0.5f, 0.48f), Vec2.zero, new Vec2(940f, 320f), TextAnchor.UpperCenter);
        UiKit.TextButton(engine, root, "HomeButton", "HOME", ScreensPalette.Violet, new Vec2(0.5f, 0.3f), Vec2.zero, new Vec2(420f, 150f), view.HomeBtn, Icons.Home(ColorRGBA.white), 70f)
            .gameObject.AddComponent<BackKeyHandler>();
        // Show skips a text that is null, so without these two assignments the panel would come up
        // blank and raise no error.
        view.titleText = title;
        view.reasonText = reason;
        // Show only fills in the texts; whoever needs the panel must also activate its object.
        root.SetActive(false);
        return view;
    }
}
