/// <summary>
/// The words of the first-time hint, each pinned to a point of the course so it moves with the world: tap to
/// jump, collect every gem, the start line below hurts. They hang on the tutorial object, so they show and
/// go with it; they are drawn only between the playing view's bars, under its chrome.
/// </summary>
public sealed class TutorialHintController : Component
{
    public Text? tapText;
    public Text? gemsText;
    public Text? startLineText;

    /// <summary>The world points the three parts are pinned to, in the order above.</summary>
    public Vec2 tapAt;

    public Vec2 gemsAt;
    public Vec2 startLineAt;

    /// <summary>The canvas the parts are drawn on; their positions are in its units.</summary>
    public Canvas? canvas;

    // After the camera's follow (the camera is made before the hint), so the words sit where the world is drawn.
    protected override void LateUpdate()
    {
        if (Camera.Main(engine) is not { } camera || canvas is null)
        {
            return;
        }
        var scale = canvas.scaleFactor;
        Pin(tapText, tapAt, camera, scale);
        Pin(gemsText, gemsAt, camera, scale);
        Pin(startLineText, startLineAt, camera, scale);
    }

    private static void Pin(Text? part, Vec2 world, Camera camera, float scale)
    {
        if (part is null)
        {
            return;
        }
        var screen = camera.WorldToScreenPoint(new Vec3(world.x, world.y, 0f));
        var rect = RectTransform.Of(part.transform.parent!.gameObject);
        rect.anchoredPosition = new Vec2(screen.x / scale, screen.y / scale);
    }
}
