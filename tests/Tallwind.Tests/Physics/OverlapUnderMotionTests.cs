/*
 * Plays named motions in two engines side by side and compares their answers over a lattice of
 * sample points after each frame. The motion's name drives everything: Scene's constructor builds
 * the objects for it, and Step moves them by their index in the parts list, so the order of the
 * Part calls and the indexes in Step must agree. Within a frame, both scenes step first, then the
 * clearance checks run over the whole lattice, and the overlap queries come last. Objects are
 * matched by name, since the two engines hold separate instances.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Physics;

/// <summary>
/// The grid re-places a moving collider only when its moves may have taken it out of the box it is held
/// by. Each case moves a small scene frame by frame in two engines: one with the normal grid, and one
/// whose single huge cell holds everything, so every query there looks at every collider. After every
/// frame both must answer every query alike, and a collider said to stay clear of a box must really do so.
/// </summary>
public sealed class OverlapUnderMotionTests
{
    /// <summary>
    /// Enough for the slowest arrival: the walker starts at x = 60 and moves 0.45 a frame, so it
    /// ends at 60 - 67.5 = -7.5, having crossed nearly the whole sampled band from 32 down to -8.
    /// </summary>
    private const int Frames = 150;

    /// <summary>
    /// A name added here needs its own case in both the constructor and Step; a name without one
    /// gets the default scene, as "a turning parent is itself turned and slid" does.
    /// </summary>
    public static TheoryData<string> Motions =>
    [
        "a row slides while its pieces spin",
        "a far body walks into the queried band in small steps",
        "arms and a nested tip swing round a turning hub",
        "a body pulses in scale with a child beside it",
        "every level of a nested chain slides",
        "a body jumps far away and back",
        "a collider is handed to a moving parent",
        "a child turns under an unevenly stretched parent",
        "a turning parent is itself turned and slid",
        "a parent moves once, then its child creeps on",
    ];

    [Theory]
    [MemberData(nameof(Motions))]
    public void Queries_on_moving_colliders_answer_as_a_look_at_every_collider_does(string motion)
    {
        var grid = new Scene(new HeadlessHost().Engine, motion);
        var everything = new HeadlessHost().Engine;
        // Set before the scene is built, so the reference colliders are created with this cell
        // size already in force.
        everything.Physics.cellSize = 1e6f;
        var reference = new Scene(everything, motion);
        // Sixteen slots are more than any scene fills; the largest has eight colliders. A full
        // buffer therefore never cuts an answer short.
        var near = new Collider2D[16];
        var all = new Collider2D[16];

        for (var frame = 0; frame < Frames; frame++)
        {
            grid.Step(frame);
            reference.Step(frame);
            // Steps of 1.25 are exact in binary, so both ends are sampled: 33 values of x by 9 of
            // y. This pass stays separate from the queries below; merged with them, the points
            // after the first would be checked when queries had already run in this frame.
            for (var x = -8f; x <= 32f; x += 1.25f)
            {
                for (var y = -5f; y <= 5f; y += 1.25f)
                {
                    AssertClearOnlyWhenClear(grid, new Vec2(x, y), $"{motion}, frame {frame}, before any query, at ({x}, {y})");
                }
            }
            for (var x = -8f; x <= 32f; x += 1.25f)
            {
                for (var y = -5f; y <= 5f; y += 1.25f)
                {
                    var at = new Vec2(x, y);
                    var where = $"{motion}, frame {frame}, at ({x}, {y})";
                    // The names are joined in the order found, so the two engines must agree on
                    // the order of the results as well as on the set.
                    Assert.True(
                        Names(near, grid.engine.Physics.OverlapCircleAll(at, 0.6f, LayerMask.Everything, near))
                        == Names(all, reference.engine.Physics.OverlapCircleAll(at, 0.6f, LayerMask.Everything, all)),
                        where);
                    // When several colliders overlap the box, both engines must pick the same one.
                    // If neither finds any, null equals null and the check passes.
                    Assert.True(
                        grid.engine.Physics.OverlapBox(at, new Vec2(1.1f, 0.4f), 35f, LayerMask.Everything)?.gameObject.name
                        == reference.engine.Physics.OverlapBox(at, new Vec2(1.1f, 0.4f), 35f, LayerMask.Everything)?.gameObject.name,
                        where);
                }
            }
        }
    }

    /// <summary>
    /// The check is one-sided. A collider that says it may reach the box is accepted even if it
    /// does not, as that costs a closer look at most; one that says it cannot must have world
    /// bounds that stay clear, and bounds that merely touch the box count as reaching it.
    /// </summary>
    private static void AssertClearOnlyWhenClear(Scene scene, Vec2 at, string where)
    {
        var min = at - new Vec2(0.3f, 0.3f);
        var max = at + new Vec2(0.3f, 0.3f);
        foreach (var c in scene.colliders)
        {
            if (c.MayReachBox(min, max))
            {
                continue;
            }
            var b = c.worldBounds;
            Assert.False(
                b.min.x <= max.x && b.max.x >= min.x && b.min.y <= max.y && b.max.y >= min.y,
                $"{c.gameObject.name} was said to stay clear but reaches the box: {where}");
        }
    }

    /// <summary>
    /// The buffer is reused from point to point, so the entries past count do not belong to this
    /// query and are left out.
    /// </summary>
    private static string Names(Collider2D[] buffer, int count) =>
        string.Join(",", buffer.Take(count).Select(c => c.gameObject.name));

    /// <summary>One of the moving scenes, built the same way in whichever engine it is given.</summary>
    private sealed class Scene
    {
        public readonly Engine engine;
        /// <summary>
        /// Holds the parts that have a shape. Plain parents such as the container are missing here,
        /// so its indexes do not match those of parts.
        /// </summary>
        public readonly List<Collider2D> colliders = new();
        private readonly string motion;
        /// <summary>
        /// Holds every part in order of creation, with or without a collider; Step relies on these
        /// indexes.
        /// </summary>
        private readonly List<Transform> parts = new();

        public Scene(Engine engine, string motion)
        {
            this.engine = engine;
            this.motion = motion;
            switch (motion)
            {
                case "a row slides while its pieces spin":
                    {
                        // Has no collider and becomes parts[0], so the pieces are parts[1] to
                        // parts[8].
                        var container = Part("container", null, Vec2.zero);
                        for (var i = 0; i < 8; i++)
                        {
                            Part($"piece{i}", container, new Vec2(-6f + i * 1.5f, 0f), box: new Vec2(0.7f, 0.7f));
                        }
                        break;
                    }
                case "a far body walks into the queried band in small steps":
                    // Starts far outside the sampled band, so it has to be found after arriving by
                    // many small moves.
                    Part("walker", null, new Vec2(60f, 1f), circle: 0.4f);
                    Part("still", null, new Vec2(0f, 0f), box: Vec2.one);
                    break;
                case "arms and a nested tip swing round a turning hub":
                    {
                        var hub = Part("hub", null, new Vec2(4f, 0f), box: new Vec2(3.2f, 0.35f));
                        Part("left", hub, new Vec2(-1.4f, 0f), circle: 0.35f);
                        var arm = Part("arm", hub, new Vec2(1.4f, 0f), circle: 0.35f);
                        Part("tip", arm, new Vec2(1.5f, 0.5f), polygon: [new(0f, 0.4f), new(-0.4f, -0.3f), new(0.4f, -0.3f)]);
                        break;
                    }
                case "a body pulses in scale with a child beside it":
                    {
                        var body = Part("body", null, new Vec2(2f, 0f), box: Vec2.one);
                        Part("side", body, new Vec2(2f, 0.3f), circle: 0.3f);
                        break;
                    }
                case "every level of a nested chain slides":
                    {
                        var top = Part("top", null, new Vec2(0f, 0f), circle: 0.3f);
                        var middle = Part("middle", top, new Vec2(1f, 0f), box: new Vec2(0.5f, 0.5f));
                        Part("leaf", middle, new Vec2(1f, 1f), circle: 0.25f);
                        break;
                    }
                case "a body jumps far away and back":
                    Part("jumper", null, new Vec2(0f, 0f), box: new Vec2(0.8f, 0.3f));
                    break;
                case "a collider is handed to a moving parent":
                    {
                        Part("carrier", null, new Vec2(0f, 0f), circle: 0.2f);
                        var stand = Part("stand", null, new Vec2(3f, 3f));
                        Part("passenger", stand, new Vec2(1f, 0f), box: new Vec2(0.6f, 0.6f));
                        break;
                    }
                case "a child turns under an unevenly stretched parent":
                    {
                        var stretched = Part("stretched", null, new Vec2(5f, 0f));
                        // The stretch makes the child's reach depend on its turn: its 1 by 0.2 box
                        // spans 3 by 0.06 in the world when unturned, and 0.6 by 0.3 after a
                        // quarter turn.
                        stretched.localScale = new Vec3(3f, 0.3f, 1f);
                        Part("turner", stretched, new Vec2(0.5f, 1f), box: new Vec2(1f, 0.2f));
                        break;
                    }
                case "a parent moves once, then its child creeps on":
                    {
                        var parent = Part("parent", null, new Vec2(0f, 0f));
                        Part("creeper", parent, new Vec2(1f, 0f), circle: 0.3f);
                        break;
                    }
                default:
                    {
                        var frame = Part("frame", null, new Vec2(0f, 0f));
                        var spinner = Part("spinner", frame, new Vec2(2f, 0f), box: new Vec2(0.4f, 0.4f));
                        Part("rim", spinner, new Vec2(1.8f, 0f), circle: 0.3f);
                        break;
                    }
            }
        }

        /// <summary>
        /// Most motions add to the current transform, so frames must be played once each and in
        /// order, and alike in both scenes, or the two drift apart.
        /// </summary>
        public void Step(int frame)
        {
            switch (motion)
            {
                case "a row slides while its pieces spin":
                    Slide(parts[0], 0.07f, 0f);
                    for (var i = 1; i < parts.Count; i++)
                    {
                        // Each piece gets its own rate, from 6° to 13° a frame, so the pieces do
                        // not stay aligned.
                        Turn(parts[i], 5f + i);
                    }
                    if (frame % 40 == 39)
                    {
                        Slide(parts[1], 10.5f, 0f); // the leading piece goes back to the end of the row
                    }
                    break;
                case "a far body walks into the queried band in small steps":
                    Slide(parts[0], -0.45f, 0f);
                    break;
                case "arms and a nested tip swing round a turning hub":
                    // The hub turns for 20 frames and rests for 10 while the arm keeps turning, so
                    // during the rest the tip is moved by its parent alone.
                    Turn(parts[0], frame % 30 < 20 ? 7f : 0f);
                    Turn(parts[2], -3f);
                    break;
                case "a body pulses in scale with a child beside it":
                    {
                        // The factor swings between 0.1 and 2.9, and so does 3 - s, so neither
                        // axis reaches zero or flips. The child's offset is scaled too, which
                        // carries it from side to side.
                        var s = 1.5f + 1.4f * MathF.Sin(frame * 0.1f);
                        parts[0].localScale = new Vec3(s, 3f - s, 1f);
                        break;
                    }
                case "every level of a nested chain slides":
                    // The moves add up down the chain: the leaf shifts by 0.11 - 0.05 + 0.02 =
                    // 0.08 along x and by 0 along y, though its own slide is (0.02, -0.04).
                    Slide(parts[0], 0.11f, 0.01f);
                    Slide(parts[1], -0.05f, 0.03f);
                    Slide(parts[2], 0.02f, -0.04f);
                    break;
                case "a body jumps far away and back":
                    // Ten frames at the far place, then ten at the origin. Both lie inside the
                    // sampled area, so a collider still found at the place it left would show up.
                    parts[0].localPosition = frame % 20 < 10 ? new Vec3(25f, -2f, 0f) : Vec3.zero;
                    break;
                case "a collider is handed to a moving parent":
                    Slide(parts[0], 0.2f, 0f);
                    // Until this frame the passenger stands still under a parent that never moves;
                    // afterwards it moves through its new parent, without a slide of its own.
                    if (frame == 30)
                    {
                        parts[2].SetParent(parts[0]);
                    }
                    break;
                case "a child turns under an unevenly stretched parent":
                    Turn(parts[1], 4f);
                    break;
                case "a parent moves once, then its child creeps on":
                    // The parent's single move must reach a child whose own transform is
                    // untouched. The child's later steps of 0.03 then start from that shifted
                    // place.
                    if (frame == 3)
                    {
                        Slide(parts[0], 0.9f, 0f);
                    }
                    else if (frame > 3)
                    {
                        Slide(parts[1], 0.03f, 0f);
                    }
                    break;
                default:
                    Turn(parts[0], 2f);
                    Slide(parts[0], 0.05f, 0f);
                    Turn(parts[1], 6f);
                    break;
            }
        }

        private static void Slide(Transform t, float dx, float dy)
        {
            var p = t.localPosition;
            t.localPosition = new Vec3(p.x + dx, p.y + dy, 0f);
        }

        /// <summary>
        /// The remainder keeps the angle small over many frames: 358 + 5 becomes 3. It keeps the
        /// sign, so negative turns give angles between -360 and 0.
        /// </summary>
        private static void Turn(Transform t, float degrees)
        {
            var e = t.localEulerAngles;
            t.localEulerAngles = new Vec3(0f, 0f, (e.z + degrees) % 360f);
        }

        /// <summary>
        /// At most one shape is expected; if several were given, box would win over circle and
        /// circle over polygon. With none, the part is a bare transform that moves its children.
        /// </summary>
        private Transform Part(string name, Transform? parent, Vec2 at, Vec2? box = null, float? circle = null, Vec2[]? polygon = null)
        {
            var go = engine.CreateObject(name, parent?.gameObject);
            go.transform.localPosition = at;
            // The shape is set before the component is attached, and the object is already in
            // place, so the collider joins the engine in its final form.
            Collider2D? c = box is { } size ? new BoxCollider2D { size = size }
                : circle is { } radius ? new CircleCollider2D { radius = radius }
                : polygon is not null ? new PolygonCollider2D { points = polygon }
                : null;
            if (c is not null)
            {
                colliders.Add(go.AddComponent(c));
            }
            parts.Add(go.transform);
            return go.transform;
        }
    }
}
