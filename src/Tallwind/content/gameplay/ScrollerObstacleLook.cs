using Tarnix;

[assembly: ObstacleLook<ScrollerObstacleLook>]

/// <summary>The scrolling rows: blocks, discs and spikes in white, tinted by their level records.</summary>
public sealed class ScrollerObstacleLook : ObstacleLook
{
    public override ObstacleType Type => ObstacleType.SCROLLER;

    public override ObstacleTemplate[] Templates { get; } =
    [
        new("Obstacle_1", ObstacleType.SCROLLER, e => Row(e, 8, 2f, (Shapes.RowBlock, GameplayTemplates.Box(new Vec2(0.7f, 0.7f))))),
        new("Obstacle_2", ObstacleType.SCROLLER, e => Row(e, 11, 1.4f, (Shapes.RowDisc, GameplayTemplates.Circle(0.3f)))),
        new("Obstacle_3", ObstacleType.SCROLLER, e => Row(e, 6, 3f, (Shapes.RowSpike, GameplayTemplates.Polygon(GameplaySprites.TriangleCorners(new Vec2(0.9f, 0.9f)))))),
    ];

    // Pieces spaced evenly along the container's x, centred on the row; the row repeats every (n - 1) spacings,
    // which is a whole number of units for every template here, so the spacing never drifts.
    private static GameObject Row(Engine engine, int pieces, float spacing, (Sprite sprite, Func<Collider2D> collider) piece)
    {
        var go = engine.CreateObject("ScrollerObstacle");
        var container = engine.CreateObject("Container", go);
        for (var i = 0; i < pieces; i++)
        {
            var (sprite, collider) = piece;
            sprite = ColourBlindLook.For(engine, sprite, ObstacleType.SCROLLER);
            var p = GameplayTemplates.Part(engine, container, "Piece_" + i, sprite, collider, ColorRGBA.white);
            p.transform.localPosition = new Vec3((i - (pieces - 1) * 0.5f) * spacing, 0f, 0f);
        }
        go.AddComponent(new ScrollerObstacleController { containerTrans = container.transform, obstacleLayer = GameplayLayers.ObstacleMask });
        return go;
    }

    private static class Shapes
    {
        public static readonly Sprite RowBlock = GameplaySprites.OutlinedBox("row_block", new Vec2(0.7f, 0.7f));
        public static readonly Sprite RowDisc = GameplaySprites.OutlinedDisc("row_disc", 0.6f);
        public static readonly Sprite RowSpike = GameplaySprites.OutlinedPolygon("row_spike", new Vec2(0.9f, 0.9f), GameplaySprites.TriangleCorners(new Vec2(0.9f, 0.9f)));
    }
}
