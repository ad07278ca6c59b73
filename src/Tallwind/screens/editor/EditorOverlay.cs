/// <summary>
/// What the level editor draws over the world and under its panels: the course edges, the start and the
/// finish line where play will put it, the grid, every obstacle's own marks, the colliders' real shapes when
/// asked, the selection and the box being dragged. Everything is in world units, drawn through the camera.
/// </summary>
public sealed class EditorOverlay : IEditorMarkPainter
{
    /// <summary>
    /// The course is centred on x = 0, so its edges stand at x = -4.5 and 4.5, in world units.
    /// </summary>
    public const float CourseHalfWidth = 4.5f;
    public const float GridStep = 0.5f;

    private static readonly ColorRGBA Edge = new(1f, 1f, 1f, 0.35f);
    private static readonly ColorRGBA GridLine = new(1f, 1f, 1f, 0.08f);
    private static readonly ColorRGBA Finish = new(1f, 0.85f, 0.2f, 0.9f);
    private static readonly ColorRGBA Start = new(0.4f, 0.9f, 1f, 0.8f);
    private static readonly ColorRGBA Marks = new(1f, 0.55f, 0.95f, 0.9f);
    private static readonly ColorRGBA Hitbox = new(0.3f, 1f, 0.45f, 0.95f);
    private static readonly ColorRGBA Selected = new(1f, 0.95f, 0.3f, 1f);
    private static readonly ColorRGBA BoxFill = new(1f, 0.95f, 0.3f, 0.12f);

    private readonly LevelEditorController editor;
    /// <summary>
    /// Scratch list reused for each object; DrawColliders empties it before and after use, so it
    /// keeps no collider between calls.
    /// </summary>
    private readonly List<Collider2D> colliders = new();
    /// <summary>
    /// Set, with the camera, only while Paint runs. The drawing helpers use both without a null
    /// check, so they may only be called from inside Paint.
    /// </summary>
    private IPainter? painter;
    private Camera? camera;

    public EditorOverlay(LevelEditorController editor) => this.editor = editor;

    public void Paint(IPainter target, Rect area)
    {
        if (!editor.isOpen || editor.view is not { } view || !view.isActiveAndEnabled)
        {
            return;
        }
        painter = target;
        camera = view;
        if (editor.snapToGrid)
        {
            DrawGrid(view);
        }
        // The selection is drawn last, so its outline goes over the course and the objects' marks.
        DrawCourse();
        DrawPlaced();
        DrawSelection();
        painter = null;
        camera = null;
    }

    /// <summary>
    /// Called back by an object's IEditorMarks from DrawPlaced, while the painter is set; the size
    /// is in world units, the thickness is not.
    /// </summary>
    public void WireBox(Vec2 center, Vec2 size, float angle) => Outline(center, size, angle, Marks, 2f);

    private void DrawGrid(Camera view)
    {
        var bottom = view.ViewportToWorldPoint(new Vec3(0f, 0f, 0f));
        var top = view.ViewportToWorldPoint(new Vec3(1f, 1f, 0f));
        // Starts at the first multiple of the step inside the view, so the lines stay fixed in the
        // world as it scrolls: a left edge at -3.2 gives -6.4, rounded up to -6, so x = -3.
        for (var x = MathF.Ceiling(bottom.x / GridStep) * GridStep; x <= top.x; x += GridStep)
        {
            Line(new Vec2(x, bottom.y), new Vec2(x, top.y), 1f, GridLine);
        }
        for (var y = MathF.Ceiling(bottom.y / GridStep) * GridStep; y <= top.y; y += GridStep)
        {
            Line(new Vec2(bottom.x, y), new Vec2(top.x, y), 1f, GridLine);
        }
    }

    private void DrawCourse()
    {
        var finishY = editor.finishLineY;
        // The edges run two units past the start and the finish.
        Line(new Vec2(-CourseHalfWidth, -2f), new Vec2(-CourseHalfWidth, finishY + 2f), 2f, Edge);
        Line(new Vec2(CourseHalfWidth, -2f), new Vec2(CourseHalfWidth, finishY + 2f), 2f, Edge);
        Line(new Vec2(-CourseHalfWidth, 0f), new Vec2(CourseHalfWidth, 0f), 2f, Start);
        Label("START", new Vec2(-CourseHalfWidth, 0f), Start);
        Line(new Vec2(-CourseHalfWidth - 1f, finishY), new Vec2(CourseHalfWidth + 1f, finishY), 4f, Finish);
        Label("FINISH", new Vec2(-CourseHalfWidth, finishY), Finish);
    }

    private void DrawPlaced()
    {
        var placed = editor.placed;
        for (var i = 0; i < placed.Count; i++)
        {
            // The list can still hold destroyed objects, so they are passed over before their
            // components are asked for.
            if (placed[i].isDestroyed)
            {
                continue;
            }
            placed[i].GetComponent<IEditorMarks>()?.DrawEditorMarks(this);
            if (editor.showHitboxes)
            {
                DrawColliders(placed[i]);
            }
        }
    }

    private void DrawSelection()
    {
        var selection = editor.selection;
        for (var i = 0; i < selection.Count; i++)
        {
            if (!selection[i].isDestroyed && EditorSelection.BoundsOf(selection[i]) is { } b)
            {
                // Adds 0.1 on each side so the outline stands clear of the object; the box is
                // upright even when the object is turned.
                Outline(b.center, b.size + new Vec2(0.2f, 0.2f), 0f, Selected, 3f);
            }
        }
        if (editor.boxSelection is { } box)
        {
            // The corners are the press and the pointer, in no order despite their names, hence
            // the absolute size: (2, 1) to (-1, 3) gives centre (0.5, 2) and size (3, 2).
            var center = (box.min + box.max) * 0.5f;
            var size = new Vec2(MathF.Abs(box.max.x - box.min.x), MathF.Abs(box.max.y - box.min.y));
            painter!.FillRect(Screen(center), size * PixelsPerUnit(), 0f, BoxFill);
            Outline(center, size, 0f, Selected, 2f);
        }
    }

    private void DrawColliders(GameObject go)
    {
        colliders.Clear();
        go.GetComponentsInChildren(colliders);
        for (var c = 0; c < colliders.Count; c++)
        {
            var corners = colliders[c].GetWorldShape(out var center, out var radius);
            // A shape without corners is a circle, given by its centre and radius instead.
            if (corners.Length == 0)
            {
                Circle(center, radius);
                continue;
            }
            for (var i = 0; i < corners.Length; i++)
            {
                // The remainder joins the last corner back to the first.
                Line(corners[i], corners[(i + 1) % corners.Length], 2f, Hitbox);
            }
        }
        colliders.Clear();
    }

    private void Circle(Vec2 center, float radius)
    {
        const int Segments = 32;
        var previous = center + new Vec2(radius, 0f);
        for (var i = 1; i <= Segments; i++)
        {
            // The last step is a full turn, which closes the circle where it began.
            var a = i * (MathF.PI * 2f / Segments);
            var next = center + new Vec2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
            Line(previous, next, 2f, Hitbox);
            previous = next;
        }
    }

    private void Outline(Vec2 center, Vec2 size, float angle, ColorRGBA color, float thickness)
    {
        var (cos, sin) = Affine2.CosSin(angle);
        var hx = size.x * 0.5f;
        var hy = size.y * 0.5f;
        var a = center + Turn(-hx, -hy, cos, sin);
        var b = center + Turn(hx, -hy, cos, sin);
        var c = center + Turn(hx, hy, cos, sin);
        var d = center + Turn(-hx, hy, cos, sin);
        Line(a, b, thickness, color);
        Line(b, c, thickness, color);
        Line(c, d, thickness, color);
        Line(d, a, thickness, color);
    }

    /// <summary>
    /// Turns a corner's offset about the centre; a quarter turn takes (1, 0) to (0, 1).
    /// </summary>
    private static Vec2 Turn(float x, float y, float cos, float sin) => new(x * cos - y * sin, x * sin + y * cos);

    /// <summary>
    /// Only the ends are converted from world units, so a line keeps its thickness at every zoom.
    /// </summary>
    private void Line(Vec2 from, Vec2 to, float thickness, ColorRGBA color) => painter!.DrawLine(Screen(from), Screen(to), thickness, color);

    private void Label(string text, Vec2 at, ColorRGBA color)
    {
        // A sixtieth of the painter's height, but at least 10: 1080 gives 18, 480 gives 10.
        var size = MathF.Max(10f, MathF.Round(painter!.height / 60f));
        var p = Screen(at);
        // The painter's y grows downwards, so subtracting the text's size lifts the label above
        // its line.
        painter.DrawText(text, new Vec2(p.x + 4f, p.y - size - 2f), size, color);
    }

    /// <summary>
    /// The orthographic size is half the view's height in world units: 1080 pixels at size 5 make
    /// 108 a unit.
    /// </summary>
    private float PixelsPerUnit() => painter!.height / (2f * camera!.orthographicSize);

    private Vec2 Screen(Vec2 world)
    {
        var s = camera!.WorldToScreenPoint(new Vec3(world.x, world.y, 0f));
        // Rescales from the screen's size to the painter's and flips y, which the camera counts
        // from the bottom: 180 of 720 on a painter 1080 high becomes 1080 - 270 = 810.
        return new Vec2(s.x / camera.engine.Screen.width * painter!.width, painter.height - s.y / camera.engine.Screen.height * painter.height);
    }
}
