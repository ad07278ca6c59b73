using Tarnix;

[assembly: ObstacleLook<ScrollerObstacleLook>]

/// <summary>The scrolling rows: blocks, discs and spikes in white, tinted by their level records.</summary>
public sealed class ScrollerObstacleLook : ObstacleLook
{
    public override ObstacleType Type => ObstacleType.SCROLLER;

    public override ObstacleTemplate[] Templates { get; } =
    [
        Made("Obstacle_1", 8, 2f, Shapes.RowBlock, GameplayTemplates.Box(new Vec2(0.7f, 0.7f))),
        Made("Obstacle_2", 11, 1.4f, Shapes.RowDisc, GameplayTemplates.Circle(0.3f)),
        Made("Obstacle_3", 6, 3f, Shapes.RowSpike, GameplayTemplates.Polygon(GameplaySprites.TriangleCorners(new Vec2(0.9f, 0.9f)))),
    ];

    // Each template's parts (collider maker, corners, names) are made once, so a course of many copies makes only the copies.
    private static ObstacleTemplate Made(string id, int pieces, float spacing, Sprite sprite, Func<Collider2D> collider)
    {
        var names = new string[pieces];
        for (var i = 0; i < pieces; i++)
        {
            names[i] = "Piece_" + i;
        }
        return new(id, ObstacleType.SCROLLER, e => Row(e, names, spacing, sprite, collider));
    }

    // Pieces spaced evenly along the container's x, centred on the row; the row repeats every (n - 1) spacings,
    // which is a whole number of units for every template here, so the spacing never drifts.
    private static GameObject Row(Engine engine, string[] names, float spacing, Sprite sprite, Func<Collider2D> collider)
    {
        var go = engine.CreateObject("ScrollerObstacle");
        var container = engine.CreateObject("Container", go);
        var pieces = names.Length;
        for (var i = 0; i < pieces; i++)
        {
            var p = GameplayTemplates.Part(engine, container, names[i], ColourBlindLook.For(engine, sprite, ObstacleType.SCROLLER), collider, ColorRGBA.white);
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
