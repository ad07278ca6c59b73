/// <summary>The strip a community level's trial shows at its attempt's end, over the end-of-level view's top: the level, LIKE, DISLIKE, REPORT, and the choice of a race or the record.</summary>
public static class CommunityTrialContent
{
    /// <summary>
    /// Five above the view manager's canvas order, so the strip draws over the end-of-level view
    /// instead of behind it.
    /// </summary>
    public const int SortingOrder = ViewManager.CanvasSortingOrder + 5;

    private static readonly Vec2 Center = new(0.5f, 0.5f);
    /// <summary>
    /// The middle of the parent's top edge: what hangs from it has a negative y, counted downwards.
    /// </summary>
    private static readonly Vec2 Top = new(0.5f, 1f);

    /// <summary>
    /// Begin calls this only while the trial's panel is null, so a trial that begins again reuses
    /// these objects and just resets their texts. The trial must exist first, because the buttons
    /// call its methods and the widgets are stored in its fields.
    /// </summary>
    public static void Build(Engine engine, CommunityTrial trial)
    {
        var canvasObject = engine.CreateObject("CommunityTrialCanvas", trial.gameObject);
        canvasObject.AddComponent(new Canvas { sortingOrder = SortingOrder });
        var strip = UiKit.Rect(engine, canvasObject, "Strip", Top, Top, new Vec2(0f, -10f), new Vec2(1040f, 430f));
        UiKit.Panel(strip.gameObject, ScreensPalette.Card with { a = 0.92f }, roundness: 0.2f, blocksTaps: true);
        var s = strip.gameObject;
        trial.titleTxt = UiKit.Label(engine, s, "Title", "", 40f, ScreensPalette.Text, Top, new Vec2(0f, -45f), new Vec2(980f, 60f));
        trial.titleTxt.wordWrap = false;
        trial.statusTxt = UiKit.Label(engine, s, "Status", "", 32f, ScreensPalette.Yellow, Top, new Vec2(0f, -385f), new Vec2(980f, 50f));

        // LIKE and DISLIKE share this holder so that ShowButtons can hide both at once until a
        // clear is verified, and again after rating. REPORT hangs on the strip itself and stays
        // available.
        var likes = UiKit.Fill(engine, s, "LikeButtons").gameObject;
        UiKit.TextButton(engine, likes, "LikeButton", "LIKE", ScreensPalette.Green, Top, new Vec2(-330f, -150f), new Vec2(300f, 110f), trial.LikeBtn, fontSize: 44f);
        UiKit.TextButton(engine, likes, "DislikeButton", "DISLIKE", ScreensPalette.Orange, Top, new Vec2(0f, -150f), new Vec2(300f, 110f), trial.DislikeBtn, fontSize: 44f);
        trial.likeButtons = likes;
        UiKit.TextButton(engine, s, "ReportButton", "REPORT", ScreensPalette.Red, Top, new Vec2(330f, -150f), new Vec2(300f, 110f), trial.ReportBtn, fontSize: 44f);

        // A sibling of the strip, placed below it: the strip starts 10 down and is 430 tall, so
        // 450 leaves a gap of 10.
        var report = UiKit.Rect(engine, canvasObject, "ReportView", Top, Top, new Vec2(0f, -450f), new Vec2(1040f, 170f));
        UiKit.Panel(report.gameObject, ScreensPalette.Card with { a = 0.96f }, roundness: 0.2f, blocksTaps: true);
        var box = UiKit.Rect(engine, report.gameObject, "ReasonInput", Center, Center, new Vec2(-150f, 0f), new Vec2(680f, 110f));
        UiKit.Panel(box.gameObject, ScreensPalette.Quiet, roundness: 0.4f, blocksTaps: true);
        var typed = UiKit.Fill(engine, box.gameObject, "Text");
        typed.offsetMin = new Vec2(30f, 0f);
        typed.offsetMax = new Vec2(-30f, 0f);
        var label = UiKit.Label(typed.gameObject, "", 38f, ScreensPalette.Text, TextAnchor.MiddleLeft);
        label.wordWrap = false;
        var hintRect = UiKit.Fill(engine, box.gameObject, "Placeholder");
        hintRect.offsetMin = new Vec2(30f, 0f);
        var hint = UiKit.Label(hintRect.gameObject, "WHAT IS WRONG WITH IT?", 34f, ScreensPalette.TextDim, TextAnchor.MiddleLeft);
        // The length of a reason is capped here, at typing; SendReportBtn itself only trims it and
        // refuses an empty one.
        trial.reasonField = box.gameObject.AddComponent(new InputField { characterLimit = CommunityTrial.ReasonLimit });
        trial.reasonField.textComponent = label;
        trial.reasonField.placeholder = hint;
        UiKit.TextButton(engine, report.gameObject, "SendButton", "SEND", ScreensPalette.Red, Center, new Vec2(350f, 0f), new Vec2(240f, 110f), trial.SendReportBtn, fontSize: 44f);
        trial.raceButton = UiKit.TextButton(engine, s, "RaceButton", "RACE OR WATCH", ScreensPalette.Cyan, Top, new Vec2(0f, -275f), new Vec2(640f, 100f), trial.RaceBtn, fontSize: 44f);
        trial.reportView = report.gameObject;
        report.gameObject.SetActive(false);
        // Setting the panel also marks the strip as built for Begin. It starts hidden, and the
        // trial's Update shows it when the attempt is over or completed.
        trial.panel = strip.gameObject;
        strip.gameObject.SetActive(false);
        // Parented to the canvas, not the strip, so the two are shown and hidden separately; Begin
        // hides both.
        trial.racePanel = RacePanelContent.Build(engine, canvasObject);
    }
}
