/*
 * Holds running levels to zero allocated bytes per frame. BusyLevel writes the level text; each
 * test first runs the course until its buffers have grown, then compares the thread's allocation
 * counter before and after a second stretch of frames. One test keeps the player idle or falling
 * far above the course, the other carries it up and down so that parts wake and fall asleep.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Gameplay;

public sealed class FrameAllocationTests
{
    /// <summary>A course with every obstacle kind in motion, items pulsing and the player falling.</summary>
    internal static string BusyLevel(int rows)
    {
        var items = new List<string>();
        var single = new List<string>();
        var scroller = new List<string>();
        var mover = new List<string>();
        var rotator = new List<string>();
        var scaler = new List<string>();
        for (var i = 0; i < rows; i++)
        {
            // A row is 6 units high with one element per unit: scroller, block, mover, item,
            // rotator, scaler from the bottom up. Row 0 spans 4 to 9 and row 1 starts at 10.
            var y = 4f + i * 6f;
            var id = "Obstacle_" + (1 + i % 3);
            items.Add(IngameFixture.Item(i % 2 == 0 ? 3.5f : -3.5f, y + 3f));
            single.Add(IngameFixture.Block(i % 2 == 0 ? -3.8f : 3.8f, y + 1f, id));
            scroller.Add(FormattableString.Invariant($"{{\"ObstacleID\":\"{id}\",\"Position\":{{\"x\":0,\"y\":{y}}},\"HexColor\":\"FF3366\",\"ScrollingSpeed\":2.5,\"ScrollType\":{1 + i % 2}}}"));
            // The remainder runs through lerp types 0 to 15, so it takes 16 rows to hold them all.
            // Invariant formatting keeps the decimal point that JSON needs under any culture.
            mover.Add(FormattableString.Invariant($"{{\"ObstacleID\":\"{id}\",\"Position\":{{\"x\":0,\"y\":{y + 2f}}},\"HexColor\":\"33FF66\",\"LimitLeftXAxis\":-4,\"LimitRightXAxis\":4,\"MovingTime\":1.5,\"LerpType\":{i % 16}}}"));
            rotator.Add(FormattableString.Invariant($"{{\"ObstacleID\":\"{id}\",\"Position\":{{\"x\":0,\"y\":{y + 4f}}},\"RotateAngle\":90,\"RotatingSpeed\":120,\"LerpType\":{(i + 3) % 16}}}"));
            scaler.Add(FormattableString.Invariant($"{{\"ObstacleID\":\"{id}\",\"Position\":{{\"x\":2.5,\"y\":{y + 5f}}},\"HexColor\":\"3366FF\",\"MinScale\":{{\"x\":0.5,\"y\":0.5}},\"MaxScale\":{{\"x\":1.2,\"y\":1.2}},\"ScalingTime\":0.8}}"));
        }
        return IngameFixture.Level(5, string.Join(",", items), string.Join(",", single), string.Join(",", scroller), string.Join(",", mover), string.Join(",", rotator), string.Join(",", scaler));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_running_level_allocates_nothing_per_frame_with_the_player_idle_or_falling(bool falling)
    {
        using var f = IngameFixture.Start(BusyLevel(20));
        f.PlaceAt(0f, 1000f);
        if (falling)
        {
            f.TapWorld(0f, 1000f);
        }
        // Long enough for every motion to have run its full cycle, so the pools and grids below have
        // reached their working size; from then on a frame must not allocate.
        f.host.Step(1200);

        var before = GC.GetAllocatedBytesForCurrentThread();
        f.host.Step(600);
        // The counter only grows, so a collection in between cannot hide an allocation. It is read
        // before the asserts, which may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal(Tarnix.PlayerState.Player_Living, f.player.PlayerState);
        Assert.Equal(falling, f.player.transform.position.y < 900f);
    }

    [Fact]
    public void A_climb_that_wakes_the_course_ahead_and_puts_it_to_sleep_behind_allocates_nothing_per_frame()
    {
        using var f = IngameFixture.Start(BusyLevel(50));
        f.player.enabled = false;
        var sleepers = f.engine.Sleepers;
        var woken = 0;
        var fellAsleep = 0;
        void Climb(int frames)
        {
            for (var frame = 0; frame < frames; frame++)
            {
                // Up the course and back down, carried rather than jumping.
                var height = 280f - (MathF.Abs((frame % 1040) - 520) * 0.5f);
                // Frame 0 gives 280 - 260 = 20, frame 520 gives 280 and frame 1039 gives 20.5, so
                // a second trip carries on where the first ended without a leap.
                f.PlaceAt(0f, height);
                var before = sleepers.count;
                f.host.Step(1);
                woken += sleepers.count < before ? 1 : 0;
                fellAsleep += sleepers.count > before ? 1 : 0;
            }
        }
        // The first round trip brings the sleepers' books and the engine's lists to their working size.
        Climb(1040);

        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        Climb(1040);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Assert.Equal(0L, allocated);
        // Both counters cover the two trips together and count frames, not parts; a frame in which
        // as many parts wake as fall asleep adds to neither.
        Assert.True(woken > 20 && fellAsleep > 20, $"parts woke in {woken} frames and fell asleep in {fellAsleep}");
    }
}
