using System.Globalization;
using Tarnix;

/// <summary>
/// The "LevelManager" scene: a back button, the title and level line, a scrolling list of level groups (each
/// a panel in its levels' background colour, titled with its level numbers, holding one tile per level), and
/// a first-time hint pointing at level 1. A group is a run of levels sharing one background colour.
/// </summary>
public static class LevelSelectionContent
{
    public const int CanvasSortingOrder = 50;

    private const float CellSize = 160f;
    private const float CellSpacing = 22f;
    private const int Columns = 5;
    private const float ListTop = 430f;
    private const float SidePadding = 50f;
    private const float GroupTitleHeight = 70f;
    private const float GroupSpacing = 36f;
    private const float ListPaddingTop = 24f;
    private const float WatchSize = 64f;
    private const float RaceSize = 52f;
    private const float HintArrowSize = 70f;
    private const float CurrentMarkWidth = 8f;

    /// <summary>The strip at the foot of a tile kept for the level's best time.</summary>
    private const float BestTimeHeight = 36f;

    /// <summary>The line above it, for the board's best.</summary>
    private const float BoardBestHeight = level_button_new.BoardBestHeight;

    private static readonly Vec2 Center = new(0.5f, 0.5f);
    private static readonly Vec2 TopLeft = new(0f, 1f);

    /// <summary>The level button copied once per level: a tile with the number, or a lock while locked.</summary>
    public static readonly Template LevelButton = new("LevelButton", BuildLevelButton);

    public static LEVEL_M_TEST Build(Engine engine)
    {
        var camera = engine.CreateObject("Main Camera");
        camera.tag = "MainCamera";
        camera.transform.localPosition = new Vec3(0f, 0f, -10f);
        camera.AddComponent(new Camera { orthographicSize = 8f, backgroundColor = FlowPalette.HomeSky });

        var canvas = engine.CreateObject("LevelSelectionCanvas");
        canvas.AddComponent(new Canvas { sortingOrder = CanvasSortingOrder });
        var selection = canvas.AddComponent<LEVEL_M_TEST>();

        UiKit.RoundButton(engine, canvas, "BackButton", FlowIcons.Back(ColorRGBA.white), ScreensPalette.Violet, TopLeft, new Vec2(110f, -190f), 140f, selection.BackButtonClicked)
            .gameObject.AddComponent<BackKeyHandler>();
        UiKit.Label(engine, canvas, "Title", "LEVELS", 110f, ScreensPalette.Text, new Vec2(0.5f, 1f), new Vec2(0f, -190f), new Vec2(700f, 140f));
        selection.currentlevelTxt = UiKit.Label(engine, canvas, "LevelLine", "", 52f, ScreensPalette.TextDim, new Vec2(0.5f, 1f), new Vec2(0f, -300f), new Vec2(800f, 70f));

        var list = UiKit.Fill(engine, canvas, "LevelList");
        list.offsetMax = new Vec2(0f, -ListTop);
        list.offsetMin = new Vec2(0f, 220f);
        var content = UiKit.Rect(engine, list.gameObject, "Spacer", new Vec2(0f, 1f), new Vec2(0.5f, 1f), Vec2.zero, Vec2.zero);
        content.anchorMax = Vec2.one;
        var groups = Groups(engine);
        var rows = 1;
        foreach (var (_, count, _) in groups)
        {
            rows = Math.Max(rows, (count + Columns - 1) / Columns);
        }
        content.gameObject.AddComponent(new LayoutGroup
        {
            columns = 1,
            cellSize = new Vec2(Canvas.DefaultReferenceResolution.x - 2f * SidePadding, GroupTitleHeight + rows * (CellSize + CellSpacing) + CellSpacing),
            spacing = new Vec2(0f, GroupSpacing),
            paddingTop = ListPaddingTop,
            paddingBottom = 60f,
            fitHeight = true,
        });
        selection.LevelScroll = list.gameObject.AddComponent(new ScrollRect { content = content });

        selection.LEVELButton = LevelButton;
        selection.Spacer = content.gameObject;
        GameObject? firstGroup = null;
        foreach (var (first, count, color) in groups)
        {
            var tiles = BuildGroup(engine, content.gameObject, first, count, color);
            firstGroup ??= tiles.transform.parent!.gameObject;
            for (var n = first; n < first + count; n++)
            {
                selection.LevelList.Add(new LEVEL_M_TEST.Level { LevelText = "Level " + n.ToString(CultureInfo.InvariantCulture) });
                selection.TileParents.Add(tiles);
            }
        }

        UiKit.Label(engine, canvas, "Footer", "FINISH A LEVEL TO OPEN THE NEXT", 40f, ScreensPalette.TextDim, new Vec2(0.5f, 0f), new Vec2(0f, 150f), new Vec2(1000f, 60f));
        var notice = UiKit.Rect(engine, canvas, "LockedNotice", new Vec2(0.5f, 0f), Center, new Vec2(0f, 150f), new Vec2(940f, 90f));
        UiKit.Panel(notice.gameObject, ScreensPalette.Ink, roundness: 0.5f);
        selection.lockedNoticeTxt = UiKit.Label(UiKit.Fill(engine, notice.gameObject, "Text").gameObject, "", 48f, ScreensPalette.Yellow);
        notice.gameObject.SetActive(false);
        if (firstGroup is not null)
        {
            BuildHint(engine, firstGroup);
        }
        selection.racePanel = RacePanelContent.Build(engine, canvas, selection);
        return selection;
    }

    private static GameObject BuildLevelButton(Engine engine)
    {
        var go = engine.CreateObject("LevelButton");
        go.tag = LEVEL_M_TEST.LevelButtonTag;
        go.AddComponent<RectTransform>().Set(TopLeft, TopLeft, Center, Vec2.zero, new Vec2(CellSize, CellSize));
        // A frame round the face, behind it; the current level's tile is open, so it never shakes.
        var current = UiKit.Rect(engine, go, "CurrentMark", Center, Center, Vec2.zero, new Vec2(CellSize + 2f * CurrentMarkWidth, CellSize + 2f * CurrentMarkWidth));
        UiKit.Panel(current.gameObject, ScreensPalette.Yellow, roundness: 0.34f);
        current.gameObject.SetActive(false);
        // The grid places the cell; everything else drawn is on the face inside it, so the face can shake in place.
        var faceRect = UiKit.Fill(engine, go, "Face");
        var face = faceRect.gameObject.AddComponent(new Image { color = FlowPalette.LevelOpen, shape = ImageShape.RoundedRectangle, cornerRoundness = 0.3f, raycastTarget = true });
        var lockedLook = FlowPalette.LevelLocked;
        go.AddComponent(new Button { targetGraphic = face, disabledColor = lockedLook });
        var numberRect = UiKit.Fill(engine, faceRect.gameObject, "Number");
        numberRect.offsetMin = new Vec2(0f, level_button_new.NumberBottom);
        var number = UiKit.Label(numberRect.gameObject, "", level_button_new.NumberFontSize, ScreensPalette.Ink);
        var lockIcon = UiKit.Picture(engine, faceRect.gameObject, "Lock", FlowIcons.Lock(ColorRGBA.white), new Vec2(0f, BestTimeHeight * 0.25f), new Vec2(64f, 64f), ScreensPalette.TextDim);
        var best = UiKit.Rect(engine, faceRect.gameObject, "BestTime", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 10f), new Vec2(CellSize - 16f, BestTimeHeight));
        var bestText = UiKit.Label(best.gameObject, "", 30f, ScreensPalette.Ink);
        // The board's best on a smaller line just above the player's own.
        var top = UiKit.Rect(engine, faceRect.gameObject, "BoardBest", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 10f + BestTimeHeight), new Vec2(CellSize - 8f, BoardBestHeight));
        var topText = UiKit.Label(top.gameObject, "", 26f, ScreensPalette.Ink.WithAlpha(0.7f));
        var watch = UiKit.Rect(engine, faceRect.gameObject, "WatchButton", Vec2.one, Center, new Vec2(-WatchSize * 0.35f, -WatchSize * 0.35f), new Vec2(WatchSize, WatchSize));
        UiKit.Button(watch, ScreensPalette.Yellow, static () => { }, ImageShape.Circle);
        UiKit.Picture(engine, watch.gameObject, "Icon", Icons.Play(ScreensPalette.Ink), Vec2.zero, new Vec2(WatchSize * 0.55f, WatchSize * 0.55f));
        watch.gameObject.SetActive(false);
        // Practice in the opposite corner from the replay.
        var practice = UiKit.Rect(engine, faceRect.gameObject, "PracticeButton", TopLeft, Center, new Vec2(WatchSize * 0.35f, -WatchSize * 0.35f), new Vec2(WatchSize, WatchSize));
        UiKit.Button(practice, ScreensPalette.Yellow, static () => { }, ImageShape.Circle);
        UiKit.Picture(engine, practice.gameObject, "Icon", Icons.Flag(ScreensPalette.Ink), Vec2.zero, new Vec2(WatchSize * 0.55f, WatchSize * 0.55f));
        practice.gameObject.SetActive(false);
        // The race between the two corners, astride the top edge, above the number.
        var race = UiKit.Rect(engine, faceRect.gameObject, "RaceButton", new Vec2(0.5f, 1f), Center, new Vec2(0f, -RaceSize * 0.12f), new Vec2(RaceSize, RaceSize));
        UiKit.Button(race, ScreensPalette.Cyan, static () => { }, ImageShape.Circle);
        UiKit.Picture(engine, race.gameObject, "Icon", FlowIcons.Trophy(ScreensPalette.Ink), Vec2.zero, new Vec2(RaceSize * 0.6f, RaceSize * 0.6f));
        race.gameObject.SetActive(false);
        go.AddComponent(new level_button_new
        {
            LevelText = number,
            lockImage = lockIcon.gameObject,
            watchButton = watch.gameObject.GetComponent<Button>(),
            currentMark = current.gameObject,
            bestTimeText = bestText,
            face = faceRect,
            practiceButton = practice.gameObject.GetComponent<Button>(),
            boardBestText = topText,
            raceButton = race.gameObject.GetComponent<Button>(),
        });
        return go;
    }

    /// <summary>A group's panel: its title and the grid its level tiles are put in; returns the grid.</summary>
    private static GameObject BuildGroup(Engine engine, GameObject content, int first, int count, ColorRGBA color)
    {
        var row = engine.CreateObject("LevelGroup", content);
        row.AddComponent<RectTransform>().Set(TopLeft, TopLeft, Center, Vec2.zero, Vec2.zero);
        UiKit.Panel(row, color, roundness: 0.12f);
        var title = first == first + count - 1
            ? "LEVEL " + first.ToString(CultureInfo.InvariantCulture)
            : "LEVELS " + first.ToString(CultureInfo.InvariantCulture) + "-" + (first + count - 1).ToString(CultureInfo.InvariantCulture);
        var titleRect = UiKit.Fill(engine, row, "Title");
        titleRect.anchorMin = new Vec2(0f, 1f);
        titleRect.offsetMin = new Vec2(36f, -GroupTitleHeight);
        titleRect.offsetMax = new Vec2(-36f, 0f);
        UiKit.Label(titleRect.gameObject, title, 44f, ScreensPalette.Text, TextAnchor.MiddleRight);
        var tiles = UiKit.Fill(engine, row, "Tiles");
        tiles.offsetMax = new Vec2(0f, -GroupTitleHeight);
        tiles.gameObject.AddComponent(new LayoutGroup
        {
            columns = Columns,
            cellSize = new Vec2(CellSize, CellSize),
            spacing = new Vec2(CellSpacing, CellSpacing),
        });
        return tiles.gameObject;
    }

    /// <summary>Runs of packaged levels that share a background colour, with that colour darkened into a panel tint.</summary>
    private static List<(int first, int count, ColorRGBA color)> Groups(Engine engine)
    {
        var groups = new List<(int first, int count, ColorRGBA color)>();
        var levels = engine.Resources.Count("Levels");
        var previous = (string?)null;
        for (var n = 1; n <= levels; n++)
        {
            var hex = "";
            try
            {
                hex = LevelData.FromJson(engine.Resources.LoadText(LevelBuilder.ResourcePath(n)))?.topBackgroundColorHex ?? "";
            }
            catch (FormatException)
            {
                // A level that cannot be read still gets its tile; the level build reports the fault when it is played.
            }
            if (groups.Count > 0 && hex == previous)
            {
                groups[^1] = (groups[^1].first, groups[^1].count + 1, groups[^1].color);
                continue;
            }
            var tint = Utilities.TryHexToColor(hex, out ColorRGBA c) ? c : FlowPalette.LevelLocked;
            groups.Add((n, 1, new ColorRGBA(tint.r * 0.8f, tint.g * 0.8f, tint.b * 0.8f, 0.9f)));
            previous = hex;
        }
        return groups;
    }

    // Shown until the player has completed a level once. It points down at the first tile from the first group's
    // title row, so it rides along with the list and leaves the view with it.
    private static void BuildHint(Engine engine, GameObject firstGroup)
    {
        var groupWidth = Canvas.DefaultReferenceResolution.x - 2f * SidePadding;
        var firstTileX = (groupWidth - (Columns * CellSize + (Columns - 1) * CellSpacing)) * 0.5f + CellSize * 0.5f;
        var hint = UiKit.Rect(engine, firstGroup, "TutorialHint", TopLeft, Center, new Vec2(firstTileX, -GroupTitleHeight * 0.5f - 4f), new Vec2(HintArrowSize, HintArrowSize));
        hint.gameObject.AddComponent<TutorialHandler>();
        var bob = UiKit.Rect(engine, hint.gameObject, "Bob", Vec2.zero, Center, Vec2.zero, Vec2.zero);
        bob.anchorMax = Vec2.one;
        UiKit.Picture(engine, bob.gameObject, "Arrow", FlowIcons.ArrowDown(ColorRGBA.white), Vec2.zero, new Vec2(HintArrowSize, HintArrowSize), ScreensPalette.Yellow);
        var text = UiKit.Rect(engine, bob.gameObject, "Text", new Vec2(1f, 0.5f), new Vec2(0f, 0.5f), new Vec2(16f, 0f), new Vec2(420f, 60f));
        UiKit.Label(text.gameObject, "START HERE", 44f, ScreensPalette.Yellow, TextAnchor.MiddleLeft);
        // Up from rest and back: at the top of its swing the arrow just meets the top of the list.
        UiKit.PingPong(bob.gameObject, "LevelHintBob", TweenKind.Move, Vec3.zero, new Vec3(0f, ListPaddingTop, 0f), 0.5f, Ease.InOutSine);
    }
}
