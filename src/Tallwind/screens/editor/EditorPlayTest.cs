/// <summary>
/// The level editor's play-test: the level as it stands is played in the real in-game scene, apart from the
/// player's progress, and the session holds it, with its history and unsaved state, until the editor's
/// scene is back and takes it up again.
/// </summary>
internal sealed class EditorPlayTest : EditorPart
{
    public EditorPlayTest(LevelEditorController editor)
        : base(editor)
    {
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
        session.playTestFromStart = !fromView;
        session.pendingClear = null;
        session.viewSize = view?.orthographicSize ?? LevelEditorController.DefaultViewSize;
        var height = fromView && view is not null ? MathF.Max(0f, editor.scroll.ViewCentre().y - view.orthographicSize * freeArea.height + 1f) : 0f;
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

    /// <summary>Back from a play-test: the level as it was, with its history and unsaved state.</summary>
    public void ComeBack(string returning)
    {
        session.levelText = null;
        editor.changes.Restore(returning);
        editor.scroll.ScrollTo(session.viewY);
        Notify("Back from the play-test.");
        editor.proof.BackFromPlayTest();
        if (session.closeAsked)
        {
            // The window was closed during the play-test: it came back here to ask.
            session.closeAsked = false;
            editor.leaving.ConfirmDiscard("close the editor");
        }
    }
}
