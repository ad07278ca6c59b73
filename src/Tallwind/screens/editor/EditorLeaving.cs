/// <summary>
/// Going away from unsaved changes: loading another level, starting a new one, leaving the editor and
/// closing its window each ask first, and the same again goes ahead. The window's close requests are
/// answered here.
/// </summary>
internal sealed class EditorLeaving : EditorPart
{
    private bool leaveAsked;

    public EditorLeaving(LevelEditorController editor)
        : base(editor)
    {
    }

    /// <summary>
    /// Closing the window with unsaved changes asks first, as leaving does, and closing it again goes ahead;
    /// when the program is ended (a signal) the changes are kept beside the level's file instead.
    /// </summary>
    public void AnswerCloseRequest()
    {
        switch (engine.Window.closeRequest)
        {
            case CloseRequest.Asked when !ConfirmDiscard("close the editor"):
                engine.Window.KeepOpen();
                break;
            case CloseRequest.Ending when editor.hasUnsavedChanges:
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

    /// <summary>Whether to go ahead and <paramref name="what"/>: at once without unsaved changes, else the second time it is asked.</summary>
    public bool ConfirmDiscard(string what)
    {
        if (!editor.hasUnsavedChanges || leaveAsked)
        {
            leaveAsked = false;
            return true;
        }
        leaveAsked = true;
        Notify($"Level {levelNumber} has unsaved changes: Ctrl+S saves them; do it again to {what} without saving.");
        return false;
    }

    /// <summary>A change since the question was asked: going away asks again.</summary>
    public void AskAgain() => leaveAsked = false;
}
