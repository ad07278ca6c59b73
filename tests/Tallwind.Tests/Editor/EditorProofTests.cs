using Tallwind.Platform;

namespace Tallwind.Tests.Editor;

/// <summary>
/// The proof of clear on the editor's side: a play-test from the level's start that the player completes keeps
/// the run the in-game scene recorded, the proof belongs to the level's identity, and a player's level keeps it
/// beside its file. The level is a gem three units up: jumps straight up (Space) every half second clear it.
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
        NewLevel();
        editor.Keys(Key.Control, Key.S);
        Assert.Equal("MINE 1", Editor.editedLevel.ToString());
        Assert.Equal("not cleared since the last change.", editor.Panel.proofText!.text);

        var identity = PlayTest(clear: true);

        Assert.True(Editor.isCleared);
        Assert.StartsWith("cleared by you, in ", editor.Panel.proofText.text, StringComparison.Ordinal);
        Assert.True(File.Exists(ProofFile), "a saved level's proof is kept beside it at once");
        Assert.True(EditorProof.TryRead(File.ReadAllText(ProofFile), out var kept, out var problem), problem);
        Assert.Equal(identity, kept.level);
        Assert.Equal(identity, kept.run.level);
        Assert.All(kept.run.inputs, i => Assert.Equal(RunInputKind.Tap, i.kind));
        // The board plays the run again on a side world: it clears the level as saved.
        var outcome = RunPlayer.Play(File.ReadAllText(editor.PlayerLevelFile(1)), kept.run, new RunLimits());
        Assert.True(outcome.completed, outcome.reason);
        Assert.Equal(kept.frames, outcome.frames);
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

    // A level not yet saved, or one whose file was written by hand (another form of it, another identity), keeps
    // its proof beside it only once the level the run cleared is what its file holds.
    [Theory]
    [InlineData("new")]
    [InlineData("written by hand")]
    public void A_level_cleared_while_its_file_holds_another_keeps_its_proof_from_its_next_save(string level)
    {
        if (level == "new")
        {
            NewLevel();
        }
        else
        {
            Directory.CreateDirectory(editor.PlayerLevels);
            File.WriteAllText(editor.PlayerLevelFile(1), """{ "ListCollectableItemData": [ { "Position": { "x": 0, "y": 3 } } ] }""");
            Editor.Open(new EditedLevel(LevelOwner.Mine, 1));
            Assert.False(Editor.hasUnsavedChanges);
        }

        PlayTest(clear: true);

        Assert.True(Editor.isCleared);
        Assert.Contains("beside the level when it is saved", Editor.noticeText, StringComparison.Ordinal);
        Assert.False(File.Exists(ProofFile));
        editor.Keys(Key.Control, Key.S);
        Assert.True(File.Exists(ProofFile));
        Assert.True(RunPlayer.Play(File.ReadAllText(editor.PlayerLevelFile(1)), Editor.proofRun!, new RunLimits()).completed);
    }

    [Theory]
    [InlineData("from the view")]
    [InlineData("with an assist on")]
    [InlineData("lost")]
    public void Only_the_player_s_own_clear_of_the_level_from_its_start_proves_it(string play)
    {
        NewLevel();
        editor.Keys(Key.Control, Key.S);
        if (play == "with an assist on")
        {
            new AssistSettings(editor.Saved).ExtraLives = true;
        }

        PlayTest(clear: play != "lost", fromView: play == "from the view");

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

    // A new level of the player's: a gem three units above the start.
    private void NewLevel()
    {
        editor.Tap("NEWButton");
        editor.Tap("Cell_item");
        editor.TypeInto(editor.FieldFor("Position"), "0, 3, 0");
        editor.Keys(Key.Escape);
    }

    // Plays the level as it stands: jumps straight up every half second clear it; a lost attempt ends at once.
    private string PlayTest(bool clear, bool fromView = false)
    {
        var identity = LevelIdentity.Of(LevelData.FromJson(Editor.CaptureText())!);
        editor.Keys(fromView ? [Key.Shift, Key.P] : [Key.P]);
        Assert.Equal(SceneNames.Ingame, editor.Scene);
        if (!clear)
        {
            editor.Frame();
            using (editor.Engine.Enter())
            {
                IngameManager.Instance.GameOver();
            }
        }
        for (var frame = 0; editor.Scene != SceneNames.LevelEditor; frame++)
        {
            Assert.True(frame < 1200, "the play-test comes back");
            var jump = clear && frame % 30 == 0;
            if (jump)
            {
                editor.Input.PressKey(Key.Space);
            }
            editor.Frame();
            if (jump)
            {
                editor.Input.ReleaseKey(Key.Space);
            }
        }
        editor.Frame();
        return identity;
    }
}
