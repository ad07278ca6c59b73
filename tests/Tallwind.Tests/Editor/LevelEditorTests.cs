/*
 * Drives the level editor through an EditorFixture opened on level 6, mostly by simulated taps,
 * drags, typing and key presses. Results are read back from the captured level data, the notice
 * text, field colours and the files on disk. xUnit builds a new instance of the class for each
 * test case, so edits, undo history and saved files start afresh and Dispose ends the fixture.
 * Several tests go on into a play test and back, stepping a few frames after the key because the
 * scene does not change at once. Order matters within a test: most keys act on the current
 * selection, and a focused field takes them first.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Editor;

/// <summary>The level editor as a designer uses it: its palette, the pointer over the world, its keys and fields.</summary>
public sealed class LevelEditorTests : IDisposable
{
    private readonly EditorFixture editor = new(levelNumber: 6);

    public void Dispose() => editor.Dispose();

    /// <summary>
    /// Asked of the fixture at each use and not kept, so a test that goes to a play test and
    /// returns holds no earlier controller.
    /// </summary>
    private LevelEditorController Editor => editor.Editor;

    /// <summary>
    /// Skippable, so a kind of bad file can be reported as skipped instead of failed. The kinds
    /// come from a list shared through BadLevelFiles.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Level.BadLevelFiles.Kinds), MemberType = typeof(Level.BadLevelFiles))]
    public void A_level_file_no_level_can_be_read_from_is_named_as_such_and_not_taken_for_a_new_level(string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(editor.LevelFile(7))!);
        // Make puts the bad file at the path of level 7 and returns the words the notice has to
        // contain, so each kind brings its own expected reason. Level 7 is used because the
        // fixture already has 6 open.
        var reason = Level.BadLevelFiles.Make(kind, editor.LevelFile(7));

        Editor.Open(7);

        Assert.StartsWith("GAME 7 could not be loaded: ", Editor.noticeText, StringComparison.Ordinal);
        Assert.Contains(reason, Editor.noticeText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_mover_is_placed_moved_edited_undone_redone_saved_and_comes_back_from_its_file()
    {
        Assert.Equal(SceneNames.LevelEditor, editor.Scene);
        Assert.Equal("GAME 6 is new.", Editor.noticeText);

        // Tapping a palette cell places the object near the middle of the view and selects it,
        // which is why its title and fields can be read straight away.
        editor.Tap("Cell_mover 1");
        var mover = Assert.Single(editor.Captured().ListMoverObstacleData);
        var placedAt = mover.Position;
        // The tolerance is just over a quarter, as much as rounding to the nearest half unit can
        // shift the position.
        Assert.Equal(Editor.ViewCentre().x, placedAt.x, 0.26f);
        Assert.Equal("mover Obstacle_1", Editor.SelectionTitle());

        // The drag of 1.1 by 2.2 must arrive as 1 by 2, which is what steps of half a unit give:
        // 1.1 rounds to 1 and 2.2 to 2.
        editor.Drag(placedAt, placedAt + new Vec2(1.1f, 2.2f));
        Assert.Equal(placedAt + new Vec2(1f, 2f), Assert.Single(editor.Captured().ListMoverObstacleData).Position);

        editor.TypeInto(editor.FieldFor("MovingTime"), "3.25");
        Assert.Equal(3.25f, Assert.Single(editor.Captured().ListMoverObstacleData).MovingTime);
        Assert.True(Editor.hasUnsavedChanges);

        // The three undos run back through the three actions one by one: the typed time (3.25 to
        // 2), then the drag, then the placing. If one action left two history entries, these
        // checks would be out of step.
        editor.Keys(Key.Control, Key.Z);
        Assert.Equal(2f, Assert.Single(editor.Captured().ListMoverObstacleData).MovingTime);
        editor.Keys(Key.Control, Key.Z);
        Assert.Equal(placedAt, Assert.Single(editor.Captured().ListMoverObstacleData).Position);
        editor.Keys(Key.Control, Key.Z);
        Assert.Empty(editor.Captured().ListMoverObstacleData);
        editor.Keys(Key.Control, Key.Y);
        editor.Keys(Key.Control, Key.Y);
        editor.Keys(Key.Control, Key.Y);
        var redone = Assert.Single(editor.Captured().ListMoverObstacleData);
        Assert.Equal((placedAt + new Vec2(1f, 2f), 3.25f), (redone.Position, redone.MovingTime));

        editor.Keys(Key.Control, Key.S);
        Assert.False(Editor.hasUnsavedChanges);
        // Read with LevelData.FromJson from the file itself, so the check does not depend on what
        // the editor still holds in memory.
        var saved = LevelData.FromJson(File.ReadAllText(editor.LevelFile(6)))!;
        Assert.Equal((6, 3.25f), (saved.LevelNumber, Assert.Single(saved.ListMoverObstacleData).MovingTime));

        editor.Click(redone.Position);
        editor.Keys(Key.Delete);
        Assert.Empty(editor.Captured().ListMoverObstacleData);
        // Open is called directly while the deletion is unsaved, and it loads without asking. The
        // mover can therefore only come back from the file saved above.
        Editor.Open(6);
        Assert.Equal(3.25f, Assert.Single(editor.Captured().ListMoverObstacleData).MovingTime);
    }

    /// <summary>
    /// Each case fails for its own reason: no number at all, a number beyond the range of a float
    /// (about 3.4e38), a LerpType that is not accepted, one that is not whole, a position with a
    /// single coordinate, and a colour with four digits.
    /// </summary>
    [Theory]
    [InlineData("MovingTime", "abc")]
    [InlineData("MovingTime", "1e39")]
    [InlineData("LerpType", "16")]
    [InlineData("LerpType", "2.5")]
    [InlineData("Position", "1")]
    [InlineData("HexColor", "#FF00")]
    public void A_bad_value_is_refused_in_place_and_changes_nothing(string member, string typed)
    {
        editor.Tap("Cell_mover 2");
        var before = editor.Editor.manager.GetLevelData(6);
        var field = editor.FieldFor(member);

        editor.TypeInto(field, typed);

        // The whole level is compared as text, so a refused value that changed some other member
        // would be caught too.
        Assert.Equal(before, editor.Editor.manager.GetLevelData(6));
        Assert.Equal(typed, field.text);
        Assert.Equal(FieldPanel.Refused, editor.Panel.objectRows.Find(r => r.field == field).label.color);
        // One undo removes the mover and leaves nothing more to undo, which proves that the
        // refused value added no entry to the history.
        Editor.Undo();
        Assert.Empty(editor.Captured().ListMoverObstacleData);
        Assert.False(Editor.history.canUndo);
    }

    /// <summary>
    /// The level row is mended with 6, the number already open, so accepting it does not lead to
    /// another level. The other rows get values that their fields take.
    /// </summary>
    [Theory]
    [InlineData("lives", "x", "4")]
    [InlineData("top colour", "12345", "123ABC")]
    [InlineData("level", "x", "6")]
    [InlineData("MovingTime", "abc", "3.25")]
    public void A_refused_value_keeps_its_field_red_and_focused_until_mended_or_Esc_and_Backspace_there_deletes_nothing(string row, string bad, string mended)
    {
        editor.Tap("Cell_mover 2");
        // Looks the field up anew at each call, so that after an accepted value the checks read
        // the field the panel holds then, not the one typed into before. A row that is not a level
        // field is taken as a member of the selected object.
        InputField Field() => row switch
        {
            "lives" => editor.Panel.livesField!,
            "top colour" => editor.Panel.topColourField!,
            "level" => editor.Panel.levelField!,
            _ => editor.FieldFor(row),
        };
        var field = Field();
        var level = editor.Editor.manager.GetLevelData(6);

        editor.TypeInto(field, bad);
        Assert.True(field.isFocused, "the field keeps the focus");
        Assert.Equal(bad, field.text);
        Assert.Equal((FieldPanel.Refused, FieldPanel.Refused), (field.textComponent!.color, editor.Panel.LabelOf(field)!.color));
        Assert.Equal(level, editor.Editor.manager.GetLevelData(6));

        // Neither a tap elsewhere nor Backspace takes the text's place from it, and no object goes.
        editor.TapField(row == "lives" ? editor.Panel.bottomColourField! : editor.Panel.livesField!);
        // The click lands three units left of and below the view's centre, away from the mover.
        // The selection has to survive it, as the refused field keeps the focus.
        editor.Click(Editor.ViewCentre() + new Vec2(-3f, -3f));
        editor.Keys(Key.Backspace);
        Assert.True(field.isFocused);
        // Backspace edits the text and not the level: "abc" becomes "ab", and the one-letter "x"
        // becomes empty. The mover must still be there and still selected.
        Assert.Equal(bad[..^1], field.text);
        Assert.Single(Editor.selection);
        Assert.Single(editor.Captured().ListMoverObstacleData);
        Assert.DoesNotContain("Deleted", Editor.noticeText);

        editor.Retype(field, mended);
        Assert.False(field.isFocused, "a value the field takes ends the edit");
        Assert.Equal((FieldPanel.Typed, FieldPanel.Accepted), (Field().textComponent!.color, editor.Panel.LabelOf(Field())!.color));

        field = Field();
        // The text shown before the second bad value. Esc has to bring exactly this back and
        // return both colours to normal.
        var kept = field.text;
        editor.TypeInto(field, bad);
        editor.Keys(Key.Escape);
        Assert.False(field.isFocused, "Esc leaves the field");
        Assert.Equal(kept, field.text);
        Assert.Equal((FieldPanel.Typed, FieldPanel.Accepted), (field.textComponent!.color, editor.Panel.LabelOf(field)!.color));
        Assert.Single(Editor.selection);

        // With no field focused any more, the same key now deletes the selected object. This shows
        // that only the focus protected it earlier.
        editor.Keys(Key.Backspace);
        Assert.Empty(editor.Captured().ListMoverObstacleData);
        Assert.Equal("Deleted.", Editor.noticeText);
    }

    [Fact]
    public void Every_template_of_every_kind_is_in_the_palette_and_places_its_own_kind()
    {
        // Collectable items are not one of the obstacle kinds, so their cell is tapped separately
        // and their list is checked separately below.
        editor.Tap("Cell_item");
        foreach (var kind in ObstacleKinds.All)
        {
            foreach (var template in kind.TemplatesIn(Editor.manager))
            {
                // The cell's name is the kind's name and the template's ID without its prefix: the
                // mover template Obstacle_1 has the cell "Cell_mover 1".
                editor.Tap($"Cell_{kind.Name} {template.ObstacleID.Replace("Obstacle_", "")}");
            }
        }

        var level = editor.Captured();
        Assert.Single(level.ListCollectableItemData);
        foreach (var kind in ObstacleKinds.All)
        {
            var ids = new List<string>();
            for (var i = 0; i < kind.ElementCount(level); i++)
            {
                ids.Add(kind.ElementAt(level, i).ObstacleID);
            }
            // Each kind's list must hold its templates' IDs in palette order, once each. A cell
            // that placed another kind, or nothing, makes two sequences differ.
            Assert.Equal(kind.TemplatesIn(Editor.manager).Select(t => t.ObstacleID), ids);
        }
        // A level that cannot be parsed yields "no level" instead of null, so the check fails in
        // that case and does not pass for lack of problems to report.
        Assert.Null(LevelData.FromJson(editor.Editor.manager.GetLevelData(6)) is { } l ? Editor.manager.Problems(l).FirstOrDefault() : "no level");
    }

    [Fact]
    public void A_box_selects_the_objects_in_it_and_a_drag_moves_them_together_as_one_change()
    {
        editor.Tap("Cell_item");
        editor.Keys(Key.Up);
        editor.Keys(Key.Up);
        editor.Tap("Cell_static obstacle 1");
        editor.Keys(Key.Right);
        editor.Keys(Key.Right);
        var centre = Editor.ViewCentre();
        var far = Editor.ViewCentre() + new Vec2(-3f, -3f);
        // The drag starts on an empty spot, so it draws a selection box instead of moving
        // something. Its far corner lies beyond both objects. The view's centre is read after the
        // arrow keys, so the corners fit the view as it is now.
        editor.Drag(far, centre + new Vec2(2f, 2f));
        Assert.Equal(2, Editor.selection.Count);

        var item = editor.Captured().ListCollectableItemData[0].Position;
        var block = editor.Captured().ListSingleObstacleData[0].Position;
        // Grabbing the block alone has to move the item as well, since both are selected. The
        // distance of 1.5 is a whole number of half-unit steps and so arrives unrounded.
        editor.Drag(new Vec2(block.x, block.y), new Vec2(block.x, block.y) + new Vec2(0f, 1.5f));

        Assert.Equal(item + new Vec3(0f, 1.5f, 0f), editor.Captured().ListCollectableItemData[0].Position);
        Assert.Equal(block + new Vec2(0f, 1.5f), editor.Captured().ListSingleObstacleData[0].Position);
        // A single undo must put both objects back, which shows that the joint move is one history
        // entry and not one for each object.
        editor.Keys(Key.Control, Key.Z);
        Assert.Equal(item, editor.Captured().ListCollectableItemData[0].Position);
        Assert.Equal(block, editor.Captured().ListSingleObstacleData[0].Position);
    }

    [Fact]
    public void Duplicate_copy_and_paste_add_copies_beside_the_originals_and_select_them()
    {
        editor.Tap("Cell_scaler 2");
        // The time is changed before copying, so that a copy made afresh from the template would
        // show up by its different ScalingTime.
        editor.TypeInto(editor.FieldFor("ScalingTime"), "0.75");
        var original = Assert.Single(editor.Captured().ListScalerObstacleData);

        editor.Keys(Key.Control, Key.D);
        editor.Keys(Key.Control, Key.C);
        editor.Keys(Key.Control, Key.V);

        var scalers = editor.Captured().ListScalerObstacleData;
        Assert.Equal(3, scalers.Count);
        Assert.All(scalers, s => Assert.Equal((original.ObstacleID, 0.75f), (s.ObstacleID, s.ScalingTime)));
        Assert.Equal(original.Position + new Vec2(1f, 1f), scalers[1].Position);
        // The offset adds up because each copy becomes the selection: the duplicate lies 1 from
        // the original, Ctrl+C then takes that duplicate, and the paste lies 1 further, at 2.
        Assert.Equal(original.Position + new Vec2(2f, 2f), scalers[2].Position);
        Assert.Single(Editor.selection);
    }

    /// <summary>
    /// The cases cover a name in place of its number, a bare number, a number followed by other
    /// text, spaces in place of commas, and small hex letters. As text after the number is ignored,
    /// what the field shows, such as "7 (EaseInQuart)", can be typed in again.
    /// </summary>
    [Theory]
    [InlineData("LerpType", "EaseInQuart", "7 (EaseInQuart)")]
    [InlineData("LerpType", "3", "3 (EaseInOutQuad)")]
    [InlineData("LerpType", "12 (anything after the number)", "12 (EaseInOutQuint)")]
    [InlineData("Angles", "0 0 45", "0, 0, 45")]
    [InlineData("HexColor", "00ff80", "00FF80")]
    public void A_field_takes_what_a_designer_types_and_shows_it_back_as_the_record_holds_it(string member, string typed, string shown)
    {
        editor.Tap("Cell_mover 2");

        editor.TypeInto(editor.FieldFor(member), typed);

        Assert.Equal(shown, editor.FieldFor(member).text);
        Assert.Equal(FieldPanel.Accepted, editor.Panel.objectRows.Find(r => r.label.text == member).label.color);
    }

    [Fact]
    public void Keys_turn_and_scale_the_selection_through_its_record()
    {
        editor.Tap("Cell_rotator 1");
        editor.Keys(Key.Q);
        editor.Keys(Key.Q);
        editor.Keys(Key.Plus);
        var rotator = Assert.Single(editor.Captured().ListRotatorObstacleData);
        // Two presses of Q add up to 30 degrees, so each turns the object by 15. One press of Plus
        // multiplies the scale by 1.1.
        Assert.Equal(30f, rotator.Angles.z, 3);
        Assert.Equal(1.1f, rotator.Scale.x, 4);

        editor.Tap("Cell_scaler 1");
        editor.Keys(Key.Minus);
        var scaler = Assert.Single(editor.Captured().ListScalerObstacleData);
        // A scaler has no single scale, so Minus has to divide both of its ends by 1.1, from 1 to
        // about 0.909. The comparer allows for float rounding.
        Assert.Equal((1f / 1.1f, 1f / 1.1f), (scaler.MinScale.x, scaler.MaxScale.y), new FloatPairComparer());
    }

    [Fact]
    public void The_level_fields_set_lives_and_colours_and_refuse_what_is_no_value()
    {
        editor.TypeInto(editor.Panel.livesField!, "4");
        editor.TypeInto(editor.Panel.topColourField!, "123ABC");
        editor.TypeInto(editor.Panel.bottomColourField!, "12345");
        Assert.Equal(FieldPanel.Refused, editor.Panel.bottomColourField!.textComponent!.color);
        // Esc is needed here because a refused value keeps its field focused, and the next typing
        // would not reach the lives field.
        editor.Keys(Key.Escape);
        editor.TypeInto(editor.Panel.livesField!, "0");
        Assert.Equal(FieldPanel.Refused, editor.Panel.livesField!.textComponent!.color);
        editor.Keys(Key.Escape);

        var level = editor.Captured();
        // The refused 0 leaves the 4 lives typed earlier, and the refused "12345" leaves the
        // bottom colour the level had from the start.
        Assert.Equal((4, "123ABC", "12142E"), (level.NumberOfLifes, level.topBackgroundColorHex, level.bottomBackgroundColorHex));
    }

    [Fact]
    public void Leaving_or_loading_with_unsaved_changes_asks_first_and_a_second_press_goes()
    {
        editor.Tap("Cell_item");
        // The first Esc only drops the selection. The second finds nothing selected and asks about
        // the unsaved item, so the window must not have been told to end yet.
        editor.Keys(Key.Escape);
        editor.Keys(Key.Escape);
        Assert.Equal(SceneNames.LevelEditor, editor.Scene);
        Assert.Contains("unsaved changes", Editor.noticeText);

        Assert.False(editor.Engine.Window.TakeEnd());

        editor.Keys(Key.Escape);
        Assert.True(editor.Engine.Window.TakeEnd(), "leaving closes the editor's window");
        // This editor was started on its own, with no scene to go back to, so leaving ends the
        // window and the scene stays as it is.
        Assert.Equal(SceneNames.LevelEditor, editor.Scene);
    }

    [Fact]
    public void While_nothing_is_selected_the_panel_says_where_a_save_goes_and_what_leaving_does()
    {
        var help = editor.Panel.helpText!;
        Assert.True(help.isActiveAndEnabled);
        // Made into a full path because the panel shows the whole location. The same path is
        // checked after the save, so the help text is held to where the file really goes.
        var file = Path.GetFullPath(editor.LevelFile(6));
        Assert.Contains(file, help.text);
        Assert.Contains("Esc", help.text);

        editor.Tap("Cell_item");
        Assert.False(help.isActiveAndEnabled, "the selection's fields take its place");
        editor.Keys(Key.Control, Key.S);
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void A_play_tests_way_home_comes_back_to_the_editor()
    {
        editor.Tap("Cell_item");
        var level = Editor.manager.GetLevelData(6);
        editor.Keys(Key.P);
        editor.Frames(2);
        Assert.Equal(SceneNames.Ingame, editor.Scene);

        // Taking the window's focus away for one frame and giving it back is how the test gets to
        // the HomeButton during play.
        editor.Engine.Window.isFocused = false;
        editor.Frame();
        editor.Engine.Window.isFocused = true;
        editor.Tap("HomeButton");
        editor.Frames(120);

        Assert.Equal(SceneNames.LevelEditor, editor.Scene);
        // The level was never saved, so equal text means that the unsaved item came through the
        // play test.
        Assert.Equal(level, Editor.manager.GetLevelData(6));
        Assert.Empty(editor.DrawFaults);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Closing_the_window_with_unsaved_changes_asks_first_and_closing_it_again_closes(bool unsaved, bool inPlayTest)
    {
        if (unsaved)
        {
            editor.Tap("Cell_item");
        }
        if (inPlayTest)
        {
            editor.Keys(Key.P);
            editor.Frames(2);
            Assert.Equal(SceneNames.Ingame, editor.Scene);
        }

        var closed = editor.FrameClosing(CloseRequest.Asked);

        // FrameClosing tells whether the window closed. Without changes the first request is
        // enough; with changes it is held back once, and from a play test it also leads back to
        // the editor, where the question can be read.
        Assert.Equal(!unsaved, closed);
        if (unsaved)
        {
            editor.Frames(2);
            Assert.Equal(SceneNames.LevelEditor, editor.Scene);
            Assert.Contains("unsaved changes", Editor.noticeText);
            Assert.Contains("close the editor", Editor.noticeText);
            Assert.True(editor.FrameClosing(CloseRequest.Asked), "the second close request closes");
        }
        Assert.False(File.Exists(editor.LevelFile(6)), "closing saves nothing");
        // A close the user has confirmed throws the changes away, so not even a recovery file is
        // left. That file belongs to CloseRequest.Ending, tested below.
        Assert.False(File.Exists(editor.LevelFile(6) + LevelEditorSession.RecoveredSuffix));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Ending_the_program_under_the_editor_keeps_the_unsaved_level_beside_its_file(bool unsaved, bool inPlayTest)
    {
        if (unsaved)
        {
            editor.Tap("Cell_mover 1");
            editor.TypeInto(editor.FieldFor("MovingTime"), "3.25");
        }
        // Taken before the play test starts, so the recovered file is compared with the level as
        // edited, not with anything play has done to it.
        var level = Editor.manager.GetLevelData(6);
        if (inPlayTest)
        {
            editor.Keys(Key.P);
            editor.Frames(2);
            Assert.Equal(SceneNames.Ingame, editor.Scene);
        }

        Assert.True(editor.FrameClosing(CloseRequest.Ending), "an ending is never held back");

        var recovered = editor.LevelFile(6) + LevelEditorSession.RecoveredSuffix;
        // The recovery file appears only when there is something unsaved. It lies beside the
        // level's own file, which an ending does not write.
        Assert.Equal(unsaved, File.Exists(recovered));
        Assert.False(File.Exists(editor.LevelFile(6)), "the level's own file is left as it was");
        if (unsaved)
        {
            Assert.Equal(level, File.ReadAllText(recovered));
            Assert.Equal(3.25f, Assert.Single(LevelData.FromJson(File.ReadAllText(recovered))!.ListMoverObstacleData).MovingTime);
        }
        if (unsaved && !inPlayTest)
        {
            // Opening the level again has to mention the recovered copy by name, though level 6
            // has no file of its own.
            Editor.Open(6);
            Assert.Contains("6.json.recovered holds changes", Editor.noticeText);
        }
    }

    [Fact]
    public void The_finish_line_is_drawn_where_play_puts_it()
    {
        Assert.Equal(15f, Editor.finishLineY);
        editor.Tap("Cell_item");
        editor.TypeInto(editor.FieldFor("Position"), "0, 22, 0");

        // The line lies 15 above the object: 22 + 15 = 37. With an empty level it is at 15, as if
        // measured from 0.
        Assert.Equal(37f, Editor.finishLineY);
    }

    [Fact]
    public void A_play_test_plays_the_level_as_it_is_apart_from_the_player_and_comes_back_where_it_was()
    {
        // The engine is entered because this test reads the static IngameManager.Instance.
        using var world = editor.Engine.Enter();
        editor.Tap("Cell_item");
        editor.Tap("Cell_mover 3");
        editor.TypeInto(editor.FieldFor("LimitLeftXAxis"), "-3");
        editor.Editor.ScrollTo(6f);
        var viewAt = Camera.Main(editor.Engine)!.transform.position;
        var level = editor.Editor.manager.GetLevelData(6);
        var before = editor.Saved.Snapshot().ToList();

        editor.Keys(Key.P);
        editor.Frames(2);
        Assert.Equal(SceneNames.Ingame, editor.Scene);
        var ingame = IngameManager.Instance;
        Assert.Equal((6, 1, IngameState.Ingame_Playing), (ingame.CurrentLevel, ingame.totalCollectableItem, ingame.IngameState));
        var movers = new List<MoverObstacleController>();
        editor.Engine.FindAll(movers);
        // The limit of -3 was typed but not saved, so finding it on the running mover shows that
        // play takes the level from the editor and not from a file.
        Assert.Equal(-3f, Assert.Single(movers).limitLeftXAxis);
        // Collecting an item makes some progress during play, so the later comparison of the saved
        // data would notice if a play test were recorded for the player.
        ingame.UpdateCollectedItem();

        editor.Keys(Key.Escape);
        editor.Frames(2);
        Assert.Equal(SceneNames.LevelEditor, editor.Scene);
        Assert.Equal(level, editor.Editor.manager.GetLevelData(6));
        Assert.Equal(viewAt, Camera.Main(editor.Engine)!.transform.position);
        Assert.True(editor.Editor.hasUnsavedChanges);
        Assert.Equal(before, editor.Saved.Snapshot().ToList());
        Assert.Equal(1f, editor.Engine.Time.timeScale);
        // The undo history has to outlive the play test: the latest change was the left limit,
        // which goes from -3 back to 0.
        editor.Keys(Key.Control, Key.Z);
        Assert.Equal(0f, Assert.Single(editor.Captured().ListMoverObstacleData).LimitLeftXAxis);

        // The attempt's end brings the editor back by itself.
        editor.Keys(Key.P);
        editor.Frames(2);
        IngameManager.Instance.GameOver();
        // ReturnDelay is in seconds and the fixture runs 60 frames a second; the three extra
        // frames leave time for the scene to change.
        editor.Frames((int)(LevelTrialHandler.ReturnDelay * 60) + 3);
        Assert.Equal(SceneNames.LevelEditor, editor.Scene);
        Assert.Equal(before, editor.Saved.Snapshot().ToList());
        Assert.Empty(editor.DrawFaults);
    }

    [Fact]
    public void A_play_test_from_the_view_starts_the_player_there_with_the_obstacles_already_running()
    {
        using var world = editor.Engine.Enter();
        editor.Tap("Cell_mover 1");
        editor.TypeInto(editor.FieldFor("Position"), "0, 35");
        editor.Editor.ScrollTo(32f);
        // Limits of -4 and 4 give the mover room to travel sideways, without which the check on
        // its x further down would mean nothing.
        editor.TypeInto(editor.FieldFor("LimitLeftXAxis"), "-4");
        editor.TypeInto(editor.FieldFor("LimitRightXAxis"), "4");
        var placed = Assert.Single(editor.Captured().ListMoverObstacleData).Position;

        editor.Keys(Key.Shift, Key.P);
        // The obstacles run for HeadStartFrames before the player is let go; two more frames cover
        // the change of scene.
        editor.Frames(LevelTrialHandler.HeadStartFrames + 2);

        var player = PlayerController.Instance;
        var start = LevelTrialHandler.RegisteredFor(editor.Engine)!.startHeight;
        Assert.InRange(start, 20f, 30f);
        // Half a unit of tolerance covers the little the player has moved since the head start
        // ended. Being enabled, at normal time scale, shows that the start-up is over.
        Assert.Equal(start, player.transform.position.y, 0.5f);
        Assert.True(player.enabled);
        Assert.Equal(1f, editor.Engine.Time.timeScale);
        var mover = editor.Find<MoverObstacleController>()!;
        Assert.NotEqual(placed.x, mover.transform.position.x);

        editor.Keys(Key.Escape);
        editor.Frames(1);
        Assert.Equal(SceneNames.LevelEditor, editor.Scene);
        Assert.Equal(placed, Assert.Single(editor.Captured().ListMoverObstacleData).Position);
    }

    [Fact]
    public void Obstacles_stand_still_while_edited()
    {
        editor.Tap("Cell_mover 1");
        editor.TypeInto(editor.FieldFor("LimitLeftXAxis"), "-4");
        editor.TypeInto(editor.FieldFor("LimitRightXAxis"), "4");
        editor.Tap("Cell_rotator 2");
        var before = editor.Editor.manager.GetLevelData(6);

        // Three seconds at 60 frames a second, longer than the mover's default MovingTime of 2, so
        // a running obstacle would have left its place.
        editor.Frames(180);

        Assert.Equal(before, editor.Editor.manager.GetLevelData(6));
    }

    private sealed class FloatPairComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;

        /// <summary>
        /// A constant, because values that are equal within a tolerance must share a hash code and
        /// no hash of the floats could promise that.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
