using Tallwind.Platform;
using Tallwind.Tests.Screens;
using Tarnix;

namespace Tallwind.Tests.Level;

/// <summary>
/// A level text played apart from the player's progress, as a dropped file or --level-file plays it: the real
/// in-game scene on a throw-away copy of the store, put back when the player leaves the attempt.
/// </summary>
public sealed class LevelTrialTests
{
    private const string OneItem = """{"NumberOfLifes":2,"ListCollectableItemData":[{"Position":{"x":0,"y":5,"z":0}},{"Position":{"x":1,"y":7,"z":0}}]}""";

    private readonly MemoryKeyValueStore saved = new();
    private readonly OverlayResources resources;
    private readonly HeadlessHost host;

    public LevelTrialTests()
    {
        var levels = new LevelResources();
        for (var n = 1; n <= 5; n++)
        {
            levels.Level(n, """{"NumberOfLifes":3}""");
        }
        resources = new OverlayResources(levels);
        saved.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 3);
        saved.SetInt(PlayerStoreKey.PLAYER_DIAMONDS, 40);
        host = new HeadlessHost(store: new DivertableKeyValueStore(saved), resources: resources);
        GameScenes.Register(Engine);
    }

    private Engine Engine => host.Engine;

    private IngameManager Ingame => SceneSingletons.Ingame(Engine)!;

    [Fact]
    public void A_level_file_plays_as_the_level_after_the_last_and_leaves_progress_and_diamonds_as_they_were()
    {
        var before = saved.Snapshot().ToList();
        Assert.True(LevelTrialHandler.TryPlayFile(Engine, OneItem, out var problem), problem);
        host.Step(2);

        Assert.Equal(SceneNames.Ingame, Engine.Scenes.activeSceneName);
        Assert.Equal(6, Ingame.CurrentLevel);
        Assert.Equal(2, Ingame.totalCollectableItem);
        Assert.Equal(2, Ingame.numberOfLifes);
        // What an attempt writes as it goes: a diamond per item and the completion.
        Ingame.UpdateCollectedItem();
        Ingame.UpdateCollectedItem();
        Ingame.CompletedLevel();
        host.Step(1);
        Assert.Equal(42, Engine.Store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS));
        Assert.Equal(before, saved.Snapshot().ToList());

        // A replay plays the file again, still apart.
        Engine.Scenes.LoadScene(SceneNames.Ingame);
        host.Step(2);
        Assert.Equal(6, Ingame.CurrentLevel);
        Assert.Equal(2, Ingame.totalCollectableItem);

        Engine.Scenes.LoadScene(SceneNames.Home);
        host.Step(1);
        Assert.Null(LevelTrialHandler.RegisteredFor(Engine));
        Assert.False(((DivertableKeyValueStore)Engine.Store).isDiverted);
        Assert.Equal(40, Engine.Store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS));
        Assert.Null(resources.LoadText("Levels/6"));
        Assert.Equal(before, saved.Snapshot().ToList());
    }

    [Theory]
    [InlineData("   \n ", "The level file is empty.")]
    [InlineData("{\"NumberOfLifes\":", "JSON")]
    [InlineData("""{"ListSingleObstacleData":[{"ObstacleID":"Nope"}]}""", "\"Nope\", which does not exist")]
    [InlineData("""{"ListMoverObstacleData":[{"ObstacleID":"Obstacle_1","HexColor":"#FF0000"}]}""", "\"#FF0000\"")]
    public void A_bad_level_file_shows_the_could_not_be_loaded_panel_with_its_reason(string text, string reason)
    {
        Assert.True(LevelTrialHandler.TryPlayFile(Engine, text, out var problem), problem);
        host.Step(2);

        var panel = ViewManager.RegisteredFor(Engine)!.levelProblemView!;
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.Equal("Level 6 could not be loaded", panel.titleText!.text);
        Assert.Contains(reason, panel.reasonText!.text, StringComparison.Ordinal);
        Assert.Equal(3, saved.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
    }

    [Fact]
    public void A_second_file_replaces_the_first_and_the_first_no_longer_stands_for_a_level()
    {
        Assert.True(LevelTrialHandler.TryBegin(Engine, OneItem, 9, "", out _));
        host.Step(1);
        Assert.True(LevelTrialHandler.TryPlayFile(Engine, """{"NumberOfLifes":4}""", out _));
        host.Step(2);

        Assert.Null(resources.LoadText("Levels/9"));
        Assert.Equal(6, Ingame.CurrentLevel);
        Assert.Equal(4, Ingame.numberOfLifes);
    }

    [Fact]
    public void A_host_whose_store_cannot_stand_aside_refuses_the_file_and_changes_nothing()
    {
        var plain = new HeadlessHost(store: saved, resources: resources);
        GameScenes.Register(plain.Engine);

        Assert.False(LevelTrialHandler.TryPlayFile(plain.Engine, OneItem, out var problem));
        Assert.NotEmpty(problem);
        Assert.Equal("", plain.Engine.Scenes.activeSceneName);
        Assert.Null(resources.LoadText("Levels/6"));
    }
}
