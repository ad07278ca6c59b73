/// <summary>
/// What the long-lived screens get besides their views: the living background, the desktop controls (pause
/// panel, keys, Enter on dialogues) and the course progress bar of the playing view.
/// </summary>
public static class DecorContent
{
    private static readonly Vec2 Center = new(0.5f, 0.5f);

    /// <summary>Call once, right after the view manager and its views are built on <paramref name="canvas"/>.</summary>
    public static void BuildPersistent(Engine engine, ViewManager views, GameObject canvas)
    {
        BackgroundContent.Build(engine);
        // Under the view manager's own object, which came before any player: its key taps reach the player this frame.
        engine.CreateObject("KeyboardInput", views.gameObject).AddComponent<KeyboardInputHandler>();
        BuildPauseView(engine, canvas);
        if (views.ingameViewControl?.playingViewControl is { } playing)
        {
            BuildCourseProgress(engine, playing.gameObject);
        }
        MarkConfirmButtons(views);
    }

    public static PauseViewController BuildPauseView(Engine engine, GameObject canvas)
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

    /// <summary>A thin vertical bar along the right edge, between the diamond counter and the power-ups.</summary>
    public static CourseProgressController BuildCourseProgress(Engine engine, GameObject playingView)
    {
        var track = engine.CreateObject("CourseProgress", playingView).AddComponent<RectTransform>();
        track.Set(new Vec2(1f, 0f), Vec2.one, new Vec2(1f, 0.5f), new Vec2(-30f, 90f), new Vec2(16f, -480f));
        UiKit.Panel(track.gameObject, new ColorRGBA(1f, 1f, 1f, 0.14f), roundness: 1f);
        var fillRect = UiKit.Fill(engine, track.gameObject, "Fill");
        var fill = fillRect.gameObject.AddComponent(new Image
        {
            color = ScreensPalette.Cyan,
            shape = ImageShape.RoundedRectangle,
            cornerRoundness = 1f,
            fillMethod = FillMethod.Vertical,
            fillOrigin = FillOrigin.Bottom,
            fillAmount = 0f,
        });
        return track.gameObject.AddComponent(new CourseProgressController { fillImage = fill });
    }

    /// <summary>
    /// The buttons Enter presses: on each shared dialogue built so far its first button (rate, OK, home), and
    /// on the end-of-level view next or replay, whichever shows.
    /// </summary>
    private static void MarkConfirmButtons(ViewManager views)
    {
        MarkConfirmButton(views.RatingDialogue);
        MarkConfirmButton(views.notEnoghDialogue);
        MarkConfirmButton(views.DoubleDiamonds);
        MarkConfirmButton(views.levelProblemView?.gameObject);
        if (views.ingameViewControl?.endGameViewControl is { } end)
        {
            MarkConfirmButton(end.nextBtnTrans?.gameObject);
            MarkConfirmButton(end.replayBtnTrans?.gameObject);
        }
    }

    /// <summary>Makes the first button in <paramref name="dialogue"/> (itself included) the one Enter presses while it shows.</summary>
    public static void MarkConfirmButton(GameObject? dialogue)
    {
        if (dialogue?.GetComponentInChildren<Button>(includeInactive: true) is { } button && button.gameObject.GetComponent<ConfirmKeyHandler>() is null)
        {
            button.gameObject.AddComponent(new ConfirmKeyHandler { button = button });
        }
    }
}
