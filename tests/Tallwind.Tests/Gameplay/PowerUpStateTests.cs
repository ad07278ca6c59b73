/*
 * Follows one power-up from the panel into the manager's shared powerUps state and on to the
 * obstacles. The first test presses the shield button and watches the countdown and the Changed
 * event; the second sets the state directly, with no view present, and steps a frame after each
 * change so that the obstacles can react.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Gameplay;

/// <summary>The power-up in force is play state: the panel starts it and shows it, the obstacles and the player read it.</summary>
public sealed class PowerUpStateTests
{
    [Fact]
    public void A_panel_button_puts_its_power_up_in_force_for_the_revive_time_and_the_state_counts_it_down()
    {
        using var f = IngameFixture.Start(IngameFixture.Level());
        var state = f.manager.powerUps;
        var changes = new List<(PowerUpType kind, float left)>();
        state.Changed += s => changes.Add((s.Kind, s.TimeLeft));

        f.powerUps.ShieldBUttonClicked();

        // The dial's first step runs at once and takes one frame off.
        Assert.Equal((PowerUpType.SHIELD, f.manager.reviveWaitTime - (1f / 60f)), (state.Kind, state.TimeLeft));
        Assert.Equal(PowerUpType.SHIELD, f.powerUps.powerUpType);
        // With the frame already taken off, 59 more make 60, which is exactly one second.
        f.host.Step(59);
        Assert.Equal(f.manager.reviveWaitTime - 1f, state.TimeLeft, 3);
        f.host.StepSeconds(f.manager.reviveWaitTime);
        Assert.Equal((PowerUpType.NONE, 0f), (state.Kind, state.TimeLeft));
        // Changed fires when the power-up starts, with its full time, and when it ends, but not
        // for each frame of the countdown.
        Assert.Equal([(PowerUpType.SHIELD, f.manager.reviveWaitTime), (PowerUpType.NONE, 0f)], changes);
    }

    [Fact]
    public void Obstacles_follow_the_play_state_in_a_scene_without_any_view()
    {
        var level = IngameFixture.Level(
            mover: "{\"ObstacleID\":\"Obstacle_1\",\"Position\":{\"x\":0,\"y\":5},\"HexColor\":\"FF0000\",\"LimitLeftXAxis\":-3,\"LimitRightXAxis\":3,\"MovingTime\":1}",
            scaler: "{\"ObstacleID\":\"Obstacle_1\",\"Position\":{\"x\":0,\"y\":9},\"HexColor\":\"FF0000\",\"MinScale\":{\"x\":0.5,\"y\":0.5},\"MaxScale\":{\"x\":2,\"y\":2}}",
            rotator: "{\"ObstacleID\":\"Obstacle_1\",\"Position\":{\"x\":0,\"y\":13}}");
        var (host, scene) = GameplayOnlyScene.Start(level, frames: 2);
        Assert.Null(ViewManager.RegisteredFor(host.Engine));
        Assert.Null(scene.ingameManager.levelProblem);
        var obstacles = new List<Component>();
        host.Engine.FindAll(obstacles);
        var mover = Assert.Single(obstacles.OfType<MoverObstacleController>());
        var scaler = Assert.Single(obstacles.OfType<ScalerObstacleController>());
        var rotator = Assert.Single(obstacles.OfType<RotatorObstacleController>());

        // Speed brings these three values to 0 while it lasts.
        scene.ingameManager.powerUps.Set(PowerUpType.SPEED, 5f);
        host.Step(1);
        Assert.Equal((0f, 0f, 0f), (mover.MovingTime, scaler.ScalingTime, rotator.RotateAngle));

        scene.ingameManager.powerUps.Set(PowerUpType.SHIELD, 5f);
        host.Step(1);
        Assert.All(rotator.colliders2D, c => Assert.False(c!.enabled));

        // Ending the power-up must restore what each obstacle had before: MovingTime 1 comes from
        // the level text, while ScalingTime 1 and RotateAngle 90 are used when the text gives
        // none.
        scene.ingameManager.powerUps.Set(PowerUpType.NONE, 0f);
        host.Step(1);
        Assert.Equal((1f, 1f, 90f), (mover.MovingTime, scaler.ScalingTime, rotator.RotateAngle));
        Assert.All(rotator.colliders2D, c => Assert.True(c!.enabled));
    }
}
