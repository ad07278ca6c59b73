/*
 * Checks how the camera trails the player's height, running the headless game at 1/60 s a frame.
 * Tests share no state: each starts its own level, places the player by hand, steps the host and
 * reads the camera's transform. The height aimed for is the player's plus the offset of 3. Death
 * and the pause at the finish line suspend the following, while ResetPosition moves the camera
 * even during death.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Gameplay;

public sealed class CameraFollowTests
{
    [Fact]
    public void The_camera_keeps_its_offset_to_a_living_player_gliding_only_vertically()
    {
        using var f = IngameFixture.Start(IngameFixture.Level(), s => s.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 1));
        var camera = f.scene.camera.transform;

        Assert.Equal(new Vec3(0f, 3f, -10f), f.scene.cameraController.offset);
        f.PlaceAt(4f, 12f);
        f.host.Step(30);
        // The covered share of the 12 units between 3 and 15: 0.8 to 0.9 after half a second means
        // a height of 12.6 to 13.8.
        var closed = (camera.position.y - 3f) / 12f;
        f.host.Step(30);
        var closedLater = (camera.position.y - 3f) / 12f;
        f.host.Step(120);

        Assert.InRange(closed, 0.8f, 0.9f);
        Assert.InRange(closedLater, 0.98f, 1f);
        Assert.Equal(15f, camera.position.y, 1e-3f);
        Assert.Equal(0f, camera.position.x);
        Assert.Equal(-10f, camera.position.z);
    }

    [Fact]
    public void The_camera_never_passes_the_follow_height()
    {
        using var f = IngameFixture.Start(IngameFixture.Level());
        var camera = f.scene.camera.transform;
        f.PlaceAt(0f, 10f);

        var highest = float.MinValue;
        // The height is read after each frame, because an overshoot that settled again would
        // escape a single check at the end.
        for (var i = 0; i < 240; i++)
        {
            f.host.Step(1);
            highest = MathF.Max(highest, camera.position.y);
        }

        Assert.True(highest <= 13f);
    }

    [Fact]
    public void The_camera_waits_where_the_player_died_and_glides_back_down_once_it_lives_again()
    {
        using var f = IngameFixture.Start(IngameFixture.Level(lives: 3, single: IngameFixture.Block(0f, 12f)));
        var camera = f.scene.camera.transform;
        f.PlaceAt(0f, 11f);
        f.host.Step(240);
        f.PlaceAt(0f, 12f);
        f.host.Step(1);
        Assert.Equal(PlayerState.Player_Died, f.player.PlayerState);
        var high = camera.position.y;

        // Together with the frame of the death this makes 60 frames, one second, in which the
        // height may not change at all.
        f.host.Step(59);
        Assert.Equal(high, camera.position.y);
        f.host.Step(1);
        f.host.Step(180);

        Assert.Equal(3f, camera.position.y, 1e-2f);
    }

    [Fact]
    public void A_player_paused_at_the_finish_line_is_not_followed()
    {
        using var f = IngameFixture.Start(IngameFixture.Level(items: IngameFixture.Item(3f, 1f)));
        var camera = f.scene.camera.transform;
        f.PlaceAt(0f, 16f);
        f.host.Step(1);
        Assert.Equal(PlayerState.Player_Prepare, f.player.PlayerState);
        var at = camera.position.y;

        f.host.Step(11);

        Assert.Equal(at, camera.position.y);
        f.host.Step(2);
        Assert.NotEqual(at, camera.position.y);
    }

    [Fact]
    public void Reset_position_glides_to_the_follow_height_in_half_a_second_even_while_the_player_is_dead()
    {
        using var f = IngameFixture.Start(IngameFixture.Level(lives: 3, single: IngameFixture.Block(0f, 12f)));
        var camera = f.scene.camera.transform;
        f.PlaceAt(0f, 12f);
        f.host.Step(1);
        Assert.Equal(PlayerState.Player_Died, f.player.PlayerState);
        camera.position = new Vec3(0f, 30f, -10f);

        f.scene.cameraController.ResetPosition();
        f.host.Step(14);
        Assert.InRange(camera.position.y, 15.5f, 29f);
        // 14 + 17 = 31 frames, one more than half a second and too few for the player to live
        // again, so the target stays 12 + 3 = 15.
        f.host.Step(17);

        Assert.Equal(15f, camera.position.y, 1e-4f);
        Assert.Equal(0f, camera.position.x);
    }
}
