/// <summary>
/// The level editor's files: opening a level from its file, loading another, saving, and making the file of
/// a new level. The level files are the project's own, the ones the next build packages.
/// </summary>
internal sealed class EditorFiles : EditorPart
{
    public EditorFiles(LevelEditorController editor)
        : base(editor)
    {
    }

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
                manager.topBackgroundColor = editor.newLevelTop;
                manager.bottomBackgroundColor = editor.newLevelBottom;
            }
            Notify(isNew ? $"Level {number} is new." : $"Level {number} could not be loaded: {e.Message}");
        }
        editor.HoldAll();
        selection.Clear();
        session.history.Clear();
        session.savedText = CaptureText();
        AfterChange();
        editor.scroll.ScrollTo(editor.scroll.StartInView());
        if (File.Exists(session.recoveredPath))
        {
            Notify($"{editor.noticeText} {LevelManager.JsonPath(number)}{LevelEditorSession.RecoveredSuffix} holds changes kept when the editor was ended.");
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
            Notify("Levels are numbered from 1." + LevelEditorController.RefusedHint);
            return false;
        }
        if (editor.leaving.ConfirmDiscard($"load level {number}"))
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
        if (!editor.leaving.ConfirmDiscard("start a new level"))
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

    /// <summary>Where a saved level goes and what leaving does, for the panel to show while nothing is selected.</summary>
    public string HelpText() =>
        $"SAVE (Ctrl+S) writes level {levelNumber} to {Path.GetFullPath(manager.FullPath(LevelManager.JsonPath(levelNumber)))}, " +
        "which the next build of the game packages; the game as installed keeps its own levels.\n\n" +
        "Esc with nothing selected closes the editor, asking first when there are unsaved changes.";
}
