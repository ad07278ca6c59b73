/*
 * Pins down what PoolManager promises its callers: which template a request picks, that each
 * answer is a new copy, whether that copy comes back active, and which manager is registered. The
 * first two tests fill the mover array by hand with marked templates, so that templates with equal
 * identifiers can be told apart; the others use the game's own pools from
 * GameplayContent.BuildPools. xUnit makes a new instance of the class for each case, so the host
 * and its engine are not shared between them.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Obstacles;

public sealed class PoolManagerTests
{
    private readonly HeadlessHost host = new();

    // A copy takes its template's name, so the mark that tells templates apart is a child's name.
    private static ObstacleTemplate Marked(string id, ObstacleType kind, string mark) => new(id, kind, e =>
    {
        var go = e.CreateObject("Marked");
        // The assertions read the mark as child 0 of the copy, so it has to be the first child
        // made under the root.
        e.CreateObject(mark, go);
        // The mover controller is added whatever the kind says, which lets a template marked
        // SINGLE_STATIC still answer a mover request.
        go.AddComponent<MoverObstacleController>();
        return go;
    });

    /// <summary>
    /// Obstacle_1 stands twice in the array and must give "first", not "duplicate". A different
    /// case, a trailing space and an empty identifier find no template and give null.
    /// </summary>
    [Theory]
    [InlineData("Obstacle_1", "first")]
    [InlineData("Obstacle_2", "second")]
    [InlineData("obstacle_1", null)]
    [InlineData("Obstacle_1 ", null)]
    [InlineData("", null)]
    public void A_request_copies_the_first_template_whose_identifier_matches_exactly(string requested, string? copied)
    {
        var pools = host.Engine.CreateObject("Pools").AddComponent(new PoolManager
        {
            moverObstacleControlTemplates =
            [
                Marked("Obstacle_1", ObstacleType.MOVER, "first"),
                Marked("Obstacle_2", ObstacleType.MOVER, "second"),
                Marked("Obstacle_1", ObstacleType.MOVER, "duplicate"),
            ],
        });

        var mover = pools.GetMoverObstacleControl(requested);

        // With no match the whole chain is null, which equals the null expected by the last three
        // cases.
        Assert.Equal(copied, mover?.transform.GetChild(0).gameObject.name);
        if (mover is not null)
        {
            Assert.Equal(requested, mover.gameObject.GetComponent<ObstacleIdentifier>()!.ObstacleID);
            Assert.True(mover.gameObject.activeSelf);
            Assert.Equal(Vec3.zero, mover.transform.position);
            Assert.Null(mover.transform.parent);
        }
    }

    [Fact]
    public void Each_request_makes_a_new_copy_and_the_array_not_the_kind_decides_where_a_template_is_found()
    {
        var staticInMoverArray = Marked("Obstacle_1", ObstacleType.SINGLE_STATIC, "static");
        var pools = host.Engine.CreateObject("Pools").AddComponent(new PoolManager { moverObstacleControlTemplates = [staticInMoverArray] });

        var a = pools.GetMoverObstacleControl("Obstacle_1");
        var b = pools.GetMoverObstacleControl("Obstacle_1");

        Assert.NotNull(a);
        Assert.NotSame(a, b);
        Assert.NotSame(a!.gameObject, b!.gameObject);
        // The kind says static but the template lies in the mover array, so a request for a static
        // obstacle must not find it.
        Assert.Null(pools.GetSingleObstacle("Obstacle_1"));
        Assert.Equal(ObstacleType.SINGLE_STATIC, a.gameObject.GetComponent<ObstacleIdentifier>()!.ObstacleType);
    }

    [Fact]
    public void Items_and_static_obstacles_come_back_inactive_and_the_controller_kinds_active()
    {
        var pools = GameplayContent.BuildPools(host.Engine);

        var item = pools.GetCollectableItemControl()!;
        var single = pools.GetSingleObstacle("Obstacle_3")!;
        var scroller = pools.GetScrollerObstacleControl("Obstacle_2")!;
        var rotator = pools.GetRotatorObstacleControl("Obstacle_3")!;
        var scaler = pools.GetScalerObstacleControl("Obstacle_1")!;
        // The states are read after two frames, so they must also outlast whatever the components
        // do once frames run.
        host.Step(2);

        Assert.False(item.gameObject.activeSelf);
        Assert.False(single.activeSelf);
        Assert.True(scroller.gameObject.activeSelf && rotator.gameObject.activeSelf && scaler.gameObject.activeSelf);
        // An item that is only fetched, and still inactive, must not start a power-up.
        Assert.Equal(PowerUpType.NONE, ActivePowerUp.In(host.Engine));
    }

    [Fact]
    public void Every_kind_has_three_templates_named_Obstacle_1_to_3_and_scrollers_have_five_pieces_or_more()
    {
        var pools = GameplayContent.BuildPools(host.Engine);
        foreach (var kind in new[] { ObstacleType.SINGLE_STATIC, ObstacleType.SCROLLER, ObstacleType.MOVER, ObstacleType.ROTATOR, ObstacleType.SCALER })
        {
            Assert.Equal(new[] { "Obstacle_1", "Obstacle_2", "Obstacle_3" }, pools.TemplatesOf(kind).Select(t => t.ObstacleID));
            Assert.All(pools.TemplatesOf(kind), t => Assert.Equal(kind, t.ObstacleType));
        }
        foreach (var template in pools.scrollerObstacleControlTemplates)
        {
            var row = template.Create(host.Engine).GetComponent<ScrollerObstacleController>()!;
            Assert.True(row.containerTrans.childCount >= 5);
            host.Step(1);
            // The span from first to last piece must be a whole number to three decimals: five
            // pieces 1.25 apart span 5 and pass, while 1.3 apart they span 5.2 and fail.
            Assert.Equal(Math.Round(row.obstacleDistance * (row.containerTrans.childCount - 1)), row.obstacleDistance * (row.containerTrans.childCount - 1), 3);
        }
    }

    [Fact]
    public void A_newer_pool_manager_replaces_the_registered_one()
    {
        // Instance takes no engine, so the test enters its own before reading it.
        using var world = host.Engine.Enter();
        var first = GameplayContent.BuildPools(host.Engine);
        var second = GameplayContent.BuildPools(host.Engine);

        Assert.True(first.isDestroyed);
        Assert.Same(second, PoolManager.Instance);
        // Destroying the registered manager leaves none; the registration does not fall back to
        // the first.
        host.Engine.Destroy(second.gameObject);
        Assert.Null(PoolManager.Instance);
    }
}
