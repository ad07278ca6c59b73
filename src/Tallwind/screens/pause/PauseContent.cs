using Tarnix;

/// <summary>The pause panel: resume and home over a backdrop, and the hint that Esc resumes.</summary>
public static class PauseContent
{
    public static PauseViewController Build(Engine engine, GameObject canvas)
    {
        var root = UiKit.Fill(engine, canvas, "PauseView").gameObject;
        var view = root.AddComponent<PauseViewController>();
        var panel = UiKit.Backdrop(engine, root, "PausePanel");
        var card = UiKit.Card(engine, panel, new Vec2(760f, 660f), ScreensPalette.Card, 0.15f);
        UiKit.Label(engine, card.gameObject, "Title", "PAUSED", 100f, ScreensPalette.Text, new Vec2(0.5f, 0.79f), Vec2.zero, new Vec2(700f, 130f));
        var resume = UiKit.TextButton(engine, card.gameObject, "ResumeButton", "RESUME", ScreensPalette.Green, new Vec2(0.5f, 0.48f), Vec2.zero, new Vec2(560f, 150f), view.ResumeBtn, Icons.Play(ColorRGBA.white), 64f);
        resume.gameObject.AddComponent<ConfirmKeyHandler>();
        UiKit.TextButton(engine, card.gameObject, "HomeButton", "HOME", ScreensPalette.Violet, new Vec2(0.5f, 0.2f), Vec2.zero, new Vec2(560f, 130f), view.HomeBtn, Icons.Home(ColorRGBA.white), 60f);
        UiKit.Label(engine, panel, "Hint", "ESC TO RESUME", 40f, ScreensPalette.TextDim, new Vec2(0.5f, 0.5f), new Vec2(0f, -400f), new Vec2(700f, 60f));
        panel.SetActive(false);
        view.pausePanel = panel;
        return view;
    }
}
