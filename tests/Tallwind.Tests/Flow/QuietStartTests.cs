using System.Runtime.ExceptionServices;
using Tallwind.Desktop;
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Flow;

/// <summary>
/// A fresh player's level starts and plays through without an exception thrown and caught on the way: the first
/// one a process throws costs milliseconds of its start.
/// </summary>
public sealed class QuietStartTests
{
    [Fact]
    public void A_fresh_players_first_level_plays_to_its_end_without_an_exception_on_the_worlds_thread()
    {
        var resources = GameResources.Packaged();
        Assert.True(InputScriptReader.TryReadTaps(resources.LoadText("Replays/1")!, out var taps, out var problem), problem);
        var thread = Environment.CurrentManagedThreadId;
        var thrown = new List<string>();
        void Seen(object? sender, FirstChanceExceptionEventArgs e)
        {
            // Other tests run on other threads at the same time; only this world's thread counts.
            if (Environment.CurrentManagedThreadId == thread)
            {
                thrown.Add($"{e.Exception.GetType().Name}: {e.Exception.Message}");
            }
        }

        AppDomain.CurrentDomain.FirstChanceException += Seen;
        GameSimulation simulation;
        try
        {
            simulation = new GameSimulation(new SimulationOptions(resources.LoadText("Levels/1")!, taps, GameSimulation.LongestRun, 1.0 / 60.0, new MemoryKeyValueStore(), null));
            simulation.Run();
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= Seen;
        }

        Assert.Equal(IngameState.Ingame_CompletedLevel, simulation.Ingame!.IngameState);
        Assert.Empty(thrown);
    }
}
