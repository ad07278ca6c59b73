/// <summary>
/// What the scene flow adds to the long-lived screens: the home view and the double-diamond dialogue with its
/// "DoubleDiamonds" animations. Called once, while the view manager is built.
/// </summary>
public static class FlowContent
{
    private static readonly Vec2 Center = new(0.5f, 0.5f);

    public static void BuildPersistent(Engine engine, GameObject root, GameObject viewCanvas, ViewManager views)
    {
        views.homeViewControl = HomeContent.BuildHomeView(engine, root, views);
        views.DoubleDiamonds = BuildDoubleDiamonds(engine, viewCanvas, views);
    }

    /// <summary>
    /// Hangs the in-game tutorial hint under a holder with the tutorial switch: the play state machine may
    /// show the hint on level 1, but once the player has had a first success the holder keeps it hidden.
    /// </summary>
    public static TutorialHandler GuardTutorial(Engine engine, GameObject tutorial)
    {
        var holder = engine.CreateObject("TutorialHolder");
        tutorial.transform.SetParent(holder.transform);
        return holder.AddComponent<TutorialHandler>();
    }

    private static GameObject BuildDoubleDiamonds(Engine engine, GameObject canvas, ViewManager views)
    {
        var root = UiKit.Backdrop(engine, canvas, "DoubleDiamonds");
        var card = UiKit.Card(engine, root, new Vec2(860f, 640f), ScreensPalette.Card, 0.15f);
        var c = card.gameObject;
        var icon = UiKit.Picture(engine, c, "Diamond", Icons.Diamond(ScreensPalette.Cyan), new Vec2(-90f, 150f), new Vec2(170f, 170f));
        UiKit.Label(engine, c, "Times", "x2", 120f, ScreensPalette.Yellow, Center, new Vec2(100f, 150f), new Vec2(240f, 160f));
        UiKit.Label(engine, c, "Title", "DIAMONDS DOUBLED!", 70f, ScreensPalette.Text, Center, new Vec2(0f, -10f), new Vec2(820f, 110f));
        UiKit.TextButton(engine, c, "OkButton", "GREAT", ScreensPalette.Green, Center, new Vec2(0f, -190f), new Vec2(420f, 140f), () =>
        {
            views.PlayClickButtonSound();
            views.HideDoubleDiamonds();
        });

        // The dialogue's entry, restarted by its identifier each time it shows.
        card.gameObject.AddComponent(new Tween
        {
            id = "DoubleDiamonds",
            kind = TweenKind.Scale,
            fromVector = new Vec3(0.3f, 0.3f, 1f),
            toVector = Vec3.one,
            duration = 0.35f,
            ease = Ease.OutBack,
            playOnEnable = false,
            ignoreTimeScale = true,
        });
        icon.gameObject.AddComponent(new Tween
        {
            id = "DoubleDiamonds",
            kind = TweenKind.Rotate,
            fromValue = -25f,
            toValue = 0f,
            duration = 0.6f,
            ease = Ease.OutBack,
            playOnEnable = false,
            ignoreTimeScale = true,
        });
        root.SetActive(false);
        return root;
    }
}
