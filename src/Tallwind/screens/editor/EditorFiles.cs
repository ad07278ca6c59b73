/// <summary>
/// The level editor's files: opening a level, loading another, saving, and starting a new level. The game's
/// levels are packaged and only our designers, in a source checkout, write their files (the ones the next
/// build packages); everything else a player makes is kept as the player's own level in the data folder,
/// owner-only, and a save of a game's level there keeps a copy of the player's instead of changing it.
/// </summary>
internal sealed class EditorFiles : EditorPart
{
    public EditorFiles(LevelEditorController editor)
        : base(editor)
    {
    }

    /// <summary>
    /// Opens <paramref name="level"/> from its file; a level with no file or an empty one starts empty. Past the
    /// game's last level, where the game's files are not ours to write, it is a new level of the player's.
    /// </summary>
    public void Open(EditedLevel level)
    {
        if (level.owner == LevelOwner.Game && !session.writesGameLevels && level.number > manager.GetTotalLevel())
        {
            level = new EditedLevel(LevelOwner.Mine, session.NextPlayerLevel());
        }
        session.levelNumber = level.number;
        session.owner = level.owner;
        try
        {
            if (level.owner == LevelOwner.Game)
            {
                manager.LoadLevel(level.number);
            }
            else
            {
                manager.LoadLevelText(ReadPlayerLevel(level));
            }
            Notify($"{level} loaded.");
        }
        catch (FormatException e)
        {
            manager.ClearScene();
            manager.numberOfLifes = 1;
            var isNew = e.Message == "The level file is empty." || !HasFile(level);
            if (isNew)
            {
                manager.topBackgroundColor = editor.newLevelTop;
                manager.bottomBackgroundColor = editor.newLevelBottom;
            }
            Notify(isNew ? $"{level} is new." : $"{level} could not be loaded: {e.Message}");
        }
        editor.HoldAll();
        selection.Clear();
        session.history.Clear();
        session.savedText = CaptureText();
        editor.proof.Opened();
        AfterChange();
        editor.scroll.ScrollTo(editor.scroll.StartInView());
        if (File.Exists(session.recoveredPath))
        {
            Notify($"{editor.noticeText} {Path.GetFileName(session.recoveredPath)} holds changes kept when the editor was ended, beside the level's file.");
        }
    }

    /// <summary>Opens the game's level <paramref name="number"/>.</summary>
    public void Open(int number) => Open(new EditedLevel(LevelOwner.Game, number));

    // The player's file, read as every level file is; one not there is a new level.
    private string ReadPlayerLevel(EditedLevel level)
    {
        var file = session.FileOf(level);
        if (!Path.Exists(file))
        {
            throw new FormatException("The level file is empty.");
        }
        return LevelReader.TryReadFile(file, LevelLimits.Game, out var text, out var problem) ? text : throw new FormatException(problem);
    }

    // A file that is there but cannot be read is no new level: saving over it would lose it unseen.
    private bool HasFile(EditedLevel level)
    {
        if (level.owner == LevelOwner.Mine)
        {
            return Path.Exists(session.FileOf(level));
        }
        try
        {
            return engine.Resources.LoadText(LevelBuilder.ResourcePath(level.number)) is not null;
        }
        catch (FormatException)
        {
            return true;
        }
    }

    /// <summary>Loads another level; with unsaved changes it asks first: a second press loads it. False for a level there is none of.</summary>
    public bool Load(EditedLevel level)
    {
        if (level.number < 1)
        {
            Notify("Levels are numbered from 1." + LevelEditorController.RefusedHint);
            return false;
        }
        if (level.owner == LevelOwner.Game && !session.writesGameLevels && level.number > manager.GetTotalLevel())
        {
            Notify($"The game has no level {level.number}; NEW starts a level of your own." + LevelEditorController.RefusedHint);
            return false;
        }
        if (editor.leaving.ConfirmDiscard($"load {level}"))
        {
            Open(level);
        }
        return true;
    }

    /// <summary>
    /// Saves the level's file and picture where it belongs (see <see cref="HelpText"/>). A game's level that is
    /// not ours to write becomes the player's own, under the next free number, and is edited as that from now on.
    /// </summary>
    public void Save()
    {
        var copied = false;
        if (session.owner == LevelOwner.Game && !session.writesGameLevels)
        {
            session.owner = LevelOwner.Mine;
            session.levelNumber = session.NextPlayerLevel();
            copied = true;
        }
        var level = session.edited;
        if (level.owner == LevelOwner.Game)
        {
            manager.SaveLevel(level.number);
        }
        else
        {
            manager.SaveLevelTo(level.number, session.FileOf(level), session.ScreenshotOf(level), ownerOnly: true);
        }
        if (manager.fileProblem is { } problem)
        {
            Notify(problem);
            return;
        }
        session.savedText = CaptureText();
        editor.proof.Saved();
        AfterChange();
        // The whole path is in the panel; the status line keeps to what fits on it.
        var file = level.owner == LevelOwner.Game ? LevelManager.JsonPath(level.number) : $"{LevelEditorSession.PlayerLevelsFolderName}/{Path.GetFileName(session.FileOf(level))} in the data folder";
        Notify(level.owner == LevelOwner.Game
            ? $"{level} saved to {file}; the next build packages it."
            : copied
                ? $"Saved as your own level, {level}, to {file}; the game's levels stay as they are."
                : $"{level} saved to {file}.");
    }

    /// <summary>Starts a new level of the player's, under the next free number; its file is written when it is saved.</summary>
    public void New()
    {
        if (!editor.leaving.ConfirmDiscard("start a new level"))
        {
            return;
        }
        var level = new EditedLevel(LevelOwner.Mine, session.NextPlayerLevel());
        Open(level);
        Notify($"New level {level}: SAVE keeps it in the data folder's {LevelEditorSession.PlayerLevelsFolderName}/.");
    }

    /// <summary>Where a saved level goes and what leaving does, for the panel to show while nothing is selected.</summary>
    public string HelpText()
    {
        var level = session.edited;
        var where = level.owner == LevelOwner.Mine
            ? $"SAVE (Ctrl+S) writes your level {level} to {Path.GetFullPath(session.FileOf(level))}."
            : session.writesGameLevels
                ? $"SAVE (Ctrl+S) writes {level} to {Path.GetFullPath(session.FileOf(level))}, which the next build of the game packages; the game as installed keeps its own levels."
                : $"{level} is the game's own and stays as it is: SAVE (Ctrl+S) keeps your copy as MINE {session.NextPlayerLevel()} in {Path.GetFullPath(session.playerLevelsFolder)}.";
        var leave = session.leaveTo.Length > 0
            ? "Esc with nothing selected goes back to the game"
            : "Esc with nothing selected closes the editor";
        return $"{where}\n\n{leave}, asking first when there are unsaved changes.";
    }
}
