using Tarnix;

[assembly: ObstacleLook<ScalerObstacleLook>]

/// <summary>The pulsing obstacles: a block, a disc and a diamond in white, tinted by their level records.</summary>
public sealed class ScalerObstacleLook : ObstacleLook
{
    public override ObstacleType Type => ObstacleType.SCALER;

    public override ObstacleTemplate[] Templates { get; } =
    [
        Made("Obstacle_1", GameplayTemplates.Shapes.Block, GameplayTemplates.Box(Vec2.one)),
        Made("Obstacle_2", GameplayTemplates.Shapes.Disc, GameplayTemplates.Circle(0.5f)),
        Made("Obstacle_3", Diamond, GameplayTemplates.Polygon(GameplaySprites.DiamondCorners(Vec2.one))),
    ];

    private static readonly Sprite Diamond = GameplaySprites.OutlinedPolygon("diamond", Vec2.one, GameplaySprites.DiamondCorners(Vec2.one));

    // Each template's parts (collider maker, corners, names) are made once, so a course of many copies makes only the copies.
    private static ObstacleTemplate Made(string id, Sprite sprite, Func<Collider2D> collider) =>
        new(id, ObstacleType.SCALER, e => Body(e, sprite, collider));

    private static GameObject Body(Engine engine, Sprite sprite, Func<Collider2D> collider)
    {
        var go = engine.CreateObject("ScalerObstacle");
        GameplayTemplates.Part(engine, go, "Body", ColourBlindLook.For(engine, sprite, ObstacleType.SCALER), collider, ColorRGBA.white);
        go.AddComponent<ScalerObstacleController>();
        return go;
    }
}
