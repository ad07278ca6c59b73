/*
 * Checks overlap queries against single colliders through a table of named cases, then checks the
 * world bounds that colliders report. A table row pairs a shape, which is a delegate that attaches
 * a collider, with a placement and a query, all put together by the small factory methods at the
 * bottom. The theory receives a name, finds its row, builds a fresh engine, places an object,
 * attaches the collider and runs one query. The expected answer is either that very collider or
 * null.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Physics;

/// <summary>Exact shape tests: one collider placed with rotation and scale, one query, hit or miss.</summary>
public sealed class OverlapShapeTests
{
    /// <summary>
    /// The delegate runs inside the test, once the object has been placed, and returns the collider
    /// it attached so that the test can compare it with what the query found.
    /// </summary>
    public sealed record Shape(string name, Func<GameObject, Collider2D> add)
    {
        public override string ToString() => name;
    }

    /// <summary>
    /// The circle flag decides which fields count: a circle query reads center and radius, a box
    /// query reads center, size and angle in degrees. The factories fill the unread fields with
    /// zeros.
    /// </summary>
    public sealed record Query(bool circle, Vec2 center, float radius, Vec2 size, float angle);

    /// <summary>
    /// Position, angle and scale belong to the collider's object; the query carries its own center
    /// and angle in world space. A true value in hits means the query must return the collider, and
    /// touching edges count as a hit.
    /// </summary>
    public sealed record OverlapCase(string name, Shape shape, Vec2 position, float angle, Vec2 scale, Query query, bool hits)
    {
        public override string ToString() => name;
    }

    /// <summary>
    /// The long side lies on x + y = 2, about 0.707 from the query center (1.5, 1.5). An upright
    /// 1.2 box reaches 0.6 · √2 ≈ 0.849 towards it and hits; turned by 45° it reaches 0.6 and
    /// misses.
    /// </summary>
    private static readonly Vec2[] Triangle = [new(0f, 0f), new(2f, 0f), new(0f, 2f)];
    /// <summary>
    /// Scaled by (2, 1) and then turned 90°, the corners become (0, 0), (0, 2) and (-1, 0). At y =
    /// 1.5 the long side is at x = -0.25, so a query at x = -0.2 is inside and one at x = -0.6 is
    /// well beyond its radius of 0.1.
    /// </summary>
    private static readonly Vec2[] UnitTriangle = [new(0f, 0f), new(1f, 0f), new(0f, 1f)];

    // Each case is named by its name, which is all the theory's data, so each is a test of its own.
    private static readonly OverlapCase[] AllCases =
    [
        // circle query against circles
        Case("circles exactly touching overlap", Circle(1f), Circ(2f, 0f, 1f), true),
        Case("circles just apart miss", Circle(1f), Circ(2.01f, 0f, 1f), false),
        Case("circle radius follows the larger scale along x", Circle(1f), Circ(3.5f, 0f, 0.6f), true, scale: new(3f, 0.5f)),
        Case("circle radius follows the larger scale along y too", Circle(1f), Circ(0f, 3.5f, 0.6f), true, scale: new(3f, 0.5f)),
        Case("scaled circle misses beyond its radius", Circle(1f), Circ(4.2f, 0f, 1f), false, scale: new(3f, -0.5f)),
        Case("circle offset is turned with the object", Circle(0.5f, offset: new(1f, 0f)), Circ(0f, 1f, 0.1f), true, angle: 90f),
        Case("circle offset leaves its unturned place", Circle(0.5f, offset: new(1f, 0f)), Circ(1f, 0f, 0.1f), false, angle: 90f),

        // circle query against oriented boxes
        Case("circle touching a box edge counts", Box(2f, 2f), Circ(1.5f, 0f, 0.5f), true),
        Case("upright box is hit near its corner", Box(2f, 2f), Circ(1.2f, 1.2f, 0.3f), true),
        Case("45° box: a query inside its bounds' corner misses", Box(2f, 2f), Circ(1.2f, 1.2f, 0.3f), false, angle: 45f),
        Case("45° box: its pointed corner reaches the query", Box(2f, 2f), Circ(1.5f, 0f, 0.1f), true, angle: 45f),
        Case("box stretched along x then turned 90° reaches up", Box(1f, 1f), Circ(0f, 2.4f, 0.5f), true, angle: 90f, scale: new(4f, 1f)),
        Case("box stretched along x then turned 90° no longer reaches sideways", Box(1f, 1f), Circ(2.4f, 0f, 0.5f), false, angle: 90f, scale: new(4f, 1f)),
        Case("box offset is scaled with the object", Box(1f, 1f, offset: new(1f, 0f)), Circ(2.9f, 0f, 0.05f), true, scale: new(2f, 2f)),

        // circle query against convex polygons
        Case("mirrored triangle lies below the axis", Poly(Triangle), Circ(0.5f, -0.5f, 0.1f), true, scale: new(1f, -1f)),
        Case("mirrored triangle left the space above the axis", Poly(Triangle), Circ(0.5f, 0.5f, 0.1f), false, scale: new(1f, -1f)),
        Case("turned stretched triangle is hit inside", Poly(UnitTriangle), Circ(-0.2f, 1.5f, 0.1f), true, angle: 90f, scale: new(2f, 1f)),
        Case("turned stretched triangle is missed beyond its long side", Poly(UnitTriangle), Circ(-0.6f, 1.5f, 0.1f), false, angle: 90f, scale: new(2f, 1f)),
        Case("query wholly inside a polygon hits", Poly(Triangle), Circ(0.4f, 0.4f, 0.05f), true),

        // box query against boxes, polygons and circles
        Case("turned box query misses a box its bounds overlap", Box(2f, 2f), Rect(1.6f, 1.6f, 1f, 1f, 45f), false),
        Case("turned box query nearer the box hits", Box(2f, 2f), Rect(1.5f, 0f, 1f, 1f, 45f), true),
        Case("box query touching a box edge hits", Box(2f, 2f), Rect(2f, 0f, 2f, 2f, 0f), true),
        Case("box query along a turned thin box hits", Box(1f, 1f), Rect(1.559f, 0.9f, 0.2f, 0.2f, 0f), true, angle: 30f, scale: new(4f, 0.5f)),
        Case("box query beside a turned thin box misses", Box(1f, 1f), Rect(0.616f, 0.933f, 0.2f, 0.2f, 0f), false, angle: 30f, scale: new(4f, 0.5f)),
        Case("upright box query reaches a triangle's long side", Poly(Triangle), Rect(1.5f, 1.5f, 1.2f, 1.2f, 0f), true),
        Case("turned box query stops short of a triangle's long side", Poly(Triangle), Rect(1.5f, 1.5f, 1.2f, 1.2f, 45f), false),
        Case("long box query reaches a circle", Circle(1f), Rect(1.9f, 0f, 2f, 0.2f, 0f), true),
        Case("long box query turned upright misses the circle", Circle(1f), Rect(1.9f, 0f, 2f, 0.2f, 90f), false),
        Case("box query in a circle's bounds corner misses", Circle(1f), Rect(1.4f, 1.4f, 1f, 1f, 0f), false),

        // degenerate scales and queries
        Case("box squashed to zero width is a segment that is hit", Box(1f, 1f), Circ(0.05f, 0f, 0.1f), true, scale: new(0f, 1f)),
        Case("box squashed to zero width is missed beside it", Box(1f, 1f), Circ(0.2f, 0f, 0.1f), false, scale: new(0f, 1f)),
        Case("turned segment is crossed by a box query", Box(1f, 1f), Rect(0.5f, -0.4f, 0.4f, 0.4f, 0f), true, angle: 45f, scale: new(0f, 2f)),
        Case("turned segment is missed by a box query inside its bounds", Box(1f, 1f), Rect(0.5f, 0.5f, 0.4f, 0.4f, 0f), false, angle: 45f, scale: new(0f, 2f)),
        Case("circle of zero scale is a point that is hit", Circle(1f), Circ(0.05f, 0f, 0.1f), true, scale: Vec2.zero),
        Case("circle of zero scale is missed beside it", Circle(1f), Circ(0.2f, 0f, 0.1f), false, scale: Vec2.zero),
        Case("polygon of zero scale is a point inside a box query", Poly(Triangle), Rect(1f, 1f, 0.5f, 0.5f, 0f), true, position: new(1f, 1f), scale: Vec2.zero),
        Case("polygon of zero scale is a point outside a circle query", Poly(Triangle), Circ(1.3f, 1f, 0.2f), false, position: new(1f, 1f), scale: Vec2.zero),
        Case("zero-size box query is a point", Box(2f, 2f), Rect(0.5f, 0.5f, 0f, 0f, 30f), true),
        Case("negative collider radius is a point", Circle(-1f), Circ(2.5f, 0f, 3f), true),
        Case("negative query radius is a point", Circle(1f), Circ(1.5f, 0f, -1f), false),
        Case("polygon without points touches nothing", Poly([]), Circ(0f, 0f, 10f), false),
        Case("collider with a NaN scale touches nothing", Box(1f, 1f), Circ(0f, 0f, 10f), false, scale: new(float.NaN, 1f)),
        Case("collider at an infinite place touches nothing", Circle(1f), Rect(0f, 0f, 10f, 10f, 0f), false, position: new(float.PositiveInfinity, 0f)),
    ];

    public static TheoryData<string> Cases()
    {
        var names = new TheoryData<string>();
        foreach (var c in AllCases)
        {
            names.Add(c.name);
        }
        return names;
    }

    /// <summary>
    /// The object is placed before the collider is attached, so these cases cover how a shape is
    /// placed and not how it follows later moves; the motion tests do that.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Queries_find_exactly_the_colliders_whose_shape_they_touch(string name)
    {
        // Single throws when two rows share a name, so a new row needs a name of its own.
        var c = AllCases.Single(c => c.name == name);
        // A new engine for each case leaves one collider in the world, so a miss can be asserted
        // as null and no other object can answer the query.
        var engine = new HeadlessHost().Engine;
        var go = engine.CreateObject("collider");
        go.transform.localPosition = c.position;
        go.transform.localEulerAngles = new Vec3(0f, 0f, c.angle);
        go.transform.localScale = new Vec3(c.scale.x, c.scale.y, 1f);
        var collider = c.shape.add(go);

        var q = c.query;
        // The mask lets in all layers, so a miss can come from the geometry alone.
        var found = q.circle
            ? engine.Physics.OverlapCircle(q.center, q.radius, LayerMask.Everything)
            : engine.Physics.OverlapBox(q.center, q.size, q.angle, LayerMask.Everything);

        Assert.Equal(c.hits ? collider : null, found);
    }

    /// <summary>
    /// The expected extents follow from a default circle of radius 0.5 and a default box of 1 by 1.
    /// A circle takes the larger scale on both axes: 0.5 · 2 = 1. A box turned 45° reaches 0.5 ·
    /// (cos 45° + sin 45°) ≈ 0.7071, and one scaled to half sizes 1.5 and 0.5 swaps them when
    /// turned 90°.
    /// </summary>
    [Theory]
    [InlineData("circle", 0f, 1f, 1f, 0.5f, 0.5f)]
    [InlineData("circle", 30f, 2f, 0.5f, 1f, 1f)]
    [InlineData("box", 45f, 1f, 1f, 0.70710677f, 0.70710677f)]
    [InlineData("box", 90f, 3f, 1f, 0.5f, 1.5f)]
    public void World_bounds_enclose_the_turned_and_scaled_default_shape(string kind, float angle, float sx, float sy, float ex, float ey)
    {
        var engine = new HeadlessHost().Engine;
        var go = engine.CreateObject("collider");
        go.transform.localPosition = new Vec3(5f, -2f, 0f);
        go.transform.localEulerAngles = new Vec3(0f, 0f, angle);
        go.transform.localScale = new Vec3(sx, sy, 1f);
        // No radius or size is set here, because the expected extents rest on the component
        // defaults.
        Collider2D collider = kind == "circle" ? go.AddComponent<CircleCollider2D>() : go.AddComponent<BoxCollider2D>();

        var b = collider.worldBounds;

        // Compared to four decimals, since turning the shape leaves small rounding errors.
        Assert.Equal(5f, b.center.x, 4);
        Assert.Equal(-2f, b.center.y, 4);
        Assert.Equal(ex, b.extents.x, 4);
        Assert.Equal(ey, b.extents.y, 4);
    }

    /// <summary>
    /// Scale is nullable so that leaving it out means one, while an explicit Vec2.zero still
    /// reaches the zero-scale cases. A plain default would be a zero scale and would shrink the
    /// shapes to points.
    /// </summary>
    private static OverlapCase Case(string name, Shape shape, Query query, bool hits, float angle = 0f, Vec2? scale = null, Vec2? position = null) =>
        new(name, shape, position ?? Vec2.zero, angle, scale ?? Vec2.one, query, hits);

    private static Query Circ(float x, float y, float radius) => new(true, new Vec2(x, y), radius, Vec2.zero, 0f);

    private static Query Rect(float x, float y, float w, float h, float angle) => new(false, new Vec2(x, y), 0f, new Vec2(w, h), angle);

    /// <summary>
    /// The radius grows with the larger absolute scale. With radius 1 and scale (3, 0.5) the circle
    /// reaches 3 along both axes, so a query of radius 0.6 at 3.5 hits, as its near edge is at 2.9,
    /// while one of radius 1 at 4.2 stops at 3.2.
    /// </summary>
    private static Shape Circle(float radius, Vec2 offset = default) => new($"circle r={radius}", go =>
    {
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.offset = offset;
        return c;
    });

    /// <summary>
    /// Width and height are full sizes, scaled before the turn. A unit box scaled (4, 0.5) has half
    /// sizes 2 and 0.25. Turned 30°, it holds the query center (1.559, 0.9), which lies 1.8 along
    /// its long axis, but (0.616, 0.933) lies 0.5 off that axis, and the query reaches about 0.137
    /// back, short of the 0.387 needed.
    /// </summary>
    private static Shape Box(float w, float h, Vec2 offset = default) => new($"box {w}x{h}", go =>
    {
        var c = go.AddComponent<BoxCollider2D>();
        c.size = new Vec2(w, h);
        c.offset = offset;
        return c;
    });

    /// <summary>
    /// Points are in the object's local space and may be empty. Both triangles run
    /// counterclockwise, so the case with scale (1, -1) also checks that a reversed order of
    /// corners still gives a solid shape.
    /// </summary>
    private static Shape Poly(Vec2[] points) => new($"polygon of {points.Length}", go =>
    {
        var c = go.AddComponent<PolygonCollider2D>();
        c.points = points;
        return c;
    });
}
