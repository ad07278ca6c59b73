using Tallwind.Platform;
using Tallwind.Testing;

namespace Tallwind.Tests.Level;

/// <summary>
/// A large course is read and placed within one frame, and tells the window how far it has come as it goes, so the
/// window can show the loading cover's bar at its pace; what the window paints meanwhile leaves the game as it was.
/// </summary>
public sealed class LevelBuildProgressTests
{
    [Theory]
    [InlineData(10, false)]
    [InlineData(400, true)]
    public void A_large_course_tells_the_window_how_far_its_build_has_come_and_a_small_one_tells_nothing(int rows, bool tells)
    {
        var told = new List<float>();
        var simulation = new GameSimulation(new SimulationOptions(StressCourse.Level(rows, lives: 3), [], 2, 1.0 / 60.0, new MemoryKeyValueStore(), null));
        simulation.Engine.Window.Busy = told.Add;

        simulation.Run();

        Assert.Equal(rows, simulation.Ingame!.totalCollectableItem);
        if (!tells)
        {
            Assert.Empty(told);
            return;
        }
        // 400 rows are 2,400 elements: the reading and the placing each tell at least twice, then the whole.
        Assert.True(told.Count >= 5, $"told {told.Count} times");
        Assert.All(told, done => Assert.InRange(done, 0f, 1f));
        for (var i = 1; i < told.Count; i++)
        {
            Assert.True(told[i] >= told[i - 1], $"progress went back from {told[i - 1]} to {told[i]}");
        }
        Assert.Contains(told, done => done < LevelBuildProgress.ReadShare);
        Assert.Contains(told, done => done > LevelBuildProgress.ReadShare && done < 1f);
        Assert.Equal(1f, told[^1]);
    }

    [Fact]
    public void The_loading_cover_painted_while_a_course_is_built_leaves_the_play_as_it_was()
    {
        var taps = new List<Tap> { new(20, 1.5f), new(70, -2f), new(110, 0.5f) };

        var plain = Play(taps, paints: false);
        var painted = Play(taps, paints: true);

        Assert.True(painted.paints >= 3, $"the cover was painted {painted.paints} times");
        Assert.Equal(plain.components, painted.components);
        var expected = plain.trace.Split('\n');
        var seen = painted.trace.Split('\n');
        Assert.Equal(expected.Length, seen.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(expected[i] == seen[i], $"trace line {i} differs");
        }
    }

    private static (string trace, int components, int paints) Play(List<Tap> taps, bool paints)
    {
        var trace = new StringWriter();
        var simulation = new GameSimulation(new SimulationOptions(StressCourse.Level(200, lives: 3), taps, 150, 1.0 / 60.0, new MemoryKeyValueStore(), trace));
        var painter = new DiscardingPainter(540, 960);
        var painted = 0;
        if (paints)
        {
            simulation.Engine.Window.Busy = done =>
            {
                var cover = ViewManager.RegisteredFor(simulation.Engine)?.loadingViewControl;
                Assert.NotNull(cover);
                cover.PaintProgress(painter, done);
                painted++;
            };
        }
        simulation.Run();
        var components = new List<Component>();
        simulation.Engine.FindAll(components);
        return (trace.ToString(), components.Count, painted);
    }
}
