namespace Tallwind.Platform;

/// <summary>
/// The engine's user interface: the enabled canvases, the pointer's work on widgets at the start of each
/// frame (before components update) and the drawing of the canvases. Draw order is canvas sorting order,
/// then hierarchy order depth-first; hit tests walk the same order and the last hit, the one drawn on
/// top, takes the press.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<ScrollRect> scrollRects = new();
    private readonly List<LayoutGroup> layoutGroups = new();
    private readonly UiDrawContext drawContext = new();
    private Canvas[] sorted = new Canvas[8];
    private Canvas[] sortScratch = [];
    private bool orderDirty;

    private Canvas? pointerCanvas;
    private Vec2 pressPoint;
    private Vec2 lastPoint;
    private Selectable? pressed;
    private Slider? dragging;
    private ScrollRect? scrolling;
    private Button? pendingTap;

    internal UiSystem(Engine engine) => this.engine = engine;

    /// <summary>Whether a UI element took this frame's press (a widget, a disabled widget or a backdrop that blocks taps).</summary>
    public bool consumedPointer { get; private set; }

    /// <summary>The focused text field, or none.</summary>
    public InputField? focusedField { get; private set; }

    /// <summary>How far, in reference units, the pointer must move before a press in a scroll list scrolls instead of tapping.</summary>
    public float dragThreshold { get; set; } = 20f;

    /// <summary>The enabled canvases in draw order (behind-the-world ones first).</summary>
    public ReadOnlySpan<Canvas> Canvases => SortedCanvases();

    /// <summary>Draws the canvases that show over the world, in sorting order.</summary>
    public void Draw(IPainter painter) => DrawCanvases(painter, behindWorld: false);

    /// <summary>Draws the canvases marked to show behind the world (backgrounds); call before drawing the world.</summary>
    public void DrawBehindWorld(IPainter painter) => DrawCanvases(painter, behindWorld: true);

    /// <summary>The top-most UI object that would take a press at a game-view pixel position (origin bottom left, as input reports it).</summary>
    public GameObject? HitTest(Vec2 screenPosition) => FindHit(screenPosition, out _, out _);

    /// <summary>Applies layout groups and keeps scroll lists in range; runs by itself before input and before drawing.</summary>
    public void UpdateLayout()
    {
        for (var i = 0; i < layoutGroups.Count; i++)
        {
            if (layoutGroups[i].isActiveAndEnabled)
            {
                layoutGroups[i].Apply();
            }
        }
        for (var i = 0; i < scrollRects.Count; i++)
        {
            if (scrollRects[i].isActiveAndEnabled)
            {
                scrollRects[i].Clamp();
            }
        }
    }

    internal void ProcessInput()
    {
        consumedPointer = false;
        UpdateLayout();
        var input = engine.Input;
        DropStalePointerWork();
        if (input.primaryPressed)
        {
            Release(fireTap: false);
            Press(input.primaryPosition);
        }
        if (pointerCanvas is not null)
        {
            if (input.primaryHeld)
            {
                Drag(input.primaryPosition);
            }
            else
            {
                Release(fireTap: true);
            }
        }
        var dt = engine.Time.unscaledDeltaTime;
        for (var i = 0; i < scrollRects.Count; i++)
        {
            if (scrollRects[i].isActiveAndEnabled)
            {
                scrollRects[i].Glide(dt);
            }
        }
        if (input.scrollDelta != 0f && ListUnder(input.primaryPosition) is { } wheeled)
        {
            // Turned away from the user, the wheel brings the top of the list into view, as dragging it down does.
            wheeled.velocity = 0f;
            wheeled.ScrollBy(-input.scrollDelta * wheeled.wheelStep);
        }
        if (focusedField is { } field)
        {
            if (field.isActiveAndEnabled && field.interactable)
            {
                field.TakeTyping(input);
            }
            else
            {
                DropFocus(field);
            }
        }
    }

    internal void Focus(InputField field)
    {
        if (focusedField == field)
        {
            return;
        }
        EndEdit();
        if (focusedField is not null)
        {
            return; // the field left refused what it held and kept the focus
        }
        focusedField = field;
        field.isFocused = true;
    }

    /// <summary>Ends the focused field's edit and tells its listeners.</summary>
    internal void EndEdit()
    {
        if (focusedField is not { } field)
        {
            return;
        }
        focusedField = null;
        field.isFocused = false;
        field.onEndEdit.Invoke(field.text);
    }

    /// <summary>Takes the focus away without an end-of-edit event (the field was closed).</summary>
    internal void DropFocus(InputField field)
    {
        if (focusedField == field)
        {
            focusedField = null;
            field.isFocused = false;
        }
    }

    internal void Add(Canvas c)
    {
        canvases.Add(c);
        orderDirty = true;
    }

    internal void Remove(Canvas c)
    {
        canvases.Remove(c);
        orderDirty = true;
    }

    internal void Add(ScrollRect s) => scrollRects.Add(s);

    internal void Remove(ScrollRect s)
    {
        scrollRects.Remove(s);
        if (scrolling == s)
        {
            scrolling = null;
            pendingTap = null;
        }
    }

    internal void Add(LayoutGroup g) => layoutGroups.Add(g);

    internal void Remove(LayoutGroup g) => layoutGroups.Remove(g);

    internal void MarkCanvasOrderDirty() => orderDirty = true;

    private ReadOnlySpan<Canvas> SortedCanvases()
    {
        if (orderDirty)
        {
            StableSort.CopySorted(canvases, ref sorted, ref sortScratch, Compare);
            orderDirty = false;
        }
        return sorted.AsSpan(0, canvases.Count);
    }

    private static int Compare(Canvas a, Canvas b)
    {
        if (a.drawBehindWorld != b.drawBehindWorld)
        {
            return a.drawBehindWorld ? -1 : 1;
        }
        return a.sortingOrder.CompareTo(b.sortingOrder);
    }

    /// <summary>A canvas inside another canvas is part of the outer one's hierarchy, not a root of its own.</summary>
    private static bool IsRoot(Canvas c)
    {
        for (var t = c.transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is not null)
            {
                return false;
            }
        }
        return true;
    }

    // ---- drawing ----

    private void DrawCanvases(IPainter painter, bool behindWorld)
    {
        UpdateLayout();
        var list = SortedCanvases();
        drawContext.Begin(painter, engine.Time.unscaledTime);
        for (var i = 0; i < list.Length; i++)
        {
            var c = list[i];
            if (c.drawBehindWorld != behindWorld || !c.isActiveAndEnabled || !IsRoot(c))
            {
                continue;
            }
            drawContext.canvasScale = c.scaleFactor;
            DrawNode(c.gameObject, UiLayout.Root(c));
        }
        drawContext.End();
    }

    private void DrawNode(GameObject go, in UiNode node)
    {
        var ctx = drawContext;
        var screen = UiLayout.ToScreen(node.canvasRect, ctx.canvasScale, engine.Screen.height);
        if (!ctx.hasClip || ctx.clip.Overlaps(screen))
        {
            var item = new UiDrawItem(screen, new Vec2(MathF.Abs(node.frame.sx), MathF.Abs(node.frame.sy)), -go.transform.localEulerAngles.z);
            for (var i = 0; i < go.componentCount; i++)
            {
                if (go.ComponentAt(i) is Graphic g && g.isActiveAndEnabled)
                {
                    try
                    {
                        g.Draw(ctx, item);
                    }
                    catch (Exception e)
                    {
                        engine.Log.Error($"{g.GetType().Name} on '{go.name}' failed to draw: {e}");
                    }
                }
            }
        }
        var clips = go.GetComponent<RectTransform>() is { clipChildren: true };
        if (clips)
        {
            ctx.PushClip(screen);
        }
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeInHierarchy)
            {
                DrawNode(child, UiLayout.Place(child, node));
            }
        }
        if (clips)
        {
            ctx.PopClip();
        }
    }

    // ---- pointer ----

    private GameObject? FindHit(Vec2 screenPosition, out Canvas? canvas, out Vec2 canvasPoint)
    {
        var list = SortedCanvases();
        for (var i = list.Length - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled || !IsRoot(c))
            {
                continue;
            }
            var p = screenPosition / c.scaleFactor;
            GameObject? best = null;
            HitNode(c.gameObject, UiLayout.Root(c), p, false, default, ref best);
            if (best is not null)
            {
                canvas = c;
                canvasPoint = p;
                return best;
            }
        }
        canvas = null;
        canvasPoint = default;
        return null;
    }

    /// <summary>Walks in draw order and keeps the last candidate under the point: the one drawn on top.</summary>
    private static void HitNode(GameObject go, in UiNode node, Vec2 p, bool hasClip, Rect clip, ref GameObject? best)
    {
        var rect = node.canvasRect;
        if (rect.Contains(p) && TakesPointer(go))
        {
            best = go;
        }
        if (go.GetComponent<RectTransform>() is { clipChildren: true })
        {
            clip = hasClip ? Rect.Intersect(clip, rect) : rect;
            hasClip = true;
            if (!clip.Contains(p))
            {
                return;
            }
        }
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeInHierarchy)
            {
                HitNode(child, UiLayout.Place(child, node), p, hasClip, clip, ref best);
            }
        }
    }

    private static bool TakesPointer(GameObject go)
    {
        for (var i = 0; i < go.componentCount; i++)
        {
            var c = go.ComponentAt(i);
            if (c.isActiveAndEnabled && (c is Selectable || c is ScrollRect || c is Graphic { raycastTarget: true }))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The widget a hit object stands for: itself, or the nearest enclosing one (a button's label, a row's backdrop).</summary>
    private static Component? HandlerOf(GameObject hit)
    {
        for (var t = hit.transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            for (var i = 0; i < go.componentCount; i++)
            {
                var c = go.ComponentAt(i);
                if (c.isActiveAndEnabled && (c is Selectable || c is ScrollRect))
                {
                    return c;
                }
            }
        }
        return null;
    }

    private static ScrollRect? EnclosingScroll(GameObject go)
    {
        for (var t = go.transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<ScrollRect>() is { isActiveAndEnabled: true } s)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>The scroll list the top-most UI object under a point belongs to, if any.</summary>
    private ScrollRect? ListUnder(Vec2 screenPosition)
    {
        for (var t = FindHit(screenPosition, out _, out _)?.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<ScrollRect>() is { isActiveAndEnabled: true } list)
            {
                return list;
            }
        }
        return null;
    }

    private void Press(Vec2 screenPosition)
    {
        var hit = FindHit(screenPosition, out var canvas, out var p);
        var handler = hit is null ? null : HandlerOf(hit);
        if (focusedField is not null && handler != focusedField)
        {
            EndEdit();
        }
        if (hit is null || canvas is null)
        {
            return;
        }
        consumedPointer = true;
        if (handler is Selectable { interactable: false })
        {
            return;
        }
        pointerCanvas = canvas;
        pressPoint = lastPoint = p;
        switch (handler)
        {
            case Button b when EnclosingScroll(b.gameObject) is { } list:
                Hold(b);
                pendingTap = b;
                StartScroll(list);
                break;
            case Button b:
                Hold(b);
                b.onClick.Invoke();
                break;
            case Slider s:
                Hold(s);
                dragging = s;
                s.SetFromPointer(p);
                break;
            case InputField f:
                Hold(f);
                Focus(f);
                break;
            case ScrollRect list:
                StartScroll(list);
                break;
        }
    }

    private void Hold(Selectable s)
    {
        pressed = s;
        s.isPressed = true;
    }

    private void StartScroll(ScrollRect list)
    {
        scrolling = list;
        list.isDragging = true;
        list.velocity = 0f;
    }

    private void Drag(Vec2 screenPosition)
    {
        if (pointerCanvas is null)
        {
            return;
        }
        var p = screenPosition / pointerCanvas.scaleFactor;
        var delta = p - lastPoint;
        lastPoint = p;
        if (dragging is not null)
        {
            dragging.SetFromPointer(p);
        }
        if (scrolling is not { } list)
        {
            return;
        }
        if (pendingTap is not null)
        {
            if ((p - pressPoint).magnitude <= dragThreshold)
            {
                return;
            }
            // The press became a scroll: the tap is off, and the list catches up with the finger.
            pendingTap.isPressed = false;
            pendingTap = null;
            pressed = null;
            delta = p - pressPoint;
        }
        list.ScrollBy(delta.y);
        var dt = engine.Time.unscaledDeltaTime;
        if (dt > 0f)
        {
            list.velocity += (delta.y / dt - list.velocity) * MathF.Min(1f, dt * 10f);
        }
    }

    private void Release(bool fireTap)
    {
        var tap = pendingTap;
        if (pressed is not null)
        {
            pressed.isPressed = false;
        }
        if (scrolling is not null)
        {
            scrolling.isDragging = false;
            if (tap is not null)
            {
                scrolling.velocity = 0f;
            }
        }
        pointerCanvas = null;
        pressed = null;
        dragging = null;
        scrolling = null;
        pendingTap = null;
        if (fireTap && tap is not null)
        {
            tap.Click();
        }
    }

    /// <summary>Lets go of widgets that were disabled or destroyed while the pointer held them.</summary>
    private void DropStalePointerWork()
    {
        if (pointerCanvas is null)
        {
            return;
        }
        if (!pointerCanvas.isActiveAndEnabled
            || (pressed is not null && !pressed.isActiveAndEnabled)
            || (dragging is not null && !dragging.isActiveAndEnabled)
            || (scrolling is not null && !scrolling.isActiveAndEnabled))
        {
            Release(fireTap: false);
        }
    }
}
