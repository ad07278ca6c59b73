using Tallwind.Platform;

namespace Tallwind.Tests.Editor;

/// <summary>The editor's wide window and the game's portrait one: each scene lays out in its own, and every way out of the editor.</summary>
public sealed class EditorWindowShapeTests
{
    [Fact]
    public void The_editor_is_wide_a_play_test_is_the_game_s_portrait_and_coming_back_is_wide_again()
    {
        using var editor = new EditorFixture(6);
        (WindowShape, int, int) View() => (editor.Engine.Window.shape, editor.Engine.Screen.width, editor.Engine.Screen.height);
        Assert.Equal((LevelEditorLayout.Shape, 1280, 800), View());
        var status = RectTransform.Of(editor.Editor.statusText!.gameObject).GetScreenRect();
        Assert.InRange(status.xMax, 0f, 1280f);

        editor.Keys(Key.P);
        editor.Frames(2);
        Assert.Equal(SceneNames.Ingame, editor.Scene);
        Assert.Equal((WindowShape.Portrait, 540, 960), View());

        editor.Keys(Key.Escape);
        editor.Frames(2);
        Assert.Equal(SceneNames.LevelEditor, editor.Scene);
        Assert.Equal((LevelEditorLayout.Shape, 1280, 800), View());
        // The course's centre line is in the middle of the free column, between the palette and the fields.
        var centre = Camera.Main(editor.Engine)!.WorldToScreenPoint(new Vec3(0f, 0f, 0f));
        Assert.Equal((LevelEditorLayout.PaletteWidth + 1280f - LevelEditorLayout.PanelWidth) / 2f, centre.x, 1f);
        Assert.Empty(editor.DrawFaults);
    }

    // started: "edit" for an editor started on its own, "game" for one opened from the game's home screen.
    [Theory]
    [InlineData("edit", false, true, SceneNames.LevelEditor)]
    [InlineData("edit", true, true, SceneNames.LevelEditor)]
    [InlineData("game", false, false, SceneNames.Home)]
    [InlineData("game", true, false, SceneNames.Home)]
    public void Esc_closes_an_editor_started_on_its_own_and_takes_one_opened_from_the_game_back_asking_first_with_unsaved_changes(string started, bool unsaved, bool closes, string after)
    {
        using var editor = new EditorFixture(6, leaveTo: started == "game" ? SceneNames.Home : "");
        if (unsaved)
        {
            editor.Tap("Cell_item");
            editor.Keys(Key.Escape); // drops the selection
            editor.Keys(Key.Escape);
            Assert.Contains("unsaved changes", editor.Editor.noticeText, StringComparison.Ordinal);
            Assert.False(editor.Engine.Window.TakeEnd(), "the first Esc only asks");
            Assert.Equal(SceneNames.LevelEditor, editor.Scene);
        }

        editor.Keys(Key.Escape);
        var ended = editor.Engine.Window.TakeEnd();
        editor.Frames(3);

        Assert.Equal((closes, after), (ended, editor.Scene));
        Assert.Equal(closes ? LevelEditorLayout.Shape : WindowShape.Portrait, editor.Engine.Window.shape);
    }
}
