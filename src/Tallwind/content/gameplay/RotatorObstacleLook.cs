/*
 * Gives the rotating obstacles' three templates, each a root with one or more fixed arms and a
 * RotatorObstacleController. Made runs once per template when the look is constructed and prepares
 * the arm names; the function it returns calls Arms for every copy, which builds the objects
 * through GameplayTemplates.Part. The copies share names, sprites and collider makers, but each
 * gets its own objects and colliders.
 */
using Tarnix;

[assembly: ObstacleLook<RotatorObstacleLook>]

/// <summary>The rotating obstacles: an aqua bar, a lime cross and a magenta arm with two discs, keeping their colours.</summary>
public sealed class RotatorObstacleLook : ObstacleLook
{
    public override ObstacleType Type => ObstacleType.ROTATOR;

    /// <summary>
    /// The cross is one bar used twice, the second turned by 90 degrees. Each collider size repeats
    /// that of its sprite in Shapes, so change both together.
    /// </summary>
    public override ObstacleTemplate[] Templates { get; } =
    [
        Made("Obstacle_1", GameplayPalette.Aqua, (new Vec2(0f, 0f), 0f, (Shapes.LongBar, GameplayTemplates.Box(new Vec2(3.2f, 0.35f))))),
        Made("Obstacle_2", GameplayPalette.Lime, (Vec2.zero, 0f, (Shapes.CrossBar, GameplayTemplates.Box(new Vec2(3f, 0.35f)))), (Vec2.zero, 90f, (Shapes.CrossBar, GameplayTemplates.Box(new Vec2(3f, 0.35f))))),
        Made(
            "Obstacle_3",
            GameplayPalette.Magenta,
            (new Vec2(1.4f, 0f), 0f, (Shapes.ArmDisc, GameplayTemplates.Circle(0.35f))),
            (new Vec2(-1.4f, 0f), 0f, (Shapes.ArmDisc, GameplayTemplates.Circle(0.35f))),
            (Vec2.zero, 0f, (Shapes.Arm, GameplayTemplates.Box(new Vec2(2.2f, 0.2f))))),
    ];

    // Each template's parts (collider makers, names) are made once, so a course of many copies makes only the copies.
    private static ObstacleTemplate Made(string id, ColorRGBA color, params (Vec2 at, float angle, (Sprite sprite, Func<Collider2D> collider) shape)[] arms)
    {
        // Names run parallel to arms: index i in one belongs to index i in the other.
        var names = new string[arms.Length];
        for (var i = 0; i < arms.Length; i++)
        {
            names[i] = "Arm_" + i;
        }
        // The function keeps hold of both arrays for all later copies, so neither may be changed
        // after this.
        return new(id, ObstacleType.ROTATOR, e => Arms(e, color, names, arms));
    }

    private static GameObject Arms(Engine engine, ColorRGBA color, string[] names, (Vec2 at, float angle, (Sprite sprite, Func<Collider2D> collider) shape)[] arms)
    {
        var go = engine.CreateObject("RotatorObstacle");
        for (var i = 0; i < arms.Length; i++)
        {
            var arm = GameplayTemplates.Part(engine, go, names[i], ColourBlindLook.For(engine, arms[i].shape.sprite, ObstacleType.ROTATOR), arms[i].shape.collider, color);
            // Set after Part has parented the arm, so the offset is measured from the root.
            arm.transform.localPosition = arms[i].at;
            arm.transform.localEulerAngles = new Vec3(0f, 0f, arms[i].angle);
        }
        go.AddComponent<RotatorObstacleController>();
        return go;
    }

    private static class Shapes
    {
        public static readonly Sprite LongBar = GameplaySprites.OutlinedBox("long_bar", new Vec2(3.2f, 0.35f));
        public static readonly Sprite CrossBar = GameplaySprites.OutlinedBox("cross_bar", new Vec2(3f, 0.35f));
        /// <summary>
        /// The diameter of 0.7 matches the collider radius of 0.35 in the third template.
        /// </summary>
        public static readonly Sprite ArmDisc = GameplaySprites.OutlinedDisc("arm_disc", 0.7f);
        public static readonly Sprite Arm = GameplaySprites.OutlinedBox("arm", new Vec2(2.2f, 0.2f));
    }
}
