/*
 * Checks the engine's 2D overlap queries, which answer with one collider or null, or fill a buffer
 * in the case of OverlapCircleAll. Most tests place shapes with Circle and Box, query once so that
 * the colliders are known to be findable, change something, and query again at the old and new
 * places. The expected numbers rest on the default shapes, a circle of radius 0.5 and a box of 1
 * by 1, and on probes that mostly reach 0.1.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Physics;

/// <summary>Which colliders a query may find: layers, enabling, activity, movement through the grid, order.</summary>
public sealed class OverlapQueryTests
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so colliders and a changed cell size do not
    /// carry over to another.
    /// </summary>
    private readonly Engine engine = new HeadlessHost().Engine;

    private Physics2D Physics => engine.Physics;

    /// <summary>
    /// Both circles lie under the probe, so the mask alone decides. With layers 3 and 5 both asked
    /// for, the one created first answers; an empty mask finds nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5 }, "on 5")]
    [InlineData(new[] { 3 }, "on 3")]
    [InlineData(new[] { 3, 5 }, "on 3")]
    [InlineData(new[] { 0, 1, 2 }, null)]
    [InlineData(new int[0], null)]
    public void Only_colliders_on_the_masked_layers_are_found(int[] layers, string? expected)
    {
        Circle("on 3", Vec2.zero, layer: 3);
        Circle("on 5", Vec2.zero, layer: 5);

        var found = Physics.OverlapCircle(Vec2.zero, 0.1f, LayerMask.GetMask(layers));

        Assert.Equal(expected, found?.gameObject.name);
    }

    [Fact]
    public void A_layer_change_after_enabling_is_honoured()
    {
        // The query below runs while the layer is still 2, so an answer that relied on the layer
        // seen then would show after the change.
        var c = Circle("mover", Vec2.zero, layer: 2);
        Assert.Same(c, Physics.OverlapCircle(Vec2.zero, 0.1f, LayerMask.GetMask(2)));

        c.gameObject.layer = 7;

        Assert.Null(Physics.OverlapCircle(Vec2.zero, 0.1f, LayerMask.GetMask(2)));
        Assert.Same(c, Physics.OverlapCircle(Vec2.zero, 0.1f, LayerMask.GetMask(7)));
    }

    /// <summary>
    /// C# takes a shift count modulo 32, so without a range check layer 32 would quietly become
    /// layer 0, and -1 would become 31.
    /// </summary>
    [Fact]
    public void Layer_numbers_outside_0_to_31_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask(32));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask(-1));
    }

    /// <summary>
    /// These names are matched by Switch, where any name other than the first two means the parent.
    /// </summary>
    public static TheoryData<string> Switches => ["collider disabled", "object inactive", "parent inactive"];

    [Theory]
    [MemberData(nameof(Switches))]
    public void Switched_off_colliders_are_not_found_and_are_found_again_when_switched_on(string how)
    {
        var parent = engine.CreateObject("parent");
        var c = Circle("target", Vec2.zero, parent: parent);
        Assert.Same(c, Physics.OverlapCircle(Vec2.zero, 0.1f, LayerMask.Everything)); // placed in the grid first

        Switch(how, c, on: false);
        Assert.Null(Physics.OverlapCircle(Vec2.zero, 0.1f, LayerMask.Everything));
        Assert.Null(Physics.OverlapBox(Vec2.zero, Vec2.one, 0f, LayerMask.Everything));
        // The count falls to zero as well, so a switched-off collider leaves the physics set and
        // is not merely passed over by queries.
        Assert.Equal(0, Physics.colliderCount);

        Switch(how, c, on: true);
        Assert.Same(c, Physics.OverlapCircle(Vec2.zero, 0.1f, LayerMask.Everything));
        Assert.Same(c, Physics.OverlapBox(Vec2.zero, Vec2.one, 0f, LayerMask.Everything));
    }

    [Fact]
    public void Colliders_switched_off_in_any_order_stay_off_while_they_move()
    {
        // The circles stand 10 apart with radius 0.5, so each probe can reach just one of them.
        var all = new List<CircleCollider2D>();
        for (var i = 0; i < 6; i++)
        {
            all.Add(Circle($"c{i}", new Vec2(i * 10f, 0f)));
        }
        Assert.Same(all[5], Physics.OverlapCircle(new Vec2(50f, 0f), 0.1f, LayerMask.Everything));

        // Takes out the first, the last and a middle one, then puts the first back, so that
        // removal and return are tried at different positions. c0, c1, c3 and c4 stay on, which
        // gives the count of 4 below.
        all[0].enabled = false;
        all[5].enabled = false;
        all[2].gameObject.SetActive(false);
        all[0].enabled = true;
        // The switched-off ones are moved too: a move must not bring c2 or c5 back into the grid.
        for (var i = 0; i < all.Count; i++)
        {
            all[i].transform.localPosition = new Vec3(i * 10f, 5f, 0f);
        }

        var found = new List<string?>();
        for (var i = 0; i < all.Count; i++)
        {
            found.Add(Physics.OverlapCircle(new Vec2(i * 10f, 5f), 0.1f, LayerMask.Everything)?.gameObject.name);
        }
        Assert.Equal(new[] { "c0", "c1", null, "c3", "c4", null }, found);
        Assert.Equal(4, Physics.colliderCount);
    }

    [Fact]
    public void A_collider_added_to_an_inactive_object_is_found_only_once_it_is_active()
    {
        // The object is inactive before it gets its collider, so activation, not the adding of the
        // component, has to make it findable.
        var go = engine.CreateObject("later");
        go.SetActive(false);
        var c = go.AddComponent<CircleCollider2D>();
        Assert.Null(Physics.OverlapCircle(Vec2.zero, 0.1f, LayerMask.Everything));

        go.SetActive(true);

        Assert.Same(c, Physics.OverlapCircle(Vec2.zero, 0.1f, LayerMask.Everything));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroyed_colliders_are_not_found(bool destroyObject)
    {
        var keep = Circle("keep", new Vec2(3f, 0f));
        var gone = Circle("gone", Vec2.zero);
        Assert.Same(gone, Physics.OverlapCircle(Vec2.zero, 0.1f, LayerMask.Everything));

        if (destroyObject)
        {
            engine.Destroy(gone.gameObject);
        }
        else
        {
            engine.Destroy(gone);
        }

        // No frame is stepped after Destroy, so the collider must be gone from queries at once,
        // whether it or its whole object was destroyed.
        Assert.Null(Physics.OverlapCircle(Vec2.zero, 0.1f, LayerMask.Everything));
        Assert.Same(keep, Physics.OverlapCircle(new Vec2(3f, 0f), 0.1f, LayerMask.Everything));
    }

    /// <summary>
    /// The cases vary the move against the cell size: cells smaller than the box, moves shorter and
    /// longer than a cell, a far jump, and cells much larger than the move. Even the shortest move
    /// clears the old place: at 1.3 the box starts at x = 0.8, out of reach of a 0.1 probe at the
    /// origin.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.3f, 0f)]
    [InlineData(0.5f, 0f, 41.7f)]
    [InlineData(4f, 2.5f, 0f)]
    [InlineData(4f, 0f, 4.2f)]
    [InlineData(4f, -4.3f, 0f)]
    [InlineData(4f, -150f, 900f)]
    [InlineData(1000f, 7f, 3f)]
    public void A_moved_collider_is_found_at_its_new_place_and_not_at_its_old_one(float cellSize, float dx, float dy)
    {
        Physics.cellSize = cellSize;
        var still = Box("still", new Vec2(0f, -3f));
        var mover = Box("mover", Vec2.zero);
        var from = Vec2.zero;
        var to = new Vec2(dx, dy);
        Assert.Same(mover, Physics.OverlapCircle(from, 0.1f, LayerMask.Everything));

        mover.transform.localPosition = to;

        Assert.Null(Physics.OverlapCircle(from, 0.1f, LayerMask.Everything));
        Assert.Same(mover, Physics.OverlapCircle(to, 0.1f, LayerMask.Everything));
        Assert.Same(mover, Physics.OverlapBox(to, new Vec2(0.2f, 0.2f), 10f, LayerMask.Everything));
        Assert.Same(still, Physics.OverlapCircle(new Vec2(0f, -3f), 0.1f, LayerMask.Everything));

        // Going back shows that the cells left behind take the collider again and that the second
        // place is vacated in turn.
        mover.transform.localPosition = Vec3.zero;

        Assert.Same(mover, Physics.OverlapCircle(from, 0.1f, LayerMask.Everything));
        Assert.Null(Physics.OverlapCircle(to, 0.1f, LayerMask.Everything));
    }

    [Fact]
    public void Changing_the_cell_size_keeps_every_collider_findable()
    {
        var near = Box("near", Vec2.zero);
        var far = Circle("far", new Vec2(30f, 70f));
        Assert.Same(near, Physics.OverlapCircle(Vec2.zero, 0.1f, LayerMask.Everything));

        // Changed after the colliders were placed under the old size, so they must be found
        // through cells of the new one.
        Physics.cellSize = 0.75f;

        // Both probes touch near an edge, not at the centre: the box reaches 0.5 each way, and the
        // far circle's top is at y = 70.5.
        Assert.Same(near, Physics.OverlapCircle(new Vec2(0.45f, 0.45f), 0.1f, LayerMask.Everything));
        Assert.Same(far, Physics.OverlapBox(new Vec2(30f, 70.5f), new Vec2(0.2f, 0.2f), 0f, LayerMask.Everything));
    }

    [Fact]
    public void A_collider_moves_with_its_parent()
    {
        var parent = engine.CreateObject("parent");
        var child = Box("child", new Vec2(1f, 0f), parent: parent);
        Assert.Same(child, Physics.OverlapCircle(new Vec2(1f, 0f), 0.1f, LayerMask.Everything));

        // Only the parent moves; the child's local position stays (1, 0), so its world place
        // becomes (21, 30) and must be noticed through the parent.
        parent.transform.localPosition = new Vec3(20f, 30f, 0f);

        Assert.Null(Physics.OverlapCircle(new Vec2(1f, 0f), 0.1f, LayerMask.Everything));
        Assert.Same(child, Physics.OverlapCircle(new Vec2(21f, 30f), 0.1f, LayerMask.Everything));
    }

    [Fact]
    public void Parent_rotation_and_scale_apply_to_a_child_collider()
    {
        var parent = engine.CreateObject("parent");
        parent.transform.localPosition = new Vec3(10f, 0f, 0f);
        parent.transform.localEulerAngles = new Vec3(0f, 0f, 90f);
        parent.transform.localScale = new Vec3(2f, 2f, 1f);
        // The local (1, 0) is scaled to (2, 0), turned to (0, 2), then shifted by 10 in x.
        var child = Box("child", new Vec2(1f, 0f), parent: parent); // world: a 2x2 box centred at (10, 2)

        // The box spans x from 9 to 11 and y from 1 to 3. A 0.1 probe at y = 3.05 reaches down to
        // 2.95 and hits, while one at 3.2 stops at 3.1 and misses. The last probe, at (11, 0),
        // would hit if the parent's rotation were ignored.
        Assert.Same(child, Physics.OverlapCircle(new Vec2(10f, 3.05f), 0.1f, LayerMask.Everything));
        Assert.Same(child, Physics.OverlapCircle(new Vec2(8.95f, 2f), 0.1f, LayerMask.Everything));
        Assert.Null(Physics.OverlapCircle(new Vec2(10f, 3.2f), 0.1f, LayerMask.Everything));
        Assert.Null(Physics.OverlapCircle(new Vec2(11f, 0f), 0.1f, LayerMask.Everything));
    }

    [Fact]
    public void A_polygon_flattened_by_its_parent_is_a_segment_hit_along_it_and_missed_beyond_its_end()
    {
        var parent = engine.CreateObject("parent");
        parent.transform.localScale = new Vec3(0f, 1f, 1f);
        var go = engine.CreateObject("child", parent);
        go.transform.localEulerAngles = new Vec3(0f, 0f, 45f);
        var c = go.AddComponent<PolygonCollider2D>();
        // The 45 degree turn puts the two outer corners at height 1.414, and the parent's zero x
        // scale then presses all three onto x = 0.
        c.points = [new(0f, 0f), new(2f, 0f), new(0f, 2f)]; // in the world: x = 0, y from 0 to 1.414

        // A box of zero size is a point query. The flattened shape has no area, so a hit must come
        // from touching the segment itself.
        Assert.Same(c, Physics.OverlapBox(new Vec2(0f, 1.2f), Vec2.zero, 0f, LayerMask.Everything));
        Assert.Same(c, Physics.OverlapCircle(new Vec2(0.05f, 1.4f), 0.1f, LayerMask.Everything));
        Assert.Null(Physics.OverlapBox(new Vec2(0f, 2f), Vec2.zero, 0f, LayerMask.Everything));
        Assert.Null(Physics.OverlapCircle(new Vec2(0f, 2f), 0.1f, LayerMask.Everything));
    }

    [Fact]
    public void A_child_circle_takes_the_larger_of_its_stretched_world_scales()
    {
        var parent = engine.CreateObject("parent");
        parent.transform.localScale = new Vec3(1f, 3f, 1f);
        var child = Circle("child", Vec2.zero, parent: parent); // radius 0.5, stretched three times
        // The turn lays the child's own x axis along the parent's stretched y. The circle stays
        // round with radius 0.5 * 3 = 1.5, even along world x, which the parent does not stretch:
        // the probe at 1.55 reaches in to 1.45 and hits, the one at 1.65 stops at 1.55 and misses.
        child.transform.localEulerAngles = new Vec3(0f, 0f, 90f);

        Assert.Same(child, Physics.OverlapCircle(new Vec2(1.55f, 0f), 0.1f, LayerMask.Everything));
        Assert.Null(Physics.OverlapCircle(new Vec2(1.65f, 0f), 0.1f, LayerMask.Everything));
    }

    /// <summary>
    /// The test picks the component from these names, and the switch in it tells the two circle
    /// changes apart by the exact text.
    /// </summary>
    public static TheoryData<string> ShapeChanges => ["circle radius", "circle offset", "box size", "polygon points"];

    [Theory]
    [MemberData(nameof(ShapeChanges))]
    public void A_shape_changed_after_enabling_is_queried_as_changed(string change)
    {
        var go = engine.CreateObject("shape");
        var far = new Vec2(5f, 0f);
        Collider2D c = change.StartsWith("circle", StringComparison.Ordinal) ? go.AddComponent<CircleCollider2D>()
            : change == "box size" ? go.AddComponent<BoxCollider2D>()
            : go.AddComponent<PolygonCollider2D>();
        if (c is PolygonCollider2D first)
        {
            // Gives the polygon a bottom edge at y = -0.5, so the same first probe at (0, -0.45)
            // hits all the starting shapes.
            first.points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)];
        }
        Assert.Same(c, Physics.OverlapCircle(new Vec2(0f, -0.45f), 0.1f, LayerMask.Everything));
        Assert.Null(Physics.OverlapCircle(far, 0.1f, LayerMask.Everything));

        // Each change makes the shape reach (5, 0): a radius of 5, a centre moved there, a box 10
        // wide, or a corner put there. The guarded circle case comes first, leaving the offset
        // change to the plain one.
        switch (c)
        {
            case CircleCollider2D circle when change == "circle radius":
                circle.radius = 5f;
                break;
            case CircleCollider2D circle:
                circle.offset = far;
                break;
            case BoxCollider2D box:
                box.size = new Vec2(10f, 1f);
                break;
            case PolygonCollider2D polygon:
                polygon.points = [new(-0.5f, -0.5f), new(5f, 0f), new(0f, 0.5f)];
                break;
        }

        Assert.Same(c, Physics.OverlapCircle(far, 0.1f, LayerMask.Everything));
    }

    [Fact]
    public void A_collider_that_grows_wider_than_many_cells_and_shrinks_again_is_found_only_where_it_is()
    {
        Physics.cellSize = 1f;
        var floor = Box("floor", Vec2.zero);
        Assert.Same(floor, Physics.OverlapCircle(Vec2.zero, 0.1f, LayerMask.Everything));

        // At a cell size of 1 the floor now spans some 500 cells, from x = -250 to 250. The probe
        // at 251 reaches in only to 250.9 and misses.
        floor.size = new Vec2(500f, 1f);
        Assert.Same(floor, Physics.OverlapCircle(new Vec2(-249f, 0f), 0.1f, LayerMask.Everything));
        Assert.Same(floor, Physics.OverlapCircle(new Vec2(249f, 0.4f), 0.1f, LayerMask.Everything));
        Assert.Null(Physics.OverlapCircle(new Vec2(251f, 0f), 0.1f, LayerMask.Everything));

        // Shrunk and moved together, so both the far ends and the old middle must be given up; the
        // new box reaches x = 1, which the probe at 0.9 hits.
        floor.size = new Vec2(2f, 1f);
        floor.transform.localPosition = new Vec3(0f, 50f, 0f);
        Assert.Null(Physics.OverlapCircle(new Vec2(249f, 0f), 0.1f, LayerMask.Everything));
        Assert.Null(Physics.OverlapCircle(Vec2.zero, 0.1f, LayerMask.Everything));
        Assert.Same(floor, Physics.OverlapCircle(new Vec2(0.9f, 50f), 0.1f, LayerMask.Everything));

        // Widened again so that it is switched off while wide, and must vanish from its end as
        // well as its middle.
        floor.size = new Vec2(500f, 1f);
        Assert.Same(floor, Physics.OverlapCircle(new Vec2(200f, 50f), 0.1f, LayerMask.Everything));
        floor.enabled = false;
        Assert.Null(Physics.OverlapCircle(new Vec2(200f, 50f), 0.1f, LayerMask.Everything));
        Assert.Null(Physics.OverlapCircle(new Vec2(0f, 50f), 0.1f, LayerMask.Everything));
    }

    [Fact]
    public void A_query_wider_than_the_level_still_finds_and_misses_exactly()
    {
        var c = Circle("far", new Vec2(1e5f, 0f));

        // The probe's rim passes through the collider's centre, 100,000 away.
        Assert.Same(c, Physics.OverlapCircle(Vec2.zero, 1e5f, LayerMask.Everything));
        // The centres are about 141,421 apart and the radii add up to 100,000.5, so only an exact
        // test after the bounds check gives a miss.
        Assert.Null(Physics.OverlapCircle(new Vec2(0f, 1e5f), 1e5f, LayerMask.Everything)); // bounds overlap, circles do not
    }

    /// <summary>
    /// Comparisons with NaN are false, so a check that only rejects what is too far away would let
    /// NaN through as a hit. An infinite radius also finds nothing, although it would cover the
    /// target.
    /// </summary>
    [Fact]
    public void Queries_with_no_finite_place_find_nothing()
    {
        Circle("target", Vec2.zero);

        Assert.Null(Physics.OverlapCircle(new Vec2(float.NaN, 0f), 1f, LayerMask.Everything));
        Assert.Null(Physics.OverlapCircle(Vec2.zero, float.NaN, LayerMask.Everything));
        Assert.Null(Physics.OverlapCircle(Vec2.zero, float.PositiveInfinity, LayerMask.Everything));
        Assert.Null(Physics.OverlapBox(Vec2.zero, new Vec2(float.NaN, 1f), 0f, LayerMask.Everything));
    }

    [Fact]
    public void A_collider_whose_transform_recovers_from_NaN_is_found_again()
    {
        var c = Circle("target", Vec2.zero);
        c.transform.localScale = new Vec3(float.NaN, 1f, 1f);
        // Queried while the scale is NaN, so the collider goes through the state of having no
        // usable bounds. It must stay known to the physics, or repairing the scale would not bring
        // it back.
        Assert.Null(Physics.OverlapCircle(Vec2.zero, 1f, LayerMask.Everything));

        c.transform.localScale = Vec3.one;

        Assert.Same(c, Physics.OverlapCircle(Vec2.zero, 1f, LayerMask.Everything));
    }

    [Fact]
    public void Among_several_overlaps_the_earliest_created_collider_answers()
    {
        // Made in this order, but spread so the later ones sit in the cells a query walks first.
        Physics.cellSize = 1f;
        // Each centre is about 1.27 from the origin and the radii add up to 1.5, so all three
        // overlap the probe and only the order decides.
        var first = Circle("first", new Vec2(0.9f, 0.9f));
        var second = Circle("second", new Vec2(-0.9f, -0.9f));
        var third = Circle("third", new Vec2(-0.9f, 0.9f));
        Assert.Same(first, Physics.OverlapCircle(Vec2.zero, 1f, LayerMask.Everything));
        Assert.Same(first, Physics.OverlapBox(Vec2.zero, new Vec2(2f, 2f), 0f, LayerMask.Everything));

        first.enabled = false;
        Assert.Same(second, Physics.OverlapCircle(Vec2.zero, 1f, LayerMask.Everything));

        second.transform.localPosition = new Vec3(-0.5f, -0.5f, 0f); // moving changes neither cells' order nor the answer
        // Switching the first back on gives it its old rank: creation counts, not the latest
        // enabling.
        first.enabled = true;
        Assert.Same(first, Physics.OverlapCircle(Vec2.zero, 1f, LayerMask.Everything));
        Assert.Same(third, Physics.OverlapCircle(new Vec2(-0.9f, 0.9f), 0.1f, LayerMask.Everything));
    }

    [Fact]
    public void OverlapCircleAll_fills_the_buffer_in_creation_order_keeping_the_earliest()
    {
        Physics.cellSize = 1f;
        var made = new List<Collider2D>();
        for (var i = 0; i < 6; i++)
        {
            // Alternate sides so creation order differs from any walk order of the cells.
            made.Add(Circle($"c{i}", new Vec2(i % 2 == 0 ? 1.5f - i * 0.2f : -1.5f + i * 0.2f, 0f)));
        }
        Circle("outside", new Vec2(5f, 0f));
        // A switched-off collider must leave no gap in the buffer: c3 follows c1 directly in both
        // answers.
        made[2].enabled = false;

        var roomy = new Collider2D[10];
        var all = Physics.OverlapCircleAll(Vec2.zero, 1.5f, LayerMask.Everything, roomy);
        // Room for three of the five hits: the three created earliest are kept, whatever order the
        // cells are walked in.
        var tight = new Collider2D[3];
        var some = Physics.OverlapCircleAll(Vec2.zero, 1.5f, LayerMask.Everything, tight);

        Assert.Equal(new[] { "c0", "c1", "c3", "c4", "c5" }, roomy.Take(all).Select(c => c.gameObject.name));
        Assert.Equal(new[] { "c0", "c1", "c3" }, tight.Take(some).Select(c => c.gameObject.name));
        // The buffer was filled by an earlier query, so callers must go by the returned count and
        // not by what the array holds.
        Assert.Equal(0, Physics.OverlapCircleAll(new Vec2(50f, 0f), 1f, LayerMask.Everything, roomy));
    }

    [Fact]
    public void Queries_allocate_nothing_once_running_even_while_colliders_move()
    {
        var movers = new List<Collider2D>();
        for (var i = 0; i < 200; i++)
        {
            // Every third mover is a circle, in a block 10 wide and 20 high, so both shape types
            // are updated and queried.
            movers.Add(i % 3 == 0 ? Circle($"c{i}", new Vec2(i % 10, i / 10)) : Box($"b{i}", new Vec2(i % 10, i / 10)));
        }
        // Made once outside Frame, so it does not count towards the measured bytes.
        var buffer = new Collider2D[8];
        void Frame(int f)
        {
            for (var i = 0; i < movers.Count; i++)
            {
                // Slide back and forth over cell edges, turn and pulse, as obstacles do.
                var t = movers[i].transform;
                // Adding i to the phase puts neighbours at different points of their slide, so
                // they cross cell edges in different frames.
                t.localPosition = new Vec3(i % 10 + MathF.Sin(f * 0.1f + i) * 3f, i / 10, 0f);
                t.localEulerAngles = new Vec3(0f, 0f, f * 3f);
                t.localScale = new Vec3(1f + 0.5f * MathF.Sin(f * 0.2f), 1f, 1f);
            }
            Physics.OverlapCircle(new Vec2(f % 10, f % 20), 0.5f, LayerMask.Everything);
            Physics.OverlapBox(new Vec2(f % 10, 5f), Vec2.one, 30f, LayerMask.Everything);
            Physics.OverlapCircleAll(new Vec2(5f, f % 20), 2f, LayerMask.Everything, buffer);
        }
        // The warm-up plays the same 200 frame numbers as the measured loop, so lists and cells
        // have already grown to the sizes that loop needs.
        for (var f = 0; f < 200; f++)
        {
            Frame(f); // every cell the movers reach is in use at least once
        }

        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // the exact zero asked for below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 200; f++)
        {
            Frame(f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Turns the collider off or on by one of the ways in Switches. The default case needs a
    /// collider made with a parent.
    /// </summary>
    private void Switch(string how, Collider2D c, bool on)
    {
        switch (how)
        {
            case "collider disabled":
                c.enabled = on;
                break;
            case "object inactive":
                c.gameObject.SetActive(on);
                break;
            default:
                c.transform.parent!.gameObject.SetActive(on);
                break;
        }
    }

    /// <summary>
    /// Sets the layer and position before adding the collider, so it is enabled already in its
    /// place, and moves or layer changes are left to the tests. Without a parent, local and world
    /// position are the same.
    /// </summary>
    private CircleCollider2D Circle(string name, Vec2 at, int layer = 0, GameObject? parent = null)
    {
        var go = engine.CreateObject(name, parent);
        go.layer = layer;
        go.transform.localPosition = at;
        return go.AddComponent<CircleCollider2D>();
    }

    private BoxCollider2D Box(string name, Vec2 at, GameObject? parent = null)
    {
        var go = engine.CreateObject(name, parent);
        go.transform.localPosition = at;
        return go.AddComponent<BoxCollider2D>();
    }
}
