using System.Globalization;
using Tarnix;

/// <summary>
/// The level editor of the "LevelEditor" scene, over the authoring tool: places copies of the templates,
/// selects them by click or box, drags, turns and scales them, edits their record fields, undoes and redoes
/// every change, saves, and play-tests the level in the real in-game scene. The obstacles stand still while
/// edited (their controllers are held), so what is captured is where the designer put them.
/// </summary>
public sealed class LevelEditorController : Component
{
    public const float DefaultViewSize = 13f;
    public const float SmallestViewSize = 4f;
    public const float LargestViewSize = 40f;
    public const float TurnStep = 15f;
    public const float ScaleStep = 1.1f;

    /// <summary>Said after why a typed value was refused: the field keeps it until one or the other.</summary>
    public const string RefusedHint = " Mend it and press Enter, or Esc for the old value.";

    public LevelManager manager = null!;
    public Camera? view;
    public Text? statusText;
    public FieldPanel? fieldPanel;

    /// <summary>The part of the view not covered by the panels, as fractions of the view (x, y from the bottom left, width, height).</summary>
    public Rect freeArea = new(0f, 0f, 1f, 1f);

    /// <summary>The background a new level starts with, so the course's light outlines show from the first object.</summary>
    public ColorRGBA newLevelTop = ColorRGBA.white;
    public ColorRGBA newLevelBottom = ColorRGBA.white;

    public readonly List<GameObject> placed = new();
    public readonly List<GameObject> selection = new();

    private readonly List<CollectableItemController> items = new();
    private readonly List<ObstacleIdentifier> obstacles = new();
    private LevelEditorSession session = null!;
    private Gesture gesture;
    private Vec2 pressWorld;
    private Vec2 dragMoved;
    private string dragBefore = "";
    private string? clipboard;
    private bool leaveAsked;
    private string notice = "";

    private enum Gesture
    {
        None,
        Drag,
        Box,
    }

    public bool snapToGrid => session.snapToGrid;
    public bool showHitboxes => session.showHitboxes;
    public int levelNumber => session.levelNumber;
    public bool hasUnsavedChanges { get; private set; }
    public EditHistory history => session.history;

    /// <summary>The corners of the box being dragged out, in world units; null when none is.</summary>
    public (Vec2 min, Vec2 max)? boxSelection { get; private set; }

    /// <summary>Where play will put the finish line: 15 above the highest object, and never below 15.</summary>
    public float finishLineY { get; private set; } = 15f;

    public string noticeText => notice;

    /// <summary>
    /// Whether the editor has taken up its session and opened its level. A scene loaded in the middle of a
    /// frame (the way back from a play-test) is drawn once before its components start.
    /// </summary>
    public bool isOpen { get; private set; }

    /// <summary>The world bounds of a placed object's sprites; null when it draws nothing.</summary>
    public static (Vec2 center, Vec2 size)? BoundsOf(GameObject go)
    {
        var renderers = BoundsBuffer;
        renderers.Clear();
        go.GetComponentsInChildren(renderers);
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        for (var i = 0; i < renderers.Count; i++)
        {
            var b = renderers[i].bounds;
            x0 = MathF.Min(x0, b.center.x - b.extents.x);
            x1 = MathF.Max(x1, b.center.x + b.extents.x);
            y0 = MathF.Min(y0, b.center.y - b.extents.y);
            y1 = MathF.Max(y1, b.center.y + b.extents.y);
        }
        renderers.Clear();
        return x0 <= x1 ? (new Vec2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f), new Vec2(x1 - x0, y1 - y0)) : null;
    }

    [ThreadStatic]
    private static List<SpriteRenderer>? boundsBuffer;

    private static List<SpriteRenderer> BoundsBuffer => boundsBuffer ??= new List<SpriteRenderer>();

    protected override void Start()
    {
        session = LevelEditorSession.For(engine, 1);
        SceneSingletons.Views(engine)?.OnLoadingSceneDone(SceneNames.LevelEditor);
        Time.timeScale = 1f;
        // The cycling background of play would drift over the level's own colours; it is back for the next scene.
        BackGroundViewHandler.RegisteredFor(engine)?.gameObject.SetActive(false);
        if (view is not null)
        {
            view.orthographicSize = session.viewSize > 0f ? session.viewSize : DefaultViewSize;
        }
        if (session.levelText is { } returning)
        {
            // Back from a play-test: the level as it was, with its history and unsaved state.
            session.levelText = null;
            Restore(returning);
            ScrollTo(session.viewY);
            Notify("Back from the play-test.");
            if (session.closeAsked)
            {
                // The window was closed during the play-test: it came back here to ask.
                session.closeAsked = false;
                ConfirmDiscard("close the editor");
            }
        }
        else
        {
            Open(session.levelNumber);
        }
        isOpen = true;
    }

    protected override void OnDestroy() => BackGroundViewHandler.RegisteredFor(engine)?.gameObject.SetActive(true);

    protected override void Update()
    {
        AnswerCloseRequest();
        // While a field has the focus the keys are its own: Backspace there never deletes an object.
        if (engine.Ui.focusedField is not { } typing)
        {
            Keys();
        }
        else if (Input.GetKeyDown(Key.Escape) && fieldPanel is not null)
        {
            fieldPanel.Revert(typing);
            Notify("The field is as it was.");
        }
        Pointer();
        if (Input.scrollDelta != 0f && !engine.UiConsumedPointer)
        {
            if (Input.GetKey(Key.Control))
            {
                Zoom(Input.scrollDelta > 0f ? 1f / 1.15f : 1.15f);
            }
            else
            {
                ScrollBy(Input.scrollDelta * view!.orthographicSize * 0.15f);
            }
        }
    }

    /// <summary>
    /// Closing the window with unsaved changes asks first, as leaving does, and closing it again goes ahead;
    /// when the program is ended (a signal) the changes are kept beside the level's file instead.
    /// </summary>
    private void AnswerCloseRequest()
    {
        switch (engine.Window.closeRequest)
        {
            case CloseRequest.Asked when !ConfirmDiscard("close the editor"):
                engine.Window.KeepOpen();
                break;
            case CloseRequest.Ending when hasUnsavedChanges:
                try
                {
                    session.KeepRecovered(CaptureText());
                }
                catch (ArgumentException e)
                {
                    engine.Log.Error($"The unsaved changes of level {levelNumber} could not be kept: {e.Message}");
                }
                break;
        }
    }

    // ---- Level operations: the buttons and their keys.

    /// <summary>Opens level <paramref name="number"/> from its file; a level with no file or an empty one starts empty.</summary>
    public void Open(int number)
    {
        session.levelNumber = number;
        try
        {
            manager.LoadLevel(number);
            Notify($"Level {number} loaded.");
        }
        catch (FormatException e)
        {
            manager.ClearScene();
            manager.numberOfLifes = 1;
            var isNew = e.Message == "The level file is empty." || !HasFile(number);
            if (isNew)
            {
                manager.topBackgroundColor = newLevelTop;
                manager.bottomBackgroundColor = newLevelBottom;
            }
            Notify(isNew ? $"Level {number} is new." : $"Level {number} could not be loaded: {e.Message}");
        }
        HoldAll();
        selection.Clear();
        session.history.Clear();
        session.savedText = CaptureText();
        AfterChange();
        ScrollTo(StartInView());
        if (File.Exists(session.recoveredPath))
        {
            Notify($"{notice} {LevelManager.JsonPath(number)}{LevelEditorSession.RecoveredSuffix} holds changes kept when the editor was ended.");
        }
    }

    // A file that is there but cannot be read is no new level: saving over it would lose it unseen.
    private bool HasFile(int number)
    {
        try
        {
            return engine.Resources.LoadText(LevelBuilder.ResourcePath(number)) is not null;
        }
        catch (FormatException)
        {
            return true;
        }
    }

    /// <summary>Loads another level; with unsaved changes it asks first: a second press loads it. False for no level number.</summary>
    public bool Load(int number)
    {
        if (number < 1)
        {
            Notify("Levels are numbered from 1." + RefusedHint);
            return false;
        }
        if (ConfirmDiscard($"load level {number}"))
        {
            Open(number);
        }
        return true;
    }

    /// <summary>Saves the level's file and screenshot.</summary>
    public void Save()
    {
        manager.SaveLevel(levelNumber);
        if (manager.fileProblem is { } problem)
        {
            Notify(problem);
            return;
        }
        session.savedText = CaptureText();
        AfterChange();
        Notify($"Level {levelNumber} saved to {LevelManager.JsonPath(levelNumber)}; the next build packages it.");
    }

    /// <summary>
    /// Makes the file of the level after the last one and opens it. A level file already there with content
    /// (saved, not yet packaged) is opened instead of being emptied.
    /// </summary>
    public void New()
    {
        if (!ConfirmDiscard("start a new level"))
        {
            return;
        }
        var number = manager.GetTotalLevel() + 1;
        if (File.Exists(manager.FullPath(LevelManager.JsonPath(number))) && !manager.IsLevelNullData(number))
        {
            Open(number);
            Notify($"Level {number} already has a file; it is opened, not emptied.");
            return;
        }
        manager.CreateLevel();
        if (manager.fileProblem is { } problem)
        {
            Notify(problem);
            return;
        }
        Open(number);
        Notify($"New level {number}.");
    }

    /// <summary>Removes every item and obstacle (undoable).</summary>
    public void Clear() => Change("Cleared.", () =>
    {
        manager.ClearScene();
        selection.Clear();
    });

    public void Undo()
    {
        if (session.history.Undo(CaptureText()) is { } text)
        {
            Restore(text);
            Notify("Undone.");
        }
    }

    public void Redo()
    {
        if (session.history.Redo(CaptureText()) is { } text)
        {
            Restore(text);
            Notify("Redone.");
        }
    }

    public void ToggleGrid()
    {
        session.snapToGrid = !session.snapToGrid;
        Notify(session.snapToGrid ? "Snapping to the grid." : "Not snapping.");
    }

    public void ToggleHitboxes()
    {
        session.showHitboxes = !session.showHitboxes;
        Notify(session.showHitboxes ? "Showing hitboxes." : "Hitboxes hidden.");
    }

    /// <summary>
    /// Plays the level as it is now in the real in-game scene, apart from the player's progress; the attempt's
    /// end or Esc comes back here. From the view, the player starts at the bottom of what the editor shows,
    /// with the obstacles already running as long as they would have by then.
    /// </summary>
    public void PlayTest(bool fromView = false)
    {
        string text;
        try
        {
            text = CaptureText();
        }
        catch (ArgumentException e)
        {
            Notify(e.Message);
            return;
        }
        session.levelText = text;
        session.viewSize = view?.orthographicSize ?? DefaultViewSize;
        var height = fromView && view is not null ? MathF.Max(0f, ViewCentre().y - view.orthographicSize * freeArea.height + 1f) : 0f;
        if (!LevelTrialHandler.TryBegin(engine, text, levelNumber, SceneNames.LevelEditor, out var problem))
        {
            session.levelText = null;
            Notify(problem);
            return;
        }
        if (LevelTrialHandler.RegisteredFor(engine) is { } trial)
        {
            trial.startHeight = height;
        }
    }

    /// <summary>
    /// Closes the editor's window; with unsaved changes it asks first. The editor is a run of its own, over
    /// the project's level files: the game's own screens would show them as if they were already shipped.
    /// </summary>
    public void Leave()
    {
        if (ConfirmDiscard("close the editor"))
        {
            Notify("Closing the editor.");
            engine.Window.Quit();
        }
    }

    /// <summary>Where a saved level goes and what leaving does, for the panel to show while nothing is selected.</summary>
    public string HelpText() =>
        $"SAVE (Ctrl+S) writes level {levelNumber} to {Path.GetFullPath(manager.FullPath(LevelManager.JsonPath(levelNumber)))}, " +
        "which the next build of the game packages; the game as installed keeps its own levels.\n\n" +
        "Esc with nothing selected closes the editor, asking first when there are unsaved changes.";

    // ---- Placing and changing objects.

    /// <summary>A new item at the centre of the view.</summary>
    public void PlaceItem()
    {
        if (manager.collectableItemControlTemplate is not { } template)
        {
            return;
        }
        Change("Item placed.", () => SelectOnly(template.Create(engine, (Vec3)Snap(ViewCentre()))));
    }

    /// <summary>A new obstacle of <paramref name="kind"/> from <paramref name="template"/> at the centre of the view, with the record's defaults.</summary>
    public void PlaceObstacle(ObstacleKind kind, ObstacleTemplate template) => Change($"{template.ObstacleID} placed.", () =>
    {
        var copy = template.Create(engine);
        kind.SetUp(copy, kind.NewElement(template.ObstacleID, Snap(ViewCentre())));
        Hold(copy);
        SelectOnly(copy);
    });

    public void DeleteSelection()
    {
        if (selection.Count == 0)
        {
            return;
        }
        Change("Deleted.", () =>
        {
            foreach (var go in selection)
            {
                engine.Destroy(go);
            }
            selection.Clear();
        });
    }

    public void Copy()
    {
        if (selection.Count > 0)
        {
            clipboard = SelectionText();
            Notify($"Copied {selection.Count}.");
        }
    }

    /// <summary>Copies of what was copied, one grid step up and right, selected.</summary>
    public void Paste()
    {
        if (clipboard is not { } text)
        {
            return;
        }
        Change("Pasted.", () => AddCopies(text, new Vec2(GridStepOrTenth() * 2f, GridStepOrTenth() * 2f)));
    }

    public void Duplicate()
    {
        if (selection.Count == 0)
        {
            return;
        }
        var text = SelectionText();
        Change("Duplicated.", () => AddCopies(text, new Vec2(GridStepOrTenth() * 2f, GridStepOrTenth() * 2f)));
    }

    /// <summary>Moves the selection by <paramref name="delta"/> world units (undoable).</summary>
    public void MoveSelection(Vec2 delta)
    {
        if (selection.Count > 0)
        {
            Change("Moved.", () => Shift(delta));
        }
    }

    /// <summary>Turns the selected obstacles about z by <paramref name="degrees"/> (items do not turn).</summary>
    public void Turn(float degrees) => EditSelectedRecords("Turned.", (kind, data) =>
    {
        data.Angles = new Vec3(data.Angles.x, data.Angles.y, data.Angles.z + degrees);
        return true;
    });

    /// <summary>Scales the selected obstacles by <paramref name="factor"/>: their scale, or their smallest and largest scale.</summary>
    public void ScaleSelection(float factor) => EditSelectedRecords("Scaled.", (kind, data) =>
    {
        var changed = false;
        for (var f = 0; f < kind.FieldNames.Count; f++)
        {
            if (kind.FieldNames[f] is "Scale" or "MinScale" or "MaxScale" && ParseVector(kind.FieldText(data, f)) is { } v)
            {
                changed |= kind.TrySetField(data, f, Invariant(v.x * factor) + ", " + Invariant(v.y * factor), out _);
            }
        }
        return changed;
    });

    /// <summary>Sets one field of the selected object from typed text; false with the reason shown when the text is refused.</summary>
    public bool SetField(string name, string text)
    {
        if (selection.Count != 1)
        {
            return false;
        }
        var go = selection[0];
        string problem = "";
        var ok = false;
        if (go.GetComponent<ObstacleIdentifier>() is { } identifier && ObstacleKinds.Of(identifier.obstacleType) is { } kind && kind.Capture(identifier) is { } data)
        {
            var field = IndexOf(kind.FieldNames, name);
            if (field < 0)
            {
                return false;
            }
            ok = kind.TrySetField(data, field, text, out problem);
            if (ok)
            {
                Change($"{name} set.", () => kind.SetUp(go, data));
            }
        }
        else if (go.GetComponent<CollectableItemController>() is not null && name == nameof(CollectableItemData.Position))
        {
            ok = ParseVector3(text) is { } p;
            problem = ok ? "" : "Position takes three numbers x, y, z.";
            if (ok)
            {
                Change("Position set.", () => go.transform.position = ParseVector3(text)!.Value);
            }
        }
        if (!ok)
        {
            Notify(problem + RefusedHint);
        }
        return ok;
    }

    /// <summary>The selected object's fields and their values, as the panel shows them.</summary>
    public List<(string name, string value)> SelectedFields()
    {
        var fields = new List<(string, string)>();
        if (selection.Count != 1)
        {
            return fields;
        }
        var go = selection[0];
        if (go.GetComponent<ObstacleIdentifier>() is { } identifier && ObstacleKinds.Of(identifier.obstacleType) is { } kind && kind.Capture(identifier) is { } data)
        {
            for (var f = 0; f < kind.FieldNames.Count; f++)
            {
                fields.Add((kind.FieldNames[f], kind.FieldText(data, f)));
            }
        }
        else if (go.GetComponent<CollectableItemController>() is not null)
        {
            var p = go.transform.position;
            fields.Add((nameof(CollectableItemData.Position), Invariant(p.x) + ", " + Invariant(p.y) + ", " + Invariant(p.z)));
        }
        return fields;
    }

    /// <summary>What the selection is, for the panel's title.</summary>
    public string SelectionTitle()
    {
        if (selection.Count == 0)
        {
            return "Nothing selected";
        }
        if (selection.Count > 1)
        {
            return $"{selection.Count} selected";
        }
        return selection[0].GetComponent<ObstacleIdentifier>() is { } identifier && ObstacleKinds.Of(identifier.obstacleType) is { } kind
            ? $"{kind.Name} {identifier.obstacleID}"
            : "collectable item";
    }

    /// <summary>Sets the level's lives from typed text: a whole number from 1.</summary>
    public bool SetLives(string text)
    {
        if (!int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var lives) || lives < 1)
        {
            Notify("Lives take a whole number from 1." + RefusedHint);
            return false;
        }
        Change("Lives set.", () => manager.numberOfLifes = lives);
        return true;
    }

    /// <summary>Sets the top or bottom background colour from six hexadecimal digits.</summary>
    public bool SetBackground(bool top, string text)
    {
        if (text.Trim() is not { Length: 6 } hex || !Utilities.TryHexToColor(hex, out ColorRGBA color))
        {
            Notify("A colour is six hexadecimal digits RRGGBB." + RefusedHint);
            return false;
        }
        Change("Background set.", () =>
        {
            if (top)
            {
                manager.topBackgroundColor = color;
            }
            else
            {
                manager.bottomBackgroundColor = color;
            }
        });
        return true;
    }

    // ---- Selection.

    /// <summary>Selects the object under a world point (the smallest when several overlap); nothing there clears the selection.</summary>
    public void SelectAt(Vec2 world, bool add)
    {
        var hit = HitAt(world);
        if (!add)
        {
            selection.Clear();
        }
        if (hit is not null && !selection.Contains(hit))
        {
            selection.Add(hit);
        }
        AfterSelection();
    }

    /// <summary>Selects every object whose position lies in the box.</summary>
    public void SelectInBox(Vec2 a, Vec2 b, bool add)
    {
        if (!add)
        {
            selection.Clear();
        }
        var min = new Vec2(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y));
        var max = new Vec2(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));
        foreach (var go in placed)
        {
            var p = go.transform.position;
            if (p.x >= min.x && p.x <= max.x && p.y >= min.y && p.y <= max.y && !selection.Contains(go))
            {
                selection.Add(go);
            }
        }
        AfterSelection();
    }

    // ---- The view.

    public void ScrollBy(float dy) => ScrollTo((view?.transform.position.y ?? 0f) + dy);

    /// <summary>Puts the free area's centre at height <paramref name="y"/>, kept between the start and just above the finish.</summary>
    public void ScrollTo(float y)
    {
        if (view is null)
        {
            return;
        }
        y = Math.Clamp(y, -2f, finishLineY + 4f);
        var size = view.orthographicSize;
        // The course's centre line sits in the middle of the free area, beside the field panel.
        var x = (0.5f - (freeArea.x + freeArea.width * 0.5f)) * 2f * view.halfWidth;
        var centreY = (0.5f - (freeArea.y + freeArea.height * 0.5f)) * 2f * size;
        view.transform.position = new Vec3(x, y + centreY, -10f);
        session.viewY = y;
    }

    public void Zoom(float factor)
    {
        if (view is null)
        {
            return;
        }
        view.orthographicSize = Math.Clamp(view.orthographicSize * factor, SmallestViewSize, LargestViewSize);
        session.viewSize = view.orthographicSize;
        ScrollTo(session.viewY);
    }

    /// <summary>The height that shows the start just above the palette.</summary>
    public float StartInView() => (view?.orthographicSize ?? DefaultViewSize) * freeArea.height - 1.5f;

    /// <summary>The world point at the centre of the part of the view the panels leave free.</summary>
    public Vec2 ViewCentre()
    {
        if (view is null)
        {
            return Vec2.zero;
        }
        var p = view.ViewportToWorldPoint(new Vec3(freeArea.x + freeArea.width * 0.5f, freeArea.y + freeArea.height * 0.5f, 0f));
        return new Vec2(p.x, p.y);
    }

    // ---- Frame steps.

    private void Keys()
    {
        var control = Input.GetKey(Key.Control);
        var shift = Input.GetKey(Key.Shift);
        if (control)
        {
            if (Input.GetKeyDown(Key.S))
            {
                Save();
            }
            else if (Input.GetKeyDown(Key.Z) && shift || Input.GetKeyDown(Key.Y))
            {
                Redo();
            }
            else if (Input.GetKeyDown(Key.Z))
            {
                Undo();
            }
            else if (Input.GetKeyDown(Key.D))
            {
                Duplicate();
            }
            else if (Input.GetKeyDown(Key.C))
            {
                Copy();
            }
            else if (Input.GetKeyDown(Key.V))
            {
                Paste();
            }
            else if (Input.GetKeyDown(Key.A))
            {
                selection.Clear();
                selection.AddRange(placed);
                AfterSelection();
            }
            else if (Input.GetKeyDown(Key.Plus))
            {
                Zoom(1f / 1.15f);
            }
            else if (Input.GetKeyDown(Key.Minus))
            {
                Zoom(1.15f);
            }
            return;
        }
        if (Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace))
        {
            DeleteSelection();
        }
        if (Input.GetKeyDown(Key.P))
        {
            PlayTest(fromView: shift);
        }
        if (Input.GetKeyDown(Key.G))
        {
            ToggleGrid();
        }
        if (Input.GetKeyDown(Key.H))
        {
            ToggleHitboxes();
        }
        if (Input.GetKeyDown(Key.Q))
        {
            Turn(shift ? 1f : TurnStep);
        }
        if (Input.GetKeyDown(Key.E))
        {
            Turn(shift ? -1f : -TurnStep);
        }
        if (Input.GetKeyDown(Key.Plus))
        {
            ScaleSelection(ScaleStep);
        }
        if (Input.GetKeyDown(Key.Minus))
        {
            ScaleSelection(1f / ScaleStep);
        }
        if (Input.GetKeyDown(Key.PageUp))
        {
            ScrollBy(view!.orthographicSize);
        }
        if (Input.GetKeyDown(Key.PageDown))
        {
            ScrollBy(-view!.orthographicSize);
        }
        Arrow(Key.Up, new Vec2(0f, 1f));
        Arrow(Key.Down, new Vec2(0f, -1f));
        Arrow(Key.Left, new Vec2(-1f, 0f));
        Arrow(Key.Right, new Vec2(1f, 0f));
        if (Input.GetKeyDown(Key.Escape))
        {
            if (selection.Count > 0)
            {
                selection.Clear();
                AfterSelection();
            }
            else
            {
                Leave();
            }
        }
    }

    // Arrows nudge the selection a grid step (a tenth without the grid), or scroll the view when nothing is selected.
    private void Arrow(Key key, Vec2 direction)
    {
        if (!Input.GetKeyDown(key))
        {
            return;
        }
        if (selection.Count > 0)
        {
            MoveSelection(direction * (Input.GetKey(Key.Shift) ? 0.01f : GridStepOrTenth()));
        }
        else if (direction.y != 0f)
        {
            ScrollBy(direction.y * view!.orthographicSize * 0.25f);
        }
    }

    private void Pointer()
    {
        if (view is null)
        {
            return;
        }
        var world = World(Input.primaryPosition);
        // A press beside a field that kept a refused value is for nothing in the world.
        if (Input.primaryPressed && !engine.UiConsumedPointer && engine.Ui.focusedField is null)
        {
            pressWorld = world;
            dragMoved = Vec2.zero;
            var hit = HitAt(world);
            if (hit is not null)
            {
                if (!selection.Contains(hit))
                {
                    SelectAt(world, Input.GetKey(Key.Shift));
                }
                gesture = Gesture.Drag;
                dragBefore = CaptureText();
            }
            else
            {
                gesture = Gesture.Box;
                boxSelection = (world, world);
            }
            return;
        }
        if (gesture == Gesture.Drag && Input.primaryHeld)
        {
            // The whole drag is measured from the press, snapped, so the selection keeps its grid places.
            var wanted = Snap(pressWorld + (world - pressWorld)) - Snap(pressWorld);
            if (!session.snapToGrid)
            {
                wanted = world - pressWorld;
            }
            if (wanted != dragMoved)
            {
                Shift(wanted - dragMoved);
                dragMoved = wanted;
            }
        }
        else if (gesture == Gesture.Box && Input.primaryHeld)
        {
            boxSelection = (pressWorld, world);
        }
        if (!Input.primaryHeld && gesture != Gesture.None)
        {
            if (gesture == Gesture.Drag && dragMoved != Vec2.zero)
            {
                session.history.Changed(dragBefore);
                AfterChange();
                Notify("Moved.");
            }
            else if (gesture == Gesture.Box)
            {
                var (a, b) = boxSelection!.Value;
                if (MathF.Abs(a.x - b.x) + MathF.Abs(a.y - b.y) < 0.1f)
                {
                    SelectAt(a, Input.GetKey(Key.Shift));
                }
                else
                {
                    SelectInBox(a, b, Input.GetKey(Key.Shift));
                }
            }
            gesture = Gesture.None;
            boxSelection = null;
        }
    }

    // ---- Inner workings.

    /// <summary>Runs a change and keeps the level before it for undo, when it changed anything.</summary>
    private void Change(string done, Action apply)
    {
        var before = CaptureText();
        apply();
        RefreshPlaced();
        if (CaptureText() != before)
        {
            session.history.Changed(before);
            Notify(done);
        }
        AfterChange();
    }

    private void EditSelectedRecords(string done, Func<ObstacleKind, ObstacleData, bool> edit) => Change(done, () =>
    {
        foreach (var go in selection)
        {
            if (go.GetComponent<ObstacleIdentifier>() is { } identifier && ObstacleKinds.Of(identifier.obstacleType) is { } kind && kind.Capture(identifier) is { } data && edit(kind, data))
            {
                kind.SetUp(go, data);
            }
        }
    });

    private void Shift(Vec2 delta)
    {
        foreach (var go in selection)
        {
            var p = go.transform.position;
            go.transform.position = new Vec3(p.x + delta.x, p.y + delta.y, p.z);
        }
    }

    /// <summary>Puts the level of <paramref name="text"/> in place of the scene, keeping which objects were selected.</summary>
    private void Restore(string text)
    {
        var keys = new List<(int kind, int index)>();
        foreach (var go in selection)
        {
            keys.Add(KeyOf(go));
        }
        manager.LoadLevelText(text);
        HoldAll();
        selection.Clear();
        foreach (var key in keys)
        {
            if (ObjectOf(key) is { } go)
            {
                selection.Add(go);
            }
        }
        AfterChange();
    }

    // Copies made from a text of elements, moved by an offset and selected in place of the selection.
    private void AddCopies(string text, Vec2 offset)
    {
        var level = LevelData.FromJson(text)!;
        selection.Clear();
        if (manager.collectableItemControlTemplate is { } itemTemplate)
        {
            foreach (var item in level.ListCollectableItemData)
            {
                selection.Add(itemTemplate.Create(engine, item.Position + (Vec3)offset));
            }
        }
        foreach (var kind in ObstacleKinds.All)
        {
            for (var i = 0; i < kind.ElementCount(level); i++)
            {
                var data = kind.ElementAt(level, i);
                if (PoolManager.Find(kind.TemplatesIn(manager), data.ObstacleID) is { } template)
                {
                    data.Position += offset;
                    var copy = template.Create(engine);
                    kind.SetUp(copy, data);
                    Hold(copy);
                    selection.Add(copy);
                }
            }
        }
    }

    // The selection alone as a level text: the scene is captured with everything else set aside for a moment.
    private string SelectionText()
    {
        var level = new LevelData();
        foreach (var go in selection)
        {
            if (go.GetComponent<ObstacleIdentifier>() is { } identifier && ObstacleKinds.Of(identifier.obstacleType) is { } kind && kind.Capture(identifier) is { } data)
            {
                kind.Add(level, data);
            }
            else if (go.GetComponent<CollectableItemController>() is not null)
            {
                level.ListCollectableItemData.Add(new CollectableItemData { Position = go.transform.position });
            }
        }
        return level.ToJson();
    }

    private (int kind, int index) KeyOf(GameObject go)
    {
        var kind = go.GetComponent<ObstacleIdentifier>() is { } identifier ? (int)identifier.obstacleType : 0;
        var index = 0;
        foreach (var other in placed)
        {
            if (other == go)
            {
                return (kind, index);
            }
            if (KindOf(other) == kind)
            {
                index++;
            }
        }
        return (kind, -1);
    }

    private GameObject? ObjectOf((int kind, int index) key)
    {
        var index = 0;
        foreach (var go in placed)
        {
            if (KindOf(go) == key.kind && index++ == key.index)
            {
                return go;
            }
        }
        return null;
    }

    private static int KindOf(GameObject go) => go.GetComponent<ObstacleIdentifier>() is { } identifier ? (int)identifier.obstacleType : 0;

    /// <summary>Holds every obstacle still: controllers that never start never move what the designer placed.</summary>
    private void HoldAll()
    {
        RefreshPlaced();
        foreach (var go in placed)
        {
            Hold(go);
        }
    }

    private static void Hold(GameObject go)
    {
        if (go.GetComponent<ObstacleController>() is { } controller)
        {
            controller.enabled = false;
        }
    }

    /// <summary>The placed objects in the order the tool captures them: items, then obstacles.</summary>
    private void RefreshPlaced()
    {
        placed.Clear();
        items.Clear();
        engine.FindAll(items);
        foreach (var item in items)
        {
            placed.Add(item.gameObject);
        }
        items.Clear();
        obstacles.Clear();
        engine.FindAll(obstacles);
        foreach (var obstacle in obstacles)
        {
            placed.Add(obstacle.gameObject);
        }
        obstacles.Clear();
        selection.RemoveAll(static go => go.isDestroyed);
    }

    private GameObject? HitAt(Vec2 world)
    {
        GameObject? best = null;
        var bestArea = float.PositiveInfinity;
        foreach (var go in placed)
        {
            if (BoundsOf(go) is not { } b)
            {
                continue;
            }
            var half = b.size * 0.5f;
            if (MathF.Abs(world.x - b.center.x) <= half.x && MathF.Abs(world.y - b.center.y) <= half.y && b.size.x * b.size.y < bestArea)
            {
                best = go;
                bestArea = b.size.x * b.size.y;
            }
        }
        return best;
    }

    private void SelectOnly(GameObject go)
    {
        selection.Clear();
        selection.Add(go);
    }

    private void AfterSelection() => fieldPanel?.Show(this);

    private void AfterChange()
    {
        RefreshPlaced();
        var highest = 0f;
        foreach (var go in placed)
        {
            highest = MathF.Max(highest, go.transform.position.y);
        }
        finishLineY = highest + IngameManager.FinishLineAbove;
        hasUnsavedChanges = CaptureText() != session.savedText;
        leaveAsked = false;
        fieldPanel?.Show(this);
        ShowStatus();
    }

    private bool ConfirmDiscard(string what)
    {
        if (!hasUnsavedChanges || leaveAsked)
        {
            leaveAsked = false;
            return true;
        }
        leaveAsked = true;
        Notify($"Level {levelNumber} has unsaved changes: Ctrl+S saves them; do it again to {what} without saving.");
        return false;
    }

    private void Notify(string text)
    {
        notice = text;
        ShowStatus();
    }

    private void ShowStatus()
    {
        if (statusText is not null)
        {
            statusText.text = $"Level {levelNumber}{(hasUnsavedChanges ? " *" : "")}  {notice}";
        }
    }

    private string CaptureText() => manager.GetLevelData(levelNumber);

    private Vec2 World(Vec2 screen)
    {
        var p = view!.ScreenToWorldPoint(new Vec3(screen.x, screen.y, 0f));
        return new Vec2(p.x, p.y);
    }

    private Vec2 Snap(Vec2 p) => session.snapToGrid
        ? new Vec2(MathF.Round(p.x / EditorOverlay.GridStep) * EditorOverlay.GridStep, MathF.Round(p.y / EditorOverlay.GridStep) * EditorOverlay.GridStep)
        : p;

    private float GridStepOrTenth() => session.snapToGrid ? EditorOverlay.GridStep : 0.1f;

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (var i = 0; i < names.Count; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    private static string Invariant(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static Vec2? ParseVector(string text)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        return parts.Length == 2 && Float(parts[0]) is { } x && Float(parts[1]) is { } y ? new Vec2(x, y) : null;
    }

    private static Vec3? ParseVector3(string text)
    {
        var parts = text.Split([',', ' '], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return parts.Length == 3 && Float(parts[0]) is { } x && Float(parts[1]) is { } y && Float(parts[2]) is { } z ? new Vec3(x, y, z) : null;
    }

    private static float? Float(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;
}
