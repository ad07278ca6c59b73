/// <summary>
/// The home screen: its long-lived view (top bar with the level line, title, the selected character, the
/// play button, the side and bottom buttons, the settings panel and the leaderboard window) on a canvas
/// of its own just under the view manager's, and the "Home" scene itself.
/// </summary>
public static class HomeContent
{
    /// <summary>
    /// Derived from the view manager's order rather than written as a number, so the home canvas
    /// stays ten orders below it when that one changes.
    /// </summary>
    public const int CanvasSortingOrder = ViewManager.CanvasSortingOrder - 10;

    /// <summary>
    /// Anchors and pivots are fractions of a rectangle counted from its bottom left, so (0.5, 0.5)
    /// is its middle and (0.5, 0) the middle of its bottom edge.
    /// </summary>
    private static readonly Vec2 Center = new(0.5f, 0.5f);
    private static readonly Vec2 BottomLeft = new(0f, 0f);
    private static readonly Vec2 Bottom = new(0.5f, 0f);

    /// <summary>The camera and the start-up of the "Home" scene; the view itself lives with the view manager.</summary>
    public static HomeManager BuildHomeScene(Engine engine)
    {
        var camera = engine.CreateObject("Main Camera");
        camera.tag = "MainCamera";
        camera.transform.localPosition = new Vec3(0f, 0f, -10f);
        // The orthographic size is half the view's height, so 8 shows 16 world units from bottom
        // to top.
        camera.AddComponent(new Camera { orthographicSize = 8f, backgroundColor = FlowPalette.HomeSky });
        return engine.CreateObject("HomeManager").AddComponent<HomeManager>();
    }

    /// <summary>Builds the home view, hidden, under the view manager's root; the level line moves into its top bar.</summary>
    public static HomeViewController BuildHomeView(Engine engine, GameObject root, ViewManager views)
    {
        var canvasObject = engine.CreateObject("HomeCanvas", root);
        canvasObject.AddComponent(new Canvas { sortingOrder = CanvasSortingOrder });
        // Added before the children: the buttons below take its methods as their click handlers,
        // and the builders fill its fields as they go.
        var view = canvasObject.AddComponent<HomeViewController>();
        var c = canvasObject;

        // Top bar: hangs from the top edge; at y = 100 it has slid up, mostly out of sight.
        var bar = UiKit.Rect(engine, c, "TopBar", new Vec2(0f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, HomeLayout.TopBarHiddenY), new Vec2(0f, 114f));
        // The left anchor stays at 0 and the right one becomes 1, so the bar stretches with the
        // canvas; the width of 0 given above then means exactly as wide as its parent, and only
        // the height of 114 is fixed.
        bar.anchorMax = Vec2.one;
        UiKit.Panel(bar.gameObject, ScreensPalette.Panel, ImageShape.Rectangle);
        var levelLine = UiKit.Rect(engine, bar.gameObject, "LevelLine", new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(40f, 0f), new Vec2(620f, 80f));
        // The label sits in the home view's bar but is handed to the view manager, not to the home
        // view. It starts empty, so the level line shows nothing until a text is written through
        // that field.
        views.currentlevelTxt = UiKit.Label(levelLine.gameObject, "", 52f, ScreensPalette.Text, TextAnchor.MiddleLeft);
        view.topBarTrans = bar;

        view.gameNameTrans = BuildTitle(engine, c);
        view.characterPreview = BuildCharacterPreview(engine, c);

        // At 190 below the middle with a diameter of 380, the button's top edge just touches the
        // middle of the canvas.
        var play = UiKit.RoundButton(engine, c, "PlayButton", Icons.Play(ColorRGBA.white), ScreensPalette.Green, Center, new Vec2(0f, -190f), 380f, view.PlayBtn);
        play.gameObject.AddComponent<FocusStartHandler>();
        UiKit.Label(engine, play.gameObject, "Caption", "PLAY", 64f, ScreensPalette.Text, new Vec2(0.5f, 0f), new Vec2(0f, -60f), new Vec2(400f, 80f));
        // The scale is set on the button itself, so the caption, being its child, pulses with it:
        // 380 grows to about 403. The tween ignores the time scale and so keeps running while the
        // game's time is stopped.
        UiKit.PingPong(play.gameObject, "HomePlayPulse", TweenKind.Scale, Vec3.one, new Vec3(1.06f, 1.06f, 1f), 0.7f, Ease.InOutSine, ignoreTimeScale: true);

        // The side buttons have no entry: x = 150 inside this column, their hidden place, is where they stay.
        var side = UiKit.Rect(engine, c, "SideButtons", new Vec2(1f, 0.5f), new Vec2(1f, 0.5f), new Vec2(0f, -190f), new Vec2(300f, 420f));
        // Heights count from the column's middle, which is itself 190 below the canvas's: 95 and
        // -95 come to -95 and -285 there. Two buttons of 150 with centres 190 apart leave a gap of
        // 40.
        view.leaderboardBtnTrans = SideButton(engine, side.gameObject, "LeaderboardButton", FlowIcons.Trophy(ColorRGBA.white), ScreensPalette.Yellow, 95f, view.LeaderboardBtn);
        view.homeShareBtnTrans = SideButton(engine, side.gameObject, "ShareButton", Icons.Share(ColorRGBA.white), ScreensPalette.Cyan, -95f, view.ShareBtn);

        // The community buttons stand opposite, as still as the side buttons, so nothing else moves for them.
        var community = UiKit.Rect(engine, c, "CommunityButtons", new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(0f, -190f), new Vec2(300f, 520f));
        // These centres are 240 apart, not 190 as in the column opposite, which leaves 90 between
        // the buttons for the caption under the upper one.
        view.onlineBtnTrans = SideButton(engine, community.gameObject, "OnlineButton", OnlineIcons.Globe(ColorRGBA.white), ScreensPalette.Green, 150f, view.OnlineBtn);
        UiKit.Label(engine, view.onlineBtnTrans.gameObject, "Caption", "ONLINE", 32f, ScreensPalette.TextDim, new Vec2(0.5f, 0f), new Vec2(0f, -30f), new Vec2(260f, 50f));
        // The lambda reads the daily controller at the click, not now: the controller is added to
        // this very button a few lines down, so the field cannot be filled yet. While it is null a
        // click does nothing.
        view.dailyBtnTrans = SideButton(engine, community.gameObject, "DailyButton", OnlineIcons.Calendar(ColorRGBA.white), ScreensPalette.Orange, -90f, () => view.daily?.DailyBtn());
        var daily = view.dailyBtnTrans.gameObject;
        UiKit.Label(engine, daily, "Caption", "DAILY", 32f, ScreensPalette.TextDim, new Vec2(0.5f, 0f), new Vec2(0f, -30f), new Vec2(260f, 50f));
        // Both labels are made while the initializer runs, before the component is added, so the
        // controller is attached with its texts already in place. They stack under the caption:
        // -30, then -72, then -112.
        view.daily = daily.AddComponent(new DailyButtonController
        {
            bestTxt = UiKit.Label(engine, daily, "Best", "", 32f, ScreensPalette.Yellow, new Vec2(0.5f, 0f), new Vec2(0f, -72f), new Vec2(300f, 44f)),
            rankTxt = UiKit.Label(engine, daily, "Rank", "", 32f, ScreensPalette.Yellow, new Vec2(0.5f, 0f), new Vec2(0f, -112f), new Vec2(300f, 44f)),
        });

        // Bottom row, hidden below the bottom edge (y = -130) and off the left edge (settings, x = -500). The shop
        // button is a little larger and sits a little lower, so the tops line up.
        view.settingBtnTrans = BottomButton(engine, c, "SettingButton", "SETTINGS", FlowIcons.Gear(ColorRGBA.white), ScreensPalette.Violet, BottomLeft, new Vec2(0f, 0f), new Vec2(HomeLayout.SettingHiddenX, HomeLayout.BottomShownY), 150f, view.SettingBtn);
        // This button and the next two start at their final x and only their y is the hidden one,
        // so a slide in has to change y alone. With widths of 150, 150 and 160 the centres -141,
        // 131 and 409 leave nearly equal gaps, 122 and 123.
        view.rateAppBtnTrans = BottomButton(engine, c, "RateButton", "RATE", FlowIcons.Star(ColorRGBA.white), ScreensPalette.Yellow, Bottom, new Vec2(0.5f, 0f), new Vec2(-141f, HomeLayout.BottomHiddenY), 150f, view.RateAppBtn);
        view.characterBtnTrans = BottomButton(engine, c, "CharacterButton", "HEROES", FlowIcons.Person(ColorRGBA.white), ScreensPalette.Magenta, Bottom, new Vec2(0.5f, 0f), new Vec2(131f, HomeLayout.BottomHiddenY), 150f, view.CharacterBtn);
        view.shopAppBtnTrans = BottomButton(engine, c, "ShopButton", "SHOP", FlowIcons.Bag(ColorRGBA.white), ScreensPalette.Orange, Bottom, new Vec2(0.5f, 0f), new Vec2(409f, HomeLayout.BottomHiddenY), 160f, view.ShopBtn);
        // The title is built at full size and shrunk to nothing here, so it stays unseen until its
        // scale is raised again; making the canvas active is not enough.
        view.gameNameTrans.transform.localScale = Vec3.zero;

        // The windows come after the buttons, and the quit dialogue after the windows, because
        // later children of a canvas are drawn over earlier ones. Anything added below this point
        // would cover them.
        BuildSettings(engine, c, view);
        view.leaderboardView = LeaderboardContent.Build(engine, c, view);
        view.onlineView = OnlineContent.Build(engine, c, view);
        BuildQuitDialogue(engine, canvasObject);
        // Hidden only once everything is built; the whole view then appears or goes with this one
        // object.
        canvasObject.SetActive(false);
        return view;
    }

    private static RectTransform BuildTitle(Engine engine, GameObject parent)
    {
        // The three labels share this parent, so scaling the returned rectangle takes the name,
        // its shadow and the tagline together.
        var title = UiKit.Rect(engine, parent, "GameName", Center, Center, new Vec2(0f, 600f), new Vec2(1040f, 300f));
        // The same word as the name, 8 to the right and 8 lower; it has to be made first so that
        // the name is drawn over it.
        UiKit.Label(engine, title.gameObject, "Shadow", "TALLWIND", 180f, FlowPalette.TitleShadow, Center, new Vec2(8f, 32f), new Vec2(1040f, 200f));
        UiKit.Label(engine, title.gameObject, "Name", "TALLWIND", 180f, ScreensPalette.Text, Center, new Vec2(0f, 40f), new Vec2(1040f, 200f));
        UiKit.Label(engine, title.gameObject, "Tagline", "TAP  -  JUMP  -  CLIMB", 50f, ScreensPalette.Yellow, Center, new Vec2(0f, -90f), new Vec2(1000f, 70f));
        return title;
    }

    private static Image BuildCharacterPreview(Engine engine, GameObject parent)
    {
        var shadow = UiKit.Rect(engine, parent, "CharacterShadow", Center, Center, new Vec2(0f, 150f), new Vec2(200f, 44f));
        shadow.gameObject.AddComponent(new Image { color = new ColorRGBA(0f, 0f, 0f, 0.35f), shape = ImageShape.Circle });
        // Runs for the same 0.55 seconds as the hero's hop, so the two stay in step: the shadow is
        // smallest, 140 wide instead of 200, when the hero is highest. Change both durations
        // together.
        UiKit.PingPong(shadow.gameObject, "HomeCharacterShadow", TweenKind.Scale, Vec3.one, new Vec3(0.7f, 0.7f, 1f), 0.55f, Ease.InOutSine, ignoreTimeScale: true);
        var hero = UiKit.Rect(engine, parent, "Character", Center, Center, new Vec2(0f, 250f), new Vec2(190f, 190f));
        // The default look stands in only until another sprite is set on the returned image, which
        // is how the preview shows the selected character.
        var image = hero.gameObject.AddComponent(new Image { sprite = Characters.DefaultLook(), preserveAspect = true });
        // The ends of the move are positions, not offsets: the first repeats the rectangle's own
        // (0, 250), so moving the hero means changing both, and the shadow's place with them.
        UiKit.PingPong(hero.gameObject, "HomeCharacterHop", TweenKind.Move, new Vec3(0f, 250f, 0f), new Vec3(0f, 330f, 0f), 0.55f, Ease.OutQuad, ignoreTimeScale: true);
        return image;
    }

    private static RectTransform SideButton(Engine engine, GameObject column, string name, Sprite icon, ColorRGBA color, float y, Action onClick)
    {
        // Anchored to the middle of the column's left edge, so x counts from that edge and y from
        // the column's middle, upwards.
        var button = UiKit.RoundButton(engine, column, name, icon, color, new Vec2(0f, 0.5f), new Vec2(HomeLayout.SideButtonsX, y), 150f, onClick);
        return button.rectTransform;
    }

    private static RectTransform BottomButton(Engine engine, GameObject parent, string name, string caption, Sprite icon, ColorRGBA color, Vec2 anchor, Vec2 pivot, Vec2 position, float diameter, Action onClick)
    {
        var button = UiKit.RoundButton(engine, parent, name, icon, color, anchor, position, diameter, onClick);
        var rect = button.rectTransform;
        // The pivot is the point that the position places. With (0.5, 0) the given y is the height
        // of the button's bottom edge, so buttons of different diameters at one y share a bottom
        // line, not a centre line.
        rect.pivot = pivot;
        // The caption hangs below the button and rides along with its slides; a larger button sits lower,
        // so every caption ends up on one line.
        UiKit.Label(engine, button.gameObject, "Caption", caption, 32f, ScreensPalette.TextDim, new Vec2(0.5f, 0f), new Vec2(0f, -30f + (diameter - 150f)), new Vec2(260f, 50f));
        // Worked through, the caption's offset is -30 for a diameter of 150 and -20 for the shop's
        // 160, which makes up for that button standing 10 lower.
        return rect;
    }

    private static void BuildSettings(Engine engine, GameObject parent, HomeViewController view)
    {
        var root = UiKit.Backdrop(engine, parent, "SettingView");
        var card = UiKit.Card(engine, root, new Vec2(860f, 1100f), ScreensPalette.Card, 0.12f);
        var c = card.gameObject;
        UiKit.Label(engine, c, "Title", "SETTINGS", 90f, ScreensPalette.Text, new Vec2(0.5f, 1f), new Vec2(0f, -110f), new Vec2(700f, 120f));
        // The handler takes the window to close, hence the lambda. It is given the backdrop, not
        // the card, so both go together.
        UiKit.RoundButton(engine, c, "CloseButton", FlowIcons.Cross(ColorRGBA.white), ScreensPalette.Red, new Vec2(1f, 1f), new Vec2(-80f, -80f), 110f, () => view.CrossButtonClicked(root))
            .gameObject.AddComponent<BackKeyHandler>();

        (view.soundOnBtn, view.soundOffBtn) = ToggleRow(engine, c, "Sound", "SOUND", 305f, FlowIcons.Speaker(ColorRGBA.white, on: true), FlowIcons.Speaker(ColorRGBA.white, on: false), view.ToggleSound);
        (view.musicOnBtn, view.musicOffBtn) = ToggleRow(engine, c, "Music", "MUSIC", 150f, FlowIcons.Music(ColorRGBA.white, on: true), FlowIcons.Music(ColorRGBA.white, on: false), view.ToggleMusic);

        // The settings' own pages open over the card, one button each, two to a row.
        view.assistsView = AssistsContent.Build(engine, parent);
        // Each page is built before its button, because the button takes the page's own Open
        // method. The pages hang from the canvas rather than from this card, so they are not
        // hidden along with it. Two buttons of 290 at -155 and 155 leave a gap of 20 and span 600,
        // the width of the privacy button below.
        UiKit.TextButton(engine, c, "AssistsButton", "ASSISTS", ScreensPalette.Cyan, Center, new Vec2(-155f, -15f), new Vec2(290f, 130f), view.assistsView.Open, fontSize: 46f);
        var controls = ControlsPageContent.Build(engine, parent);
        UiKit.TextButton(engine, c, "ControlsButton", "CONTROLS", ScreensPalette.Cyan, Center, new Vec2(155f, -15f), new Vec2(290f, 130f), controls.Open, fontSize: 46f);
        var export = PlayerCodeContent.BuildExport(engine, parent);
        UiKit.TextButton(engine, c, "ExportButton", "EXPORT", ScreensPalette.Cyan, Center, new Vec2(-155f, -170f), new Vec2(290f, 130f), export.Open, fontSize: 46f);
        var import = PlayerCodeContent.BuildImport(engine, parent);
        UiKit.TextButton(engine, c, "ImportButton", "IMPORT", ScreensPalette.Cyan, Center, new Vec2(155f, -170f), new Vec2(290f, 130f), import.Open, fontSize: 46f);

        var privacy = UiKit.Rect(engine, c, "PrivacyButton", Center, Center, new Vec2(0f, -330f), new Vec2(600f, 130f));
        UiKit.Button(privacy, ScreensPalette.Quiet, view.PrivacyBtn);
        UiKit.Picture(engine, privacy.gameObject, "Icon", Icons.Shield(ScreensPalette.TextDim), new Vec2(-220f, 0f), new Vec2(70f, 70f));
        UiKit.Label(engine, privacy.gameObject, "Label", "PRIVACY POLICY", 46f, ScreensPalette.TextDim, Center, new Vec2(40f, 0f), new Vec2(460f, 100f));
        UiKit.Label(engine, c, "Version", "V" + GameVersion.Text, 30f, ScreensPalette.TextDim, new Vec2(1f, 0f), new Vec2(-130f, 50f), new Vec2(220f, 40f), TextAnchor.MiddleRight);
        view.SettingView = root;
        root.SetActive(false);
    }

    /// <summary>The question Esc asks on the bare home screen, over everything else on it; Enter answers YES.</summary>
    private static void BuildQuitDialogue(Engine engine, GameObject canvas)
    {
        // The handler sits on the canvas and not on the dialogue, which is inactive while closed
        // and could not listen for the key that opens it. It therefore works only while the home
        // view itself is active.
        var handler = canvas.AddComponent<QuitDialogueHandler>();
        var root = UiKit.Backdrop(engine, canvas, "QuitDialogue");
        var card = UiKit.Card(engine, root, new Vec2(860f, 560f), ScreensPalette.Card, 0.15f);
        // The anchor is a fraction of the card: 0.72 of its 560 is about 403 from the bottom, and
        // the buttons' 0.3 is 168.
        UiKit.Label(engine, card.gameObject, "Title", "QUIT?", 90f, ScreensPalette.Text, new Vec2(0.5f, 0.72f), Vec2.zero, new Vec2(800f, 120f));
        UiKit.TextButton(engine, card.gameObject, "YesButton", "YES", ScreensPalette.Red, new Vec2(0.5f, 0.3f), new Vec2(-200f, 0f), new Vec2(340f, 140f), handler.YesBtn);
        UiKit.TextButton(engine, card.gameObject, "NoButton", "NO", ScreensPalette.Green, new Vec2(0.5f, 0.3f), new Vec2(200f, 0f), new Vec2(340f, 140f), handler.NoBtn);
        ConfirmButtons.Mark(root);
        handler.dialogue = root;
        root.SetActive(false);
    }

    /// <summary>A labelled row with the toggle's two faces at one place; only one of them is shown at a time.</summary>
    private static (GameObject on, GameObject off) ToggleRow(Engine engine, GameObject card, string name, string label, float y, Sprite onIcon, Sprite offIcon, Action toggle)
    {
        UiKit.Label(engine, card, name + "Label", label, 64f, ScreensPalette.Text, Center, new Vec2(-160f, y), new Vec2(380f, 100f), TextAnchor.MiddleLeft);
        // Both faces have the same place, size and click handler, so a press does the same
        // whichever one is showing.
        var on = UiKit.RoundButton(engine, card, name + "OnButton", onIcon, ScreensPalette.Green, Center, new Vec2(230f, y), 150f, toggle);
        var off = UiKit.RoundButton(engine, card, name + "OffButton", offIcon, FlowPalette.Off, Center, new Vec2(230f, y), 150f, toggle);
        // The row starts as on, whatever the setting is; the view has to show the right face
        // through the two returned objects, and must switch both or they overlap.
        off.gameObject.SetActive(false);
        return (on.gameObject, off.gameObject);
    }
}
