/// <summary>
/// The level editor's tools: placing items and obstacles from the palette, deleting, copying, pasting and
/// duplicating, moving, turning and scaling the selection, clearing the level, and the grid and hitbox
/// switches. Each change is undoable.
/// </summary>
internal sealed class EditorTools : EditorPart
{
    private string? clipboard;

    public EditorTools(LevelEditorController editor)
        : base(editor)
    {
    }

    /// <summary>A new item at the centre of the view.</summary>
    public void PlaceItem()
    {
        if (manager.collectableItemControlTemplate is not { } template)
        {
            return;
        }
        Change("Item placed.", () => editor.selecting.SelectOnly(template.Create(engine, (Vec3)Snap(editor.scroll.ViewCentre()))));
    }

    /// <summary>A new obstacle of <paramref name="kind"/> from <paramref name="template"/> at the centre of the view, with the record's defaults.</summary>
    public void PlaceObstacle(ObstacleKind kind, ObstacleTemplate template) => Change($"{template.ObstacleID} placed.", () =>
    {
        var copy = template.Create(engine);
        kind.SetUp(copy, kind.NewElement(template.ObstacleID, Snap(editor.scroll.ViewCentre())));
        LevelEditorController.Hold(copy);
        editor.selecting.SelectOnly(copy);
    });

    public void DeleteSelection()
    {
        if (selection.Count == 0)
        {
            return;
        }
        Change("Deleted.", () =>
        {
            foreach (var go in selection)
            {
                engine.Destroy(go);
            }
            selection.Clear();
        });
    }

    /// <summary>Removes every item and obstacle (undoable).</summary>
    public void Clear() => Change("Cleared.", () =>
    {
        manager.ClearScene();
        selection.Clear();
    });

    public void Copy()
    {
        if (selection.Count > 0)
        {
            clipboard = SelectionText();
            Notify($"Copied {selection.Count}.");
        }
    }

    /// <summary>Copies of what was copied, one grid step up and right, selected.</summary>
    public void Paste()
    {
        if (clipboard is not { } text)
        {
            return;
        }
        Change("Pasted.", () => AddCopies(text, new Vec2(GridStepOrTenth() * 2f, GridStepOrTenth() * 2f)));
    }

    public void Duplicate()
    {
        if (selection.Count == 0)
        {
            return;
        }
        var text = SelectionText();
        Change("Duplicated.", () => AddCopies(text, new Vec2(GridStepOrTenth() * 2f, GridStepOrTenth() * 2f)));
    }

    /// <summary>Moves the selection by <paramref name="delta"/> world units (undoable).</summary>
    public void MoveSelection(Vec2 delta)
    {
        if (selection.Count > 0)
        {
            Change("Moved.", () => Shift(delta));
        }
    }

    /// <summary>Turns the selected obstacles about z by <paramref name="degrees"/> (items do not turn).</summary>
    public void Turn(float degrees) => EditSelectedRecords("Turned.", (kind, data) =>
    {
        data.Angles = new Vec3(data.Angles.x, data.Angles.y, data.Angles.z + degrees);
        return true;
    });

    /// <summary>Scales the selected obstacles by <paramref name="factor"/>: their scale, or their smallest and largest scale.</summary>
    public void ScaleSelection(float factor) => EditSelectedRecords("Scaled.", (kind, data) =>
    {
        var changed = false;
        for (var f = 0; f < kind.FieldNames.Count; f++)
        {
            if (kind.FieldNames[f] is "Scale" or "MinScale" or "MaxScale" && EditorFields.ParseVector(kind.FieldText(data, f)) is { } v)
            {
                changed |= kind.TrySetField(data, f, EditorFields.Invariant(v.x * factor) + ", " + EditorFields.Invariant(v.y * factor), out _);
            }
        }
        return changed;
    });

    public void ToggleGrid()
    {
        session.snapToGrid = !session.snapToGrid;
        Notify(session.snapToGrid ? "Snapping to the grid." : "Not snapping.");
    }

    public void ToggleHitboxes()
    {
        session.showHitboxes = !session.showHitboxes;
        Notify(session.showHitboxes ? "Showing hitboxes." : "Hitboxes hidden.");
    }

    /// <summary>Moves the selection by <paramref name="delta"/> without keeping it for undo: a drag is kept as one change when it ends.</summary>
    public void Shift(Vec2 delta)
    {
        foreach (var go in selection)
        {
            var p = go.transform.position;
            go.transform.position = new Vec3(p.x + delta.x, p.y + delta.y, p.z);
        }
    }

    public Vec2 Snap(Vec2 p) => session.snapToGrid
        ? new Vec2(MathF.Round(p.x / EditorOverlay.GridStep) * EditorOverlay.GridStep, MathF.Round(p.y / EditorOverlay.GridStep) * EditorOverlay.GridStep)
        : p;

    public float GridStepOrTenth() => session.snapToGrid ? EditorOverlay.GridStep : 0.1f;

    private void EditSelectedRecords(string done, Func<ObstacleKind, ObstacleData, bool> edit) => Change(done, () =>
    {
        foreach (var go in selection)
        {
            if (go.GetComponent<ObstacleIdentifier>() is { } identifier && ObstacleKinds.Of(identifier.obstacleType) is { } kind && kind.Capture(identifier) is { } data && edit(kind, data))
            {
                kind.SetUp(go, data);
            }
        }
    });

    // Copies made from a text of elements, moved by an offset and selected in place of the selection.
    private void AddCopies(string text, Vec2 offset)
    {
        var level = LevelData.FromJson(text)!;
        selection.Clear();
        if (manager.collectableItemControlTemplate is { } itemTemplate)
        {
            foreach (var item in level.ListCollectableItemData)
            {
                selection.Add(itemTemplate.Create(engine, item.Position + (Vec3)offset));
            }
        }
        foreach (var kind in ObstacleKinds.All)
        {
            for (var i = 0; i < kind.ElementCount(level); i++)
            {
                var data = kind.ElementAt(level, i);
                if (PoolManager.Find(kind.TemplatesIn(manager), data.ObstacleID) is { } template)
                {
                    data.Position += offset;
                    var copy = template.Create(engine);
                    kind.SetUp(copy, data);
                    LevelEditorController.Hold(copy);
                    selection.Add(copy);
                }
            }
        }
    }

    // The selection alone as a level text: the scene is captured with everything else set aside for a moment.
    private string SelectionText()
    {
        var level = new LevelData();
        foreach (var go in selection)
        {
            if (go.GetComponent<ObstacleIdentifier>() is { } identifier && ObstacleKinds.Of(identifier.obstacleType) is { } kind && kind.Capture(identifier) is { } data)
            {
                kind.Add(level, data);
            }
            else if (go.GetComponent<CollectableItemController>() is not null)
            {
                level.ListCollectableItemData.Add(new CollectableItemData { Position = go.transform.position });
            }
        }
        return level.ToJson();
    }
}
