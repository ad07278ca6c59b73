namespace Tallwind.Platform;

/// <summary>
/// Maps a node's layout space onto its canvas: the scales of the node and its ancestors, each about its
/// own pivot. Layout works in unscaled units; the frame then places the result on the canvas.
/// </summary>
internal readonly struct UiFrame
{
    public readonly float sx, sy, tx, ty;

    public UiFrame(float sx, float sy, float tx, float ty)
    {
        this.sx = sx;
        this.sy = sy;
        this.tx = tx;
        this.ty = ty;
    }

    public static UiFrame Identity => new(1f, 1f, 0f, 0f);

    public Vec2 Apply(Vec2 p) => new(p.x * sx + tx, p.y * sy + ty);

    public Rect Apply(Rect r)
    {
        var a = Apply(r.min);
        var b = Apply(r.max);
        return Rect.MinMax(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));
    }

    /// <summary>This frame followed by a scale about <paramref name="pivot"/> in layout space.</summary>
    public UiFrame ScaledAbout(Vec2 pivot, Vec2 scale) =>
        new(sx * scale.x, sy * scale.y, sx * pivot.x * (1f - scale.x) + tx, sy * pivot.y * (1f - scale.y) + ty);
}

/// <summary>Where one node lies: its unscaled rectangle in layout space and the frame its children use.</summary>
internal readonly struct UiNode
{
    public readonly Rect local;
    public readonly UiFrame frame;
    public readonly Canvas? canvas;

    public UiNode(Rect local, UiFrame frame, Canvas? canvas)
    {
        this.local = local;
        this.frame = frame;
        this.canvas = canvas;
    }

    /// <summary>The node's rectangle on its canvas, in reference units with y up, scales included.</summary>
    public Rect canvasRect => frame.Apply(local);
}

internal static class UiLayout
{
    /// <summary>Lays a node out inside its parent's rectangle; a node without a RectTransform fills its parent.</summary>
    public static UiNode Place(GameObject go, in UiNode parent)
    {
        var rt = go.GetComponent<RectTransform>();
        Rect local;
        Vec2 pivotPoint;
        if (rt is null)
        {
            local = parent.local;
            pivotPoint = local.center;
        }
        else
        {
            var p = parent.local;
            var aMin = new Vec2(p.x + rt.anchorMin.x * p.width, p.y + rt.anchorMin.y * p.height);
            var aMax = new Vec2(p.x + rt.anchorMax.x * p.width, p.y + rt.anchorMax.y * p.height);
            var size = aMax - aMin + rt.sizeDelta;
            pivotPoint = new Vec2(
                aMin.x + (aMax.x - aMin.x) * rt.pivot.x + rt.anchoredPosition.x,
                aMin.y + (aMax.y - aMin.y) * rt.pivot.y + rt.anchoredPosition.y);
            local = new Rect(pivotPoint.x - size.x * rt.pivot.x, pivotPoint.y - size.y * rt.pivot.y, size.x, size.y);
        }
        var s = go.transform.localScale;
        var frame = parent.frame.ScaledAbout(pivotPoint, new Vec2(s.x, s.y));
        return new UiNode(local, frame, parent.canvas);
    }

    /// <summary>The root node of a canvas: the whole canvas area, unscaled by the canvas object's own transform.</summary>
    public static UiNode Root(Canvas canvas) => new(canvas.canvasArea, UiFrame.Identity, canvas);

    /// <summary>
    /// Resolves a node by walking up to its outermost canvas. An object under no canvas is laid out in a
    /// screen-sized area at the default reference resolution.
    /// </summary>
    public static UiNode Resolve(GameObject go)
    {
        var parent = go.transform.parent;
        if (parent is null)
        {
            if (go.GetComponent<Canvas>() is { } rootCanvas)
            {
                return Root(rootCanvas);
            }
            var area = new UiNode(DefaultArea(go.engine), UiFrame.Identity, null);
            return Place(go, area);
        }
        var p = Resolve(parent.gameObject);
        if (p.canvas is null && go.GetComponent<Canvas>() is { } canvas)
        {
            return Root(canvas);
        }
        return Place(go, p);
    }

    public static Rect DefaultArea(Engine engine)
    {
        var scale = Canvas.ScaleFor(engine.Screen, Canvas.DefaultReferenceResolution);
        return new Rect(0f, 0f, engine.Screen.width / scale, engine.Screen.height / scale);
    }

    /// <summary>The canvas scale that applies to a resolved node.</summary>
    public static float ScaleOf(in UiNode node, Engine engine) =>
        node.canvas?.scaleFactor ?? Canvas.ScaleFor(engine.Screen, Canvas.DefaultReferenceResolution);

    /// <summary>Canvas units (y up) to game-view pixels (y down, origin top left).</summary>
    public static Rect ToScreen(Rect canvasRect, float scale, int screenHeight) =>
        new(canvasRect.x * scale, screenHeight - canvasRect.yMax * scale, canvasRect.width * scale, canvasRect.height * scale);
}
