using System.Globalization;
using Tallwind.Platform;
using Tallwind.Tests.Flow;
using Tallwind.Tests.Screens;
using Tarnix;

namespace Tallwind.Tests.Races;

/// <summary>
/// The game's own scenes over small levels, talking to a records board: the level selection's tiles and race
/// choice, the attempt's first run frame, and the per-frame states of the live player and the ghost.
/// </summary>
internal sealed class RaceFixture
{
    // Two items on the way up; straight jumps 16 frames apart climb to the finish.
    public const string ClimbingLevel = """{"NumberOfLifes":2,"ListCollectableItemData":[{"Position":{"x":0,"y":4,"z":0}},{"Position":{"x":0,"y":12,"z":0}}]}""";

    public RaceFixture(FakeRecordsBoard? board = null, string level = ClimbingLevel)
    {
        Board = board ?? new FakeRecordsBoard();
        var levels = new LevelResources();
        for (var n = 1; n <= 3; n++)
        {
            levels.Level(n, level);
        }
        LevelText = level;
        var services = new ServiceSeams { Http = Board };
        services.Board = Board.Board;
        Flow = new FlowFixture(resources: levels, services: services);
        GhostWorlds.Use(Flow.Engine);
        Identity = LevelIdentity.Of(LevelData.FromJson(level)!);
        // A player past the first-time hint, as one with a best to race is.
        new PlayerProfile(Store).DismissTutorial();
    }

    public FakeRecordsBoard Board { get; }
    public FlowFixture Flow { get; }
    public string LevelText { get; }
    public string Identity { get; }
    public Engine Engine => Flow.Engine;
    public MemoryKeyValueStore Store => Flow.Store;
    public IngameManager Ingame => SceneSingletons.Ingame(Engine)!;
    public EndGameViewController End => Flow.Views.IngameViewController.endGameViewControl!;
    public RacePanelController Panel => Flow.Selection.racePanel!;

    /// <summary>Straight jumps 16 frames apart from run frame 10: a clear of <see cref="ClimbingLevel"/>.</summary>
    public static IReadOnlyList<RunInput> Climb(float x = 0f, int first = 10, int every = 16) =>
        [.. Enumerable.Range(0, 40).Select(k => RunInput.Tap(first + (every * k), (k % 2 == 0 ? 1f : -1f) * x))];

    public static Run RunOf(IReadOnlyList<RunInput> inputs) => new("", SimulationVersion.Current, RunSetup.Default, inputs);

    /// <summary>Keeps <paramref name="run"/> as the player's best of level 1, cleared in <paramref name="frames"/>.</summary>
    public void KeepBest(Run run, int frames) =>
        Store.SetString(PlayerStoreKey.BEST_RUN + Identity, $$"""{"frames":{{frames}},"run":{{RunJson.Write(run)}}}""");

    public void KeepBoardBest(string name, int frames) => LevelBests.KeepBoardBest(Store, Identity, new KnownRecord(name, frames));

    public void OpenSelection()
    {
        Engine.Scenes.LoadScene(SceneNames.LevelManager);
        Flow.Step(2);
    }

    public level_button_new Tile(int level)
    {
        var tiles = new List<level_button_new>();
        Engine.FindAll(tiles);
        return tiles[level - 1];
    }

    /// <summary>Taps level 1's race button and waits for the board's answer.</summary>
    public void OpenRace()
    {
        Flow.Tap(Tile(1).raceButton!);
        Flow.Step(2);
        Assert.True(Panel.gameObject.activeSelf);
    }

    /// <summary>Taps a choice of the race panel; true when it opened play (the next frame is the attempt's first).</summary>
    public bool Choose(Text choice)
    {
        Flow.Tap(choice.transform.parent!.gameObject.GetComponent<Button>()!);
        for (var i = 0; i < 4 && Flow.Scene != SceneNames.Ingame; i++)
        {
            Flow.Step(1);
        }
        return Flow.Scene == SceneNames.Ingame;
    }

    /// <summary>Level 1 as the tile's own tap opens it; the next frame is the attempt's first.</summary>
    public void PlayPlainly()
    {
        Flow.Selection.LoadLevel(Flow.Selection.LevelList[0]);
        Assert.Equal(SceneNames.Ingame, Flow.Scene);
    }

    /// <summary>Presses the live player's taps at their run frames of the attempt under way, when no pause comes between.</summary>
    public void PressLive(IEnumerable<RunInput> inputs)
    {
        var first = Flow.Host.NextFrame - AttemptTimesHandler.Of(Engine)!.frames;
        foreach (var input in inputs)
        {
            Flow.Host.PressAt(first + input.frame, ScriptPoint.WorldX(input.x));
        }
    }

    /// <summary>The live attempt's player, state and counts after a frame, as a trace line would hold them.</summary>
    public string LiveLine()
    {
        var p = SceneSingletons.Player(Engine)!;
        var i = Ingame;
        return string.Create(CultureInfo.InvariantCulture, $"{p.transform.position.x:R},{p.transform.position.y:R} {p.PlayerState} {i.IngameState} {p.numberOfLifes} {i.collectedItem} {Camera.Main(Engine)!.transform.position.y:R}");
    }
}
