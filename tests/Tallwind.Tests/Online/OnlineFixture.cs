using Tallwind.Platform;
using Tallwind.Tests.Flow;
using Tallwind.Tests.Races;
using Tallwind.Tests.Screens;
using Tarnix;

namespace Tallwind.Tests.Online;

/// <summary>
/// The game's own scenes with a data folder of their own, talking to a community board: the home screen's ONLINE
/// screen and DAILY button, and a community level's trial.
/// </summary>
internal sealed class OnlineFixture : IDisposable
{
    public OnlineFixture(FakeCommunityBoard? board = null)
    {
        Board = board ?? new FakeCommunityBoard();
        DataFolder = Directory.CreateTempSubdirectory("tallwind-online").FullName;
        var services = new ServiceSeams { Http = Board };
        services.Board = Board.Board;
        Flow = new FlowFixture(services: services, platform: new NoPlatformServices { DataFolder = DataFolder }, trials: true);
        new PlayerProfile(Store).DismissTutorial();
    }

    public FakeCommunityBoard Board { get; }
    public FlowFixture Flow { get; }
    public string DataFolder { get; }
    public Engine Engine => Flow.Engine;
    public MemoryKeyValueStore Store => Flow.Store;
    public OnlineViewController Screen => Flow.Home.onlineView!;
    public CommunityFolder Folder => new(Path.Combine(DataFolder, CommunityFolder.FolderName), Flow.Host.Log);
    public IngameManager Ingame => SceneSingletons.Ingame(Engine)!;
    public CommunityTrial Trial => LevelTrialHandler.RegisteredFor(Engine)!.gameObject.GetComponent<CommunityTrial>()!;

    public static string Code(int n) => "KD" + n.ToString("000000", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Adds <paramref name="count"/> levels to the board, each climbable as <see cref="RaceFixture.ClimbingLevel"/> is, and each its own.</summary>
    public void AddLevels(int count)
    {
        for (var n = 1; n <= count; n++)
        {
            Board.Add(Code(n), "Level " + n, n % 2 == 0 ? "Bob" : "Ann", Climbing(n));
        }
    }

    /// <summary>The climbing level with its lives count made unique, so each has an identity of its own.</summary>
    public static string Climbing(int n) => RaceFixture.ClimbingLevel.Replace("\"NumberOfLifes\":2", "\"NumberOfLifes\":" + (2 + n).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public void Home()
    {
        Flow.Start(SceneNames.Home);
        Flow.Seconds(1.2);
    }

    public void OpenScreen()
    {
        if (Flow.Scene != SceneNames.Home)
        {
            Home();
        }
        Flow.Tap(Flow.Home.onlineBtnTrans!);
        Flow.Step(2);
    }

    public string[] TileTitles => [.. Screen.tiles.Where(t => t.gameObject.activeInHierarchy).Select(t => t.titleTxt!.text)];

    public void TapTile(int index) => Flow.Tap(Screen.tiles[index]);

    /// <summary>Presses the climb's taps from the attempt's next run frame on and steps until the level is completed.</summary>
    public void Climb()
    {
        var first = Flow.Host.NextFrame - AttemptTimesHandler.Of(Engine)!.frames;
        var last = first;
        foreach (var input in RaceFixture.Climb())
        {
            last = first + input.frame;
            Flow.Host.PressAt(last, ScriptPoint.WorldX(input.x));
        }
        Assert.True(Flow.Host.StepUntil(() => Ingame.IngameState == IngameState.Ingame_CompletedLevel, 3000));
        // The presses the climb did not need land on the end view, never on a screen after it.
        Flow.Step((int)Math.Max(2, last - Flow.Host.NextFrame + 2));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
