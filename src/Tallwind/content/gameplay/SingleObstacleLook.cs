using Tarnix;

[assembly: ObstacleLook<SingleObstacleLook>]

/// <summary>The static obstacles: a crimson block, a tangerine spike and a violet disc, keeping their colours.</summary>
public sealed class SingleObstacleLook : ObstacleLook
{
    public override ObstacleType Type => ObstacleType.SINGLE_STATIC;

    public override ObstacleTemplate[] Templates { get; } =
    [
        Made("Obstacle_1", GameplayTemplates.Shapes.Block, GameplayTemplates.Box(Vec2.one), GameplayPalette.Crimson),
        Made("Obstacle_2", Spike, GameplayTemplates.Polygon(GameplaySprites.TriangleCorners(Vec2.one)), GameplayPalette.Tangerine),
        Made("Obstacle_3", GameplayTemplates.Shapes.Disc, GameplayTemplates.Circle(0.5f), GameplayPalette.Violet),
    ];

    private static readonly Sprite Spike = GameplaySprites.OutlinedPolygon("spike", Vec2.one, GameplaySprites.TriangleCorners(Vec2.one));

    // Each template's parts (collider maker, corners, names) are made once, so a course of many copies makes only the copies.
    private static ObstacleTemplate Made(string id, Sprite sprite, Func<Collider2D> collider, ColorRGBA color) =>
        new(id, ObstacleType.SINGLE_STATIC, e => Body(e, sprite, collider, color));

    private static GameObject Body(Engine engine, Sprite sprite, Func<Collider2D> collider, ColorRGBA color)
    {
        var go = engine.CreateObject("SingleObstacle");
        go.layer = GameplayLayers.Obstacle;
        go.AddComponent(new SpriteRenderer { sprite = ColourBlindLook.For(engine, sprite, ObstacleType.SINGLE_STATIC), color = color, sortingOrder = GameplayTemplates.ObstacleSortingOrder });
        go.AddComponent(collider());
        go.AddComponent<SingleObstacleController>();
        return go;
    }
}
