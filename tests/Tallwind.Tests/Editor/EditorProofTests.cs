using Tallwind.Platform;

namespace Tallwind.Tests.Editor;

/// <summary>
/// The proof of clear on the editor's side: a play-test from the level's start that completes the level keeps
/// its run (handed over by the game's run keeper seam, as the run recorder hands every clear), the proof belongs
/// to the level's identity, and a player's level keeps it beside its file.
/// </summary>
public sealed class EditorProofTests : IDisposable
{
    private readonly EditorFixture editor = new(3, designer: false);

    public void Dispose() => editor.Dispose();

    private LevelEditorController Editor => editor.Editor;

    private string ProofFile => Path.Combine(editor.PlayerLevels, "1" + EditorProof.FileSuffix);

    [Fact]
    public void A_clearing_play_test_proves_the_level_a_change_unproves_it_and_an_unchanged_save_keeps_the_proof()
    {
        editor.Tap("NEWButton");
        editor.Tap("Cell_item");
        editor.Keys(Key.Control, Key.S);
        Assert.Equal("MINE 1", Editor.editedLevel.ToString());
        Assert.Equal("not cleared since the last change.", editor.Panel.proofText!.text);

        var identity = PlayTest(clear: true);

        Assert.True(Editor.isCleared);
        Assert.StartsWith("cleared by you, in 4.0 s (240 frames)", editor.Panel.proofText.text, StringComparison.Ordinal);
        Assert.True(File.Exists(ProofFile), "a saved level's proof is kept beside it at once");
        Assert.True(EditorProof.TryRead(File.ReadAllText(ProofFile), out var kept, out var problem), problem);
        Assert.Equal((identity, 240, 12), (kept.level, kept.frames, kept.run.inputs[0].frame));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(ProofFile));
        }

        editor.Keys(Key.Control, Key.S);
        Editor.Open(Editor.editedLevel);
        Assert.True(Editor.isCleared, "an unchanged save keeps the proof, and opening the level reads it");

        editor.Tap("Cell_mover 1");
        Assert.False(Editor.isCleared);
        Assert.Equal("not cleared since the last change.", editor.Panel.proofText.text);
        editor.Keys(Key.Control, Key.Z);
        Assert.True(Editor.isCleared, "undone, it is the level that was cleared");
        editor.Keys(Key.Control, Key.Y);
        editor.Keys(Key.Control, Key.S);
        Assert.False(File.Exists(ProofFile), "a save of a changed level removes the proof it no longer has");
        Editor.Open(Editor.editedLevel);
        Assert.False(Editor.isCleared);
    }

    [Fact]
    public void A_level_cleared_before_its_first_save_keeps_its_proof_when_it_is_saved()
    {
        editor.Tap("NEWButton");
        editor.Tap("Cell_item");

        PlayTest(clear: true);

        Assert.True(Editor.isCleared);
        Assert.Contains("when it is saved", Editor.noticeText, StringComparison.Ordinal);
        Assert.False(File.Exists(ProofFile));
        editor.Keys(Key.Control, Key.S);
        Assert.True(File.Exists(ProofFile));
    }

    [Theory]
    [InlineData("from the view")]
    [InlineData("another level")]
    [InlineData("no clear")]
    public void Only_a_clear_of_the_level_as_it_stands_from_its_start_proves_it(string play)
    {
        editor.Tap("NEWButton");
        editor.Tap("Cell_item");
        editor.Keys(Key.Control, Key.S);

        PlayTest(clear: play != "no clear", fromView: play == "from the view", identity: play == "another level" ? LevelIdentity.Of(new LevelData { NumberOfLifes = 9 }) : null);

        Assert.False(Editor.isCleared);
        Assert.False(File.Exists(ProofFile));
        Assert.Equal("not cleared since the last change.", editor.Panel.proofText!.text);
    }

    [Fact]
    public void A_proof_file_that_is_no_proof_is_passed_over_with_the_reason()
    {
        Directory.CreateDirectory(editor.PlayerLevels);
        File.WriteAllText(editor.PlayerLevelFile(1), """{"NumberOfLifes":2}""");
        File.WriteAllText(ProofFile, """{"level":"sha256:00","frames":"many"}""");

        Editor.Open(new EditedLevel(LevelOwner.Mine, 1));

        Assert.False(Editor.isCleared);
        Assert.Contains(editor.Host.Log.Lines, l => l.Contains("1.proof.json is not used: it is not a proof", StringComparison.Ordinal));
    }

    // Plays the level as it stands; a clear is handed to the run keeper as the recorder hands it, and the attempt ends.
    private string PlayTest(bool clear, bool fromView = false, string? identity = null)
    {
        var level = LevelData.FromJson(Editor.CaptureText())!;
        identity ??= LevelIdentity.Of(level);
        editor.Keys(fromView ? [Key.Shift, Key.P] : [Key.P]);
        editor.Frames(fromView ? LevelTrialHandler.HeadStartFrames + 2 : 2);
        Assert.Equal(SceneNames.Ingame, editor.Scene);
        using (editor.Engine.Enter())
        {
            var ingame = IngameManager.Instance;
            if (clear)
            {
                var run = new Run(identity, SimulationVersion.Current, RunSetup.Default, [RunInput.Tap(12, 0.5f)]);
                SceneSingletons.RunKeeper(editor.Engine)!.Keep(new RunClear(ingame.CurrentLevel, identity, run, 240));
                ingame.CompletedLevel();
            }
            else
            {
                ingame.GameOver();
            }
        }
        editor.Frames((int)(LevelTrialHandler.ReturnDelay * 60) + 3);
        Assert.Equal(SceneNames.LevelEditor, editor.Scene);
        return identity;
    }
}
