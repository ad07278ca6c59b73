/*
 * Checks how transforms combine along a parent chain, in both directions, and how the engine's
 * root list follows reparenting. Objects are made through one engine and placed by local values,
 * then their world values are read back, or the other way round. Rotated positions are compared
 * through AssertNear, as turning by 90 degrees leaves small rounding errors.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each starts with an engine without
    /// objects, which the exact root lists below rely on.
    /// </summary>
    private readonly Engine engine = new HeadlessHost().Engine;

    [Fact]
    public void World_placement_composes_parent_rotation_and_scale()
    {
        var parent = engine.CreateObject("parent");
        parent.transform.localPosition = new Vec3(10, 0, 1);
        parent.transform.localEulerAngles = new Vec3(0, 0, 90);
        parent.transform.localScale = new Vec3(2, 2, 1);
        var child = engine.CreateObject("child", parent);
        child.transform.localPosition = new Vec3(1, 0, 2);

        // Scale comes first, then rotation, then the offset: (1, 0, 2) becomes (2, 0, 2), turned
        // about z (0, 2, 2), and moved by (10, 0, 1) it is (10, 2, 3).
        AssertNear(new Vec3(10, 2, 3), child.transform.position);
        Assert.Equal(90f, child.transform.eulerAngles.z);
        Assert.Equal(new Vec3(2, 2, 1), child.transform.lossyScale);

        child.transform.position = new Vec3(10, 4, 0);
        // The same steps undone: less the parent's position it is (0, 4, -1), turned back (4, 0,
        // -1), and divided by the scale (2, 0, -1).
        AssertNear(new Vec3(2, 0, -1), child.transform.localPosition);
    }

    [Fact]
    public void Moving_a_parent_moves_its_children_and_bumps_their_version()
    {
        var parent = engine.CreateObject("parent");
        var child = engine.CreateObject("child", parent);
        var before = child.transform.version;
        // Read once before the parent moves, so a world position remembered from here would show
        // up as stale below.
        _ = child.transform.position;

        parent.transform.localPosition = new Vec3(0, 5, 0);

        Assert.NotEqual(before, child.transform.version);
        AssertNear(new Vec3(0, 5, 0), child.transform.position);
    }

    [Fact]
    public void Reparenting_keeps_the_root_list_to_parentless_objects_and_refuses_cycles()
    {
        var a = engine.CreateObject("a");
        var b = engine.CreateObject("b");
        b.transform.SetParent(a.transform);
        Assert.Equal(new[] { "a" }, engine.Roots.Select(r => r.name));

        // b already hangs under a, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
        b.transform.SetParent(null);
        Assert.Equal(new[] { "a", "b" }, engine.Roots.Select(r => r.name));
    }

    private static void AssertNear(Vec3 expected, Vec3 actual)
    {
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");
    }
}
