using System.Globalization;

/// <summary>
/// The "LevelManager" scene: a back button, the title and level line, a scrolling grid with one button per
/// packaged level, and a first-time hint pointing at level 1.
/// </summary>
public static class LevelSelectionContent
{
    public const int CanvasSortingOrder = 50;

    private const float CellSize = 250f;
    private const float CellSpacing = 70f;
    private const float ListTop = 430f;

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

        UiKit.RoundButton(engine, canvas, "BackButton", FlowIcons.Back(ColorRGBA.white), ScreensPalette.Violet, TopLeft, new Vec2(110f, -190f), 140f, selection.BackButtonClicked);
        UiKit.Label(engine, canvas, "Title", "LEVELS", 110f, ScreensPalette.Text, new Vec2(0.5f, 1f), new Vec2(0f, -190f), new Vec2(700f, 140f));
        selection.currentlevelTxt = UiKit.Label(engine, canvas, "LevelLine", "", 52f, ScreensPalette.TextDim, new Vec2(0.5f, 1f), new Vec2(0f, -300f), new Vec2(800f, 70f));

        var list = UiKit.Fill(engine, canvas, "LevelList");
        list.offsetMax = new Vec2(0f, -ListTop);
        list.offsetMin = new Vec2(0f, 220f);
        var content = UiKit.Rect(engine, list.gameObject, "Spacer", new Vec2(0f, 1f), new Vec2(0.5f, 1f), Vec2.zero, Vec2.zero);
        content.anchorMax = Vec2.one;
        content.gameObject.AddComponent(new LayoutGroup
        {
            columns = 3,
            cellSize = new Vec2(CellSize, CellSize),
            spacing = new Vec2(CellSpacing, CellSpacing),
            paddingTop = 110f,
            paddingBottom = 60f,
            fitHeight = true,
        });
        list.gameObject.AddComponent(new ScrollRect { content = content });

        selection.LEVELButton = LevelButton;
        selection.Spacer = content.gameObject;
        var levels = engine.Resources.Count("Levels");
        for (var n = 1; n <= levels; n++)
        {
            selection.LevelList.Add(new LEVEL_M_TEST.Level { LevelText = "Level " + n.ToString(CultureInfo.InvariantCulture) });
        }

        UiKit.Label(engine, canvas, "Footer", "FINISH A LEVEL TO OPEN THE NEXT", 40f, ScreensPalette.TextDim, new Vec2(0.5f, 0f), new Vec2(0f, 150f), new Vec2(1000f, 60f));
        BuildHint(engine, canvas);
        return selection;
    }

    private static GameObject BuildLevelButton(Engine engine)
    {
        var go = engine.CreateObject("LevelButton");
        go.tag = LEVEL_M_TEST.LevelButtonTag;
        go.AddComponent<RectTransform>().Set(TopLeft, TopLeft, Center, Vec2.zero, new Vec2(CellSize, CellSize));
        var face = go.AddComponent(new Image { color = FlowPalette.LevelOpen, shape = ImageShape.RoundedRectangle, cornerRoundness = 0.3f, raycastTarget = true });
        go.AddComponent(new Button { targetGraphic = face, disabledColor = FlowPalette.LevelLocked });
        var number = UiKit.Label(UiKit.Fill(engine, go, "Number").gameObject, "", 120f, ScreensPalette.Ink);
        var lockIcon = UiKit.Picture(engine, go, "Lock", FlowIcons.Lock(ColorRGBA.white), Vec2.zero, new Vec2(110f, 110f), ScreensPalette.TextDim);
        go.AddComponent(new level_button_new { LevelText = number, lockImage = lockIcon.gameObject });
        return go;
    }

    // Shown until the player has completed a level once; it points at the first tile of the grid.
    private static void BuildHint(Engine engine, GameObject canvas)
    {
        var firstTileX = (Canvas.DefaultReferenceResolution.x - (3 * CellSize + 2 * CellSpacing)) * 0.5f + CellSize * 0.5f;
        var hint = UiKit.Rect(engine, canvas, "TutorialHint", TopLeft, new Vec2(0.5f, 0f), new Vec2(firstTileX, -ListTop - 110f), new Vec2(520f, 110f));
        hint.gameObject.AddComponent<TutorialHandler>();
        var bob = UiKit.Rect(engine, hint.gameObject, "Bob", Vec2.zero, Center, Vec2.zero, Vec2.zero);
        bob.anchorMax = Vec2.one;
        UiKit.Picture(engine, bob.gameObject, "Arrow", FlowIcons.ArrowDown(ColorRGBA.white), new Vec2(0f, 0f), new Vec2(70f, 70f), ScreensPalette.Yellow);
        UiKit.Label(engine, bob.gameObject, "Text", "START HERE", 44f, ScreensPalette.Yellow, Center, new Vec2(0f, 70f), new Vec2(500f, 60f));
        bob.gameObject.AddComponent(new Tween
        {
            id = "LevelHintBob",
            kind = TweenKind.Move,
            fromVector = Vec3.zero,
            toVector = new Vec3(0f, 24f, 0f),
            duration = 0.5f,
            ease = Ease.InOutSine,
            loop = TweenLoop.PingPong,
        });
    }
}
