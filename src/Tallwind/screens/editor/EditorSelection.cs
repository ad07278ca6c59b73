/// <summary>
/// What the level editor has selected: the object under a click (the smallest of those overlapping there),
/// every object in a box, all of them or none. The selection itself is the controller's, for every part.
/// </summary>
internal sealed class EditorSelection : EditorPart
{
    [ThreadStatic]
    private static List<SpriteRenderer>? boundsBuffer;

    public EditorSelection(LevelEditorController editor)
        : base(editor)
    {
    }

    private static List<SpriteRenderer> BoundsBuffer => boundsBuffer ??= new List<SpriteRenderer>();

    /// <summary>The world bounds of a placed object's sprites; null when it draws nothing.</summary>
    public static (Vec2 center, Vec2 size)? BoundsOf(GameObject go)
    {
        var renderers = BoundsBuffer;
        renderers.Clear();
        go.GetComponentsInChildren(renderers);
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        for (var i = 0; i < renderers.Count; i++)
        {
            var b = renderers[i].bounds;
            x0 = MathF.Min(x0, b.center.x - b.extents.x);
            x1 = MathF.Max(x1, b.center.x + b.extents.x);
            y0 = MathF.Min(y0, b.center.y - b.extents.y);
            y1 = MathF.Max(y1, b.center.y + b.extents.y);
        }
        renderers.Clear();
        return x0 <= x1 ? (new Vec2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f), new Vec2(x1 - x0, y1 - y0)) : null;
    }

    /// <summary>Selects the object under a world point (the smallest when several overlap); nothing there clears the selection.</summary>
    public void SelectAt(Vec2 world, bool add)
    {
        var hit = HitAt(world);
        if (!add)
        {
            selection.Clear();
        }
        if (hit is not null && !selection.Contains(hit))
        {
            selection.Add(hit);
        }
        AfterSelection();
    }

    /// <summary>Selects every object whose position lies in the box.</summary>
    public void SelectInBox(Vec2 a, Vec2 b, bool add)
    {
        if (!add)
        {
            selection.Clear();
        }
        var min = new Vec2(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y));
        var max = new Vec2(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));
        foreach (var go in placed)
        {
            var p = go.transform.position;
            if (p.x >= min.x && p.x <= max.x && p.y >= min.y && p.y <= max.y && !selection.Contains(go))
            {
                selection.Add(go);
            }
        }
        AfterSelection();
    }

    public void SelectAll()
    {
        selection.Clear();
        selection.AddRange(placed);
        AfterSelection();
    }

    public void SelectNone()
    {
        selection.Clear();
        AfterSelection();
    }

    /// <summary>Selects <paramref name="go"/> alone, in the middle of a change that shows the selection when it is done.</summary>
    public void SelectOnly(GameObject go)
    {
        selection.Clear();
        selection.Add(go);
    }

    /// <summary>The placed object whose sprites cover a world point, the smallest when several do; null for none.</summary>
    public GameObject? HitAt(Vec2 world)
    {
        GameObject? best = null;
        var bestArea = float.PositiveInfinity;
        foreach (var go in placed)
        {
            if (BoundsOf(go) is not { } b)
            {
                continue;
            }
            var half = b.size * 0.5f;
            if (MathF.Abs(world.x - b.center.x) <= half.x && MathF.Abs(world.y - b.center.y) <= half.y && b.size.x * b.size.y < bestArea)
            {
                best = go;
                bestArea = b.size.x * b.size.y;
            }
        }
        return best;
    }
}
