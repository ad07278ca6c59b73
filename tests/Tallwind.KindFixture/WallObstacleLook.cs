/*
 * Supplies the two looks of a wall obstacle: each template holds a function that, given an engine,
 * has Bar build a game object from one of the two shared sprites, a box of the same size and a
 * SingleObstacleController.
 */
using Tarnix;

[assembly: ObstacleLook<WallObstacleLook>]

/// <summary>The walls: a lemon bar and a thinner lime one, a unit long before the build stretches them.</summary>
public sealed class WallObstacleLook : ObstacleLook
{
    public override ObstacleType Type => (ObstacleType)6;

    public override ObstacleTemplate[] Templates { get; } =
    [
        new("Obstacle_1", (ObstacleType)6, e => Bar(e, Thick, 0.4f, GameplayPalette.Lemon)),
        new("Obstacle_2", (ObstacleType)6, e => Bar(e, Thin, 0.2f, GameplayPalette.Lime)),
    ];

    private static readonly Sprite Thick = GameplaySprites.OutlinedBox("wall_thick", new Vec2(1f, 0.4f));
    private static readonly Sprite Thin = GameplaySprites.OutlinedBox("wall_thin", new Vec2(1f, 0.2f));

    /// <summary>
    /// The height must match the sprite's, 0.4 or 0.2, and the width is 1 in both, so an x scale of
    /// 3 gives a wall 3 long.
    /// </summary>
    private static GameObject Bar(Engine engine, Sprite sprite, float height, ColorRGBA color)
    {
        var go = engine.CreateObject("WallObstacle");
        go.layer = GameplayLayers.Obstacle;
        go.AddComponent(new SpriteRenderer { sprite = sprite, color = color, sortingOrder = GameplayTemplates.ObstacleSortingOrder });
        go.AddComponent(GameplayTemplates.Box(new Vec2(1f, height))());
        go.AddComponent<SingleObstacleController>();
        return go;
    }
}
