/*
 * Plays level texts through LevelTrialHandler on a headless host and checks that the player's own
 * data stays untouched. The constructor installs five levels and a saved store, wrapped in a store
 * that can be diverted. Starting a trial puts the text at the number after the last level and
 * sends writes to a copy. Going to the home scene ends the trial, withdraws the text and brings
 * the saved store back. The tests step frames by hand, because scenes load and attempts end only
 * as the engine runs.
 */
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
    /// <summary>
    /// Two items and two lives. The installed levels have three lives, so the counts show which
    /// text is being played.
    /// </summary>
    private const string OneItem = """{"NumberOfLifes":2,"ListCollectableItemData":[{"Position":{"x":0,"y":5,"z":0}},{"Position":{"x":1,"y":7,"z":0}}]}""";

    /// <summary>
    /// The player's real progress, kept apart from the engine's store so that tests can see whether
    /// a trial wrote through to it.
    /// </summary>
    private readonly MemoryKeyValueStore saved = new();
    private readonly OverlayResources resources;
    private readonly HeadlessHost host;

    public LevelTrialTests()
    {
        var levels = new LevelResources();
        // Five levels make 6 the number a trial plays under, which the tests below expect.
        for (var n = 1; n <= 5; n++)
        {
            levels.Level(n, """{"NumberOfLifes":3}""");
        }
        resources = new OverlayResources(levels);
        saved.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 3);
        saved.SetInt(PlayerStoreKey.PLAYER_DIAMONDS, 40);
        // The wrapper is what allows a trial to divert writes. A host given the bare store refuses
        // to play a file, as the last test shows.
        host = new HeadlessHost(store: new DivertibleKeyValueStore(saved), resources: resources);
        GameScenes.Register(Engine);
    }

    private Engine Engine => host.Engine;

    /// <summary>
    /// Looked up on each use and not kept, because the tests load the in-game scene more than once.
    /// </summary>
    private IngameManager Ingame => SceneSingletons.Ingame(Engine)!;

    [Fact]
    public void A_level_file_plays_as_the_level_after_the_last_and_leaves_progress_and_diamonds_as_they_were()
    {
        // Copied into a list now, so that later comparisons are made against the state before the
        // trial.
        var before = saved.Snapshot().ToList();
        Assert.True(LevelTrialHandler.TryPlayFile(Engine, OneItem, "one-item.json", out var problem), problem);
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
        // The trial does count diamonds, 40 + 2 = 42, but in the diverted store only; the saved
        // one still equals its snapshot.
        Assert.Equal(42, Engine.Store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS));
        Assert.Equal(before, saved.Snapshot().ToList());

        // A replay plays the file again, still apart.
        Engine.Scenes.LoadScene(SceneNames.Ingame);
        host.Step(2);
        Assert.Equal(6, Ingame.CurrentLevel);
        Assert.Equal(2, Ingame.totalCollectableItem);

        // Leaving for the home scene is what ends the trial. The checks after it cover each thing
        // that has to be undone: the registration, the diverted store, the diamond count and the
        // text at level 6.
        Engine.Scenes.LoadScene(SceneNames.Home);
        host.Step(1);
        Assert.Null(LevelTrialHandler.RegisteredFor(Engine));
        Assert.False(((DivertibleKeyValueStore)Engine.Store).isDiverted);
        Assert.Equal(40, Engine.Store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS));
        Assert.Null(resources.LoadText("Levels/6"));
        Assert.Equal(before, saved.Snapshot().ToList());
    }

    /// <summary>
    /// Pairs a text with a part of the reason the panel must show: blank, broken JSON, an unknown
    /// obstacle, an unreadable colour, and one element over the game's limit.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "   \n ", "The level file is empty." },
        { "{\"NumberOfLifes\":", "JSON" },
        { """{"ListSingleObstacleData":[{"ObstacleID":"Nope"}]}""", "\"Nope\", which does not exist" },
        { """{"ListMoverObstacleData":[{"ObstacleID":"Obstacle_1","HexColor":"#FF0000"}]}""", "\"#FF0000\"" },
        { BadLevelFiles.Elements(LevelLimits.Game.MaxElements + 1), "The level holds more than 150,000 elements" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_level_file_shows_the_could_not_be_loaded_panel_with_its_reason(string text, string reason)
    {
        // Returns true even for a bad text. The problem appears later, in the panel, once the
        // scene has tried to load the level.
        Assert.True(LevelTrialHandler.TryPlayFile(Engine, text, "/levels/broken.json", out var problem), problem);
        host.Step(2);

        var panel = ViewManager.RegisteredFor(Engine)!.levelProblemView!;
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.Equal("broken.json could not be loaded", panel.titleText!.text);
        Assert.Contains(reason, panel.reasonText!.text, StringComparison.Ordinal);
        Assert.Equal(3, saved.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
    }

    // No item: the finish line stands at 15 and straight jumps climb to it. One life: a lone jump falls back onto the start line.
    [Theory]
    [InlineData("""{"NumberOfLifes":1}""", 30, "TRIAL COMPLETED !")]
    [InlineData("""{"NumberOfLifes":1}""", 1, "TRIAL FAILED !")]
    public void A_finished_file_ends_naming_the_file_and_what_happened_and_its_replay_plays_the_file_again(string text, int jumps, string result)
    {
        Assert.True(LevelTrialHandler.TryPlayFile(Engine, text, "/home/me/levels/my level.json", out var problem), problem);
        host.Step(2);
        // Stops pressing as soon as the attempt ends, so 30 is an upper bound on the jumps.
        for (var i = 0; i < jumps && Ingame.IngameState == IngameState.Ingame_Playing; i++)
        {
            // Aims at the height of the camera, so the press stays in view while the player
            // climbs.
            host.PressWorld(new Vec2(0f, Camera.Main(Engine)!.transform.position.y));
            host.Step(16);
        }
        // Needed mostly for the single jump, where the loop is over while the player is still in
        // the air and the fall has yet to end the attempt.
        Assert.True(host.StepUntil(() => Ingame.IngameState != IngameState.Ingame_Playing, 600));
        host.StepSeconds(1);

        var end = ViewManager.RegisteredFor(Engine)!.IngameViewController.endGameViewControl!;
        Assert.Equal(result, end.levelResultTxt!.text);
        Assert.Equal("my level.json", end.nextLevelTxt!.text);
        Assert.False(end.nextBtnTrans!.gameObject.activeSelf);
        var replay = end.replayBtnTrans!.GetScreenRect();
        // Turns the rectangle's vertical coordinate over, because the press counts it from the
        // opposite edge: on a screen 1000 high, a centre at 200 is pressed at 800.
        host.Press(new Vec2(replay.center.x, Engine.Screen.height - replay.center.y));
        // The replay passes through the loading scene before the in-game scene returns. Waiting
        // for both in turn proves that the scene was really left, since it was already active
        // before the press.
        Assert.True(host.StepUntil(() => Engine.Scenes.activeSceneName == SceneNames.Loading, 60));
        Assert.True(host.StepUntil(() => Engine.Scenes.activeSceneName == SceneNames.Ingame, 600));
        host.Step(1);
        Assert.Equal(6, Ingame.CurrentLevel);
        Assert.Equal(IngameState.Ingame_Playing, Ingame.IngameState);
        Assert.Equal(3, saved.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
    }

    /// <summary>
    /// The long name keeps its first 12 and last 12 characters around three dots, 27 in all, so the
    /// extension stays visible. A tab and the right-to-left override character U+202E each become a
    /// question mark, and an empty path gets a general wording.
    /// </summary>
    [Theory]
    [InlineData("/home/me/levels/broken.json", "broken.json")]
    [InlineData("a-level-with-a-name-far-too-long-for-one-line.json", "a-level-with...ne-line.json")]
    [InlineData("evil\u202Egnp.json", "evil?gnp.json")]
    [InlineData("tab\there.json", "tab?here.json")]
    [InlineData("", "the level file")]
    public void A_file_is_named_by_its_name_alone_drawable_and_short_enough_for_one_line(string path, string shown)
    {
        Assert.Equal(shown, LevelTrialHandler.ShownFileName(path));
    }

    [Fact]
    public void A_second_file_replaces_the_first_and_the_first_no_longer_stands_for_a_level()
    {
        // Begins a trial at number 9 without playing it. The second file must still land on 6, the
        // number after the installed levels, and not on 10.
        Assert.True(LevelTrialHandler.TryBegin(Engine, OneItem, 9, "", out _));
        host.Step(1);
        Assert.True(LevelTrialHandler.TryPlayFile(Engine, """{"NumberOfLifes":4}""", "four.json", out _));
        host.Step(2);

        Assert.Null(resources.LoadText("Levels/9"));
        Assert.Equal(6, Ingame.CurrentLevel);
        Assert.Equal(4, Ingame.numberOfLifes);
    }

    [Fact]
    public void A_host_whose_store_cannot_stand_aside_refuses_the_file_and_changes_nothing()
    {
        // Uses the bare memory store, which has no way to divert writes.
        var plain = new HeadlessHost(store: saved, resources: resources);
        GameScenes.Register(plain.Engine);

        Assert.False(LevelTrialHandler.TryPlayFile(plain.Engine, OneItem, "one-item.json", out var problem));
        Assert.NotEmpty(problem);
        // No scene was loaded, so the refusal comes before anything has started.
        Assert.Equal("", plain.Engine.Scenes.activeSceneName);
        Assert.Null(resources.LoadText("Levels/6"));
    }
}
