/*
 * Builds the pause view's objects and wires them to a PauseViewController, which does the pausing
 * itself. The controller goes onto the root before the buttons are made, because they bind to its
 * methods. The panel below the root holds what is seen, and the references handed over at the end
 * are what Pause and Resume show, hide and move.
 */
using Tarnix;

/// <summary>
/// The pause panel over a backdrop: resume, restart, practice and home on a card in the upper part of the view,
/// clear of where the player stands, with the hint that Esc resumes on the card itself.
/// </summary>
public static class PauseContent
{
    private static readonly Vec2 ButtonSize = new(560f, 124f);

    public static PauseViewController Build(Engine engine, GameObject canvas)
    {
        var root = UiKit.Fill(engine, canvas, "PauseView").gameObject;
        var view = root.AddComponent<PauseViewController>();
        var panel = UiKit.Backdrop(engine, root, "PausePanel");
        var card = UiKit.Rect(engine, panel, "Card", new Vec2(0.5f, 0.7f), UiKit.Center, Vec2.zero, new Vec2(760f, 880f));
        UiKit.Panel(card.gameObject, ScreensPalette.Card, roundness: 0.15f);
        var c = card.gameObject;
        view.title = UiKit.Label(engine, c, "Title", "PAUSED", 100f, ScreensPalette.Text, new Vec2(0.5f, 1f), new Vec2(0f, -100f), new Vec2(700f, 130f));
        var resume = UiKit.TextButton(engine, c, "ResumeButton", "RESUME", ScreensPalette.Green, new Vec2(0.5f, 1f), new Vec2(0f, -250f), new Vec2(560f, 150f), view.ResumeBtn, Icons.Play(ColorRGBA.white), 64f);
        // Esc needs no handler on a button, since the controller's Update reads it.
        resume.gameObject.AddComponent<ConfirmKeyHandler>();
        UiKit.TextButton(engine, c, "RestartButton", "RESTART", ScreensPalette.Orange, new Vec2(0.5f, 1f), new Vec2(0f, -395f), ButtonSize, view.RestartBtn, Icons.Replay(ColorRGBA.white), 56f);
        var practice = UiKit.TextButton(engine, c, "PracticeButton", "PRACTICE", ScreensPalette.Yellow, new Vec2(0.5f, 1f), new Vec2(0f, -530f), ButtonSize, view.PracticeBtn, Icons.Flag(ColorRGBA.white), 56f);
        var home = UiKit.TextButton(engine, c, "HomeButton", "HOME", ScreensPalette.Violet, new Vec2(0.5f, 1f), new Vec2(0f, -665f), ButtonSize, view.HomeBtn, Icons.Home(ColorRGBA.white), 56f);
        UiKit.Label(engine, c, "Hint", "ESC TO RESUME", 40f, ScreensPalette.TextDim, new Vec2(0.5f, 0f), new Vec2(0f, 60f), new Vec2(700f, 60f));
        // Only the panel is hidden: with the root inactive the controller's Update would not run
        // and could not hear Esc.
        panel.SetActive(false);
        view.pausePanel = panel;
        view.practiceButton = practice.gameObject;
        view.homeButton = home.rectTransform;
        // Pause puts home at one of these two places: -665 normally, -530 in practice, where the
        // hidden practice button leaves its slot free. The two buttons share anchor and size, so
        // the offsets are interchangeable.
        view.homeNormally = home.rectTransform.anchoredPosition;
        view.homeInPractice = practice.rectTransform.anchoredPosition;
        return view;
    }
}
