using Tarnix;

[assembly: ObstacleLook<ScalerObstacleLook>]

/// <summary>The pulsing obstacles: a block, a disc and a diamond in white, tinted by their level records.</summary>
public sealed class ScalerObstacleLook : ObstacleLook
{
    public override ObstacleType Type => ObstacleType.SCALER;

    public override ObstacleTemplate[] Templates { get; } =
    [
        new("Obstacle_1", ObstacleType.SCALER, e => Body(e, GameplayTemplates.Shapes.Block, GameplayTemplates.Box(Vec2.one))),
        new("Obstacle_2", ObstacleType.SCALER, e => Body(e, GameplayTemplates.Shapes.Disc, GameplayTemplates.Circle(0.5f))),
        new("Obstacle_3", ObstacleType.SCALER, e => Body(e, Diamond, GameplayTemplates.Polygon(GameplaySprites.DiamondCorners(Vec2.one)))),
    ];

    private static readonly Sprite Diamond = GameplaySprites.OutlinedPolygon("diamond", Vec2.one, GameplaySprites.DiamondCorners(Vec2.one));

    private static GameObject Body(Engine engine, Sprite sprite, Func<Collider2D> collider)
    {
        var go = engine.CreateObject("ScalerObstacle");
        GameplayTemplates.Part(engine, go, "Body", ColourBlindLook.For(engine, sprite, ObstacleType.SCALER), collider, ColorRGBA.white);
        go.AddComponent<ScalerObstacleController>();
        return go;
    }
}
