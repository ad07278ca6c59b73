namespace Tallwind.Platform;

/// <summary>How a scripted press names its place.</summary>
public enum ScriptPointKind
{
    /// <summary>Game-view pixels, origin bottom left, as input reports them.</summary>
    ViewPixels,

    /// <summary>Fractions of the game view from its top-left corner, whatever size the view has when the press comes.</summary>
    FromTopLeft,

    /// <summary>A world x, aimed through the main camera at its own height when the press comes.</summary>
    WorldX,
}

/// <summary>Where a scripted press lands, worked out in the frame it is pressed in.</summary>
public readonly record struct ScriptPoint(ScriptPointKind kind, Vec2 value)
{
    public static ScriptPoint ViewPixels(Vec2 pixels) => new(ScriptPointKind.ViewPixels, pixels);

    public static ScriptPoint FromTopLeft(Vec2 fractions) => new(ScriptPointKind.FromTopLeft, fractions);

    public static ScriptPoint WorldX(float x) => new(ScriptPointKind.WorldX, new Vec2(x, 0f));

    /// <summary>The game-view pixel the press lands on; false when there is no camera to aim a world point through.</summary>
    public bool TryResolve(Engine engine, out Vec2 pixels)
    {
        switch (kind)
        {
            case ScriptPointKind.FromTopLeft:
                pixels = new Vec2(value.x * engine.Screen.width, (1f - value.y) * engine.Screen.height);
                return true;
            case ScriptPointKind.WorldX:
                var camera = engine.Rendering.MainCamera;
                if (camera is null)
                {
                    pixels = default;
                    return false;
                }
                var screen = camera.WorldToScreenPoint(new Vec3(value.x, camera.transform.position.y, 0f));
                pixels = new Vec2(screen.x, screen.y);
                return true;
            default:
                pixels = value;
                return true;
        }
    }
}
