/*
 * Starts the in-game scene from a level that holds one obstacle, then writes the active power-up
 * type straight into the fixture's panel and watches the obstacle over the next frames. The
 * controllers respond while a frame runs, so a change of type shows after the following Step and
 * not at the assignment. Expected values rest on 60 frames to the second. Scene starts the
 * fixture, which each test disposes at its end, and Single fetches the obstacle's controller from
 * it.
 */
using Tallwind.Platform;
using Tallwind.Tests.Gameplay;
using Tarnix;

namespace Tallwind.Tests.Obstacles;

/// <summary>How each obstacle kind reacts, frame by frame, to the power-up the in-game panel says is active.</summary>
public sealed class ObstaclePowerUpTests
{
    [Fact]
    public void A_mover_freezes_mid_leg_under_speed_and_after_the_rest_goes_on_from_where_it_froze()
    {
        using var f = Scene(IngameFixture.Level(mover: "{\"ObstacleID\":\"Obstacle_1\",\"Position\":{\"x\":0,\"y\":5},\"HexColor\":\"FF0000\",\"LimitLeftXAxis\":-3,\"LimitRightXAxis\":3,\"MovingTime\":1,\"MovingDelay\":0.25}"));
        var mover = Single<MoverObstacleController>(f);
        f.host.Step(20);
        var x = mover.transform.position.x;
        // 20 frames are a third of the 1 s leg from 0 to 2.675, about 0.89, so the mover is well
        // clear of both ends when it freezes.
        Assert.InRange(x, 0.5f, 1.5f);

        f.powerUps.powerUpType = PowerUpType.SPEED;
        f.host.Step(1);
        // Read after one frame under SPEED, because the type set above takes effect during that
        // frame.
        var frozen = mover.transform.position.x;
        f.host.Step(12);
        Assert.Equal(frozen, mover.transform.position.x);
        // The freeze shows as a moving time of 0; the level's value of 1 must come back once the
        // power-up ends.
        Assert.Equal(0f, mover.MovingTime);

        f.powerUps.powerUpType = PowerUpType.NONE;
        // The rest of 0.25 s is 15 frames. 13 have passed under SPEED, so 4 more reach the next
        // leg, which heads left and makes x smaller than the frozen value.
        f.host.Step(4);
        Assert.Equal(1f, mover.MovingTime);
        Assert.True(mover.transform.position.x < frozen, "the next leg after the rest runs left from the frozen point");
    }

    [Fact]
    public void A_rotator_finishes_its_step_under_speed_then_stands_still_and_turns_by_its_angle_again_afterwards()
    {
        // A turn of 90° at 180° per second takes 30 frames, and the rest after it 15.
        using var f = Scene(IngameFixture.Level(rotator: "{\"ObstacleID\":\"Obstacle_1\",\"Position\":{\"x\":0,\"y\":5},\"RotateAngle\":90,\"RotatingSpeed\":180,\"RotatingDelay\":0.25}"));
        var rotator = Single<RotatorObstacleController>(f);
        f.host.Step(4);

        f.powerUps.powerUpType = PowerUpType.SPEED;
        // With the 4 frames already run this makes 34, enough to end the turn that was under way,
        // so the rotator stops at 90° and not part way.
        f.host.Step(30);
        Assert.Equal(90f, rotator.transform.eulerAngles.z, 1e-3f);
        // Another rest and turn would need 45 frames, so 60 without change show that no new step
        // was made.
        f.host.Step(60);
        Assert.Equal(90f, rotator.transform.eulerAngles.z, 1e-3f);

        f.powerUps.powerUpType = PowerUpType.NONE;
        f.host.Step(90);
        Assert.Equal(90f, rotator.RotateAngle);
        Assert.NotEqual(90f, rotator.transform.eulerAngles.z, 1e-1f);
    }

    [Fact]
    public void A_shield_switches_a_rotators_colliders_off_so_the_player_passes_and_they_are_on_again_without_it()
    {
        // A rotate angle of 0 keeps the obstacle in one orientation, so the overlap query at its
        // centre depends on the colliders alone and not on the moment it is made.
        using var f = Scene(IngameFixture.Level(lives: 3, rotator: "{\"ObstacleID\":\"Obstacle_2\",\"Position\":{\"x\":0,\"y\":5},\"RotateAngle\":0}"));
        var rotator = Single<RotatorObstacleController>(f);
        f.host.Step(1);

        f.powerUps.powerUpType = PowerUpType.SHIELD;
        f.host.Step(1);
        Assert.All(rotator.colliders2D, c => Assert.False(c!.enabled));
        Assert.Null(f.engine.Physics.OverlapCircle(new Vec2(0f, 5f), 0.2f, GameplayLayers.ObstacleMask));

        // Going from SHIELD to BLAST must not bring the colliders back; they return in the first
        // frame with NONE.
        f.powerUps.powerUpType = PowerUpType.BLAST;
        f.host.Step(1);
        Assert.All(rotator.colliders2D, c => Assert.False(c!.enabled));

        f.powerUps.powerUpType = PowerUpType.NONE;
        f.host.Step(1);
        Assert.All(rotator.colliders2D, c => Assert.True(c!.enabled));
    }

    [Fact]
    public void A_scaler_holds_its_size_under_speed_and_keeps_its_scaling_time_afterwards()
    {
        using var f = Scene(IngameFixture.Level(scaler: "{\"ObstacleID\":\"Obstacle_1\",\"Position\":{\"x\":0,\"y\":5},\"HexColor\":\"FFFF00\",\"MinScale\":{\"x\":1,\"y\":1},\"MaxScale\":{\"x\":2,\"y\":2},\"ScalingTime\":2.5,\"ScaleDelay\":0.25}"));
        var scaler = Single<ScalerObstacleController>(f);
        f.host.Step(30);

        f.powerUps.powerUpType = PowerUpType.SPEED;
        f.host.Step(1);
        // The size is taken after one frame under SPEED. By then about a fifth of the 2.5 s growth
        // has run, so the scaler is held between its two sizes.
        var held = scaler.transform.localScale;
        f.host.Step(40);
        Assert.Equal(held, scaler.transform.localScale);

        f.powerUps.powerUpType = PowerUpType.NONE;
        f.host.Step(1);
        Assert.Equal(2.5f, scaler.ScalingTime);
        // 20 frames outlast the 15 of the rest, so the size must have begun to change again.
        f.host.Step(20);
        Assert.NotEqual(held, scaler.transform.localScale);
    }

    [Fact]
    public void A_scroller_stops_and_stops_spinning_under_speed_and_resumes_at_the_level_speed()
    {
        using var f = Scene(IngameFixture.Level(scroller: "{\"ObstacleID\":\"Obstacle_1\",\"Position\":{\"x\":0,\"y\":5},\"HexColor\":\"00FFFF\",\"ScrollingSpeed\":3}"));
        var scroller = Single<ScrollerObstacleController>(f);
        f.host.Step(2);

        f.powerUps.powerUpType = PowerUpType.SPEED;
        f.host.Step(1);
        var x = scroller.containerTrans.localPosition.x;
        var spin = scroller.containerTrans.GetChild(0).localEulerAngles.z;
        f.host.Step(20);
        Assert.Equal(x, scroller.containerTrans.localPosition.x);
        Assert.Equal(spin, scroller.containerTrans.GetChild(0).localEulerAngles.z);

        f.powerUps.powerUpType = PowerUpType.NONE;
        // This frame brings the speed back but does not yet move the row: 61 frames run in total,
        // while the expected 3 units are 60 frames at 3 units per second.
        f.host.Step(1);
        f.host.Step(60);
        Assert.Equal(3f, scroller.ScrollingSpeed);
        Assert.Equal(x - 3f, scroller.containerTrans.localPosition.x, 1e-3f);
    }

    [Theory]
    [InlineData(PowerUpType.NONE, true)]
    [InlineData(PowerUpType.SHIELD, false)]
    [InlineData(PowerUpType.SPEED, false)]
    [InlineData(PowerUpType.BLAST, false)]
    public void A_static_obstacle_switches_its_collider_back_on_only_in_a_frame_without_a_power_up(PowerUpType power, bool on)
    {
        using var f = Scene(IngameFixture.Level(single: IngameFixture.Block(0f, 5f)));
        var single = Single<SingleObstacleController>(f);
        f.powerUps.powerUpType = power;
        // Switched off by hand, so the result depends on what the controller does in the one frame
        // that follows: with NONE it switches the collider on, with any other type it leaves it
        // off.
        single.obstacleCollider!.enabled = false;

        f.host.Step(1);

        Assert.Equal(on, single.obstacleCollider.enabled);
    }

    /// <summary>
    /// The first string serves as the failure message that names the kind; the second is the level
    /// to start.
    /// </summary>
    public static TheoryData<string, string> QuietObstacles => new()
    {
        { "single", IngameFixture.Level(single: IngameFixture.Block(0f, 5f)) },
        { "mover", IngameFixture.Level(mover: "{\"ObstacleID\":\"Obstacle_1\",\"Position\":{\"x\":0,\"y\":5},\"HexColor\":\"FF0000\",\"LimitLeftXAxis\":-3,\"LimitRightXAxis\":3,\"MovingTime\":1,\"MovingDelay\":0.25}") },
        { "rotator", IngameFixture.Level(rotator: "{\"ObstacleID\":\"Obstacle_2\",\"Position\":{\"x\":0,\"y\":5},\"RotateAngle\":90,\"RotatingSpeed\":180}") },
        { "scaler", IngameFixture.Level(scaler: "{\"ObstacleID\":\"Obstacle_1\",\"Position\":{\"x\":0,\"y\":5},\"HexColor\":\"FFFF00\",\"MinScale\":{\"x\":1,\"y\":1},\"MaxScale\":{\"x\":2,\"y\":2},\"ScalingTime\":1,\"ScaleDelay\":0.25}") },
    };

    [Theory]
    [MemberData(nameof(QuietObstacles))]
    public void A_collider_switched_off_after_quiet_frames_is_on_again_the_next_frame_and_again_after_a_shield(string kind, string level)
    {
        using var f = Scene(level);
        var colliders = new List<Collider2D>();
        // Searching for the base controller type lets one test body serve every row, and colliders
        // are gathered from child objects too.
        Single<ObstacleController>(f).gameObject.GetComponentsInChildren(colliders);
        // Assert.All passes on an empty list, so without this check an obstacle with no colliders
        // would pass unnoticed.
        Assert.NotEmpty(colliders);
        // The long quiet run matters: a controller that touched its colliders just when the
        // power-up type changed would leave them off in the check below.
        f.host.Step(30);

        colliders.ForEach(c => c.enabled = false);
        f.host.Step(1);
        Assert.All(colliders, c => Assert.True(c.enabled, kind));

        f.powerUps.powerUpType = PowerUpType.SHIELD;
        f.host.Step(5);
        f.powerUps.powerUpType = PowerUpType.NONE;
        // Repeats the quiet run after a shield has come and gone, so that state left over from the
        // shield cannot stop the colliders from being switched on again.
        f.host.Step(30);
        colliders.ForEach(c => c.enabled = false);
        f.host.Step(1);
        Assert.All(colliders, c => Assert.True(c.enabled, kind));
    }

    private static IngameFixture Scene(string level) => IngameFixture.Start(level);

    /// <summary>
    /// Fails when the scene holds none or more than one match, so a level passed to these tests
    /// must contain exactly one obstacle of the requested type.
    /// </summary>
    private static T Single<T>(IngameFixture f)
        where T : class
    {
        var found = new List<T>();
        f.engine.FindAll(found);
        return Assert.Single(found);
    }
}
