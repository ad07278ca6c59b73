/*
 * Drives publishing through a headless editor against a fake board that records what is posted and
 * answers as each test sets it. A test makes a level, saves it, clears it in a play-test, then
 * opens the dialogue with Publish, fills its fields and calls SendPublish. The order matters,
 * since an uncleared level does not open the dialogue. Frames are run after a send so that the
 * answers reach the dialogue, and the tests then compare the posted JSON, the dialogue's texts,
 * the player's store and the file beside the level. xUnit builds the class anew for each case, so
 * each starts with its own folder, store and board.
 */
using System.Text.Json.Nodes;
using Tallwind.Platform;
using Tallwind.Tests.Online;

namespace Tallwind.Tests.Editor;

/// <summary>
/// PUBLISH in the editor: only a level cleared by its maker goes, with its clearing run, under a title the game
/// checks first; the board's refusal is shown with its reason as it came, its code large and kept beside the
/// level, and a changed level published again names the version it follows. The level is a gem three units up.
/// </summary>
public sealed class EditorPublishTests : IDisposable
{
    private readonly FakeCommunityBoard board = new();
    private readonly EditorFixture editor;

    /// <summary>
    /// The fake board supplies both the HTTP seam and the board, and both must be set before the
    /// fixture is built, because its constructor hands the services to the host and opens the
    /// editor at once.
    /// </summary>
    public EditorPublishTests()
    {
        var services = new ServiceSeams { Http = board };
        services.Board = board.Board;
        editor = new EditorFixture(3, designer: false, services: services);
    }

    public void Dispose() => editor.Dispose();

    /// <summary>
    /// Looked up at each use: a play-test leaves the editor's scene, so a controller or panel held
    /// from before it could be out of date.
    /// </summary>
    private LevelEditorController Editor => editor.Editor;

    private PublishPanel Dialogue => Editor.publishPanel!;

    /// <summary>
    /// The number is 1 because the fixture starts with no player's levels, so the first one made
    /// with NEW and saved is MINE 1.
    /// </summary>
    private string PublishedFile => Path.Combine(editor.PlayerLevels, "1" + EditorPublish.FileSuffix);

    [Fact]
    public void Publish_waits_for_a_clear_then_sends_the_level_with_its_run_shows_the_code_and_a_new_version_names_the_old()
    {
        NewLevel();
        editor.Keys(Key.Control, Key.S);
        Assert.False(Editor.publishButton!.interactable);
        // Called directly, past the disabled button, to show that Publish itself turns down an
        // uncleared level and gives the reason.
        Editor.Publish();
        Assert.False(Dialogue.gameObject.activeSelf);
        Assert.Contains(EditorPublish.NeedsClear, Editor.noticeText, StringComparison.Ordinal);

        var identity = PlayTest();
        Assert.True(Editor.publishButton.interactable);
        editor.Saved.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "Maker");
        Editor.Publish();
        Assert.True(Dialogue.gameObject.activeSelf);
        Assert.False(Dialogue.nameRow!.activeSelf, "a player with a name is not asked for one");
        // The spaces around the title are there to be trimmed: the board must receive "First
        // Tower".
        Dialogue.titleField!.text = "  First Tower ";
        Editor.SendPublish();
        editor.Frames(2);

        var sent = Assert.Single(board.PostsTo("/levels"));
        Assert.Equal("First Tower", (string?)sent["title"]);
        Assert.Equal("Maker", (string?)sent["name"]);
        Assert.Equal(PlayerToken.Proof(editor.Saved, FakeCommunityBoard.PublicCode, editor.Host.Log), (string?)sent["proof"]);
        Assert.Equal(SimulationVersion.Current, (int)sent["simulationVersion"]!);
        Assert.Equal(identity, (string?)sent["run"]!["level"]);
        // The posted level is parsed again and its identity computed from the data, so it must be
        // the very level that the run cleared, whatever the JSON's layout.
        Assert.Equal(identity, LevelIdentity.Of(LevelData.FromJson(sent["level"]!.ToJsonString())!));
        Assert.Null(sent["replaces"]);
        Assert.Equal("7K3M9-QX2PD", Dialogue.codeText!.text);
        Assert.True(Dialogue.codeCaption!.gameObject.activeSelf);
        // The file keeps the code as the board gave it, 7K3M9QX2PD; only the dialogue splits it
        // into two groups of five with a hyphen.
        Assert.Equal("7K3M9QX2PD", BoardApi.Text(BoardApi.Object(File.ReadAllText(PublishedFile)), "code"));
        Editor.ClosePublish();

        // Changed and cleared again, it goes as a new version of the code kept beside it.
        editor.Tap("Cell_item");
        editor.TypeInto(editor.FieldFor("Position"), "0, 4, 0");
        editor.Keys(Key.Escape);
        editor.Keys(Key.Control, Key.S);
        Assert.False(Editor.publishButton.interactable);
        PlayTest();
        // The second answer carries a different code, so the old code in "replaces" and the new
        // one in the dialogue cannot be mistaken for each other.
        board.AnswerPublish = _ => new HttpAnswer(true, 200, """{"code":"9Z8Y7X6W5V","level":"sha256:01"}""", "");
        Editor.Publish();
        // The earlier title is filled in again, although a play-test has left the editor and come
        // back since it was typed.
        Assert.Equal("First Tower", Dialogue.titleField.text);
        Editor.SendPublish();
        editor.Frames(2);
        Assert.Equal("7K3M9QX2PD", (string?)board.PostsTo("/levels").Last()["replaces"]);
        Assert.Equal("9Z8Y7-X6W5V", Dialogue.codeText.text);

        // Every way out of the dialogue: CLOSE, and Esc.
        Editor.ClosePublish();
        Assert.False(Dialogue.gameObject.activeSelf);
        Editor.Publish();
        editor.Keys(Key.Escape);
        Assert.False(Dialogue.gameObject.activeSelf);
        // Esc closes only the dialogue; the editor stays open behind it.
        Assert.Equal(SceneNames.LevelEditor, editor.Scene);
    }

    /// <summary>
    /// Each row is title, status, refusal body and the text shown. Status 0 means the game's own
    /// title check stops it, -1 means the board is offline, and others are the HTTP status
    /// answered. With 429 and an empty body there is no reason to show, so the text falls back to
    /// the status number.
    /// </summary>
    public static TheoryData<string, int, string, string> Refusals => new()
    {
        // The title the game checks before anything is sent; then the board's own reasons, as they came.
        { "", 0, "", EditorPublish.TitleRule },
        { "   ", 0, "", EditorPublish.TitleRule },
        { "Tower", 422, """{"reason":"the title holds a word this board does not take"}""", "the title holds a word this board does not take" },
        { "Tower", 422, """{"reason":"the run does not finish the level"}""", "the run does not finish the level" },
        { "Tower", 429, "", "The board refused it (429)." },
        { "Tower", -1, "", CommunityBoard.Away },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_publish_shows_why_and_keeps_no_code(string title, int status, string refusal, string shown)
    {
        NewLevel();
        editor.Keys(Key.Control, Key.S);
        PlayTest();
        editor.Saved.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "Maker");
        board.Offline = status == -1;
        board.AnswerPublish = _ => HttpAnswer.Failed("refused", status) with { refusal = refusal };
        Editor.Publish();
        Dialogue.titleField!.text = title;
        Editor.SendPublish();
        editor.Frames(2);
        Assert.Equal(shown, Dialogue.statusText!.text);
        // Only a title refused by the game posts nothing; the offline case still counts one, as
        // the fake board records the attempt.
        Assert.Equal(status == 0 ? 0 : 1, board.PostsTo("/levels").Count());
        Assert.Equal("", Dialogue.codeText!.text);
        Assert.False(File.Exists(PublishedFile));
    }

    /// <summary>
    /// An empty second value marks the accepted name. A refused name must stop the whole publish:
    /// no level is posted and the store keeps no name.
    /// </summary>
    [Theory]
    [InlineData("Taken", LeaderboardViewController.NameTaken)]
    [InlineData("x", LeaderboardViewController.NameRefused)]
    [InlineData("Fresh", "")]
    public void A_player_without_a_name_chooses_one_as_in_the_board_window(string name, string refused)
    {
        board.TakenNames.Add("Taken");
        NewLevel();
        editor.Keys(Key.Control, Key.S);
        PlayTest();
        Editor.Publish();
        Assert.True(Dialogue.nameRow!.activeSelf);
        Dialogue.titleField!.text = "Tower";
        Dialogue.nameField!.text = name;
        Editor.SendPublish();
        // Four frames instead of two, because the name is claimed first and the level is posted
        // only after that answer.
        editor.Frames(4);
        if (refused.Length > 0)
        {
            Assert.StartsWith(refused, Dialogue.statusText!.text, StringComparison.Ordinal);
            Assert.Empty(board.PostsTo("/levels"));
            Assert.Equal("", editor.Saved.GetString(PlayerStoreKey.SAVED_USER_NAME_PPK, ""));
            return;
        }
        Assert.Equal(name, (string?)Assert.Single(board.PostsTo("/names"))["name"]);
        Assert.Equal(name, (string?)Assert.Single(board.PostsTo("/levels"))["name"]);
        Assert.Equal(name, editor.Saved.GetString(PlayerStoreKey.SAVED_USER_NAME_PPK, ""));
        Assert.False(Dialogue.nameRow.activeSelf);
    }

    [Fact]
    public void Enter_after_the_title_goes_on_to_a_name_still_to_be_typed_and_then_sends()
    {
        NewLevel();
        editor.Keys(Key.Control, Key.S);
        PlayTest();
        Editor.Publish();
        Dialogue.titleField!.text = "Tower";

        editor.Keys(Key.Enter);

        // The first Enter only moves the focus to the empty name field; nothing is posted and no
        // complaint is shown. The second, with a name typed, sends both.
        Assert.Same(Dialogue.nameField, editor.Host.Engine.Ui.focusedField);
        Assert.Empty(board.PostsTo("/names"));
        Assert.Equal("", Dialogue.statusText!.text);

        Dialogue.nameField!.text = "Fresh";
        editor.Keys(Key.Enter);
        editor.Frames(4);
        Assert.Equal("Fresh", (string?)Assert.Single(board.PostsTo("/levels"))["name"]);
    }

    private void NewLevel()
    {
        editor.Tap("NEWButton");
        editor.Tap("Cell_item");
        editor.TypeInto(editor.FieldFor("Position"), "0, 3, 0");
        editor.Keys(Key.Escape);
    }

    // Plays the level as it stands from its start; jumps straight up every half second clear it.
    private string PlayTest()
    {
        // Taken before P is pressed, while the editor is still there to be found; in the game
        // scene the Editor property would throw.
        var identity = LevelIdentity.Of(LevelData.FromJson(Editor.CaptureText())!);
        editor.Keys(Key.P);
        Assert.Equal(SceneNames.Ingame, editor.Scene);
        for (var frame = 0; editor.Scene != SceneNames.LevelEditor; frame++)
        {
            // A bound of 1200 frames, or 40 jumps, makes a run that never clears the level fail
            // instead of looping for ever.
            Assert.True(frame < 1200, "the play-test comes back");
            // Space goes down on frames 0, 30, 60 and so on and is released after that one frame,
            // so each is a fresh press.
            var jump = frame % 30 == 0;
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
        // One more frame in the editor after the scene has changed back, before the clear is
        // checked.
        editor.Frame();
        Assert.True(Editor.isCleared);
        return identity;
    }
}
