/// <summary>
/// Every change to the level goes through here to be undoable: it is run, and the level text before it is
/// kept in the session's history. Undo and redo put a kept level in place of the scene, with the objects
/// that were selected selected again.
/// </summary>
internal sealed class EditorChanges : EditorPart
{
    public EditorChanges(LevelEditorController editor)
        : base(editor)
    {
    }

    /// <summary>Runs a change and keeps the level before it for undo, when it changed anything.</summary>
    public void Make(string done, Action apply)
    {
        var before = CaptureText();
        apply();
        editor.RefreshPlaced();
        if (CaptureText() != before)
        {
            session.history.Changed(before);
            Notify(done);
        }
        AfterChange();
    }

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

    /// <summary>Puts the level of <paramref name="text"/> in place of the scene, keeping which objects were selected.</summary>
    public void Restore(string text)
    {
        var keys = new List<(int kind, int index)>();
        foreach (var go in selection)
        {
            keys.Add(KeyOf(go));
        }
        manager.LoadLevelText(text);
        editor.HoldAll();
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

    // An object is known again after a reload by its kind and its place among the objects of that kind.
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
}
