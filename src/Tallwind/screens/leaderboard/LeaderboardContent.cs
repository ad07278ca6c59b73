/// <summary>
/// The leaderboard window on the home canvas: a card with the trophy, the title and a close button over
/// three panels (no connection, choose a name, the list with the player's own line) and a spinner shown
/// while the board has not answered. Positions are canvas reference units, y up, from the card's centre.
/// </summary>
public static class LeaderboardContent
{
    /// <summary>
    /// Applied as the input field's character limit; the rules printed on the name panel mention
    /// only the minimum.
    /// </summary>
    public const int NameLimit = 32;

    private const float CardWidth = 920f;
    private const float CardHeight = 1560f;
    private const float RowWidth = 820f;
    private const float RowHeight = 96f;
    /// <summary>
    /// Distances inward from the card's top and bottom edges, not heights from its centre. They
    /// leave the list 1560 - 400 - 300 = 860 units, a little under eight rows.
    /// </summary>
    private const float ListTop = 400f;
    private const float ListBottom = 300f;

    // Opaque, unlike the other cards: the settings panel the trophy button opens lies right under it.
    private static readonly ColorRGBA CardColor = ScreensPalette.Card with { a = 1f };
    private static readonly ColorRGBA OwnLineColor = ScreensPalette.Violet with { a = 0.35f };

    private static readonly Vec2 Center = new(0.5f, 0.5f);
    private static readonly Vec2 Top = new(0.5f, 1f);
    private static readonly Vec2 Bottom = new(0.5f, 0f);

    /// <summary>A row of the list: the rank and name at the left, the level at the right.</summary>
    public static readonly Template LeaderboardItem = new("LeaderboardItem", BuildRow);

    /// <summary>Builds the window, hidden, on <paramref name="parent"/>; its close button brings <paramref name="home"/> back.</summary>
    public static LeaderboardViewController Build(Engine engine, GameObject parent, HomeViewController home)
    {
        var root = UiKit.Backdrop(engine, parent, "LeaderboardView");
        // The controller is added before the rest because the buttons bind to its methods and the
        // builders below store their objects in its fields.
        var view = root.AddComponent(new LeaderboardViewController { homeView = home, leaderboardItemTemplate = LeaderboardItem });
        var card = UiKit.Card(engine, root, new Vec2(CardWidth, CardHeight), CardColor, 0.08f).gameObject;
        UiKit.Picture(engine, card, "Icon", FlowIcons.Trophy(ScreensPalette.Yellow), new Vec2(0f, 640f), new Vec2(140f, 140f));
        UiKit.Label(engine, card, "Title", "LEADERBOARD", 84f, ScreensPalette.Text, Center, new Vec2(0f, 500f), new Vec2(800f, 110f));
        // Anchored to the card's top right corner: 80 in, less the radius of 55, leaves a margin
        // of 25.
        UiKit.RoundButton(engine, card, "CloseButton", FlowIcons.Cross(ColorRGBA.white), ScreensPalette.Red, new Vec2(1f, 1f), new Vec2(-80f, -80f), 110f, view.CloseBtn)
            .gameObject.AddComponent<BackKeyHandler>();

        // The build order is also the stacking order. The no-connection panel has to come after
        // the name panel and the list to cover them, and the spinner comes last so that it lies
        // above all three.
        BuildNamePanel(engine, card, view);
        BuildList(engine, card, view);
        view.noInternetConectionView = BuildNoConnection(engine, card);
        view.waitingIndicator = BuildSpinner(engine, card, "LeaderboardWaiting", Vec2.zero);
        // Hidden once complete. The three panels and the spinner are switched off separately too,
        // so showing the root alone brings up just the card with its trophy, title and close
        // button.
        root.SetActive(false);
        return view;
    }

    // Shown alone it hides whatever panel the last opening left under it, below the title and the close button.
    private static GameObject BuildNoConnection(Engine engine, GameObject card)
    {
        var rect = UiKit.Fill(engine, card, "NoConnectionView");
        // On a filling rectangle a negative offsetMax and a positive offsetMin pull the edges
        // inward. The panel starts 380 below the card's top, clear of the title that ends at 335,
        // and stops 60 above the bottom, low enough to cover the player's own line, which starts
        // at 75.
        rect.offsetMax = new Vec2(0f, -ListTop + 20f);
        rect.offsetMin = new Vec2(0f, 60f);
        var panel = rect.gameObject;
        // The same opaque colour as the card, so it blends in while hiding what is under it; it
        // also takes the taps that would otherwise reach the name box or the list.
        UiKit.Panel(panel, CardColor, ImageShape.Rectangle, blocksTaps: true);
        UiKit.Picture(engine, panel, "Icon", LeaderboardIcons.Offline(ScreensPalette.TextDim), new Vec2(0f, 300f), new Vec2(220f, 220f));
        UiKit.Label(engine, panel, "Title", "NO CONNECTION", 70f, ScreensPalette.Text, Center, new Vec2(0f, 100f), new Vec2(800f, 100f));
        var note = UiKit.Label(engine, panel, "Note", "THE BOARD CANNOT BE REACHED.\nCLOSE AND TRY AGAIN LATER.", 40f, ScreensPalette.TextDim, Center, new Vec2(0f, -30f), new Vec2(800f, 120f));
        note.lineSpacing = 1.4f;
        panel.SetActive(false);
        return panel;
    }

    private static void BuildNamePanel(Engine engine, GameObject card, LeaderboardViewController view)
    {
        // Fills the card without an image of its own, so the positions below count from the card's
        // centre.
        var panel = UiKit.Fill(engine, card, "SetUsernameView").gameObject;
        UiKit.Label(engine, panel, "Title", "CHOOSE YOUR NAME", 64f, ScreensPalette.Text, Center, new Vec2(0f, 300f), new Vec2(800f, 90f));
        var rules = UiKit.Label(engine, panel, "Rules", "TWO OR MORE: A LETTER FIRST,\nTHEN LETTERS, DOTS OR SPACES", 34f, ScreensPalette.TextDim, Center, new Vec2(0f, 190f), new Vec2(840f, 100f));
        rules.lineSpacing = 1.4f;

        var box = UiKit.Rect(engine, panel, "UsernameInput", Center, Center, new Vec2(0f, 50f), new Vec2(740f, 130f));
        // The box has to take taps, as the input field sits on this same object.
        UiKit.Panel(box.gameObject, ScreensPalette.Quiet, roundness: 0.4f, blocksTaps: true);
        var typed = UiKit.Fill(engine, box.gameObject, "Text");
        typed.offsetMin = new Vec2(40f, 0f);
        typed.offsetMax = new Vec2(-40f, 0f);
        var label = UiKit.Label(typed.gameObject, "", 56f, ScreensPalette.Text, TextAnchor.MiddleLeft);
        // Keeps a long name on a single line.
        label.wordWrap = false;
        var hintRect = UiKit.Fill(engine, box.gameObject, "Placeholder");
        hintRect.offsetMin = new Vec2(40f, 0f);
        var hint = UiKit.Label(hintRect.gameObject, "TAP HERE AND TYPE", 48f, ScreensPalette.TextDim, TextAnchor.MiddleLeft);
        // The two labels are made first because the field needs them: one shows the typed text,
        // the other the hint.
        view.usernameInputField = box.gameObject.AddComponent(new InputField { characterLimit = NameLimit });
        view.usernameInputField.textComponent = label;
        view.usernameInputField.placeholder = hint;

        // Both error lines start empty and hidden. They fit between the box, which ends at y =
        // -15, and the confirm button, which begins at -165; a taller line would touch one of
        // them.
        view.errorTxt = UiKit.Label(engine, panel, "ErrorText", "", 40f, ScreensPalette.Red, Center, new Vec2(0f, -70f), new Vec2(840f, 70f));
        view.errorTxt.gameObject.SetActive(false);
        view.errorReasonTxt = UiKit.Label(engine, panel, "ErrorReason", "", 34f, ScreensPalette.Text, Center, new Vec2(0f, -132f), new Vec2(840f, 50f));
        view.errorReasonTxt.gameObject.SetActive(false);
        var confirm = UiKit.TextButton(engine, panel, "ConfirmButton", "CONFIRM", ScreensPalette.Green, Center, new Vec2(0f, -230f), new Vec2(480f, 130f), view.ConfirmBtn);
        confirm.gameObject.AddComponent<ConfirmKeyHandler>();
        view.setUsernameView = panel;
        panel.SetActive(false);
    }

    private static void BuildList(Engine engine, GameObject card, LeaderboardViewController view)
    {
        var panel = UiKit.Fill(engine, card, "LeaderboardListView").gameObject;
        var list = UiKit.Fill(engine, panel, "List");
        list.offsetMax = new Vec2(0f, -ListTop);
        list.offsetMin = new Vec2(0f, ListBottom);
        // Rect anchors to a single point, so anchorMax is then moved to the top right corner to
        // stretch the content across the list's width. With the pivot on the top edge, added
        // height grows downward.
        var content = UiKit.Rect(engine, list.gameObject, "Content", new Vec2(0f, 1f), Top, Vec2.zero, Vec2.zero);
        content.anchorMax = Vec2.one;
        // The content's height follows its rows: n rows take 96n + 14(n - 1) + 20. Seven take 776
        // and fit in the list's 860; eight take 886 and have to scroll.
        content.gameObject.AddComponent(new LayoutGroup
        {
            cellSize = new Vec2(RowWidth, RowHeight),
            spacing = new Vec2(0f, 14f),
            paddingTop = 10f,
            paddingBottom = 10f,
            fitHeight = true,
        });
        list.gameObject.AddComponent(new ScrollRect { content = content });
        view.contentTrans = content;

        // Placed outside the scrolling list, so it stays put while the rows move. It spans 75 to
        // 205 above the card's bottom, below the list's end at 300.
        var own = UiKit.Rect(engine, panel, "LocalUser", Bottom, Center, new Vec2(0f, 140f), new Vec2(RowWidth, 130f));
        UiKit.Panel(own.gameObject, OwnLineColor, roundness: 0.4f);
        // Anchored to the line's top left corner and raised by 26, so the caption stands just
        // above the plate and not over the name.
        UiKit.Label(engine, own.gameObject, "Caption", "YOU", 30f, ScreensPalette.Yellow, new Vec2(0f, 1f), new Vec2(70f, 26f), new Vec2(120f, 40f));
        view.localUsernameTxt = RowText(engine, own.gameObject, "LocalUsername", TextAnchor.MiddleLeft, 48f);
        view.localLevelTxt = RowText(engine, own.gameObject, "LocalLevel", TextAnchor.MiddleRight, 48f);
        view.leaderboardView = panel;
        panel.SetActive(false);
    }

    /// <summary>
    /// A ring of dots fading round, turned without pause while it shows; it turns by unscaled time, so a paused game
    /// still shows it. Hidden until a wait begins.
    /// </summary>
    internal static GameObject BuildSpinner(Engine engine, GameObject card, string tweenId, Vec2 position)
    {
        var spinner = UiKit.Picture(engine, card, "WaitingIndicator", LeaderboardIcons.Spinner(ScreensPalette.Cyan), position, new Vec2(170f, 170f)).gameObject;
        // A full turn ends in the position it began in, so the loop restarts without a jump. The
        // negative angle turns it clockwise; the dots fade the other way round, so the brightest
        // one leads and the faint ones trail.
        spinner.AddComponent(new Tween
        {
            id = tweenId,
            kind = TweenKind.Rotate,
            fromValue = 0f,
            toValue = -360f,
            duration = 1.2f,
            loop = TweenLoop.Loop,
            ignoreTimeScale = true,
        });
        spinner.SetActive(false);
        return spinner;
    }

    /// <summary>
    /// Factory for the LeaderboardItem template. The row is made without a parent and at position
    /// zero, since the layout group places it, and its texts are empty until its controller is
    /// given an entry.
    /// </summary>
    private static GameObject BuildRow(Engine engine)
    {
        var go = engine.CreateObject("LeaderboardItem");
        go.AddComponent<RectTransform>().Set(new Vec2(0f, 1f), new Vec2(0f, 1f), Center, Vec2.zero, new Vec2(RowWidth, RowHeight));
        UiKit.Panel(go, ScreensPalette.Quiet, roundness: 0.4f);
        // The RowText calls run before the controller is added, so it is attached with both labels
        // already set.
        go.AddComponent(new LeaderboardItemController
        {
            usernameTxt = RowText(engine, go, "Username", TextAnchor.MiddleLeft, 46f),
            levelTxt = RowText(engine, go, "Level", TextAnchor.MiddleRight, 46f),
        });
        return go;
    }

    /// <summary>
    /// Both texts of a row span its full width less 36 at each side, 748 of 820, and only their
    /// alignment keeps the name and the level apart. Wrapping is off, so an entry never takes a
    /// second line.
    /// </summary>
    private static Text RowText(Engine engine, GameObject row, string name, TextAnchor alignment, float size)
    {
        var rect = UiKit.Fill(engine, row, name);
        rect.offsetMin = new Vec2(36f, 0f);
        rect.offsetMax = new Vec2(-36f, 0f);
        var text = UiKit.Label(rect.gameObject, "", size, ScreensPalette.Text, alignment);
        text.wordWrap = false;
        return text;
    }
}
