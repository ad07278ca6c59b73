using Tarnix;

/// <summary>
/// The in-game screen on the view manager's canvas: the in-game view with its playing, revive and
/// end-of-level views, the course bar of the playing view and the tutorial hint's guard.
/// </summary>
public static class IngameContent
{
    private static readonly Vec2 Top = new(0.5f, 1f);
    private static readonly Vec2 TopLeft = new(0f, 1f);
    private static readonly Vec2 Bottom = new(0.5f, 0f);
    private static readonly Vec2 Center = UiKit.Center;

    /// <summary>The life icon copied when the playing view's pool runs short.</summary>
    public static readonly Template LifeItem = new("LifeItem", BuildLifeItem);

    /// <summary>Builds the in-game view, its sub-views hidden, onto <paramref name="canvas"/>.</summary>
    public static IngameViewController Build(Engine engine, GameObject canvas, ViewManager views)
    {
        var root = UiKit.Fill(engine, canvas, "IngameView").gameObject;
        var playing = BuildPlayingView(engine, root);
        var revive = BuildReviveView(engine, root);
        var end = BuildEndGameView(engine, root, views);
        var ingame = root.AddComponent(new IngameViewController
        {
            playingViewControl = playing,
            reviveViewControl = revive,
            endGameViewControl = end,
        });
        playing.gameObject.SetActive(false);
        revive.gameObject.SetActive(false);
        end.gameObject.SetActive(false);
        return ingame;
    }

    private static PlayingViewController BuildPlayingView(Engine engine, GameObject parent)
    {
        var root = UiKit.Fill(engine, parent, "PlayingView").gameObject;

        // The bars the world is not drawn under; they take no taps, since a tap anywhere is a jump.
        var topBar = UiKit.Rect(engine, root, "TopBar", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), Vec2.zero, new Vec2(0f, IngameLayout.TopBarHeight));
        topBar.anchorMin = new Vec2(0f, 1f);
        topBar.anchorMax = Vec2.one;
        UiKit.Panel(topBar.gameObject, ScreensPalette.Panel, ImageShape.Rectangle);
        var bottomBar = UiKit.Rect(engine, root, "BottomBar", Bottom, new Vec2(0.5f, 0f), Vec2.zero, new Vec2(0f, IngameLayout.BottomBarHeight));
        bottomBar.anchorMin = Vec2.zero;
        bottomBar.anchorMax = new Vec2(1f, 0f);
        UiKit.Panel(bottomBar.gameObject, ScreensPalette.Panel, ImageShape.Rectangle);

        // Both bars' contents hang from the top edge; at y = 100 they sit just above it, out of sight.
        var lives = UiKit.Rect(engine, root, "LifeItems", TopLeft, new Vec2(0f, 1f), new Vec2(IngameLayout.LifeRowX, IngameLayout.BarHiddenY), new Vec2(IngameLayout.LifeRowWidth, IngameLayout.TopBarHeight));
        lives.gameObject.AddComponent(new LayoutGroup
        {
            columns = PlayingViewController.MaxLifeIcons,
            cellSize = new Vec2(IngameLayout.LifeCell, IngameLayout.LifeCell),
            spacing = new Vec2(IngameLayout.LifeSpacing, IngameLayout.LifeSpacing),
            paddingTop = (IngameLayout.TopBarHeight - IngameLayout.LifeCell) * 0.5f,
            centerHorizontally = false,
        });

        var lifeCount = UiKit.Label(UiKit.Fill(engine, lives.gameObject, "LifeCount").gameObject, "", IngameLayout.LifeCountFontSize, ScreensPalette.Text, TextAnchor.MiddleLeft);
        lifeCount.wordWrap = false;
        lifeCount.gameObject.SetActive(false);

        var items = UiKit.Rect(engine, root, "CollectableItems", Top, new Vec2(0.5f, 1f), new Vec2(0f, IngameLayout.BarHiddenY), new Vec2(IngameLayout.ItemsPanelWidth, IngameLayout.TopBarHeight));
        var itemsPanel = UiKit.Rect(engine, items.gameObject, "Panel", Center, Center, Vec2.zero, new Vec2(IngameLayout.ItemsPanelWidth, IngameLayout.ItemsPanelHeight));
        UiKit.Panel(itemsPanel.gameObject, ScreensPalette.Panel, roundness: 0.5f);
        UiKit.Picture(engine, itemsPanel.gameObject, "Icon", Icons.Diamond(ScreensPalette.Cyan), new Vec2(-84f, 0f), new Vec2(52f, 52f));
        var count = UiKit.Label(engine, itemsPanel.gameObject, "Count", "0/0", 52f, ScreensPalette.Text, Center, new Vec2(30f, 0f), new Vec2(180f, 72f));

        // Just below the bars, small and see-through, so it hides as little of the course as it can.
        var replay = UiKit.Rect(engine, root, "ReplayLabel", Top, new Vec2(0.5f, 1f), new Vec2(0f, IngameLayout.ReplayLabelY), new Vec2(660f, 66f));
        UiKit.Panel(replay.gameObject, ScreensPalette.Panel.WithAlpha(0.5f), roundness: 0.5f);
        UiKit.Label(UiKit.Fill(engine, replay.gameObject, "Text").gameObject, "REPLAY - TAP TO TAKE OVER", 36f, ScreensPalette.Yellow);
        replay.gameObject.SetActive(false);
        // A race's ghost named in the same place: a race is never a watched replay.
        var race = UiKit.Rect(engine, root, "RaceLabel", Top, new Vec2(0.5f, 1f), new Vec2(0f, IngameLayout.ReplayLabelY), new Vec2(660f, 66f));
        UiKit.Panel(race.gameObject, ScreensPalette.Panel.WithAlpha(0.5f), roundness: 0.5f);
        var raceText = UiKit.Label(UiKit.Fill(engine, race.gameObject, "Text").gameObject, "", 36f, ScreensPalette.Cyan);
        race.gameObject.SetActive(false);

        var view = root.AddComponent(new PlayingViewController
        {
            replayLabel = replay.gameObject,
            raceLabel = raceText,
            lifeItemsViewTrans = lives,
            collectableItemViewTrans = items,
            collectableItemCountTxt = count,
            lifeItemControlTemplate = LifeItem,
            lifeCountTxt = lifeCount,
        });

        // Under the diamond counter, left of the course bar.
        var size = IngameLayout.PauseButtonSize;
        var pause = UiKit.Rect(engine, root, "PauseButton", Vec2.one, Center, IngameLayout.PauseButtonPosition, new Vec2(size, size));
        UiKit.Button(pause, ScreensPalette.Panel, view.PauseBtn, ImageShape.Circle);
        UiKit.Picture(engine, pause.gameObject, "Icon", Icons.Pause(ColorRGBA.white), Vec2.zero, new Vec2(size * 0.45f, size * 0.45f), ScreensPalette.Text);

        // Practice: its mark where the lives would be, its checkpoint button where the power-ups would be.
        var practice = UiKit.Fill(engine, root, "Practice").gameObject;
        UiKit.Label(engine, practice, "Mark", "PRACTICE", 60f, ScreensPalette.Yellow, TopLeft, new Vec2(200f, -64f), new Vec2(340f, 90f), TextAnchor.MiddleLeft);
        UiKit.RoundButton(engine, practice, "CheckpointButton", Icons.Flag(ColorRGBA.white), ScreensPalette.Yellow, new Vec2(1f, 0f), IngameLayout.CheckpointButtonPosition, IngameLayout.CheckpointButtonSize, view.CheckpointBtn);
        UiKit.Label(engine, practice, "CheckpointCaption", "CHECKPOINT", 26f, ScreensPalette.Text, new Vec2(1f, 0f), new Vec2(IngameLayout.CheckpointButtonPosition.x, 36f), new Vec2(300f, 50f));
        var note = UiKit.Label(engine, practice, "CheckpointNote", "CHECKPOINT SET", 48f, ScreensPalette.Yellow, Top, new Vec2(0f, -170f), new Vec2(700f, 70f));
        note.gameObject.SetActive(false);
        practice.SetActive(false);
        view.practiceMark = practice;
        view.checkpointNote = note.gameObject;
        return view;
    }

    /// <summary>The cover that darkens the course while a practice attempt goes back to its checkpoint: over the course, under the screens.</summary>
    public static Image BuildPracticeCover(Engine engine, GameObject parent)
    {
        var canvas = engine.CreateObject("PracticeCover", parent);
        canvas.AddComponent(new Canvas { sortingOrder = IngameLayout.PracticeCoverSortingOrder });
        var cover = UiKit.Fill(engine, canvas, "Cover").gameObject.AddComponent(new Image { color = new ColorRGBA(0f, 0f, 0f, 0f), shape = ImageShape.Rectangle });
        cover.gameObject.SetActive(false);
        return cover;
    }

    private static GameObject BuildLifeItem(Engine engine)
    {
        var go = engine.CreateObject("LifeItem");
        go.AddComponent<RectTransform>().Set(TopLeft, TopLeft, Center, Vec2.zero, new Vec2(76f, 76f));
        go.AddComponent(new Image { sprite = Icons.Heart(ScreensPalette.Spent), preserveAspect = true });
        var full = UiKit.Fill(engine, go, "Full").gameObject;
        var heart = full.AddComponent(new Image { sprite = Icons.Heart(ScreensPalette.Magenta), preserveAspect = true });
        go.AddComponent(new LifeItemController { enableLifeImg = heart });
        return go;
    }

    private static ReviveViewController BuildReviveView(Engine engine, GameObject parent)
    {
        var root = UiKit.Backdrop(engine, parent, "ReviveView");
        var view = root.AddComponent<ReviveViewController>();

        UiKit.Label(engine, root, "Title", "CONTINUE?", 100f, ScreensPalette.Text, new Vec2(0.5f, 0.74f), Vec2.zero, new Vec2(1000f, 140f));

        var dial = UiKit.Rect(engine, root, "ReviveSlider", new Vec2(0.5f, 0.55f), Center, Vec2.zero, new Vec2(400f, 400f));
        UiKit.Panel(dial.gameObject, ScreensPalette.Ink, ImageShape.Circle);
        var fillRect = UiKit.Fill(engine, dial.gameObject, "Fill");
        var fill = fillRect.gameObject.AddComponent(new Image { color = ScreensPalette.Cyan, shape = ImageShape.Circle, fillMethod = FillMethod.Radial360 });
        var inner = UiKit.Rect(engine, dial.gameObject, "Inner", Center, Center, Vec2.zero, new Vec2(320f, 320f));
        UiKit.Panel(inner.gameObject, ScreensPalette.Ink, ImageShape.Circle);
        var count = UiKit.Label(engine, dial.gameObject, "Count", "5", 160f, ScreensPalette.Text, Center, new Vec2(0f, 4f), new Vec2(300f, 200f));

        var revive = UiKit.TextButton(engine, root, "ReviveButton", "REVIVE", ScreensPalette.Green, new Vec2(0.5f, 0.34f), Vec2.zero, new Vec2(560f, 150f), view.ReviveBtn, Icons.Play(ColorRGBA.white), 80f);
        var close = UiKit.Rect(engine, root, "CloseButton", new Vec2(0.5f, 0.23f), Center, Vec2.zero, new Vec2(440f, 110f));
        UiKit.Button(close, ScreensPalette.Quiet, view.CloseReviveViewBtn).gameObject.AddComponent<BackKeyHandler>();
        UiKit.Label(UiKit.Fill(engine, close.gameObject, "Label").gameObject, "NO THANKS", 50f, ScreensPalette.TextDim);

        view.reviveSliderViewTrans = dial;
        view.reviveSliderImg = fill;
        view.reviveCountTxt = count;
        view.reviveBtnTrans = revive.rectTransform;
        view.closeReviveViewBtnTrans = close;
        dial.transform.localScale = Vec3.zero;
        close.transform.localScale = Vec3.zero;
        return view;
    }

    private static EndGameViewController BuildEndGameView(Engine engine, GameObject parent, ViewManager views)
    {
        var root = UiKit.Backdrop(engine, parent, "EndGameView");
        var view = root.AddComponent<EndGameViewController>();

        var card = UiKit.Rect(engine, root, "Card", new Vec2(0.5f, 0.54f), Center, Vec2.zero, new Vec2(940f, 1060f));
        UiKit.Panel(card.gameObject, ScreensPalette.Card, roundness: 0.12f);
        var c = card.gameObject;

        // Each text sits in a slot that clips it, so at y = 100 it has slid up out of sight.
        var result = SlidingText(engine, c, "LevelResult", new Vec2(0.5f, 0.82f), new Vec2(900f, 110f), IngameLayout.ResultFontSize, ScreensPalette.Yellow);
        var next = SlidingText(engine, c, "NextLevel", new Vec2(0.5f, 0.70f), new Vec2(800f, 80f), IngameLayout.NextLevelFontSize, ScreensPalette.Text);

        // The icon stands left of the middle and the number starts right of it, so short counts look centred.
        var diamonds = UiKit.Rect(engine, c, "Diamonds", new Vec2(0.5f, 0.56f), Center, Vec2.zero, new Vec2(480f, 130f));
        UiKit.Picture(engine, diamonds.gameObject, "Icon", Icons.Diamond(ScreensPalette.Cyan), new Vec2(-50f, 0f), new Vec2(100f, 100f));
        var coins = UiKit.Label(engine, diamonds.gameObject, "Count", "0", 100f, ScreensPalette.Text, Center, new Vec2(150f, 0f), new Vec2(260f, 130f), TextAnchor.MiddleLeft);

        var video = UiKit.TextButton(engine, c, "RewardedVideoButton", "x2", ScreensPalette.Yellow, new Vec2(0.5f, 0.43f), Vec2.zero, new Vec2(340f, 120f), views.rewardedButtonClicked, Icons.Play(ColorRGBA.white), 70f);
        views.rewardedVideoButton = video.rectTransform;
        video.gameObject.SetActive(false);

        UiKit.RoundButton(engine, c, "HomeButton", Icons.Home(ColorRGBA.white), ScreensPalette.Violet, new Vec2(0.5f, 0.2f), new Vec2(-145f, 0f), 170f, view.HomeBtn)
            .gameObject.AddComponent<BackKeyHandler>();
        var replay = UiKit.RoundButton(engine, c, "ReplayButton", Icons.Replay(ColorRGBA.white), ScreensPalette.Orange, new Vec2(0.5f, 0.2f), new Vec2(115f, 0f), 230f, view.ReloadSceneBtn);
        var nextButton = UiKit.RoundButton(engine, c, "NextButton", Icons.Next(ColorRGBA.white), ScreensPalette.Green, new Vec2(0.5f, 0.2f), new Vec2(115f, 0f), 230f, view.ReloadSceneBtn);

        var share = UiKit.TextButton(engine, root, "ShareButton", "SHARE", ScreensPalette.Cyan, Bottom, new Vec2(0f, IngameLayout.ShareHiddenY), new Vec2(420f, 140f), view.ShareBtn, Icons.Share(ColorRGBA.white), 60f);
        share.rectTransform.pivot = new Vec2(0.5f, 0f);

        // Astride the card's top edge, clear of the texts that slide in below it.
        var mark = UiKit.Rect(engine, c, "AssistedMark", new Vec2(0.5f, 1f), Center, Vec2.zero, new Vec2(380f, 80f));
        UiKit.Panel(mark.gameObject, ScreensPalette.Violet, roundness: 0.5f);
        UiKit.Label(UiKit.Fill(engine, mark.gameObject, "Text").gameObject, "ASSISTED", 48f, ScreensPalette.Ink);
        mark.gameObject.SetActive(false);

        // Under the card, above the share button's place: this run's time, the best, the record and what was beaten.
        var times = UiKit.Rect(engine, root, "Times", Bottom, Center, new Vec2(0f, IngameLayout.TimesY), new Vec2(IngameLayout.TimesWidth, 5f * IngameLayout.TimesRow));
        var t = times.gameObject;
        view.timeTxt = UiKit.Label(engine, t, "Time", "", 52f, ScreensPalette.Text, new Vec2(0.5f, 0.9f), Vec2.zero, new Vec2(IngameLayout.TimesWidth, IngameLayout.TimesRow));
        view.bestTxt = UiKit.Label(engine, t, "Best", "", 42f, ScreensPalette.Text, new Vec2(0.5f, 0.7f), Vec2.zero, new Vec2(IngameLayout.TimesWidth, IngameLayout.TimesRow));
        view.recordTxt = UiKit.Label(engine, t, "Record", "", 40f, ScreensPalette.TextDim, new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(IngameLayout.TimesWidth, IngameLayout.TimesRow));
        view.noteTxt = UiKit.Label(engine, t, "Note", "", 52f, ScreensPalette.Yellow, new Vec2(0.5f, 0.3f), Vec2.zero, new Vec2(IngameLayout.TimesWidth, IngameLayout.TimesRow));
        view.boardTxt = UiKit.Label(engine, t, "Board", "", 38f, ScreensPalette.Orange, new Vec2(0.5f, 0.1f), Vec2.zero, new Vec2(IngameLayout.TimesWidth, IngameLayout.TimesRow));
        t.SetActive(false);
        view.times = t;

        view.assistedMark = mark.gameObject;
        view.levelResultTxt = result;
        view.nextLevelTxt = next;
        view.CoinsCollectedText = coins;
        view.replayBtnTrans = replay.rectTransform;
        view.nextBtnTrans = nextButton.rectTransform;
        view.shareBtnTrans = share.rectTransform;
        return view;
    }

    private static Text SlidingText(Engine engine, GameObject parent, string name, Vec2 anchor, Vec2 size, float fontSize, ColorRGBA color)
    {
        var slot = UiKit.Rect(engine, parent, name + "Slot", anchor, Center, Vec2.zero, size);
        slot.clipChildren = true;
        var text = UiKit.Fill(engine, slot.gameObject, name);
        text.anchoredPosition = new Vec2(0f, IngameLayout.TextHiddenY);
        text.sizeDelta = new Vec2(0f, MathF.Max(0f, 100f - size.y));
        return UiKit.Label(text.gameObject, "", fontSize, color);
    }

    /// <summary>A thin line along the lower edge of the top bar, filling from the left as the player climbs.</summary>
    public static CourseProgressController BuildCourseProgress(Engine engine, GameObject playingView)
    {
        var track = engine.CreateObject("CourseProgress", playingView).AddComponent<RectTransform>();
        var y = -(IngameLayout.TopBarHeight - IngameLayout.CourseBarHeight - IngameLayout.CourseBarInset);
        track.Set(new Vec2(0f, 1f), Vec2.one, new Vec2(0.5f, 1f), new Vec2(0f, y), new Vec2(-2f * IngameLayout.LifeRowX, IngameLayout.CourseBarHeight));
        UiKit.Panel(track.gameObject, new ColorRGBA(1f, 1f, 1f, 0.14f), roundness: 1f);
        var fillRect = UiKit.Fill(engine, track.gameObject, "Fill");
        var fill = fillRect.gameObject.AddComponent(new Image
        {
            color = ScreensPalette.Cyan,
            shape = ImageShape.RoundedRectangle,
            cornerRoundness = 1f,
            fillMethod = FillMethod.Horizontal,
            fillOrigin = FillOrigin.Left,
            fillAmount = 0f,
        });
        return track.gameObject.AddComponent(new CourseProgressController { fillImage = fill });
    }

    /// <summary>
    /// The first-time hint's words on the tutorial object: "TAP TO JUMP" between the player and the tap ring,
    /// "COLLECT EVERY GEM" above the ring, and under the start line the warning that it hurts. Each part is
    /// pinned to a point of the course and drawn between the playing view's bars, under its chrome.
    /// </summary>
    public static TutorialHintController BuildTutorialTexts(Engine engine, GameObject tutorial)
    {
        var go = engine.CreateObject("TutorialTexts", tutorial);
        var canvas = go.AddComponent(new Canvas { sortingOrder = ViewManager.CanvasSortingOrder - 1 });
        var band = UiKit.Fill(engine, go, "DrawnWorld");
        band.offsetMin = new Vec2(0f, IngameLayout.BottomBarHeight);
        band.offsetMax = new Vec2(0f, -IngameLayout.TopBarHeight);
        band.clipChildren = true;
        // The parts are placed from the canvas's bottom left; the band only clips them.
        var pins = UiKit.Rect(engine, band.gameObject, "Pins", Vec2.zero, Vec2.zero, new Vec2(0f, -IngameLayout.BottomBarHeight), Vec2.zero);
        var tap = HintPart(engine, pins.gameObject, "TapToJump", "TAP TO JUMP", ScreensPalette.Text, null);
        var gems = HintPart(engine, pins.gameObject, "CollectEveryGem", "COLLECT EVERY GEM", ScreensPalette.Cyan, Icons.Diamond(ScreensPalette.Cyan));
        var start = HintPart(engine, pins.gameObject, "StartLineHurts", "THE START LINE HURTS:\nDON'T FALL BACK ON IT", ScreensPalette.Orange, null);
        return go.AddComponent(new TutorialHintController
        {
            canvas = canvas,
            tapText = tap,
            gemsText = gems,
            startLineText = start,
            tapAt = new Vec2(0f, 1.45f),
            gemsAt = new Vec2(0f, 3.95f),
            startLineAt = new Vec2(0f, -2.55f),
        });
    }

    private static Text HintPart(Engine engine, GameObject parent, string name, string text, ColorRGBA color, Sprite? icon)
    {
        var lines = text.Split('\n').Length;
        var height = lines * (TutorialFontSize + 12f);
        var rect = UiKit.Rect(engine, parent, name, Vec2.zero, Center, Vec2.zero, new Vec2(900f, height));
        var panel = UiKit.Rect(engine, rect.gameObject, "Panel", Center, Center, Vec2.zero, new Vec2(icon is null ? 820f : 700f, height + 16f));
        UiKit.Panel(panel.gameObject, new ColorRGBA(0.05f, 0.06f, 0.13f, 0.55f), roundness: 0.5f);
        var label = UiKit.Fill(engine, rect.gameObject, "Text");
        if (icon is not null)
        {
            UiKit.Picture(engine, rect.gameObject, "Icon", icon, new Vec2(-290f, 0f), new Vec2(TutorialFontSize, TutorialFontSize));
            label.offsetMin = new Vec2(60f, 0f);
        }
        return UiKit.Label(label.gameObject, text, TutorialFontSize, color);
    }

    private const float TutorialFontSize = 44f;

    /// <summary>
    /// Hangs the in-game tutorial hint under a holder with the tutorial switch: the play state machine may
    /// show the hint on level 1, but once the player has had a first success the holder keeps it hidden, and
    /// after a lost life it keeps it hidden for the rest of the attempt.
    /// </summary>
    public static TutorialHandler GuardTutorial(Engine engine, GameObject tutorial)
    {
        var holder = engine.CreateObject("TutorialHolder");
        tutorial.transform.SetParent(holder.transform);
        return holder.AddComponent(new TutorialHandler { hideAfterLostLife = true });
    }
}
