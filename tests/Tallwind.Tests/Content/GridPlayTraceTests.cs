using Tallwind.Platform;

namespace Tallwind.Tests.Content;

/// <summary>
/// A shipped level played with the grid gives the same trace, frame by frame (the player, the camera and
/// every obstacle's place, turn and scale), as the same play where every query looks at every collider:
/// keeping colliders placed only as far as they need to be changes nothing a player could see.
/// </summary>
public sealed class GridPlayTraceTests
{
    public static TheoryData<int> Levels => [1, 2, 3, 4, 5];

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_traces_the_same_with_the_grid_as_with_a_look_at_every_collider(int level)
    {
        var withGrid = Trace(level, cellSize: null);
        var lookAtAll = Trace(level, cellSize: 1e6f);

        Assert.Equal(lookAtAll.Length, withGrid.Length);
        for (var i = 0; i < withGrid.Length; i++)
        {
            Assert.True(lookAtAll[i] == withGrid[i], $"level {level}: the traces part at line {i}:\n{lookAtAll[i]}\n{withGrid[i]}");
        }
    }

    private static string[] Trace(int level, float? cellSize)
    {
        // Taps all over the course, so the player jumps into obstacles, loses lives and climbs again.
        var xs = new[] { -2.5f, 2.5f, 0f, -4f, 4f };
        var taps = Enumerable.Range(0, 60).Select(k => new Tap(5 + k * 18, xs[k % xs.Length])).ToList();
        var text = GameResources.Packaged().LoadText($"Levels/{level}")!;
        using var trace = new StringWriter();
        var simulation = new GameSimulation(new SimulationOptions(text, taps, 1100, 1.0 / 60.0, new MemoryKeyValueStore(), trace));
        if (cellSize is { } size)
        {
            simulation.Engine.Physics.cellSize = size;
        }

        simulation.Run();

        return trace.ToString().Split('\n');
    }
}
