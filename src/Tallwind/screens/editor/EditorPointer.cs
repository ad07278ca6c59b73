/// <summary>
/// The level editor's pointer over the world: a press on an object selects it and drags the selection (one
/// undoable move when it is let go), a press beside every object drags out a box that selects what lies in
/// it, and the wheel scrolls the view (with Ctrl, zooms it).
/// </summary>
internal sealed class EditorPointer : EditorPart
{
    private Gesture gesture;
    private Vec2 pressWorld;
    private Vec2 dragMoved;
    private string dragBefore = "";

    public EditorPointer(LevelEditorController editor)
        : base(editor)
    {
    }

    private enum Gesture
    {
        None,
        Drag,
        Box,
    }

    /// <summary>The corners of the box being dragged out, in world units; null when none is.</summary>
    public (Vec2 min, Vec2 max)? boxSelection { get; private set; }

    public void Update()
    {
        Pointer();
        if (Input.scrollDelta != 0f && !engine.UiConsumedPointer)
        {
            if (Input.GetKey(Key.Control))
            {
                editor.scroll.Zoom(Input.scrollDelta > 0f ? 1f / 1.15f : 1.15f);
            }
            else
            {
                editor.scroll.ScrollBy(Input.scrollDelta * view!.orthographicSize * 0.15f);
            }
        }
    }

    private void Pointer()
    {
        if (view is null)
        {
            return;
        }
        var world = editor.scroll.World(Input.primaryPosition);
        // A press beside a field that kept a refused value is for nothing in the world.
        if (Input.primaryPressed && !engine.UiConsumedPointer && engine.Ui.focusedField is null)
        {
            Press(world);
            return;
        }
        if (gesture == Gesture.Drag && Input.primaryHeld)
        {
            // The whole drag is measured from the press, snapped, so the selection keeps its grid places.
            var wanted = editor.tools.Snap(pressWorld + (world - pressWorld)) - editor.tools.Snap(pressWorld);
            if (!session.snapToGrid)
            {
                wanted = world - pressWorld;
            }
            if (wanted != dragMoved)
            {
                editor.tools.Shift(wanted - dragMoved);
                dragMoved = wanted;
            }
        }
        else if (gesture == Gesture.Box && Input.primaryHeld)
        {
            boxSelection = (pressWorld, world);
        }
        if (!Input.primaryHeld && gesture != Gesture.None)
        {
            Release();
        }
    }

    private void Press(Vec2 world)
    {
        pressWorld = world;
        dragMoved = Vec2.zero;
        var hit = editor.selecting.HitAt(world);
        if (hit is not null)
        {
            if (!selection.Contains(hit))
            {
                editor.selecting.SelectAt(world, Input.GetKey(Key.Shift));
            }
            gesture = Gesture.Drag;
            dragBefore = CaptureText();
        }
        else
        {
            gesture = Gesture.Box;
            boxSelection = (world, world);
        }
    }

    private void Release()
    {
        if (gesture == Gesture.Drag && dragMoved != Vec2.zero)
        {
            session.history.Changed(dragBefore);
            AfterChange();
            Notify("Moved.");
        }
        else if (gesture == Gesture.Box)
        {
            var (a, b) = boxSelection!.Value;
            if (MathF.Abs(a.x - b.x) + MathF.Abs(a.y - b.y) < 0.1f)
            {
                editor.selecting.SelectAt(a, Input.GetKey(Key.Shift));
            }
            else
            {
                editor.selecting.SelectInBox(a, b, Input.GetKey(Key.Shift));
            }
        }
        gesture = Gesture.None;
        boxSelection = null;
    }
}
