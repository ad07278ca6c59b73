/// <summary>
/// The "LevelEditor" scene: the camera over the course, the level's background, the editor's marks over the
/// world, the buttons, the status line, the field panel, the palette of every template and the list of levels,
/// and the authoring tool with every template the game plays with. It is laid out for the editor's own wide
/// window, which it asks for as it is built.
/// </summary>
public static class LevelEditorContent
{
    // Over the long-lived screens' canvas, which a play-test leaves behind (its diamond counter among them).
    public const int MarksSortingOrder = ScreensContent.CanvasSortingOrder + 10;
    /// <summary>
    /// Ten above the marks, so the bar and the panels cover any mark that reaches under them.
    /// </summary>
    public const int CanvasSortingOrder = ScreensContent.CanvasSortingOrder + 20;

    /// <summary>
    /// Also the colour of the game's own levels in the level list, so changing it recolours the
    /// buttons and that marking together.
    /// </summary>
    private static readonly ColorRGBA ButtonColour = new(0.58f, 0.44f, 1f, 1f);
    private static readonly ColorRGBA MineColour = new(0.24f, 0.74f, 0.5f, 1f);
    private static readonly ColorRGBA CellColour = new(1f, 1f, 1f, 0.10f);
    private static readonly ColorRGBA FieldColour = new(1f, 1f, 1f, 0.12f);

    // The panels hide the world under them, so nothing placed there is mistaken for part of a panel.
    private static readonly ColorRGBA PanelColour = new(0.05f, 0.06f, 0.13f, 1f);
    private static readonly ColorRGBA NewLevelTop = Tarnix.Utilities.HexToColor("2B2D6E");
    private static readonly ColorRGBA NewLevelBottom = Tarnix.Utilities.HexToColor("12142E");
    /// <summary>
    /// Anchors are fractions of the parent with y growing upwards, so 1 is the top edge. Positions
    /// measured from this corner therefore go down as y gets more negative, which is why the layout
    /// below subtracts.
    /// </summary>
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

    /// <summary>
    /// Opens the editor on the game's level <paramref name="levelNumber"/>. Level files of the game are read
    /// from <paramref name="projectFolder"/>'s Assets and, when <paramref name="writesGameLevels"/> (our own
    /// designers, in a source checkout), saved there; the player's own levels are kept in
    /// <paramref name="playerLevels"/>, by default the data folder's "levels".
    /// </summary>
    public static void Open(Engine engine, int levelNumber, string projectFolder = "", string? playerLevels = null, bool writesGameLevels = true, string leaveTo = "")
    {
        // The session carries these choices over the scene load: Build asks for it again and takes
        // the project folder from it. The fields are all set here, so none depends on what the
        // session held before.
        var session = LevelEditorSession.For(engine, levelNumber);
        session.levelNumber = levelNumber;
        session.owner = LevelOwner.Game;
        session.projectFolder = projectFolder;
        // Only null falls back to the data folder; an empty string is taken as a folder given by
        // the caller.
        session.playerLevelsFolder = playerLevels ?? Path.Combine(engine.Platform.DataFolder, LevelEditorSession.PlayerLevelsFolderName);
        session.writesGameLevels = writesGameLevels;
        session.leaveTo = leaveTo;
        // Comes last, because the scene's build reads the session filled in above.
        engine.Scenes.LoadScene(SceneNames.LevelEditor);
    }

    /// <summary>
    /// Builds the scene from the inside out: the authoring tool first, then the camera, then the
    /// controller that holds both, and then the canvases whose buttons call the controller. The
    /// controller's links to its panels are filled in as each panel is made, so they are complete
    /// only when this returns.
    /// </summary>
    public static LevelEditorController Build(Engine engine)
    {
        // First of all: the view takes the editor's shape now, so everything below is laid out in it.
        engine.Window.shape = LevelEditorLayout.Shape;
        // The scene can also be loaded by its name without Open, so a level number has to be given
        // here as well.
        var session = LevelEditorSession.For(engine, 1);
        // Made before everything that shares it: the controller edits through this one manager,
        // the background reads its colours, and the palette lists its templates.
        var manager = BuildLevelManager(engine, session.projectFolder);

        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.tag = "MainCamera";
        cameraObject.transform.position = new Vec3(0f, 0f, -10f);
        // The starting zoom is the controller's own constant, so the camera and the controller
        // begin with the same idea of the default view.
        var camera = cameraObject.AddComponent(new Camera { orthographicSize = LevelEditorController.DefaultViewSize, backgroundColor = GameplayPalette.Background });

        var editorObject = engine.CreateObject("LevelEditor");
        // Has to exist before the panels, since their buttons are bound straight to its methods.
        var editor = editorObject.AddComponent(new LevelEditorController
        {
            manager = manager,
            view = camera,
            freeArea = LevelEditorLayout.FreeArea(),
            newLevelTop = NewLevelTop,
            newLevelBottom = NewLevelBottom,
        });

        var background = engine.CreateObject("EditorBackground");
        // The drawBehindWorld flag is what keeps this canvas under the course; the other two
        // canvases are drawn over it.
        background.AddComponent(new Canvas { drawBehindWorld = true, sortingOrder = 1000, referenceResolution = LevelEditorLayout.Reference });
        // The painter holds on to the manager, not to its colours, so each repaint uses the
        // colours the level has at that moment.
        UiKit.Fill(engine, background, "Gradient").gameObject.AddComponent(new PaintedGraphic { paint = (painter, area) => PaintBackground(painter, area, manager) });

        var marks = engine.CreateObject("EditorMarks");
        marks.AddComponent(new Canvas { sortingOrder = MarksSortingOrder, referenceResolution = LevelEditorLayout.Reference });
        // The overlay is given the controller so that its marks can follow the editor's state; it
        // gets a canvas of its own to lie between the course and the panels.
        var overlay = new EditorOverlay(editor);
        UiKit.Fill(engine, marks, "Marks").gameObject.AddComponent(new PaintedGraphic { paint = overlay.Paint });

        var canvas = engine.CreateObject("EditorCanvas");
        canvas.AddComponent(new Canvas { sortingOrder = CanvasSortingOrder, referenceResolution = LevelEditorLayout.Reference });
        // The bar is built while editor.fieldPanel is still unset. That works because LOAD looks
        // the panel up when it is clicked, and falls back to the edited level if there is no panel
        // or no typed number.
        BuildTopBar(engine, canvas, editor);
        editor.fieldPanel = BuildPanel(engine, canvas, editor);
        BuildPalette(engine, canvas, editor, manager);
        editor.levelList = BuildLevelList(engine, canvas, editor);
        editor.publishPanel = BuildPublishPanel(engine, canvas, editor);
        return editor;
    }

    private static void BuildTopBar(Engine engine, GameObject canvas, LevelEditorController editor)
    {
        var full = LevelEditorLayout.Reference.x;
        var bar = UiKit.Rect(engine, canvas, "TopBar", TopLeft, TopLeft, Vec2.zero, new Vec2(full, LevelEditorLayout.TopBarHeight));
        // With the anchors now at both top corners, the width in sizeDelta is counted on top of
        // the parent's width. It must therefore be set to 0 on the next line; leaving the full
        // width there would make the bar about twice as wide as the canvas.
        bar.anchorMax = TopRight;
        bar.sizeDelta = new Vec2(0f, LevelEditorLayout.TopBarHeight);
        UiKit.Panel(bar.gameObject, PanelColour, ImageShape.Rectangle, blocksTaps: true);
        (string label, Action click)[] buttons =
        [
            ("LEVELS", editor.ToggleLevelList),
            ("SAVE", editor.Save),
            ("NEW", editor.New),
            ("LOAD", () => editor.Load(editor.fieldPanel?.TypedLevel() ?? editor.editedLevel)),
            ("CLEAR", editor.Clear),
            ("UNDO", editor.Undo),
            ("REDO", editor.Redo),
            ("GRID", editor.ToggleGrid),
            ("HITS", editor.ToggleHitboxes),
            ("PUBLISH", editor.Publish),
            ("PLAY", () => editor.PlayTest()),
        ];
        var gap = LevelEditorLayout.ButtonGap;
        // Eleven buttons have twelve gaps, one on each side of every button. For example, a width
        // of 1200 and a gap of 12 leave (1200 - 144) / 11 = 96 for each button. Adding a button to
        // the table narrows them all.
        var width = (full - gap * (buttons.Length + 1)) / buttons.Length;
        for (var i = 0; i < buttons.Length; i++)
        {
            // The centre of button i. With the same example numbers, the first is at 12 + 48 = 60
            // and the last at 12 + 10 * 108 + 48 = 1140, so it ends at 1188, one gap short of the
            // edge.
            var x = gap + i * (width + gap) + width * 0.5f;
            var button = UiKit.TextButton(engine, bar.gameObject, buttons[i].label + "Button", buttons[i].label, ButtonColour, TopLeft, new Vec2(x, -gap - LevelEditorLayout.ButtonHeight * 0.5f), new Vec2(width, LevelEditorLayout.ButtonHeight), buttons[i].click, fontSize: LevelEditorLayout.ButtonFont);
            // Found by its label, so a new wording in the table above has to be repeated here, or
            // the controller never gets its publish button.
            if (buttons[i].label == "PUBLISH")
            {
                editor.publishButton = button;
                // Starts switched off, and nothing in this class switches it on; the controller is
                // handed the button for that.
                button.interactable = false;
            }
        }
        // The status line sits under the buttons: a gap, the button row, another gap, then half
        // its own height to reach its centre. The bar must be at least two gaps, a button and a
        // status line high to hold it.
        var statusY = -gap - LevelEditorLayout.ButtonHeight - gap - LevelEditorLayout.StatusHeight * 0.5f;
        editor.statusText = UiKit.Label(engine, bar.gameObject, "Status", "", LevelEditorLayout.StatusFont, ScreensPalette.Text, TopLeft, new Vec2(full * 0.5f, statusY), new Vec2(full - 2f * 12f, LevelEditorLayout.StatusHeight), TextAnchor.MiddleLeft);
    }

    // Over the course, between the palette and the fields: the title, the name when none is bound, the answer and the code.
    private static PublishPanel BuildPublishPanel(Engine engine, GameObject canvas, LevelEditorController editor)
    {
        // What the palette and the field panel leave free, less 10 on each side.
        var width = LevelEditorLayout.Reference.x - LevelEditorLayout.PaletteWidth - LevelEditorLayout.PanelWidth - 20f;
        // Shifted from the canvas centre to the middle of the free area. For example, with a
        // palette of 300 and a field panel of 200 on a width of 1600, the free area runs from 300
        // to 1400; its middle is 850, which is 800 + (300 - 200) / 2. The vertical shift does the
        // same for the top bar.
        var rect = UiKit.Rect(engine, canvas, "PublishPanel", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f),
            new Vec2((LevelEditorLayout.PaletteWidth - LevelEditorLayout.PanelWidth) * 0.5f, -LevelEditorLayout.TopBarHeight * 0.5f), new Vec2(width, 520f));
        UiKit.Panel(rect.gameObject, PanelColour, roundness: 0.06f, blocksTaps: true);
        var p = rect.gameObject;
        var panel = p.AddComponent<PublishPanel>();
        UiKit.Label(engine, p, "Title", "PUBLISH", 30f, ScreensPalette.Yellow, TopLeft, new Vec2(width * 0.5f, -30f), new Vec2(width - 24f, 40f));
        UiKit.Label(engine, p, "TitleLabel", "Title", LevelEditorLayout.LabelFont + 3f, FieldPanel.Accepted, TopLeft, new Vec2(70f, -85f), new Vec2(110f, 40f), TextAnchor.MiddleLeft);
        // The box runs from 140 to 20 short of the panel's right edge, clear of the label, which
        // ends at 125. The length limit comes from the publishing code, so the box and that code
        // agree on it.
        panel.titleField = Field(engine, p, "TitleField", new Vec2(140f + ((width - 160f) * 0.5f), -85f), new Vec2(width - 160f, 40f), EditorPublish.TitleLimit);
        // The row fills the whole panel, so its children use the same coordinates as the panel's
        // own. Having one parent lets the label and the box be hidden or shown together.
        var nameRow = UiKit.Fill(engine, p, "NameRow").gameObject;
        UiKit.Label(engine, nameRow, "NameLabel", "Your name", LevelEditorLayout.LabelFont + 3f, FieldPanel.Accepted, TopLeft, new Vec2(70f, -135f), new Vec2(110f, 40f), TextAnchor.MiddleLeft);
        panel.nameField = Field(engine, nameRow, "NameField", new Vec2(140f + ((width - 160f) * 0.5f), -135f), new Vec2(width - 160f, 40f), LeaderboardContent.NameLimit);
        panel.nameRow = nameRow;
        panel.statusText = UiKit.Label(engine, p, "Status", "", LevelEditorLayout.StatusFont, ScreensPalette.Text, TopLeft, new Vec2(width * 0.5f, -200f), new Vec2(width - 24f, 60f));
        panel.codeCaption = UiKit.Label(engine, p, "CodeCaption", "THE LEVEL'S CODE", 22f, ScreensPalette.TextDim, TopLeft, new Vec2(width * 0.5f, -260f), new Vec2(width - 24f, 30f));
        // The caption's words are fixed, so it starts hidden rather than announcing a code before
        // there is one.
        panel.codeCaption.gameObject.SetActive(false);
        panel.codeText = UiKit.Label(engine, p, "Code", "", 64f, ScreensPalette.Yellow, TopLeft, new Vec2(width * 0.5f, -320f), new Vec2(width - 24f, 80f));
        // Send and close are 200 wide with centres 110 to either side of the middle, which leaves
        // 20 between them.
        panel.sendButton = UiKit.TextButton(engine, p, "SendButton", "PUBLISH", ScreensPalette.Green, TopLeft, new Vec2((width * 0.5f) - 110f, -450f), new Vec2(200f, 56f), editor.SendPublish, fontSize: 24f);
        UiKit.TextButton(engine, p, "CloseButton", "CLOSE", ButtonColour, TopLeft, new Vec2((width * 0.5f) + 110f, -450f), new Vec2(200f, 56f), editor.ClosePublish, fontSize: 24f);
        // Hidden only after all its parts are in place; the controller keeps the returned panel as
        // its handle to it.
        p.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A one-line text box, placed by its centre. Unlike Row, it attaches no listener, so the typed
    /// text has to be read from the returned field when it is needed.
    /// </summary>
    private static InputField Field(Engine engine, GameObject parent, string name, Vec2 position, Vec2 size, int limit)
    {
        var box = UiKit.Rect(engine, parent, name, TopLeft, UiKit.Center, position, size);
        UiKit.Panel(box.gameObject, FieldColour, roundness: 0.2f, blocksTaps: true);
        var typed = UiKit.Fill(engine, box.gameObject, "Text");
        // The text is inset by 8 on both sides: offsetMin moves the left edge inwards, and
        // offsetMax needs a negative value to do the same on the right.
        typed.offsetMin = new Vec2(8f, 0f);
        typed.offsetMax = new Vec2(-8f, 0f);
        var label = UiKit.Label(typed.gameObject, "", LevelEditorLayout.FieldFont + 3f, ScreensPalette.Text, TextAnchor.MiddleLeft);
        // Keeps a long entry on its single line instead of wrapping out of the box.
        label.wordWrap = false;
        var field = box.gameObject.AddComponent(new InputField { characterLimit = limit });
        field.textComponent = label;
        return field;
    }

    /// <summary>
    /// Lays the panel out from top to bottom with one cursor, y, which Title and Row take by
    /// reference and lower by what they used. The order of the calls is thus the order on screen,
    /// and a part put in between pushes down everything after it.
    /// </summary>
    private static FieldPanel BuildPanel(Engine engine, GameObject canvas, LevelEditorController editor)
    {
        var width = LevelEditorLayout.PanelWidth;
        var height = LevelEditorLayout.Reference.y - LevelEditorLayout.TopBarHeight;
        // Anchor and pivot are both the top right corner, so the panel hugs the right edge and
        // starts exactly where the top bar ends.
        var rect = UiKit.Rect(engine, canvas, "FieldPanel", TopRight, TopRight, new Vec2(0f, -LevelEditorLayout.TopBarHeight), new Vec2(width, height));
        UiKit.Panel(rect.gameObject, PanelColour, ImageShape.Rectangle, blocksTaps: true);
        var panel = rect.gameObject.AddComponent<FieldPanel>();
        // Measured from the panel's top edge, with negative values going down.
        var y = -10f;
        panel.titleText = Title(engine, rect.gameObject, "Selection", ref y);
        // Over the rows of the selection's fields, which it leaves empty while nothing is selected.
        panel.helpText = UiKit.Label(engine, rect.gameObject, "Help", "", LevelEditorLayout.LabelFont, FieldPanel.Accepted, TopLeft, new Vec2(width * 0.5f, y - LevelEditorLayout.HelpHeight * 0.5f), new Vec2(width - 24f, LevelEditorLayout.HelpHeight), TextAnchor.UpperLeft);
        for (var i = 0; i < LevelEditorLayout.ObjectRows; i++)
        {
            // The callback needs its own copy. A for loop has one variable for all its rounds, so
            // without this every row would report the loop's final value, one past the last row.
            var row = i;
            panel.objectRows.Add(Row(engine, rect.gameObject, "Field" + i, ref y, text => panel.ObjectRowEdited(row, text)));
        }
        y -= 8f;
        Title(engine, rect.gameObject, "Level", ref y);
        // Adds a row for a property of the level itself, lowering the same cursor. The row is kept
        // whole in levelRows, while the caller gets just the box to store under its own name.
        InputField LevelRow(string name, Action<string> edited)
        {
            var row = Row(engine, rect.gameObject, name, ref y, edited);
            panel.levelRows.Add(row);
            return row.field;
        }
        // These four calls also fix the order of levelRows: level, lives, top colour, bottom
        // colour. Anything that reads the list by index depends on it.
        panel.levelField = LevelRow("Level (Enter)", panel.LevelEdited);
        panel.livesField = LevelRow("NumberOfLifes", panel.LivesEdited);
        panel.topColourField = LevelRow("Top colour", panel.TopColourEdited);
        panel.bottomColourField = LevelRow("Bottom colour", panel.BottomColourEdited);
        y -= 8f;
        Title(engine, rect.gameObject, "Proof of clear", ref y);
        // The text is 52 high and centred 26 below the cursor, so it starts right at it. The
        // cursor is not lowered afterwards; a part added below has to subtract 52 first.
        panel.proofText = UiKit.Label(engine, rect.gameObject, "Proof", "", LevelEditorLayout.LabelFont, FieldPanel.Accepted, TopLeft, new Vec2(width * 0.5f, y - 26f), new Vec2(width - 24f, 52f), TextAnchor.UpperLeft);
        return panel;
    }

    /// <summary>
    /// Draws a heading whose top is at the cursor, then lowers the cursor by 34: 30 for the text
    /// and 4 of space. The first heading starts at -10, so it reaches down to -40 and the next part
    /// begins at -44.
    /// </summary>
    private static Text Title(Engine engine, GameObject panel, string text, ref float y)
    {
        var width = LevelEditorLayout.PanelWidth;
        var title = UiKit.Label(engine, panel, text + "Title", text, LevelEditorLayout.TitleFont, ScreensPalette.Yellow, TopLeft, new Vec2(width * 0.5f, y - 15f), new Vec2(width - 24f, 30f), TextAnchor.MiddleLeft);
        y -= 34f;
        return title;
    }

    // The field's name on the left of its box, so each field takes one line.
    private static (Text label, InputField field) Row(Engine engine, GameObject panel, string name, ref float y, Action<string> edited)
    {
        const float Margin = 12f;
        var labelWidth = LevelEditorLayout.LabelWidth;
        // Three margins: left of the label, between label and box, and right of the box. For
        // example, a panel of 400 with labels of 150 gives a box of 400 - 150 - 36 = 214, running
        // from 174 to 388.
        var fieldWidth = LevelEditorLayout.PanelWidth - labelWidth - 3f * Margin;
        var centreY = y - LevelEditorLayout.RowHeight * 0.5f;
        var label = UiKit.Label(engine, panel, name + "Label", name, LevelEditorLayout.LabelFont, FieldPanel.Accepted, TopLeft, new Vec2(Margin + labelWidth * 0.5f, centreY), new Vec2(labelWidth, LevelEditorLayout.RowHeight), TextAnchor.MiddleLeft);
        // Six lower than its row, so the boxes of neighbouring rows stay apart.
        var box = UiKit.Rect(engine, panel, name + "Field", TopLeft, UiKit.Center, new Vec2(2f * Margin + labelWidth + fieldWidth * 0.5f, centreY), new Vec2(fieldWidth, LevelEditorLayout.RowHeight - 6f));
        UiKit.Panel(box.gameObject, FieldColour, roundness: 0.2f, blocksTaps: true);
        var text = UiKit.Label(UiKit.Fill(engine, box.gameObject, "Text").gameObject, "", LevelEditorLayout.FieldFont, ScreensPalette.Text, TextAnchor.MiddleLeft);
        var field = box.gameObject.AddComponent(new InputField { textComponent = text });
        // The handler is called when an edit ends, not at each key, so a half-typed value is not
        // applied.
        field.onEndEdit.AddListener(edited);
        // Exactly one row height, so rows follow each other without gaps; extra space is up to the
        // caller.
        y -= LevelEditorLayout.RowHeight;
        return (label, field);
    }

    // One cell per template, item first, then every kind's templates in table order, drawn as they look.
    private static void BuildPalette(Engine engine, GameObject canvas, LevelEditorController editor, LevelManager manager)
    {
        var width = LevelEditorLayout.PaletteWidth;
        var palette = UiKit.Rect(engine, canvas, "Palette", TopLeft, TopLeft, new Vec2(0f, -LevelEditorLayout.TopBarHeight), new Vec2(width, LevelEditorLayout.Reference.y - LevelEditorLayout.TopBarHeight));
        UiKit.Panel(palette.gameObject, PanelColour, ImageShape.Rectangle, blocksTaps: true);
        // Handed to the controller because the level list takes up the same place.
        editor.palette = palette.gameObject;
        // The cells are collected before any is drawn, because their number decides how high each
        // one can be.
        var cells = new List<(string label, GameObject preview, Action place)>();
        // Without an item template there is simply no item cell, and the obstacles start in the
        // first place.
        if (manager.collectableItemControlTemplate is { } item)
        {
            cells.Add(("item", item.Create(engine), editor.PlaceItem));
        }
        foreach (var kind in ObstacleKinds.All)
        {
            foreach (var template in kind.TemplatesIn(manager))
            {
                // Each template is really created in the scene, and set up with a fresh element of
                // its kind, so the preview shows what placing it would give.
                var copy = template.Create(engine);
                kind.SetUp(copy, kind.NewElement(template.ObstacleID, Vec2.zero));
                // An ID of "Obstacle_1" adds "1" after the kind's name. The click can capture kind
                // and template directly, since a foreach has new variables in each round, unlike
                // the for loop over the field rows.
                cells.Add(($"{kind.Name} {template.ObstacleID.Replace("Obstacle_", "", StringComparison.Ordinal)}", copy, () => editor.PlaceObstacle(kind, template)));
            }
        }
        var columns = LevelEditorLayout.PaletteColumns;
        var gap = LevelEditorLayout.CellGap;
        // Rounds up, so a part-filled last row counts: 7 cells in 2 columns give (7 + 1) / 2 = 4
        // rows. With no cells this is 0, and the height below is still harmless: the
        // floating-point division gives infinity, and the minimum keeps the normal cell height.
        var rows = (cells.Count + columns - 1) / columns;
        var cellWidth = (width - gap * (columns + 1)) / columns;
        // Cells keep their height while they fit; a table of more kinds makes them shorter instead of running off.
        var cellHeight = MathF.Min(LevelEditorLayout.CellHeight, (LevelEditorLayout.Reference.y - LevelEditorLayout.TopBarHeight - gap * (rows + 1)) / rows);
        for (var i = 0; i < cells.Count; i++)
        {
            var (label, copy, place) = cells[i];
            // The remainder picks the column and, on the next line, the whole division picks the
            // row. In 2 columns, cell 5 lands in column 1 of row 2, both counted from 0.
            var x = gap + (i % columns) * (cellWidth + gap) + cellWidth * 0.5f;
            var y = -gap - (i / columns) * (cellHeight + gap) - cellHeight * 0.5f;
            // The object is named by the full label, while the text in the cell is the shortened
            // one, so look cells up by the long form.
            var cell = UiKit.Rect(engine, palette.gameObject, "Cell_" + label, TopLeft, UiKit.Center, new Vec2(x, y), new Vec2(cellWidth, cellHeight));
            UiKit.Button(cell, CellColour, place);
            var preview = new TemplatePreview(copy);
            var picture = UiKit.Fill(engine, cell.gameObject, "Preview");
            picture.offsetMax = new Vec2(0f, -4f);
            // The picture ends where the name's line begins: the name is centred half its height
            // plus 2 above the cell's bottom, so its top is at the same CellNameHeight + 2.
            picture.offsetMin = new Vec2(0f, LevelEditorLayout.CellNameHeight + 2f);
            picture.gameObject.AddComponent(new PaintedGraphic { paint = preview.Paint });
            UiKit.Label(engine, cell.gameObject, "Name", ShortName(label), LevelEditorLayout.CellNameFont, ScreensPalette.TextDim, new Vec2(0.5f, 0f), new Vec2(0f, LevelEditorLayout.CellNameHeight * 0.5f + 2f), new Vec2(cellWidth, LevelEditorLayout.CellNameHeight));
        }
    }

    // A cell shows its kind's first word and the template's number ("static 1"), which fits one line of the cell.
    private static string ShortName(string label)
    {
        var first = label.IndexOf(' ', StringComparison.Ordinal);
        var last = label.LastIndexOf(' ');
        // Joins the text before the first space to the text from the last space on, so "moving
        // wall 3" would become "moving 3". A label with one space or none, such as "item", comes
        // back unchanged.
        return first > 0 && last > first ? label[..first] + label[last..] : label;
    }

    // In the palette's place while it shows: every level of the game and of the player, marked whose it is.
    private static LevelListPanel BuildLevelList(Engine engine, GameObject canvas, LevelEditorController editor)
    {
        var width = LevelEditorLayout.PaletteWidth;
        var height = LevelEditorLayout.Reference.y - LevelEditorLayout.TopBarHeight;
        // The same corner, width and height as the palette, so the list covers it exactly.
        var rect = UiKit.Rect(engine, canvas, "LevelList", TopLeft, TopLeft, new Vec2(0f, -LevelEditorLayout.TopBarHeight), new Vec2(width, height));
        UiKit.Panel(rect.gameObject, PanelColour, ImageShape.Rectangle, blocksTaps: true);
        // Room for the three lines of the head; the lowest is centred at -76 and ends at -87,
        // which leaves 9 before the list.
        const float HeadHeight = 96f;
        UiKit.Label(engine, rect.gameObject, "Title", "Levels", LevelEditorLayout.TitleFont, ScreensPalette.Yellow, TopLeft, new Vec2(width * 0.5f, -24f), new Vec2(width - 24f, 30f), TextAnchor.MiddleLeft);
        // This line and the next are the key to the list: each is written in the colour handed to
        // the panel below for that owner's levels.
        UiKit.Label(engine, rect.gameObject, "Mine", "MINE: your own levels", LevelEditorLayout.LabelFont, MineColour, TopLeft, new Vec2(width * 0.5f, -52f), new Vec2(width - 24f, 22f), TextAnchor.MiddleLeft);
        UiKit.Label(engine, rect.gameObject, "Game", "GAME: the game's levels", LevelEditorLayout.LabelFont, ButtonColour, TopLeft, new Vec2(width * 0.5f, -76f), new Vec2(width - 24f, 22f), TextAnchor.MiddleLeft);
        var list = UiKit.Fill(engine, rect.gameObject, "List");
        list.offsetMax = new Vec2(0f, -HeadHeight);
        list.offsetMin = new Vec2(0f, 6f);
        // Pinned to the top edge by its pivot, so it grows downwards as levels are added. Its size
        // can be zero here: the anchors stretch it to the list's width, and the layout group sets
        // its height.
        var content = UiKit.Rect(engine, list.gameObject, "Content", TopLeft, new Vec2(0.5f, 1f), Vec2.zero, Vec2.zero);
        content.anchorMax = Vec2.one;
        content.gameObject.AddComponent(new LayoutGroup
        {
            cellSize = new Vec2(width - 24f, LevelEditorLayout.ListRowHeight),
            spacing = new Vec2(0f, 4f),
            paddingTop = 4f,
            paddingBottom = 4f,
            fitHeight = true,
        });
        // One wheel step moves by three row heights; the spacing between rows is not counted in.
        list.gameObject.AddComponent(new ScrollRect { content = content, wheelStep = 3f * LevelEditorLayout.ListRowHeight });
        // No rows are made here. The panel gets the container, the two owner colours and the font
        // size it needs to fill the list itself.
        var panel = rect.gameObject.AddComponent(new LevelListPanel
        {
            content = content,
            gameColour = ButtonColour,
            mineColour = MineColour,
            fontSize = LevelEditorLayout.LabelFont,
        });
        // Starts hidden, so the palette is what shows when the editor opens.
        rect.gameObject.SetActive(false);
        return panel;
    }

    // The level's two background colours as the designer set them, bottom to top.
    private static void PaintBackground(IPainter painter, Rect area, LevelManager manager)
    {
        const int Bands = 24;
        // Divided as a float, so the bands cover the full height even when it is not a multiple of
        // 24.
        var band = painter.height / (float)Bands;
        for (var i = 0; i < Bands; i++)
        {
            // Sampled at the band's middle, so t runs from about 0.02 to 0.98 and the end bands
            // come very close to the two set colours. Band 0, at y = 0, is the one nearest the top
            // colour.
            var t = (i + 0.5f) / Bands;
            var c = ColorRGBA.Lerp(manager.topBackgroundColor, manager.bottomBackgroundColor, t);
            // Each band is 1 higher than its share, so neighbours overlap and no seam shows. At a
            // height of 240, band 3 is centred at 35 and covers 29.5 to 40.5. The alpha is forced
            // to 1, so a see-through level colour still gives a solid background.
            painter.FillRect(new Vec2(painter.width * 0.5f, band * (i + 0.5f)), new Vec2(painter.width, band + 1f), 0f, c.WithAlpha(1f));
        }
    }
}
