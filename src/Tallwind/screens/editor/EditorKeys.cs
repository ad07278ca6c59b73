/// <summary>
/// The level editor's keys, read once a frame: Ctrl with a letter for the level's and the clipboard's
/// operations, plain keys for the selection and the view, the arrows to nudge or scroll, Esc to let go of
/// the selection or leave. While a field has the focus the keys are its own.
/// </summary>
internal sealed class EditorKeys : EditorPart
{
    public EditorKeys(LevelEditorController editor)
        : base(editor)
    {
    }

    public void Update()
    {
        if (editor.publishPanel is { gameObject.activeSelf: true })
        {
            // The dialogue's fields take the keys; Esc closes it, Enter sends it, or first goes on to a name still to
            // be typed, so a player typing the title and pressing Enter is not told off about an empty name.
            if (Input.GetKeyDown(Key.Escape))
            {
                editor.ClosePublish();
            }
            else if (Input.GetKeyDown(Key.Enter) && editor.publishPanel is { nameRow.activeSelf: true, nameField: { text.Length: 0 } name })
            {
                name.ActivateInputField();
            }
            else if (Input.GetKeyDown(Key.Enter))
            {
                editor.SendPublish();
            }
            return;
        }
        // While a field has the focus the keys are its own: Backspace there never deletes an object.
        if (engine.Ui.focusedField is not { } typing)
        {
            Keys();
        }
        else if (Input.GetKeyDown(Key.Escape) && editor.fieldPanel is not null)
        {
            editor.fieldPanel.Revert(typing);
            Notify("The field is as it was.");
        }
    }

    private void Keys()
    {
        var control = Input.GetKey(Key.Control);
        var shift = Input.GetKey(Key.Shift);
        if (control)
        {
            ControlKeys(shift);
            return;
        }
        PlainKeys(shift);
        Arrow(Key.Up, new Vec2(0f, 1f));
        Arrow(Key.Down, new Vec2(0f, -1f));
        Arrow(Key.Left, new Vec2(-1f, 0f));
        Arrow(Key.Right, new Vec2(1f, 0f));
        if (Input.GetKeyDown(Key.Escape))
        {
            if (selection.Count > 0)
            {
                editor.selecting.SelectNone();
            }
            else
            {
                editor.leaving.Leave();
            }
        }
    }

    // With Ctrl one operation a frame at most: that of the first of these keys pressed.
    private void ControlKeys(bool shift)
    {
        if (Input.GetKeyDown(Key.S))
        {
            editor.files.Save();
        }
        else if (Input.GetKeyDown(Key.Z) && shift || Input.GetKeyDown(Key.Y))
        {
            editor.changes.Redo();
        }
        else if (Input.GetKeyDown(Key.Z))
        {
            editor.changes.Undo();
        }
        else if (Input.GetKeyDown(Key.D))
        {
            editor.tools.Duplicate();
        }
        else if (Input.GetKeyDown(Key.C))
        {
            editor.tools.Copy();
        }
        else if (Input.GetKeyDown(Key.V))
        {
            editor.tools.Paste();
        }
        else if (Input.GetKeyDown(Key.A))
        {
            editor.selecting.SelectAll();
        }
        else if (Input.GetKeyDown(Key.Plus))
        {
            editor.scroll.Zoom(1f / 1.15f);
        }
        else if (Input.GetKeyDown(Key.Minus))
        {
            editor.scroll.Zoom(1.15f);
        }
    }

    // Each key pressed this frame does its part, in this order.
    private void PlainKeys(bool shift)
    {
        if (Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace))
        {
            editor.tools.DeleteSelection();
        }
        if (Input.GetKeyDown(Key.P))
        {
            editor.playTest.PlayTest(fromView: shift);
        }
        if (Input.GetKeyDown(Key.G))
        {
            editor.tools.ToggleGrid();
        }
        if (Input.GetKeyDown(Key.H))
        {
            editor.tools.ToggleHitboxes();
        }
        if (Input.GetKeyDown(Key.Q))
        {
            editor.tools.Turn(shift ? 1f : LevelEditorController.TurnStep);
        }
        if (Input.GetKeyDown(Key.E))
        {
            editor.tools.Turn(shift ? -1f : -LevelEditorController.TurnStep);
        }
        if (Input.GetKeyDown(Key.Plus))
        {
            editor.tools.ScaleSelection(LevelEditorController.ScaleStep);
        }
        if (Input.GetKeyDown(Key.Minus))
        {
            editor.tools.ScaleSelection(1f / LevelEditorController.ScaleStep);
        }
        if (Input.GetKeyDown(Key.PageUp))
        {
            editor.scroll.ScrollBy(view!.orthographicSize);
        }
        if (Input.GetKeyDown(Key.PageDown))
        {
            editor.scroll.ScrollBy(-view!.orthographicSize);
        }
    }

    // Arrows nudge the selection a grid step (a tenth without the grid), or scroll the view when nothing is selected.
    private void Arrow(Key key, Vec2 direction)
    {
        if (!Input.GetKeyDown(key))
        {
            return;
        }
        if (selection.Count > 0)
        {
            editor.tools.MoveSelection(direction * (Input.GetKey(Key.Shift) ? 0.01f : editor.tools.GridStepOrTenth()));
        }
        else if (direction.y != 0f)
        {
            editor.scroll.ScrollBy(direction.y * view!.orthographicSize * 0.25f);
        }
    }
}
