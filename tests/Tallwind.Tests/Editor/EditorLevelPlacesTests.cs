using Tallwind.Platform;

namespace Tallwind.Tests.Editor;

/// <summary>
/// Where the editor's levels live: the game's level files are written only by a designer's editor in a source
/// checkout; a player's levels (made new, or saved from a game's level the player may not change) are kept in
/// the data folder's levels, owner-only; the level list shows both, marked, the player's first.
/// </summary>
public sealed class EditorLevelPlacesTests
{
    private const UnixFileMode OthersMay = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    private const string GameFile = "Assets/_Tallwind/Resources/Levels/";
    private const string MineFile = "data/levels/";

    // designer: a source checkout's editor (`edit N` there); opened: the level `edit N` opens; action: what the
    // designer does before SAVE; kept: the player's levels already there. Every case places an item and saves.
    [SkippableTheory]
    [InlineData(true, 3, "save", "", GameFile + "3.json", "GAME 3")]
    [InlineData(true, 6, "save", "", GameFile + "6.json", "GAME 6")]
    [InlineData(true, 3, "new", "", MineFile + "1.json", "MINE 1")]
    [InlineData(false, 3, "save", "", MineFile + "1.json", "MINE 1")]
    [InlineData(false, 3, "save", "1,2", MineFile + "3.json", "MINE 3")]
    [InlineData(false, 6, "save", "", MineFile + "1.json", "MINE 1")]
    [InlineData(false, 3, "new", "4", MineFile + "5.json", "MINE 5")]
    [InlineData(false, 3, "open mine 2", "1,2", MineFile + "2.json", "MINE 2")]
    [InlineData(true, 3, "open mine 2", "2", MineFile + "2.json", "MINE 2")]
    public void A_save_writes_the_game_s_level_files_only_in_a_checkout_and_everything_else_to_the_player_s_levels(bool designer, int opened, string action, string kept, string written, string savedAs)
    {
        using var editor = new EditorFixture(opened, designer: designer);
        var keptFiles = kept.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(n => editor.PlayerLevelFile(int.Parse(n, System.Globalization.CultureInfo.InvariantCulture))).ToList();
        foreach (var file in keptFiles)
        {
            Directory.CreateDirectory(editor.PlayerLevels);
            File.WriteAllText(file, """{"NumberOfLifes":2}""");
        }
        var packaged = editor.Levels.LoadText("Levels/3");

        switch (action)
        {
            case "new":
                editor.Tap("NEWButton");
                break;
            case "open mine 2":
                editor.Editor.Open(new EditedLevel(LevelOwner.Mine, 2));
                Assert.Equal(2, editor.Editor.manager.numberOfLifes);
                break;
        }
        editor.Tap("Cell_item");
        editor.Keys(Key.Control, Key.S);

        Assert.False(editor.Editor.hasUnsavedChanges, editor.Editor.noticeText);
        Assert.Equal(savedAs, editor.Editor.editedLevel.ToString());
        var target = Path.Combine(editor.Folder, written);
        Assert.Equal(
            keptFiles.Append(target).Distinct().Order(StringComparer.Ordinal),
            Directory.EnumerateFiles(editor.Folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
        Assert.Equal(editor.Editor.CaptureText(), File.ReadAllText(target));
        Assert.Equal(packaged, editor.Levels.LoadText("Levels/3"));
        if (written.StartsWith(MineFile, StringComparison.Ordinal) && !OperatingSystem.IsWindows())
        {
            Assert.Equal((UnixFileMode)0, File.GetUnixFileMode(target) & OthersMay);
            if (keptFiles.Count == 0)
            {
                Assert.Equal((UnixFileMode)0, File.GetUnixFileMode(editor.PlayerLevels) & OthersMay);
            }
        }

        // Opened again, it comes back from where it was saved.
        editor.Editor.Open(editor.Editor.editedLevel);
        Assert.Equal($"{savedAs} loaded.", editor.Editor.noticeText);
    }

    // Ended by a signal with unsaved changes, the level as it stood is kept where the editor may write.
    [Theory]
    [InlineData(true, 3, GameFile + "3.json.recovered")]
    [InlineData(false, 3, MineFile + "game-3.json.recovered")]
    [InlineData(false, 6, MineFile + "1.json.recovered")]
    public void Unsaved_changes_kept_at_an_ending_go_where_the_editor_may_write(bool designer, int opened, string kept)
    {
        using var editor = new EditorFixture(opened, designer: designer);
        editor.Tap("Cell_item");

        Assert.True(editor.FrameClosing(CloseRequest.Ending));

        Assert.Equal([Path.Combine(editor.Folder, kept)], Directory.EnumerateFiles(editor.Folder, "*", SearchOption.AllDirectories));
        editor.Editor.Open(editor.Editor.editedLevel);
        Assert.Contains($"{Path.GetFileName(kept)} holds changes", editor.Editor.noticeText, StringComparison.Ordinal);
    }

    [Fact]
    public void The_level_list_shows_the_game_s_levels_and_the_player_s_marked_and_opens_the_one_chosen()
    {
        using var editor = new EditorFixture(2, designer: false);
        Directory.CreateDirectory(editor.PlayerLevels);
        File.WriteAllText(editor.PlayerLevelFile(1), """{"NumberOfLifes":4}""");
        File.WriteAllText(editor.PlayerLevelFile(3), """{"NumberOfLifes":5}""");
        File.WriteAllText(Path.Combine(editor.PlayerLevels, "3.proof.json"), "{}");

        editor.Tap("LEVELSButton");

        var list = editor.Editor.levelList!;
        Assert.True(list.isActiveAndEnabled);
        Assert.False(editor.Editor.palette!.activeSelf, "the list takes the palette's place");
        Assert.Equal(["MINE 1", "MINE 3", "GAME 1", "GAME 2", "GAME 3", "GAME 4", "GAME 5"], list.shown.Select(l => l.ToString()));
        Assert.Equal("GAME 2   (open)", editor.Engine.Find("Row_GAME_2")!.GetComponentInChildren<Text>()!.text);

        editor.Tap("Row_MINE_3");

        Assert.Equal(("MINE 3", 5), (editor.Editor.editedLevel.ToString(), editor.Editor.manager.numberOfLifes));
        Assert.False(list.gameObject.activeSelf, "the palette is back");
        Assert.True(editor.Editor.palette.activeSelf);

        // A new level is in the list before it is saved, and typing "m1" in the level field opens the player's level 1.
        editor.Tap("NEWButton");
        editor.Tap("LEVELSButton");
        Assert.Equal("MINE 4", list.shown[2].ToString());
        editor.TypeInto(editor.Panel.levelField!, "m1");
        Assert.Equal(("MINE 1", 4), (editor.Editor.editedLevel.ToString(), editor.Editor.manager.numberOfLifes));
        Assert.Equal("MINE 1", editor.Panel.levelField!.text);
    }
}
