/// <summary>
/// One concern of the level editor. Every part works on what the controller holds for all of them (the
/// scene, the tool, the session, the placed objects, the selection, the status line) and reaches it by the
/// controller's own names, so a part reads as the editor's code and knows no other part but through it.
/// </summary>
internal abstract class EditorPart
{
    protected readonly LevelEditorController editor;

    protected EditorPart(LevelEditorController editor) => this.editor = editor;

    protected Engine engine => editor.engine;
    protected InputState Input => editor.Input;
    protected LevelManager manager => editor.manager;
    protected Camera? view => editor.view;
    protected Rect freeArea => editor.freeArea;
    protected LevelEditorSession session => editor.session;
    protected List<GameObject> placed => editor.placed;
    protected List<GameObject> selection => editor.selection;
    protected int levelNumber => editor.levelNumber;

    protected void Notify(string text) => editor.Notify(text);

    protected void AfterChange() => editor.AfterChange();

    protected void AfterSelection() => editor.AfterSelection();

    protected string CaptureText() => editor.CaptureText();

    /// <summary>Runs a change and keeps the level before it for undo (see <see cref="EditorChanges"/>).</summary>
    protected void Change(string done, Action apply) => editor.changes.Make(done, apply);
}
