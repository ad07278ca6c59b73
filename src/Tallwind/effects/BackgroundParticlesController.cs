/// <summary>
/// Keeps the background's particles around the camera the background is shown for, so they drift across
/// the screen in every scene. Particles already out keep their place in the world: a climbing camera
/// leaves them behind, which reads as depth.
/// </summary>
public sealed class BackgroundParticlesController : Component
{
    public BackGroundViewHandler? background;

    protected override void LateUpdate()
    {
        var camera = background?.canvas?.worldCamera;
        if (camera is null || !camera.isActiveAndEnabled)
        {
            camera = Camera.Main(engine);
        }
        if (camera is null)
        {
            return;
        }
        var p = camera.transform.position;
        transform.position = new Vec3(p.x, p.y, 0f);
    }
}
