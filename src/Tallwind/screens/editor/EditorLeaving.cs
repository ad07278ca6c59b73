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
                    engine.Log.Error($"The unsaved changes of {editor.editedLevel} could not be kept: {e.Message}");
                }
                break;
        }
    }

    /// <summary>
    /// Leaves the editor; with unsaved changes it asks first. An editor started on its own (<c>edit</c>) is a
    /// run of its own, over the project's level files, and closes its window: the game's own screens would
    /// show those files as if they were already shipped. One opened from the game goes back to it, in the
    /// game's window shape.
    /// </summary>
    public void Leave()
    {
        var back = session.leaveTo;
        if (!ConfirmDiscard(back.Length > 0 ? "leave the editor" : "close the editor"))
        {
            return;
        }
        if (back.Length > 0)
        {
            Notify("Back to the game.");
            engine.Scenes.LoadScene(back);
            return;
        }
        Notify("Closing the editor.");
        engine.Window.Quit();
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
        Notify($"{editor.editedLevel} has unsaved changes: Ctrl+S saves them; do it again to {what} without saving.");
        return false;
    }

    /// <summary>A change since the question was asked: going away asks again.</summary>
    public void AskAgain() => leaveAsked = false;
}
