/*
 * Builds the gem and the five kinds of obstacle as trees of game objects. A template pairs an id
 * with a build function that takes an engine and returns a new root object. For an obstacle, that
 * function hands a sprite from Shapes and a collider maker from Box, Circle or Polygon to the
 * builder of its kind, which makes the root, adds the pieces that are drawn and hit, and puts the
 * kind's controller on the root last. Sprites are shared between copies, while colliders are made
 * anew for each. Sprite and collider sizes are written separately, so they must be changed
 * together.
 */
using Tarnix;

/// <summary>
/// The item template and three templates of each obstacle kind, "Obstacle_1" to "Obstacle_3". Every
/// collider sits on an object with its own sprite, so a hit effect takes that sprite's tint and a blast
/// removes just the part touched.
/// </summary>
public static class GameplayTemplates
{
    /// <summary>
    /// Obstacles draw at 10, below the gem's ring at 13 and the gem at 14, so a gem overlapping an
    /// obstacle stays visible.
    /// </summary>
    public const int ObstacleSortingOrder = 10;
    public const int ItemSortingOrder = 14;

    public static readonly Template CollectableItem = new("CollectableItem", BuildItem);

    /// <summary>
    /// The ids repeat in every kind's array, so an id picks out a template only together with its
    /// ObstacleType.
    /// </summary>
    public static readonly ObstacleTemplate[] Single =
    [
        new("Obstacle_1", ObstacleType.SINGLE_STATIC, e => SingleObstacle(e, Shapes.Block, Box(Vec2.one), GameplayPalette.Crimson)),
        new("Obstacle_2", ObstacleType.SINGLE_STATIC, e => SingleObstacle(e, Shapes.Spike, Polygon(GameplaySprites.TriangleCorners(Vec2.one)), GameplayPalette.Tangerine)),
        new("Obstacle_3", ObstacleType.SINGLE_STATIC, e => SingleObstacle(e, Shapes.Disc, Circle(0.5f), GameplayPalette.Violet)),
    ];

    /// <summary>
    /// The numbers are piece count and spacing, and (pieces - 1) * spacing is the repeat length: 7
    /// * 2 = 14, 10 * 1.4 = 14 and 5 * 3 = 15 units. When one number changes, the other must keep
    /// that product whole.
    /// </summary>
    public static readonly ObstacleTemplate[] Scroller =
    [
        new("Obstacle_1", ObstacleType.SCROLLER, e => ScrollerRow(e, 8, 2f, (Shapes.RowBlock, Box(new Vec2(0.7f, 0.7f))))),
        new("Obstacle_2", ObstacleType.SCROLLER, e => ScrollerRow(e, 11, 1.4f, (Shapes.RowDisc, Circle(0.3f)))),
        new("Obstacle_3", ObstacleType.SCROLLER, e => ScrollerRow(e, 6, 3f, (Shapes.RowSpike, Polygon(GameplaySprites.TriangleCorners(new Vec2(0.9f, 0.9f)))))),
    ];

    /// <summary>
    /// Each size is written for the controller and again for the collider and the sprite, and all
    /// three should agree. The hexagon stands on a corner, so it is 0.9 tall but only about 0.78
    /// wide, a little narrower than the size its controller gets.
    /// </summary>
    public static readonly ObstacleTemplate[] Mover =
    [
        new("Obstacle_1", ObstacleType.MOVER, e => MoverBody(e, new Vec2(0.65f, 0.65f), Shapes.MoverBlock, Box(new Vec2(0.65f, 0.65f)))),
        new("Obstacle_2", ObstacleType.MOVER, e => MoverBody(e, new Vec2(1.6f, 0.45f), Shapes.MoverBar, Box(new Vec2(1.6f, 0.45f)))),
        new("Obstacle_3", ObstacleType.MOVER, e => MoverBody(e, new Vec2(0.9f, 0.9f), Shapes.MoverHexagon, Polygon(GameplaySprites.HexagonCorners(0.9f)))),
    ];

    /// <summary>
    /// An arm is an offset from the root, an angle in degrees and a shape. In the third template
    /// the discs begin at 1.4 - 0.35 = 1.05 and the bar reaches 2.2 / 2 = 1.1, so they overlap by
    /// 0.05 and leave no gap.
    /// </summary>
    public static readonly ObstacleTemplate[] Rotator =
    [
        new("Obstacle_1", ObstacleType.ROTATOR, e => RotatorArms(e, GameplayPalette.Aqua, (new Vec2(0f, 0f), 0f, (Shapes.LongBar, Box(new Vec2(3.2f, 0.35f)))))),
        new("Obstacle_2", ObstacleType.ROTATOR, e => RotatorArms(e, GameplayPalette.Lime, (Vec2.zero, 0f, (Shapes.CrossBar, Box(new Vec2(3f, 0.35f)))), (Vec2.zero, 90f, (Shapes.CrossBar, Box(new Vec2(3f, 0.35f)))))),
        new("Obstacle_3", ObstacleType.ROTATOR, e => RotatorArms(
            e,
            GameplayPalette.Magenta,
            (new Vec2(1.4f, 0f), 0f, (Shapes.ArmDisc, Circle(0.35f))),
            (new Vec2(-1.4f, 0f), 0f, (Shapes.ArmDisc, Circle(0.35f))),
            (Vec2.zero, 0f, (Shapes.Arm, Box(new Vec2(2.2f, 0.2f)))))),
    ];

    public static readonly ObstacleTemplate[] Scaler =
    [
        new("Obstacle_1", ObstacleType.SCALER, e => ScalerBody(e, Shapes.Block, Box(Vec2.one))),
        new("Obstacle_2", ObstacleType.SCALER, e => ScalerBody(e, Shapes.Disc, Circle(0.5f))),
        new("Obstacle_3", ObstacleType.SCALER, e => ScalerBody(e, Shapes.Diamond, Polygon(GameplaySprites.DiamondCorners(Vec2.one)))),
    ];

    /// <summary>
    /// The layer and collider sit on the root, while the ring and gem are children that only draw.
    /// </summary>
    private static GameObject BuildItem(Engine engine)
    {
        var go = engine.CreateObject("CollectableItem");
        go.layer = GameplayLayers.CollectableItem;
        // The radius is half the gem's height of 0.7. The ring reaches 0.5, so its outer part lies
        // outside the collider.
        var collider = go.AddComponent(new CircleCollider2D { radius = 0.35f });
        var ring = engine.CreateObject("Ring", go).AddComponent(new SpriteRenderer { sprite = Shapes.GemRing, sortingOrder = ItemSortingOrder - 1 });
        var gem = engine.CreateObject("Gem", go).AddComponent(new SpriteRenderer { sprite = Shapes.Gem, sortingOrder = ItemSortingOrder });
        // Added last because the controller is handed both renderers and the collider.
        go.AddComponent(new CollectableItemController { itemCircleRender = ring, mainItemRender = gem, circleCollider = collider });
        return go;
    }

    /// <summary>
    /// Unlike the other kinds, this one has no child: sprite, collider and controller share the
    /// root, so the root itself needs the obstacle layer.
    /// </summary>
    private static GameObject SingleObstacle(Engine engine, Sprite sprite, Func<Collider2D> collider, ColorRGBA color)
    {
        var go = engine.CreateObject("SingleObstacle");
        go.layer = GameplayLayers.Obstacle;
        go.AddComponent(new SpriteRenderer { sprite = ColourBlindLook.For(engine, sprite, ObstacleType.SINGLE_STATIC), color = color, sortingOrder = ObstacleSortingOrder });
        go.AddComponent(collider());
        go.AddComponent<SingleObstacleController>();
        return go;
    }

    // Pieces spaced evenly along the container's x, centred on the row; the row repeats every (n - 1) spacings,
    // which is a whole number of units for every template here, so the spacing never drifts.
    private static GameObject ScrollerRow(Engine engine, int pieces, float spacing, (Sprite sprite, Func<Collider2D> collider) piece)
    {
        var go = engine.CreateObject("ScrollerObstacle");
        var container = engine.CreateObject("Container", go);
        for (var i = 0; i < pieces; i++)
        {
            // The piece is unpacked into locals on each turn, so ColourBlindLook.For starts from
            // the plain sprite every time and not from its own earlier result.
            var (sprite, collider) = piece;
            sprite = ColourBlindLook.For(engine, sprite, ObstacleType.SCROLLER);
            var p = Part(engine, container, "Piece_" + i, sprite, collider, ColorRGBA.white);
            // Subtracting half of (pieces - 1) centres the row: with 8 pieces spaced 2 apart, x
            // runs from -3.5 * 2 = -7 to 3.5 * 2 = 7.
            p.transform.localPosition = new Vec3((i - (pieces - 1) * 0.5f) * spacing, 0f, 0f);
        }
        // The controller gets the mask (1 << 10 = 1024), not the layer number 10 that Part sets on
        // the pieces.
        go.AddComponent(new ScrollerObstacleController { containerTrans = container.transform, obstacleLayer = GameplayLayers.ObstacleMask });
        return go;
    }

    /// <summary>
    /// The body starts white because movers take their tint from the level file.
    /// </summary>
    private static GameObject MoverBody(Engine engine, Vec2 size, Sprite sprite, Func<Collider2D> collider)
    {
        var go = engine.CreateObject("MoverObstacle");
        Part(engine, go, "Body", ColourBlindLook.For(engine, sprite, ObstacleType.MOVER), collider, ColorRGBA.white);
        go.AddComponent(new MoverObstacleController { objectSize = size });
        return go;
    }

    private static GameObject RotatorArms(Engine engine, ColorRGBA color, params (Vec2 at, float angle, (Sprite sprite, Func<Collider2D> collider) shape)[] arms)
    {
        var go = engine.CreateObject("RotatorObstacle");
        for (var i = 0; i < arms.Length; i++)
        {
            var arm = Part(engine, go, "Arm_" + i, ColourBlindLook.For(engine, arms[i].shape.sprite, ObstacleType.ROTATOR), arms[i].shape.collider, color);
            // Position and angle are local to the root, so an arm keeps its place in the figure
            // wherever the root is put or turned.
            arm.transform.localPosition = arms[i].at;
            arm.transform.localEulerAngles = new Vec3(0f, 0f, arms[i].angle);
        }
        go.AddComponent<RotatorObstacleController>();
        return go;
    }

    private static GameObject ScalerBody(Engine engine, Sprite sprite, Func<Collider2D> collider)
    {
        var go = engine.CreateObject("ScalerObstacle");
        Part(engine, go, "Body", ColourBlindLook.For(engine, sprite, ObstacleType.SCALER), collider, ColorRGBA.white);
        go.AddComponent<ScalerObstacleController>();
        return go;
    }

    /// <summary>
    /// Makes one child that can be seen and hit. It sets the obstacle layer on the child itself, as
    /// the builders leave their roots and the scroller's container without it.
    /// </summary>
    private static GameObject Part(Engine engine, GameObject parent, string name, Sprite sprite, Func<Collider2D> collider, ColorRGBA color)
    {
        var part = engine.CreateObject(name, parent);
        part.layer = GameplayLayers.Obstacle;
        part.AddComponent(new SpriteRenderer { sprite = sprite, color = color, sortingOrder = ObstacleSortingOrder });
        part.AddComponent(collider());
        return part;
    }

    /// <summary>
    /// Returns a maker and not a collider, so each object built gets a component of its own.
    /// </summary>
    private static Func<Collider2D> Box(Vec2 size) => () => new BoxCollider2D { size = size };

    private static Func<Collider2D> Circle(float radius) => () => new CircleCollider2D { radius = radius };

    /// <summary>
    /// Colliders from one maker are handed the same corner array, so it must not be changed
    /// afterwards.
    /// </summary>
    private static Func<Collider2D> Polygon(Vec2[] corners) => () => new PolygonCollider2D { points = corners };

    // Sprites never change once made, so every copy of a template shares its shapes.
    private static class Shapes
    {
        /// <summary>
        /// Used by both the single and the scaler templates, as is Disc, so a change here shows in
        /// both kinds.
        /// </summary>
        public static readonly Sprite Block = GameplaySprites.OutlinedBox("block", Vec2.one);
        public static readonly Sprite Disc = GameplaySprites.OutlinedDisc("disc", 1f);
        public static readonly Sprite Spike = GameplaySprites.OutlinedPolygon("spike", Vec2.one, GameplaySprites.TriangleCorners(Vec2.one));
        public static readonly Sprite Diamond = GameplaySprites.OutlinedPolygon("diamond", Vec2.one, GameplaySprites.DiamondCorners(Vec2.one));
        public static readonly Sprite RowBlock = GameplaySprites.OutlinedBox("row_block", new Vec2(0.7f, 0.7f));
        public static readonly Sprite RowDisc = GameplaySprites.OutlinedDisc("row_disc", 0.6f);
        public static readonly Sprite RowSpike = GameplaySprites.OutlinedPolygon("row_spike", new Vec2(0.9f, 0.9f), GameplaySprites.TriangleCorners(new Vec2(0.9f, 0.9f)));
        public static readonly Sprite MoverBlock = GameplaySprites.OutlinedBox("mover_block", new Vec2(0.65f, 0.65f));
        public static readonly Sprite MoverBar = GameplaySprites.OutlinedBox("mover_bar", new Vec2(1.6f, 0.45f));
        public static readonly Sprite MoverHexagon = GameplaySprites.OutlinedPolygon("hexagon", new Vec2(0.9f, 0.9f), GameplaySprites.HexagonCorners(0.9f));
        public static readonly Sprite LongBar = GameplaySprites.OutlinedBox("long_bar", new Vec2(3.2f, 0.35f));
        public static readonly Sprite CrossBar = GameplaySprites.OutlinedBox("cross_bar", new Vec2(3f, 0.35f));
        public static readonly Sprite ArmDisc = GameplaySprites.OutlinedDisc("arm_disc", 0.7f);
        /// <summary>
        /// The outline takes 0.07 from each side, which leaves a tinted strip only 0.06 high; a bar
        /// of 0.14 or less would have no fill.
        /// </summary>
        public static readonly Sprite Arm = GameplaySprites.OutlinedBox("arm", new Vec2(2.2f, 0.2f));
        public static readonly Sprite Gem = GameplaySprites.Gem();
        public static readonly Sprite GemRing = GameplaySprites.GemRing();
    }
}
