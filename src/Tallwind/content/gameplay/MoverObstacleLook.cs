using Tarnix;

[assembly: ObstacleLook<MoverObstacleLook>]

/// <summary>The sliding obstacles: a block, a bar and a hexagon in white, tinted by their level records.</summary>
public sealed class MoverObstacleLook : ObstacleLook
{
    public override ObstacleType Type => ObstacleType.MOVER;

    public override ObstacleTemplate[] Templates { get; } =
    [
        Made("Obstacle_1", new Vec2(0.65f, 0.65f), Shapes.Block, GameplayTemplates.Box(new Vec2(0.65f, 0.65f))),
        Made("Obstacle_2", new Vec2(1.6f, 0.45f), Shapes.Bar, GameplayTemplates.Box(new Vec2(1.6f, 0.45f))),
        Made("Obstacle_3", new Vec2(0.9f, 0.9f), Shapes.Hexagon, GameplayTemplates.Polygon(GameplaySprites.HexagonCorners(0.9f))),
    ];

    // Each template's parts (collider maker, corners, names) are made once, so a course of many copies makes only the copies.
    private static ObstacleTemplate Made(string id, Vec2 size, Sprite sprite, Func<Collider2D> collider) =>
        new(id, ObstacleType.MOVER, e => Body(e, size, sprite, collider));

    private static GameObject Body(Engine engine, Vec2 size, Sprite sprite, Func<Collider2D> collider)
    {
        var go = engine.CreateObject("MoverObstacle");
        GameplayTemplates.Part(engine, go, "Body", ColourBlindLook.For(engine, sprite, ObstacleType.MOVER), collider, ColorRGBA.white);
        go.AddComponent(new MoverObstacleController { objectSize = size });
        return go;
    }

    private static class Shapes
    {
        public static readonly Sprite Block = GameplaySprites.OutlinedBox("mover_block", new Vec2(0.65f, 0.65f));
        public static readonly Sprite Bar = GameplaySprites.OutlinedBox("mover_bar", new Vec2(1.6f, 0.45f));
        public static readonly Sprite Hexagon = GameplaySprites.OutlinedPolygon("hexagon", new Vec2(0.9f, 0.9f), GameplaySprites.HexagonCorners(0.9f));
    }
}
