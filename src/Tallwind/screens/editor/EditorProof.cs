/// <summary>
/// Whether the level as it stands has been cleared by its maker: a play-test from the start that completes
/// the level keeps its run as the level's proof. The proof belongs to the level's identity, so any change
/// to the level leaves it unproven until it is cleared again.
/// </summary>
internal sealed class EditorProof : EditorPart
{
    public const string Cleared = "cleared by you";
    public const string NotCleared = "not cleared since the last change";

    public EditorProof(LevelEditorController editor)
        : base(editor)
    {
    }

    public bool isCleared => false;

    public string StatusText() => NotCleared;

    public void Opened()
    {
    }

    public void Saved()
    {
    }
}
