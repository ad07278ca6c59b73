/// <summary>
/// The "LevelEditor" scene: the camera over the course, the level's background, the editor's marks over the
/// world, the buttons, the status line, the field panel and the palette of every template, and the authoring
/// tool with every template the game plays with.
/// </summary>
public static class LevelEditorContent
{
    // Over the long-lived screens' canvas, which a play-test leaves behind (its diamond counter among them).
    public const int MarksSortingOrder = ScreensContent.CanvasSortingOrder + 10;
    public const int CanvasSortingOrder = ScreensContent.CanvasSortingOrder + 20;

    private static readonly ColorRGBA ButtonColour = new(0.58f, 0.44f, 1f, 1f);
    private static readonly ColorRGBA CellColour = new(1f, 1f, 1f, 0.10f);
    private static readonly ColorRGBA FieldColour = new(1f, 1f, 1f, 0.12f);

    // The panels hide the world under them, so nothing placed there is mistaken for part of a panel.
    private static readonly ColorRGBA PanelColour = new(0.05f, 0.06f, 0.13f, 1f);
    private static readonly ColorRGBA NewLevelTop = Tarnix.Utilities.HexToColor("2B2D6E");
    private static readonly ColorRGBA NewLevelBottom = Tarnix.Utilities.HexToColor("12142E");
    private static readonly Vec2 TopLeft = new(0f, 1f);
    private static readonly Vec2 TopRight = new(1f, 1f);
    private static readonly Vec2 BottomLeft = new(0f, 0f);

    /// <summary>The authoring tool, holding the same templates as the in-game pools.</summary>
    public static LevelManager BuildLevelManager(Engine engine, string projectFolder = "") =>
        engine.CreateObject("LevelManager").AddComponent(new LevelManager
        {
            collectableItemControlTemplate = GameplayTemplates.CollectableItem,
            obstacleTemplates = GameplayTemplates.Obstacles(),
            projectFolder = projectFolder,
        });

    /// <summary>Opens the editor on level <paramref name="levelNumber"/>, with files relative to <paramref name="projectFolder"/>.</summary>
    public static void Open(Engine engine, int levelNumber, string projectFolder = "")
    {
        var session = LevelEditorSession.For(engine, levelNumber);
        session.levelNumber = levelNumber;
        session.projectFolder = projectFolder;
        engine.Scenes.LoadScene(SceneNames.LevelEditor);
    }

    public static LevelEditorController Build(Engine engine)
    {
        var session = LevelEditorSession.For(engine, 1);
        var manager = BuildLevelManager(engine, session.projectFolder);

        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.tag = "MainCamera";
        cameraObject.transform.position = new Vec3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent(new Camera { orthographicSize = LevelEditorController.DefaultViewSize, backgroundColor = GameplayPalette.Background });

        var editorObject = engine.CreateObject("LevelEditor");
        var editor = editorObject.AddComponent(new LevelEditorController
        {
            manager = manager,
            view = camera,
            freeArea = LevelEditorLayout.FreeArea(Canvas.DefaultReferenceResolution),
            newLevelTop = NewLevelTop,
            newLevelBottom = NewLevelBottom,
        });

        var background = engine.CreateObject("EditorBackground");
        background.AddComponent(new Canvas { drawBehindWorld = true, sortingOrder = 1000 });
        UiKit.Fill(engine, background, "Gradient").gameObject.AddComponent(new PaintedGraphic { paint = (painter, area) => PaintBackground(painter, area, manager) });

        var marks = engine.CreateObject("EditorMarks");
        marks.AddComponent(new Canvas { sortingOrder = MarksSortingOrder });
        var overlay = new EditorOverlay(editor);
        UiKit.Fill(engine, marks, "Marks").gameObject.AddComponent(new PaintedGraphic { paint = overlay.Paint });

        var canvas = engine.CreateObject("EditorCanvas");
        canvas.AddComponent(new Canvas { sortingOrder = CanvasSortingOrder });
        BuildTopBar(engine, canvas, editor);
        editor.fieldPanel = BuildPanel(engine, canvas, editor);
        BuildPalette(engine, canvas, editor, manager);
        return editor;
    }

    private static void BuildTopBar(Engine engine, GameObject canvas, LevelEditorController editor)
    {
        var bar = UiKit.Rect(engine, canvas, "TopBar", TopLeft, TopLeft, Vec2.zero, new Vec2(1080f, LevelEditorLayout.TopBarHeight));
        bar.anchorMax = TopRight;
        bar.sizeDelta = new Vec2(0f, LevelEditorLayout.TopBarHeight);
        UiKit.Panel(bar.gameObject, PanelColour, ImageShape.Rectangle, blocksTaps: true);
        (string label, Action click)[] buttons =
        [
            ("SAVE", editor.Save),
            ("NEW", editor.New),
            ("LOAD", () => editor.Load(editor.fieldPanel?.TypedLevel() ?? editor.levelNumber)),
            ("CLEAR", editor.Clear),
            ("UNDO", editor.Undo),
            ("REDO", editor.Redo),
            ("GRID", editor.ToggleGrid),
            ("HITS", editor.ToggleHitboxes),
            ("PLAY", () => editor.PlayTest()),
        ];
        var width = (1080f - LevelEditorLayout.ButtonGap * (buttons.Length + 1)) / buttons.Length;
        for (var i = 0; i < buttons.Length; i++)
        {
            var x = LevelEditorLayout.ButtonGap + i * (width + LevelEditorLayout.ButtonGap) + width * 0.5f;
            UiKit.TextButton(engine, bar.gameObject, buttons[i].label + "Button", buttons[i].label, ButtonColour, TopLeft, new Vec2(x, -LevelEditorLayout.ButtonGap - LevelEditorLayout.ButtonHeight * 0.5f), new Vec2(width, LevelEditorLayout.ButtonHeight), buttons[i].click, fontSize: LevelEditorLayout.ButtonFont);
        }
        editor.statusText = UiKit.Label(engine, bar.gameObject, "Status", "", LevelEditorLayout.LabelFont, ScreensPalette.Text, TopLeft, new Vec2(540f, -LevelEditorLayout.ButtonHeight - 12f - LevelEditorLayout.StatusHeight * 0.5f), new Vec2(1050f, LevelEditorLayout.StatusHeight), TextAnchor.MiddleLeft);
    }

    private static FieldPanel BuildPanel(Engine engine, GameObject canvas, LevelEditorController editor)
    {
        var height = 1920f - LevelEditorLayout.TopBarHeight - LevelEditorLayout.PaletteHeight;
        var rect = UiKit.Rect(engine, canvas, "FieldPanel", TopRight, TopRight, new Vec2(0f, -LevelEditorLayout.TopBarHeight), new Vec2(LevelEditorLayout.PanelWidth, height));
        UiKit.Panel(rect.gameObject, PanelColour, ImageShape.Rectangle, blocksTaps: true);
        var panel = rect.gameObject.AddComponent<FieldPanel>();
        var y = -20f;
        panel.titleText = Title(engine, rect.gameObject, "Selection", ref y);
        // Over the rows of the selection's fields, which it leaves empty while nothing is selected.
        panel.helpText = UiKit.Label(engine, rect.gameObject, "Help", "", LevelEditorLayout.LabelFont, FieldPanel.Accepted, TopLeft, new Vec2(LevelEditorLayout.PanelWidth * 0.5f, y - LevelEditorLayout.HelpHeight * 0.5f), new Vec2(LevelEditorLayout.PanelWidth - 24f, LevelEditorLayout.HelpHeight), TextAnchor.UpperLeft);
        for (var i = 0; i < LevelEditorLayout.ObjectRows; i++)
        {
            var row = i;
            panel.objectRows.Add(Row(engine, rect.gameObject, "Field" + i, ref y, text => panel.ObjectRowEdited(row, text)));
        }
        y -= 10f;
        Title(engine, rect.gameObject, "Level", ref y);
        InputField LevelRow(string name, Action<string> edited)
        {
            var row = Row(engine, rect.gameObject, name, ref y, edited);
            panel.levelRows.Add(row);
            return row.field;
        }
        panel.levelField = LevelRow("Level number (Enter loads)", panel.LevelEdited);
        panel.livesField = LevelRow("NumberOfLifes", panel.LivesEdited);
        panel.topColourField = LevelRow("Top colour", panel.TopColourEdited);
        panel.bottomColourField = LevelRow("Bottom colour", panel.BottomColourEdited);
        return panel;
    }

    private static Text Title(Engine engine, GameObject panel, string text, ref float y)
    {
        var title = UiKit.Label(engine, panel, text + "Title", text, LevelEditorLayout.FieldFont, ScreensPalette.Yellow, TopLeft, new Vec2(LevelEditorLayout.PanelWidth * 0.5f, y - 25f), new Vec2(LevelEditorLayout.PanelWidth - 20f, 50f), TextAnchor.MiddleLeft);
        y -= 56f;
        return title;
    }

    private static (Text label, InputField field) Row(Engine engine, GameObject panel, string name, ref float y, Action<string> edited)
    {
        var width = LevelEditorLayout.PanelWidth - 24f;
        var label = UiKit.Label(engine, panel, name + "Label", name, LevelEditorLayout.LabelFont, FieldPanel.Accepted, TopLeft, new Vec2(LevelEditorLayout.PanelWidth * 0.5f, y - 15f), new Vec2(width, 30f), TextAnchor.MiddleLeft);
        var box = UiKit.Rect(engine, panel, name + "Field", TopLeft, UiKit.Center, new Vec2(LevelEditorLayout.PanelWidth * 0.5f, y - 55f), new Vec2(width, 48f));
        UiKit.Panel(box.gameObject, FieldColour, roundness: 0.2f, blocksTaps: true);
        var text = UiKit.Label(UiKit.Fill(engine, box.gameObject, "Text").gameObject, "", LevelEditorLayout.FieldFont, ScreensPalette.Text, TextAnchor.MiddleLeft);
        var field = box.gameObject.AddComponent(new InputField { textComponent = text });
        field.onEndEdit.AddListener(edited);
        y -= LevelEditorLayout.RowHeight;
        return (label, field);
    }

    // One cell per template, item first, then every kind's templates in table order, drawn as they look.
    private static void BuildPalette(Engine engine, GameObject canvas, LevelEditorController editor, LevelManager manager)
    {
        var palette = UiKit.Rect(engine, canvas, "Palette", BottomLeft, BottomLeft, Vec2.zero, new Vec2(1080f, LevelEditorLayout.PaletteHeight));
        UiKit.Panel(palette.gameObject, PanelColour, ImageShape.Rectangle, blocksTaps: true);
        var cells = new List<(string label, GameObject preview, Action place)>();
        if (manager.collectableItemControlTemplate is { } item)
        {
            cells.Add(("item", item.Create(engine), editor.PlaceItem));
        }
        foreach (var kind in ObstacleKinds.All)
        {
            foreach (var template in kind.TemplatesIn(manager))
            {
                var copy = template.Create(engine);
                kind.SetUp(copy, kind.NewElement(template.ObstacleID, Vec2.zero));
                cells.Add(($"{kind.Name} {template.ObstacleID.Replace("Obstacle_", "", StringComparison.Ordinal)}", copy, () => editor.PlaceObstacle(kind, template)));
            }
        }
        var columns = LevelEditorLayout.PaletteColumns;
        var rows = (cells.Count + columns - 1) / columns;
        var cellWidth = (1080f - LevelEditorLayout.CellGap * (columns + 1)) / columns;
        var cellHeight = (LevelEditorLayout.PaletteHeight - LevelEditorLayout.CellGap * (rows + 1)) / rows;
        for (var i = 0; i < cells.Count; i++)
        {
            var (label, copy, place) = cells[i];
            var x = LevelEditorLayout.CellGap + (i % columns) * (cellWidth + LevelEditorLayout.CellGap) + cellWidth * 0.5f;
            var y = -LevelEditorLayout.CellGap - (i / columns) * (cellHeight + LevelEditorLayout.CellGap) - cellHeight * 0.5f;
            var cell = UiKit.Rect(engine, palette.gameObject, "Cell_" + label, TopLeft, UiKit.Center, new Vec2(x, y), new Vec2(cellWidth, cellHeight));
            UiKit.Button(cell, CellColour, place);
            var preview = new TemplatePreview(copy);
            var picture = UiKit.Fill(engine, cell.gameObject, "Preview");
            picture.offsetMax = new Vec2(0f, -4f);
            picture.offsetMin = new Vec2(0f, 26f);
            picture.gameObject.AddComponent(new PaintedGraphic { paint = preview.Paint });
            UiKit.Label(engine, cell.gameObject, "Name", label, 20f, ScreensPalette.TextDim, new Vec2(0.5f, 0f), new Vec2(0f, 15f), new Vec2(cellWidth, 26f));
        }
    }

    // The level's two background colours as the designer set them, bottom to top.
    private static void PaintBackground(IPainter painter, Rect area, LevelManager manager)
    {
        const int Bands = 24;
        var band = painter.height / (float)Bands;
        for (var i = 0; i < Bands; i++)
        {
            var t = (i + 0.5f) / Bands;
            var c = ColorRGBA.Lerp(manager.topBackgroundColor, manager.bottomBackgroundColor, t);
            painter.FillRect(new Vec2(painter.width * 0.5f, band * (i + 0.5f)), new Vec2(painter.width, band + 1f), 0f, c.WithAlpha(1f));
        }
    }
}
