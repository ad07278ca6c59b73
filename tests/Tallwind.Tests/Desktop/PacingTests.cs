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
}
