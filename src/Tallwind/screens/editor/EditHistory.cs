/// <summary>
/// Undo and redo of a level being edited: every change is kept as the level text before it, so undoing puts
/// the level back exactly as it was, whatever the change did.
/// </summary>
public sealed class EditHistory
{
    private readonly List<string> undo = new();
    private readonly List<string> redo = new();

    public bool canUndo => undo.Count > 0;
    public bool canRedo => redo.Count > 0;

    /// <summary>A change was made to the level that read <paramref name="before"/>; anything undone is no longer redone.</summary>
    public void Changed(string before)
    {
        undo.Add(before);
        redo.Clear();
    }

    /// <summary>The level to go back to from <paramref name="current"/>, or null when there is nothing to undo.</summary>
    public string? Undo(string current) => Move(undo, redo, current);

    /// <summary>The level to go forward to from <paramref name="current"/>, or null when nothing was undone.</summary>
    public string? Redo(string current) => Move(redo, undo, current);

    public void Clear()
    {
        undo.Clear();
        redo.Clear();
    }

    private static string? Move(List<string> from, List<string> to, string current)
    {
        if (from.Count == 0)
        {
            return null;
        }
        var text = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(current);
        return text;
    }
}
