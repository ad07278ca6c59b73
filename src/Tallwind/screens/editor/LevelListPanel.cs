/// <summary>
/// The editor's list of levels, in the palette's place while it shows: every level of the game ("GAME") and
/// every level of the player's ("MINE"), each a row that opens it; the level being edited is marked. The rows
/// are made again each time the list is shown, since a save or NEW may have added one.
/// </summary>
public sealed class LevelListPanel : Component
{
    public RectTransform? content;
    public ColorRGBA gameColour = ColorRGBA.white;
    public ColorRGBA mineColour = ColorRGBA.white;
    public float fontSize = 16f;

    private readonly List<GameObject> rows = new();

    /// <summary>The levels the rows stand for, in the rows' order.</summary>
    public List<EditedLevel> shown { get; } = new();

    /// <summary>Makes a row for each of the editor's levels.</summary>
    public void Show(LevelEditorController editor)
    {
        foreach (var row in rows)
        {
            engine.Destroy(row);
        }
        rows.Clear();
        shown.Clear();
        if (content is null)
        {
            return;
        }
        var current = editor.editedLevel;
        foreach (var level in editor.Levels())
        {
            var chosen = level;
            var isCurrent = level == current;
            var label = isCurrent ? $"{level}   (open)" : level.ToString();
            var colour = level.owner == LevelOwner.Mine ? mineColour : gameColour;
            var button = UiKit.TextButton(engine, content.gameObject, "Row_" + level.ToString().Replace(' ', '_'), label, isCurrent ? colour.WithAlpha(0.55f) : colour, UiKit.Center, Vec2.zero, new Vec2(100f, 30f), () => editor.ChooseLevel(chosen), fontSize: fontSize);
            rows.Add(button.gameObject);
            shown.Add(level);
        }
    }
}
