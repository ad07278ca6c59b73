/// <summary>
/// The keyboard's and the gamepad's place among the buttons of the screen on top: a ring drawn round the
/// focused button. The buttons it can reach are those a tap at their centre would press (so a dialogue's
/// backdrop keeps the screen under it out of reach, as it does for the pointer), and, in a scroll list not
/// covered by anything, every item of the list, which scrolls into view when focused. Tab goes through them
/// in reading order (rows from the top, each from the left), the arrows to the nearest one that way. The
/// ring stays hidden until a key or the gamepad moves it and goes again with a tap of the pointer or the
/// start of play. Lives on a canvas of its own over every other.
/// </summary>
public sealed class MenuFocusHandler : Component
{
    private readonly List<Button> found = new();
    private readonly List<Button> reachable = new();
    private readonly List<KeyButtonHandler> starts = new();
    private readonly List<Button> row = new();
    private readonly List<Button> covered = new();
    private Button? current;

    /// <summary>The ring's painted layer; set by the builder.</summary>
    public PaintedGraphic? ring;

    public ColorRGBA ringColor = ScreensPalette.Text;

    /// <summary>The rim round the ring, so it shows on a light button as on a dark one.</summary>
    public ColorRGBA rimColor = ScreensPalette.Ink;

    /// <summary>Whether the ring shows: the keyboard or the gamepad has been used since the last tap.</summary>
    public bool isShown { get; private set; }

    /// <summary>The focused button while the ring shows, or null.</summary>
    public Button? focused => isShown ? current : null;

    protected override void Awake()
    {
        if (ring is not null)
        {
            ring.paint = Paint;
        }
    }

    protected override void LateUpdate()
    {
        if (isShown && (current is null || !IsReachable(current)))
        {
            // What had the focus went away or was covered (a dialogue opened over it): the screen on top takes it,
            // and a covered button has it back once what covered it is gone.
            if (current is { isActiveAndEnabled: true } && covered.Count < 8)
            {
                covered.Add(current);
            }
            current = DefaultButton();
        }
    }

    /// <summary>Shows the ring on the focused button, or on the screen's first button when none has it.</summary>
    public void Show()
    {
        isShown = true;
        if (current is null || !IsReachable(current))
        {
            current = DefaultButton();
        }
        ScrollIntoView(current);
    }

    public void Hide()
    {
        isShown = false;
        covered.Clear();
    }

    /// <summary>Tab (or Shift+Tab): the next (or the previous) button in reading order, round to the first.</summary>
    public void Step(bool backwards)
    {
        if (!isShown)
        {
            Show();
            return;
        }
        CollectInReadingOrder(reachable);
        if (reachable.Count == 0)
        {
            current = null;
            return;
        }
        var at = current is null ? -1 : reachable.IndexOf(current);
        var next = at < 0 ? 0 : (at + (backwards ? reachable.Count - 1 : 1)) % reachable.Count;
        current = reachable[next];
        reachable.Clear();
        ScrollIntoView(current);
    }

    /// <summary>An arrow: the nearest button that way (x right, y down on the screen); nothing that way keeps the focus.</summary>
    public void Move(int dx, int dy)
    {
        if (!isShown || current is null)
        {
            Show();
            return;
        }
        CollectInReadingOrder(reachable);
        var from = current.rectTransform.GetScreenRect();
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in reachable)
        {
            if (b == current)
            {
                continue;
            }
            // Beyond the focused button's edge that way, so a wide button's neighbour above is not "to its right".
            var c = ScreenCenter(b);
            var along = dx > 0 ? c.x - from.xMax : dx < 0 ? from.xMin - c.x : dy > 0 ? c.y - from.yMax : from.yMin - c.y;
            if (along <= 0f)
            {
                continue;
            }
            // To the side: the gap between the two buttons across the way, none where they overlap.
            var r = b.rectTransform.GetScreenRect();
            var across = dx != 0 ? MathF.Max(0f, MathF.Max(r.yMin - from.yMax, from.yMin - r.yMax)) : MathF.Max(0f, MathF.Max(r.xMin - from.xMax, from.xMin - r.xMax));
            if (across > along * 1.5f)
            {
                continue; // far more to the side than that way
            }
            // Off to the side counts double, so a button straight ahead wins over a nearer one at an angle.
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        reachable.Clear();
        if (best is not null)
        {
            current = best;
            ScrollIntoView(best);
        }
    }

    /// <summary>Presses the focused button as a tap would; false when the ring is hidden or nothing can be pressed.</summary>
    public bool PressFocused()
    {
        if (!isShown || current is null || !IsReachable(current))
        {
            return false;
        }
        return current.Click();
    }

    /// <summary>The buttons the focus can reach now, in the order Tab visits them.</summary>
    public void CollectInReadingOrder(List<Button> into)
    {
        into.Clear();
        found.Clear();
        engine.FindAll(found);
        foreach (var b in found)
        {
            if (IsReachable(b))
            {
                into.Add(b);
            }
        }
        found.Clear();
        SortInReadingOrder(into);
    }

    private void SortInReadingOrder(List<Button> buttons)
    {
        buttons.Sort(static (a, b) => ScreenCenter(a).y.CompareTo(ScreenCenter(b).y));
        // Rows: a button whose centre lies within the first one's height belongs to that row; each row reads from the left.
        var start = 0;
        while (start < buttons.Count)
        {
            var first = buttons[start].rectTransform.GetScreenRect();
            var end = start + 1;
            while (end < buttons.Count && ScreenCenter(buttons[end]).y <= first.center.y + first.height * 0.5f)
            {
                end++;
            }
            row.Clear();
            for (var i = start; i < end; i++)
            {
                row.Add(buttons[i]);
            }
            row.Sort(static (a, b) => ScreenCenter(a).x.CompareTo(ScreenCenter(b).x));
            for (var i = start; i < end; i++)
            {
                buttons[i] = row[i - start];
            }
            start = end;
        }
        row.Clear();
    }

    /// <summary>Where the ring starts on the screen on top: its confirm button or the button marked to start on, else its first.</summary>
    private Button? DefaultButton()
    {
        for (var i = covered.Count - 1; i >= 0; i--)
        {
            var b = covered[i];
            if (IsReachable(b))
            {
                covered.RemoveRange(i, covered.Count - i);
                return b;
            }
            if (!b.isActiveAndEnabled)
            {
                covered.RemoveAt(i);
            }
        }
        starts.Clear();
        engine.FindAll(starts);
        for (var i = starts.Count - 1; i >= 0; i--)
        {
            if (starts[i] is not (ConfirmKeyHandler or FocusStartHandler) || starts[i].button is not { } b || !IsReachable(b))
            {
                starts.RemoveAt(i);
            }
        }
        var start = KeyButtonHandler.ShownLast(starts)?.button;
        starts.Clear();
        if (start is not null)
        {
            return start;
        }
        CollectInReadingOrder(reachable);
        var first = reachable.Count > 0 ? reachable[0] : null;
        reachable.Clear();
        return first;
    }

    /// <summary>Whether a tap could press <paramref name="button"/> now, or, in an uncovered scroll list, after scrolling to it.</summary>
    private bool IsReachable(Button button)
    {
        if (!button.isActiveAndEnabled || !button.interactable)
        {
            return false;
        }
        var rect = button.rectTransform.GetScreenRect();
        if (rect.width < 1f || rect.height < 1f)
        {
            return false;
        }
        if (EnclosingList(button.gameObject) is { } list)
        {
            var view = RectTransform.Of(list.viewport?.gameObject ?? list.gameObject).GetScreenRect();
            return Hits(view.center, list.gameObject);
        }
        return Hits(rect.center, button.gameObject);
    }

    /// <summary>Whether a tap at a screen point (origin top left) lands on <paramref name="target"/> or inside it.</summary>
    private bool Hits(Vec2 point, GameObject target)
    {
        var screen = engine.Screen;
        if (point.x < 0f || point.y < 0f || point.x > screen.width || point.y > screen.height)
        {
            return false;
        }
        for (var t = engine.Ui.HitTest(new Vec2(point.x, screen.height - point.y))?.transform; t is not null; t = t.parent)
        {
            if (t.gameObject == target)
            {
                return true;
            }
        }
        return false;
    }

    private static ScrollRect? EnclosingList(GameObject go)
    {
        for (var t = go.transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<ScrollRect>() is { isActiveAndEnabled: true } list)
            {
                return list;
            }
        }
        return null;
    }

    private static void ScrollIntoView(Button? button)
    {
        if (button is not null && EnclosingList(button.gameObject) is { } list)
        {
            list.ScrollToShow(button.rectTransform);
        }
    }

    private static Vec2 ScreenCenter(Button b) => b.rectTransform.GetScreenRect().center;

    private void Paint(IPainter painter, Rect area)
    {
        if (focused is not { } b)
        {
            return;
        }
        var r = b.rectTransform.GetScreenRect();
        var thickness = MathF.Max(3f, engine.Screen.height / 240f);
        var gap = thickness * 1.5f;
        var round = b.targetGraphic is Image { shape: ImageShape.Circle };
        Outline(painter, r, round, gap - thickness * 0.5f, thickness * 2f, rimColor);
        Outline(painter, r, round, gap, thickness, ringColor);
    }

    private static void Outline(IPainter painter, Rect r, bool round, float gap, float thickness, ColorRGBA color)
    {
        if (round)
        {
            var radius = MathF.Max(r.width, r.height) * 0.5f + gap;
            painter.FillRing(r.center, radius, radius + thickness, 0f, 360f, color);
            return;
        }
        var x0 = r.xMin - gap - thickness * 0.5f;
        var x1 = r.xMax + gap + thickness * 0.5f;
        var y0 = r.yMin - gap - thickness * 0.5f;
        var y1 = r.yMax + gap + thickness * 0.5f;
        var h = thickness * 0.5f;
        painter.DrawLine(new Vec2(x0 - h, y0), new Vec2(x1 + h, y0), thickness, color);
        painter.DrawLine(new Vec2(x0 - h, y1), new Vec2(x1 + h, y1), thickness, color);
        painter.DrawLine(new Vec2(x0, y0), new Vec2(x0, y1), thickness, color);
        painter.DrawLine(new Vec2(x1, y0), new Vec2(x1, y1), thickness, color);
    }
}
