/// <summary>
/// Where the level editor's camera looks: scrolled up and down the course, zoomed, and centred on the part
/// of the view the panels leave free. The session keeps the height and the zoom across a play-test.
/// </summary>
internal sealed class EditorScroll : EditorPart
{
    public EditorScroll(LevelEditorController editor)
        : base(editor)
    {
    }

    public void ScrollBy(float dy) => ScrollTo((view?.transform.position.y ?? 0f) + dy);

    /// <summary>Puts the free area's centre at height <paramref name="y"/>, kept between the start and just above the finish.</summary>
    public void ScrollTo(float y)
    {
        if (view is null)
        {
            return;
        }
        y = Math.Clamp(y, -2f, editor.finishLineY + 4f);
        var size = view.orthographicSize;
        // The course's centre line sits in the middle of the free area, beside the field panel.
        var x = (0.5f - (freeArea.x + freeArea.width * 0.5f)) * 2f * view.halfWidth;
        var centreY = (0.5f - (freeArea.y + freeArea.height * 0.5f)) * 2f * size;
        view.transform.position = new Vec3(x, y + centreY, -10f);
        session.viewY = y;
    }

    public void Zoom(float factor)
    {
        if (view is null)
        {
            return;
        }
        view.orthographicSize = Math.Clamp(view.orthographicSize * factor, LevelEditorController.SmallestViewSize, LevelEditorController.LargestViewSize);
        session.viewSize = view.orthographicSize;
        ScrollTo(session.viewY);
    }

    /// <summary>The height that shows the start just above the palette.</summary>
    public float StartInView() => (view?.orthographicSize ?? LevelEditorController.DefaultViewSize) * freeArea.height - 1.5f;

    /// <summary>The world point at the centre of the part of the view the panels leave free.</summary>
    public Vec2 ViewCentre()
    {
        if (view is null)
        {
            return Vec2.zero;
        }
        var p = view.ViewportToWorldPoint(new Vec3(freeArea.x + freeArea.width * 0.5f, freeArea.y + freeArea.height * 0.5f, 0f));
        return new Vec2(p.x, p.y);
    }

    /// <summary>The world point under a point of the screen.</summary>
    public Vec2 World(Vec2 screen)
    {
        var p = view!.ScreenToWorldPoint(new Vec3(screen.x, screen.y, 0f));
        return new Vec2(p.x, p.y);
    }
}
