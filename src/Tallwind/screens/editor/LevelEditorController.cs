/// <summary>
/// The level editor of the "LevelEditor" scene, over the authoring tool: places copies of the templates,
/// selects them by click or box, drags, turns and scales them, edits their record fields, undoes and redoes
/// every change, saves, and play-tests the level in the real in-game scene. The obstacles stand still while
/// edited (their controllers are held), so what is captured is where the designer put them.
/// The controller holds what all its parts share and runs their frame; each concern is a part of its own:
/// <see cref="EditorFiles"/>, <see cref="EditorChanges"/> (undo), <see cref="EditorTools"/>,
/// <see cref="EditorSelection"/>, <see cref="EditorFields"/>, <see cref="EditorScroll"/>,
/// <see cref="EditorPlayTest"/>, <see cref="EditorLeaving"/>, <see cref="EditorKeys"/> and
/// <see cref="EditorPointer"/>, and <see cref="EditorProof"/>.
/// </summary>
public sealed class LevelEditorController : Component
{
    // Half the view's height in world units: the course and a margin fill the middle column of the wide window.
    public const float DefaultViewSize = 9f;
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
    public PublishPanel? publishPanel;

    /// <summary>PUBLISH, which only a level cleared by its maker may press.</summary>
    public Button? publishButton;

    /// <summary>The palette and, in its place while it shows, the list of levels.</summary>
    public GameObject? palette;
    public LevelListPanel? levelList;

    /// <summary>The part of the view not covered by the panels, as fractions of the view (x, y from the bottom left, width, height).</summary>
    public Rect freeArea = new(0f, 0f, 1f, 1f);

    /// <summary>The background a new level starts with, so the course's light outlines show from the first object.</summary>
    public ColorRGBA newLevelTop = ColorRGBA.white;
    public ColorRGBA newLevelBottom = ColorRGBA.white;

    public readonly List<GameObject> placed = new();
    public readonly List<GameObject> selection = new();

    internal readonly EditorFiles files;
    internal readonly EditorChanges changes;
    internal readonly EditorTools tools;
    internal readonly EditorSelection selecting;
    internal readonly EditorFields fields;
    internal readonly EditorScroll scroll;
    internal readonly EditorPlayTest playTest;
    internal readonly EditorLeaving leaving;
    internal readonly EditorKeys keys;
    internal readonly EditorPointer pointer;
    internal readonly EditorProof proof;
    internal readonly EditorPublish publish;

    private readonly List<CollectableItemController> items = new();
    private readonly List<ObstacleIdentifier> obstacles = new();
    private string notice = "";

    public LevelEditorController()
    {
        files = new EditorFiles(this);
        changes = new EditorChanges(this);
        tools = new EditorTools(this);
        selecting = new EditorSelection(this);
        fields = new EditorFields(this);
        scroll = new EditorScroll(this);
        playTest = new EditorPlayTest(this);
        leaving = new EditorLeaving(this);
        keys = new EditorKeys(this);
        pointer = new EditorPointer(this);
        proof = new EditorProof(this);
        publish = new EditorPublish(this);
    }

    public bool snapToGrid => session.snapToGrid;
    public bool showHitboxes => session.showHitboxes;
    public int levelNumber => session.levelNumber;

    /// <summary>The level being edited, the game's or the player's.</summary>
    public EditedLevel editedLevel => session.edited;
    public bool hasUnsavedChanges { get; private set; }
    public EditHistory history => session.history;

    /// <summary>The corners of the box being dragged out, in world units; null when none is.</summary>
    public (Vec2 min, Vec2 max)? boxSelection => pointer.boxSelection;

    /// <summary>Where play will put the finish line: 15 above the highest object, and never below 15.</summary>
    public float finishLineY { get; private set; } = 15f;

    public string noticeText => notice;

    /// <summary>
    /// Whether the editor has taken up its session and opened its level. A scene loaded in the middle of a
    /// frame (the way back from a play-test) is drawn once before its components start.
    /// </summary>
    public bool isOpen { get; private set; }

    internal LevelEditorSession session { get; private set; } = null!;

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
            playTest.ComeBack(returning);
        }
        else
        {
            files.Open(session.edited);
        }
        isOpen = true;
    }

    protected override void OnDestroy()
    {
        BackGroundViewHandler.RegisteredFor(engine)?.gameObject.SetActive(true);
        // The game's scenes are portrait: a play-test, or the game the editor goes back to.
        engine.Window.shape = WindowShape.Portrait;
    }

    protected override void Update()
    {
        leaving.AnswerCloseRequest();
        keys.Update();
        pointer.Update();
    }

    // ---- The operations the buttons and the panel call, each done by its part; the keys and the pointer go to the parts.

    /// <inheritdoc cref="EditorFiles.Open(int)"/>
    public void Open(int number) => files.Open(number);

    /// <inheritdoc cref="EditorFiles.Open(EditedLevel)"/>
    public void Open(EditedLevel level) => files.Open(level);

    /// <inheritdoc cref="EditorFiles.Load(EditedLevel)"/>
    public bool Load(EditedLevel level) => files.Load(level);

    /// <summary>Loads the game's level <paramref name="number"/> (see <see cref="EditorFiles.Load(EditedLevel)"/>).</summary>
    public bool Load(int number) => files.Load(new EditedLevel(LevelOwner.Game, number));

    /// <summary>Shows the list of levels in the palette's place, or the palette again.</summary>
    public void ToggleLevelList()
    {
        if (levelList is null)
        {
            return;
        }
        var showing = !levelList.gameObject.activeSelf;
        levelList.gameObject.SetActive(showing);
        palette?.SetActive(!showing);
        if (showing)
        {
            levelList.Show(this);
        }
    }

    /// <summary>The levels the list shows: the player's own first (a new one before its first save too), then the game's.</summary>
    public List<EditedLevel> Levels()
    {
        var levels = new List<EditedLevel>();
        foreach (var n in session.PlayerLevelNumbers())
        {
            levels.Add(new EditedLevel(LevelOwner.Mine, n));
        }
        if (editedLevel.owner == LevelOwner.Mine && !levels.Contains(editedLevel))
        {
            levels.Add(editedLevel);
        }
        for (var n = 1; n <= manager.GetTotalLevel(); n++)
        {
            levels.Add(new EditedLevel(LevelOwner.Game, n));
        }
        return levels;
    }

    /// <summary>A level chosen in the list: loaded (asking first with unsaved changes), and the palette is back.</summary>
    public void ChooseLevel(EditedLevel level)
    {
        if (Load(level) && editedLevel == level)
        {
            ToggleLevelList();
        }
    }

    /// <inheritdoc cref="EditorProof.StatusText"/>
    public string ProofText() => proof.StatusText();

    /// <inheritdoc cref="EditorProof.isCleared"/>
    public bool isCleared => proof.isCleared;

    /// <summary>The run that cleared the level as it stands, or null while it is not cleared.</summary>
    public Run? proofRun => isCleared ? session.proof?.run : null;

    /// <inheritdoc cref="EditorPublish.Open"/>
    public void Publish() => publish.Open();

    /// <inheritdoc cref="EditorPublish.Send"/>
    public void SendPublish() => publish.Send();

    public void ClosePublish() => publish.Close();

    /// <inheritdoc cref="EditorFiles.Save"/>
    public void Save() => files.Save();

    /// <inheritdoc cref="EditorFiles.New"/>
    public void New() => files.New();

    /// <inheritdoc cref="EditorFiles.HelpText"/>
    public string HelpText() => files.HelpText();

    /// <inheritdoc cref="EditorTools.Clear"/>
    public void Clear() => tools.Clear();

    public void Undo() => changes.Undo();

    public void Redo() => changes.Redo();

    public void ToggleGrid() => tools.ToggleGrid();

    public void ToggleHitboxes() => tools.ToggleHitboxes();

    /// <inheritdoc cref="EditorPlayTest.PlayTest"/>
    public void PlayTest(bool fromView = false) => playTest.PlayTest(fromView);

    /// <inheritdoc cref="EditorTools.PlaceItem"/>
    public void PlaceItem() => tools.PlaceItem();

    /// <inheritdoc cref="EditorTools.PlaceObstacle"/>
    public void PlaceObstacle(ObstacleKind kind, ObstacleTemplate template) => tools.PlaceObstacle(kind, template);

    /// <inheritdoc cref="EditorFields.SelectionTitle"/>
    public string SelectionTitle() => fields.SelectionTitle();

    /// <inheritdoc cref="EditorFields.SelectedFields"/>
    public List<(string name, string value)> SelectedFields() => fields.SelectedFields();

    /// <inheritdoc cref="EditorFields.SetField"/>
    public bool SetField(string name, string text) => fields.SetField(name, text);

    /// <inheritdoc cref="EditorFields.SetLives"/>
    public bool SetLives(string text) => fields.SetLives(text);

    /// <inheritdoc cref="EditorFields.SetBackground"/>
    public bool SetBackground(bool top, string text) => fields.SetBackground(top, text);

    /// <inheritdoc cref="EditorScroll.ScrollTo"/>
    public void ScrollTo(float y) => scroll.ScrollTo(y);

    /// <inheritdoc cref="EditorScroll.ViewCentre"/>
    public Vec2 ViewCentre() => scroll.ViewCentre();

    // ---- What every part shares.

    /// <summary>Holds every obstacle still: controllers that never start never move what the designer placed.</summary>
    internal void HoldAll()
    {
        RefreshPlaced();
        foreach (var go in placed)
        {
            Hold(go);
        }
    }

    internal static void Hold(GameObject go)
    {
        if (go.GetComponent<ObstacleController>() is { } controller)
        {
            controller.enabled = false;
        }
    }

    /// <summary>The placed objects in the order the tool captures them: items, then obstacles.</summary>
    internal void RefreshPlaced()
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

    internal void AfterSelection() => fieldPanel?.Show(this);

    internal void AfterChange()
    {
        RefreshPlaced();
        var highest = 0f;
        foreach (var go in placed)
        {
            highest = MathF.Max(highest, go.transform.position.y);
        }
        finishLineY = highest + IngameManager.FinishLineAbove;
        hasUnsavedChanges = CaptureText() != session.savedText;
        proof.Changed();
        leaving.AskAgain();
        fieldPanel?.Show(this);
        ShowStatus();
    }

    internal void Notify(string text)
    {
        notice = text;
        ShowStatus();
    }

    internal string CaptureText() => manager.GetLevelData(levelNumber);

    private void ShowStatus()
    {
        if (publishButton is not null && publishButton.interactable != isCleared)
        {
            publishButton.interactable = isCleared;
        }
        if (statusText is not null)
        {
            statusText.text = $"{editedLevel}{(hasUnsavedChanges ? " *" : "")}  {notice}";
        }
    }
}
