namespace Tallwind.Platform;

/// <summary>
/// An orthographic camera looking down the z axis. Screen points are game-view pixels (origin bottom
/// left), viewport points run 0..1 across the view, world points are in world units.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize { get; set; } = 8f;

    public ColorRGBA backgroundColor { get; set; } = new(0.08f, 0.09f, 0.16f, 1f);

    /// <summary>
    /// The rows of the game view the world is drawn between, as fractions of its height from the bottom, so a
    /// screen's bars can stand beside the world instead of over it. The view keeps its scale and its width and
    /// its bottom edge is drawn on the lower row; what rises above the upper row is left out. Only vertical
    /// conversions read it: where a tap lands across the view stays the same to the last bit.
    /// </summary>
    public float drawnBottom { get; set; }

    /// <inheritdoc cref="drawnBottom"/>
    public float drawnTop { get; set; } = 1f;

    /// <summary>
    /// World units the picture is drawn moved by (a shake), while the camera itself stays: the conversions
    /// below, and so where a tap lands, never see it.
    /// </summary>
    public Vec2 drawOffset { get; set; }

    /// <summary>The camera the game's world queries use; the first enabled one tagged "MainCamera".</summary>
    public static Camera? Main(Engine engine) => engine.Rendering.MainCamera;

    public float aspect => (float)engine.Screen.width / engine.Screen.height;
    public float halfWidth => orthographicSize * aspect;

    public Vec3 ScreenToViewportPoint(Vec3 screen) => new(screen.x / engine.Screen.width, screen.y / engine.Screen.height - drawnBottom, screen.z);

    public Vec3 ViewportToScreenPoint(Vec3 viewport) => new(viewport.x * engine.Screen.width, (viewport.y + drawnBottom) * engine.Screen.height, viewport.z);

    public Vec3 ViewportToWorldPoint(Vec3 viewport)
    {
        var p = transform.position;
        return new Vec3(p.x + (viewport.x * 2f - 1f) * halfWidth, p.y + (viewport.y * 2f - 1f) * orthographicSize, p.z + viewport.z);
    }

    public Vec3 WorldToViewportPoint(Vec3 world)
    {
        var p = transform.position;
        return new Vec3((world.x - p.x) / (2f * halfWidth) + 0.5f, (world.y - p.y) / (2f * orthographicSize) + 0.5f, world.z - p.z);
    }

    public Vec3 ScreenToWorldPoint(Vec3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vec3 WorldToScreenPoint(Vec3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    protected override void OnEnable() => engine.Rendering.Add(this);

    protected override void OnDisable() => engine.Rendering.Remove(this);
}
