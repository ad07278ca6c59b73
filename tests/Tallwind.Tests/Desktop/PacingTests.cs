using Tallwind.Desktop;

namespace Tallwind.Tests.Desktop;

public class PacingTests
{
    [Theory]
    [InlineData(60, 1.0 / 60.0)]
    [InlineData(30, 1.0 / 30.0)]
    [InlineData(144, 1.0 / 144.0)]
    [InlineData(-1, 1.0 / 60.0)]
    [InlineData(0, 1.0 / 60.0)]
    public void The_window_paces_its_frames_by_the_game_s_target_frame_rate(int targetFrameRate, double frameSeconds) =>
        Assert.Equal(frameSeconds, GameWindow.FrameSecondsFor(targetFrameRate), 12);

    /// <summary>
    /// How long frame i's own work takes, and when the 600th frame should start: on time after late frames, and a
    /// second late after a stall of a second (the game did not race through the stall's frames).
    /// </summary>
    public static TheoryData<string, Func<int, double>, double> WorkPatterns => new()
    {
        { "quick frames", _ => 0.005, 10.0 },
        { "every tenth frame runs 40 ms", i => i % 10 == 0 ? 0.040 : 0.005, 10.0 },
        { "a run of late frames, 25 ms each", i => i is >= 100 and < 110 ? 0.025 : 0.005, 10.0 },
        { "one stall of a second", i => i == 300 ? 1.0 : 0.005, 10.0 + 1.0 - (1.0 / 60.0) },
    };

    [Theory]
    [MemberData(nameof(WorkPatterns))]
    public void Late_frames_are_made_up_for_and_a_long_stall_restarts_the_schedule(string pattern, Func<int, double> work, double frame600Starts)
    {
        var clock = new SteppedClock();
        var pacer = new FramePacer(clock);
        pacer.Start();
        for (var i = 0; i < 600; i++)
        {
            clock.now += work(i);
            pacer.WaitForNextFrame(60);
        }
        Assert.True(Math.Abs(clock.now - frame600Starts) < 1e-9, $"{pattern}: frame 600 started at {clock.now:0.000000} s, not {frame600Starts:0.000000} s");
    }

    private sealed class SteppedClock : IWallClock
    {
        public double now;

        public double Now() => now;

        public void WaitAndPoll(double seconds) => now += seconds;

        public bool interrupted => false;
    }
}
