using Tallwind.Desktop;
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Content;

/// <summary>
/// Every shipped level can be finished: its packaged replay (the taps the solver found, shipped beside the
/// levels) climbs it, collects every gem and reaches the finish without losing a life. A change to a level,
/// a template or the rules of play that breaks a level shows up here.
/// </summary>
public sealed class PackagedLevelRunTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var level = 1; level <= GameResources.Packaged().Count("Levels"); level++)
        {
            data.Add(level);
        }
        return data;
    }

    [Fact]
    public void Every_packaged_level_has_a_packaged_replay()
    {
        var resources = GameResources.Packaged();
        Assert.Equal(resources.Count("Levels"), resources.Count("Replays"));
        for (var level = 1; level <= resources.Count("Levels"); level++)
        {
            Assert.NotNull(resources.LoadText($"Replays/{level}"));
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_packaged_level_is_finished_by_its_replay(int level)
    {
        var resources = GameResources.Packaged();
        var text = resources.LoadText($"Levels/{level}")!;
        Assert.True(InputScriptReader.TryReadTaps(resources.LoadText($"Replays/{level}")!, out var taps, out var problem), problem);
        Assert.All(taps, t => Assert.InRange(t.x, -4.5f, 4.5f));
        Assert.Equal(taps.Count, taps.Select(t => t.frame).Distinct().Count());
        var store = new MemoryKeyValueStore();
        var simulation = new GameSimulation(new SimulationOptions(text, taps, 60 * 120, 1.0 / 60.0, store, null));

        simulation.Run();

        var ingame = simulation.Ingame!;
        Assert.Equal(IngameState.Ingame_CompletedLevel, ingame.IngameState);
        Assert.Equal(ingame.totalCollectableItem, ingame.collectedItem);
        Assert.Equal(LevelData.FromJson(text)!.NumberOfLifes, simulation.Player!.numberOfLifes);
    }
}
