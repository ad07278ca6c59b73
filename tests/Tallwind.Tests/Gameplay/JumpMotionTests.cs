/*
 * Checks the player's path through the jump arc, the fall, the wrap at the side edges and the stop
 * once the level is completed. A test places the player, starts a jump by a tap or by running
 * CRJumping directly, and Trace reads the position after each frame. A jump lasts eight frames,
 * but the readings differ by one: a tapped jump shows its start at index 0 and ends at index 8, a
 * directly started one ends at index 7.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Gameplay;

/// <summary>The jump arc and the fall, stepped at 1/8 s so each point can be worked out by hand.</summary>
public sealed class JumpMotionTests
{
    /// <summary>
    /// Floats between 16 and 32 lie about 2e-6 apart, so this leaves room for rounding to add up
    /// over a trace while staying far below one frame's movement.
    /// </summary>
    private const float Tolerance = 2e-4f;

    // sin(k·π/8)·5 for k = 1..4: the arc's height at each eighth of the jumping time.
    private const float H1 = 1.9134172f;
    private const float H2 = 3.5355339f;
    private const float H3 = 4.6193977f;

    [Fact]
    public void A_tap_at_the_players_own_x_rises_5_units_comes_back_in_1_second_then_falls_ever_faster()
    {
        using var f = IngameFixture.Start(IngameFixture.Level(), frameSeconds: 0.125);
        f.PlaceAt(0f, 20f);

        f.TapWorld(0f, 20f);
        var ys = Trace(f, 12, p => p.y);

        // Fall: speed -25/3, direction (0, 1.5) turning towards (0, 1); s = v·dt - 25·dt²/2.
        float[] expected =
        [
            20f, 20f + H1, 20f + H2, 20f + H3, 25f, 20f + H3, 20f + H2, 20f + H1, 20f,
            20f - 1.5f * 1.2369792f,
            20f - 1.5f * 1.2369792f - 1.375f * 1.6276042f,
            20f - 1.5f * 1.2369792f - 1.375f * 1.6276042f - 1.28125f * 2.0182292f,
        ];
        // The fall frames use speeds 8.333, 11.458 and 14.583; the first covers 8.333 / 8 + 25 /
        // 128 = 1.23698. The direction's y exceeds 1 by 0.5, 0.375 and 0.28125, losing a quarter
        // of the excess each frame.
        AssertClose(expected, ys);
        // Each fall frame adds 25 / 8 = 3.125 of speed, yet after three frames only two steps
        // show: the field holds the speed the third frame moved with, -14.583.
        Assert.Equal(-25f / 3f - 2f * 3.125f, f.player.currentJumpVelocity, 1e-3f);
    }

    [Fact]
    public void A_tap_8_units_to_the_right_passes_the_middle_5_up_ends_at_the_start_height_and_falls_on_drifting_right()
    {
        using var f = IngameFixture.Start(IngameFixture.Level(), frameSeconds: 0.125);
        f.PlaceAt(-4f, 20f);

        f.TapWorld(4f, 20f);
        var points = Trace(f, 10, p => p);

        Assert.Equal(0f, points[4].x, 1e-3f);
        Assert.Equal(25f, points[4].y, 1e-3f);
        Assert.Equal(4f, points[8].x, 1e-3f);
        Assert.Equal(20f, points[8].y, 1e-3f);
        Assert.True(points[9].x > points[8].x);
        Assert.True(points[9].y < points[8].y);
    }

    /// <summary>
    /// From -4.4 to 4.4 is 8.8 units, so the jump is cut to 8 and lands at 3.6, and the mirrored
    /// case at -3.6. The other two, 3 and 6 units long, reach the tapped x.
    /// </summary>
    [Theory]
    [InlineData(-4.4f, 4.4f, 3.6f)]
    [InlineData(4.4f, -4.4f, -3.6f)]
    [InlineData(2f, -1f, -1f)]
    [InlineData(-3f, 3f, 3f)]
    public void A_jump_ends_at_the_tapped_x_but_at_most_8_units_away(float from, float tapped, float lands)
    {
        using var f = IngameFixture.Start(IngameFixture.Level(), frameSeconds: 0.125);
        f.PlaceAt(from, 20f);

        f.TapWorld(tapped, 20f);
        var points = Trace(f, 9, p => p);

        Assert.Equal(lands, points[8].x, 1e-3f);
        Assert.Equal(20f, points[8].y, 1e-3f);
    }

    [Fact]
    public void Tapping_at_the_top_of_each_arc_climbs_5_units_per_jump()
    {
        using var f = IngameFixture.Start(IngameFixture.Level(), frameSeconds: 0.125);
        f.PlaceAt(0f, 20f);

        f.TapWorld(0f, 20f);
        // One frame shows the start and four more reach the top, so the next tap begins a new arc
        // from 25 instead of letting the old one come down.
        f.host.Step(5);
        Assert.Equal(25f, f.player.transform.position.y, 1e-3f);
        f.TapWorld(0f, 25f);
        f.host.Step(5);
        Assert.Equal(30f, f.player.transform.position.y, 1e-3f);
        f.TapWorld(0f, 30f);
        var ys = Trace(f, 9, p => p.y);

        Assert.Equal(35f, ys[4], 1e-3f);
        Assert.Equal(30f, ys[8], 1e-3f);
    }

    [Fact]
    public void A_jump_across_the_right_edge_comes_back_at_the_left_edge_and_lands_a_screen_width_left_of_its_target()
    {
        using var f = IngameFixture.Start(IngameFixture.Level(), frameSeconds: 0.125);
        f.PlaceAt(3f, 20f);
        f.host.Step(1);

        f.player.cRJumping = f.player.StartCoroutine(f.player.CRJumping(6f));
        // The view is 9 units wide: the point after 4.875 would be 5.25 and reads 5.25 - 9 =
        // -3.75, and the target 6 becomes -3.
        var xs = Trace(f, 8, p => p.x);

        // Out at 4.875 (past 1.01 of the view); the arc now runs from -6 to -3.
        AssertClose([3.375f, 3.75f, 4.125f, 4.5f, 4.875f, -3.75f, -3.375f, -3f], xs);
        Assert.True(f.player.isFlipped);
        Assert.Equal(0f, f.scene.camera.transform.position.x);
    }

    [Fact]
    public void A_fall_wraps_at_a_side_edge_every_time_it_crosses_one()
    {
        using var f = IngameFixture.Start(IngameFixture.Level(), frameSeconds: 0.125);
        f.PlaceAt(-2f, 20f);
        f.host.Step(1);

        f.player.cRJumping = f.player.StartCoroutine(f.player.CRJumping(4.4f));
        var xs = Trace(f, 11, p => p.x);

        Assert.Equal(4.4f, xs[7], 1e-3f);
        // The path starts at negative x, so only a negative value after index 7, where the arc
        // ends, counts as a wrap. Without one the index is -1 and the next assert fails, printing
        // the trace.
        var wrapped = xs.FindIndex(x => x < 0f && xs.IndexOf(x) > 7);
        Assert.True(wrapped > 8, string.Join(", ", xs));
        Assert.InRange(xs[wrapped], -4.5f, -3.5f);
        // 1.01 of a 9-unit view starting at -4.5 lies at 4.59, which the player must have reached
        // in the frame before it wraps.
        Assert.True(xs[wrapped - 1] >= 4.59f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_jumping_time_of_0_or_less_makes_the_arc_end_at_once_and_the_player_falls_without_NaN(float jumpingTime)
    {
        using var f = IngameFixture.Start(IngameFixture.Level(), frameSeconds: 0.125);
        f.player.jumpingTime = jumpingTime;
        f.PlaceAt(1f, 40f);

        f.TapWorld(1f, 40f);
        var points = Trace(f, 6, p => p);

        // Elapsed time divided by a jumping time of 0 would be infinite or NaN, and a NaN position
        // would spoil each later one worked out from it.
        Assert.All(points, p => Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y)));
        Assert.All(points, p => Assert.Equal(1f, p.x));
        Assert.Equal(40f, points[0].y);
        for (var i = 1; i < points.Count; i++)
        {
            Assert.True(points[i].y < points[i - 1].y, string.Join(", ", points));
        }
    }

    [Fact]
    public void Without_a_tap_the_player_stays_where_it_is_and_a_refused_level_ignores_taps()
    {
        using var idle = IngameFixture.Start(IngameFixture.Level(), frameSeconds: 0.125);
        idle.host.Step(16);
        Assert.Equal(Vec3.zero, idle.player.transform.position);

        using var refused = IngameFixture.Start("not a level", frameSeconds: 0.125);
        refused.TapWorld(0f, 2f);
        refused.host.Step(8);
        Assert.Equal(PlayerState.Player_Prepare, refused.player.PlayerState);
        Assert.Equal(Vec3.zero, refused.player.transform.position);
    }

    [Fact]
    public void After_completing_the_level_a_rising_jump_stops_near_the_top_of_its_arc()
    {
        using var f = IngameFixture.Start(IngameFixture.Level(), frameSeconds: 0.125);
        // The arc reads 23.54, 24.62 and 25 at indexes 2 to 4, so a line at 24.6 is met while the
        // player is still rising.
        f.scene.finishLine.OnSetup(new Vec2(0f, 24.6f));
        f.PlaceAt(0f, 20f);

        f.TapWorld(0f, 20f);
        var ys = Trace(f, 10, p => p.y);

        Assert.Equal(PlayerState.Player_CompletedLevel, f.player.PlayerState);
        Assert.False(f.player.cRJumping!.isRunning);
        Assert.InRange(ys[^1], 25f - 0.1f - Tolerance, 25f);
        // An unfinished level would bring the player down to 24.62 at index 5; here the height
        // must stay fixed from that reading on.
        Assert.All(ys.Skip(5), y => Assert.Equal(ys[^1], y));
    }

    private static List<T> Trace<T>(IngameFixture f, int frames, Func<Vec3, T> read)
    {
        var values = new List<T>();
        for (var i = 0; i < frames; i++)
        {
            f.host.Step(1);
            values.Add(read(f.player.transform.position));
        }
        return values;
    }

    private static void AssertClose(float[] expected, List<float> actual)
    {
        Assert.Equal(expected.Length, actual.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            // A NaN position fails here too, since a comparison with NaN is false.
            Assert.True(MathF.Abs(expected[i] - actual[i]) <= Tolerance, $"frame {i}: expected {expected[i]}, got {actual[i]}");
        }
    }
}
