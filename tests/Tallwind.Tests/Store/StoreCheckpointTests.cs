using Tallwind.Desktop;
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Store;

/// <summary>The game keeps a last good copy of the store at the moments of real progress.</summary>
public sealed class StoreCheckpointTests
{
    [Fact]
    public void Completing_a_level_keeps_a_last_good_copy_holding_the_new_level()
    {
        using var folder = new StoreFolder();
        var text = GameResources.Packaged().LoadText("Levels/1")!;
        Assert.True(InputScriptReader.TryReadTaps(GameResources.Packaged().LoadText("Replays/1")!, out var taps, out var problem), problem);
        using var store = folder.Open();

        var simulation = new GameSimulation(new SimulationOptions(text, taps, 3600, 1.0 / 60.0, store, null));
        simulation.Run();

        Assert.Equal(IngameState.Ingame_CompletedLevel, simulation.Ingame!.IngameState);
        var copy = folder.StoreFile + ".last-good";
        Assert.True(File.Exists(copy), "the completion kept a copy while the game still runs");
        // The copy is a store file of its own: open it as one, in a folder of its own.
        var copyFolder = Directory.CreateDirectory(Path.Combine(folder.Path, "copy")).FullName;
        File.Copy(copy, Path.Combine(copyFolder, SqliteKeyValueStore.FileName));
        using var kept = SqliteKeyValueStore.Open(copyFolder, folder.Log.Add);
        Assert.Equal(2, kept.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
        Assert.Equal(store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS), kept.GetInt(PlayerStoreKey.PLAYER_DIAMONDS));
        Assert.True(kept.GetInt(PlayerStoreKey.PLAYER_DIAMONDS) > 0);
    }
}
