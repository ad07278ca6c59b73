/// <summary>A plain home screen: the title and a button that plays the saved level.</summary>
internal static class HomePlaceholder
{
    public static void Build(Engine engine)
    {
        var camera = engine.CreateObject("Main Camera");
        camera.tag = "MainCamera";
        camera.AddComponent(new Camera { backgroundColor = new ColorRGBA(0.07f, 0.08f, 0.16f, 1f) });
        var canvas = engine.CreateObject("HomeCanvas");
        canvas.AddComponent(new Canvas());
        UiKit.Label(engine, canvas, "Title", "TALLWIND", 150f, ColorRGBA.white, UiKit.Center, new Vec2(0f, 300f), new Vec2(1000f, 200f));
        // The handler looks up ViewManager.Instance when the button is tapped, not while the scene
        // is built, so a view manager has to exist by then. It names no level and only opens the
        // play scene, after asking for the click sound.
        UiKit.TextButton(engine, canvas, "PlayButton", "PLAY", ScreensPalette.Cyan, UiKit.Center, new Vec2(0f, -100f), new Vec2(560f, 180f), () =>
        {
            ViewManager.Instance.PlayClickButtonSound();
            ViewManager.Instance.LoadScene(SceneNames.Ingame, 0.25f);
        });
        engine.CreateObject("HomeManager").AddComponent<HomeManager>();
    }
}
