using System.Text.Json;
using Tallwind.Desktop;
using Tallwind.Desktop.Simulate;
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Content;

/// <summary>
/// Every shipped level can be finished: a recorded tap list (found by a search over taps and kept
/// beside this test) climbs it, collects every gem and reaches the finish without losing a life.
/// A change to a level, a template or the rules of play that breaks a level shows up here.
/// </summary>
public sealed class PackagedLevelRunTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content", "LevelRuns"), "*.json"))
        {
            data.Add(int.Parse(Path.GetFileNameWithoutExtension(file), System.Globalization.CultureInfo.InvariantCulture));
        }
        return data;
    }

    [Fact]
    public void Every_packaged_level_has_a_recorded_run() =>
        Assert.Equal(GameResources.Packaged().Count("Levels"), Levels().Count);

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_packaged_level_is_finished_by_its_recorded_taps(int level)
    {
        var text = GameResources.Packaged().LoadText($"Levels/{level}")!;
        Assert.True(InputScriptReader.TryReadTaps(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "LevelRuns", $"{level}.json")), out var taps, out var problem), problem);
        var store = new MemoryKeyValueStore();
        var simulation = new GameSimulation(new SimulationOptions(text, taps, 3600, 1.0 / 60.0, store, null));

        simulation.Run();

        var ingame = IngameManager.Instance;
        Assert.Equal(IngameState.Ingame_CompletedLevel, ingame.IngameState);
        Assert.Equal(ingame.totalCollectableItem, ingame.collectedItem);
        Assert.Equal(LevelData.FromJson(text)!.NumberOfLifes, PlayerController.Instance.numberOfLifes);
    }
}
