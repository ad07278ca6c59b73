using System.Text.Json.Nodes;
using Tallwind.Leaderboard;
using Tallwind.Platform;
using Tallwind.Tests.Editor;
using Tallwind.Tests.Flow;
using Tarnix;

namespace Tallwind.Tests.Online;

/// <summary>
/// Community levels between two games and the game's own board service on loopback, over real HTTP: one game
/// makes a level in its editor, clears it and publishes it; another, on a data folder of its own, finds it by
/// title and by code, plays it as a trial, rates it and reports it; the board keeps what each did. Each
/// request is answered before the frame that made it ends, so a run takes the same frames however slow the machine.
/// </summary>
[Slow]
public sealed class CommunityLevelsOnTheBoardTests : IAsyncLifetime, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("community-e2e-").FullName;
    // A guard against a hung service, longer than the game's own: the day's level is made on its first request, on a busy machine too.
    private readonly HttpClientRequests http = new() { Timeout = TimeSpan.FromSeconds(60) };
    private EmbeddedBoardHost? service;
    private BoardCodes? codes;
    private OnlineBoard? board;

    public async Task InitializeAsync()
    {
        service = await EmbeddedBoardHost.StartAsync(Path.Combine(folder, "leaderboard.db"));
        codes = await service.CreateBoardAsync();
        board = new OnlineBoard(service.BaseAddress.ToString(), codes.Private, codes.Public);
    }

    public async Task DisposeAsync()
    {
        if (service is not null)
        {
            await service.DisposeAsync();
        }
    }

    public void Dispose()
    {
        http.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string Api => BoardApi.BoardAddress(board!);

    [Fact]
    public async Task A_level_made_cleared_and_published_in_one_game_is_found_played_liked_and_reported_from_another()
    {
        // Game A: a gem three units straight above the start, cleared by taps, published under a chosen name.
        using var maker = new EditorFixture(3, designer: false, services: Seams());
        maker.Tap("NEWButton");
        maker.Tap("Cell_item");
        maker.TypeInto(maker.FieldFor("Position"), "0, 3, 0");
        maker.Keys(Key.Escape);
        maker.Keys(Key.Control, Key.S);
        maker.Tap("PLAYButton");
        Assert.Equal(SceneNames.Ingame, maker.Scene);
        TapUpUntil(maker.Host, () => maker.Scene == SceneNames.LevelEditor);
        maker.Frame();
        Assert.StartsWith("cleared by you", maker.Panel.proofText!.text, StringComparison.Ordinal);
        var identity = maker.Editor.proof.identityNow;

        maker.Tap("PUBLISHButton");
        var dialogue = maker.Editor.publishPanel!;
        Assert.True(dialogue.nameRow!.activeSelf, "a player without a name chooses one");
        // Enter would send the dialogue at once: the fields are typed into and the button pressed.
        foreach (var (field, text) in new[] { (dialogue.titleField!, "Sky Gem"), (dialogue.nameField!, "Ann Maker") })
        {
            maker.TapField(field);
            maker.Input.Type(text);
            maker.Frame();
            Assert.Equal(text, field.text);
        }
        maker.Tap("SendButton");
        maker.Frames(3);
        Assert.Equal("Published: players find it by this code.", dialogue.statusText!.text);
        var code = dialogue.codeText!.text.Replace("-", "", StringComparison.Ordinal);
        Assert.Equal(10, code.Length);

        // Game B: its own data folder and store, the same board.
        var finder = Finder(out var onlineDataFolder);
        try
        {
            finder.Store.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "Bea Finder");
            finder.Start(SceneNames.Home);
            finder.Seconds(1.2);
            finder.Tap(finder.Home.onlineBtnTrans!);
            finder.Step(2);
            var screen = finder.Home.onlineView!;

            TypeInto(finder, screen.searchField!, "sky");
            finder.Tap(Child(screen.gameObject, "SearchButton"));
            finder.Step(2);
            var tile = Assert.Single(screen.tiles, t => t.gameObject.activeInHierarchy);
            Assert.Equal("Sky Gem", tile.titleTxt!.text);
            Assert.StartsWith("BY Ann Maker", tile.aboutTxt!.text, StringComparison.Ordinal);

            TypeInto(finder, screen.codeField!, code.ToLowerInvariant());
            finder.Tap(Child(screen.gameObject, "CodeButton"));
            finder.Step(3);
            Assert.Equal(SceneNames.Ingame, finder.Scene);
            var trial = LevelTrialHandler.RegisteredFor(finder.Engine)!.gameObject.GetComponent<CommunityTrial>()!;
            Assert.Equal((code, identity, "Sky Gem", "Ann Maker"), (trial.code, trial.identity, trial.title, trial.author));
            var ingame = SceneSingletons.Ingame(finder.Engine)!;
            TapUpUntil(finder.Host, () => ingame.IngameState == IngameState.Ingame_CompletedLevel);
            finder.Step(3);
            Assert.True(trial.verified, "the board verified the clear");

            var records = await GetArrayAsync($"{Api}/levels/{identity}/records?skip=0&take=10");
            Assert.Equal(["Ann Maker", "Bea Finder"], records.Select(r => (string)r!["name"]!).Order(StringComparer.Ordinal));

            finder.Tap(Child(trial.likeButtons!, "LikeButton"));
            finder.Step(2);
            Assert.Equal(CommunityTrial.LikeSent, trial.statusTxt!.text);
            Assert.False(trial.likeButtons!.activeSelf, "the game offers one rating");
            var proof = PlayerToken.Proof(finder.Store, board!.publicCode, finder.Host.Log);
            var again = await http.PostJsonAsync($"{Api}/levels/{code}/likes", new JsonObject { ["proof"] = proof, ["like"] = true }.ToJsonString());
            var answer = (JsonObject)JsonNode.Parse(again.text)!;
            Assert.Equal((false, 1), ((bool)answer["counted"]!, (int)answer["likes"]!));

            finder.Tap(Child(trial.panel!, "ReportButton"));
            TypeInto(finder, trial.reasonField!, "The gem floats in the sky");
            finder.Tap(Child(trial.reportView!, "SendButton"));
            finder.Step(2);
            Assert.Equal(CommunityTrial.ReportSent, trial.statusTxt.text);

            var listed = Assert.Single(await GetArrayAsync($"{Api}/levels?sort=new&q=gem&skip=0&take=8"))!;
            Assert.Equal((code, 1, 1), ((string)listed["code"]!, (int)listed["likes"]!, (int)listed["plays"]!));
            Assert.True(File.Exists(Path.Combine(onlineDataFolder, CommunityFolder.FolderName, code + ".json")), "the level is kept for offline play");
        }
        finally
        {
            Directory.Delete(onlineDataFolder, recursive: true);
        }

        await using var store = SqliteBoardStore.Open(Path.Combine(folder, "leaderboard.db"), mayCreate: false, makeTables: false);
        var boardId = (await store.FindReadableBoardAsync(BoardCodes.Digest(codes!.Public), CancellationToken.None))!.Value;
        var report = Assert.Single(await ((ICommunityStore)store).ListReportsAsync(boardId, 10, CancellationToken.None));
        Assert.Equal((code, "Sky Gem", "Ann Maker", "The gem floats in the sky"), (report.Code, report.Title, report.Author, report.Reason));

        // The same level with a run cut short of the gem is refused with the reason.
        var run = maker.Editor.proofRun!;
        var cut = run with { inputs = [run.inputs[0]] };
        // Another level (one more life), so the refusal is the run's and not an answer of the level already there.
        var level = JsonNode.Parse(maker.Editor.CaptureText())!;
        level["NumberOfLifes"] = (int)level["NumberOfLifes"]! + 1;
        var changed = level.ToJsonString();
        var cutRun = cut with { level = LevelIdentity.Of(LevelData.FromJson(changed)!) };
        var refused = await http.PostJsonAsync(Api + "/levels", new JsonObject
        {
            ["level"] = JsonNode.Parse(changed),
            ["title"] = "Cut Short",
            ["name"] = "Ann Maker",
            ["proof"] = PlayerToken.Proof(maker.Saved, board!.publicCode, maker.Host.Log),
            ["run"] = JsonNode.Parse(RunJson.Write(cutRun)),
            ["simulationVersion"] = SimulationVersion.Current,
        }.ToJsonString());
        Assert.Equal(422, refused.statusCode);
        Assert.StartsWith("The run does not clear the level", (string?)JsonNode.Parse(refused.refusal)!["reason"], StringComparison.Ordinal);
        Assert.Equal("Sky Gem", (string?)Assert.Single(await GetArrayAsync($"{Api}/levels?sort=new&q=&skip=0&take=8"))!["title"]);
    }

    [Fact]
    public async Task Two_boards_make_the_same_daily_level_for_a_date()
    {
        await using var other = await EmbeddedBoardHost.StartAsync(Path.Combine(folder, "other.db"));
        var otherCodes = await other.CreateBoardAsync();
        var otherApi = BoardApi.BoardAddress(new OnlineBoard(other.BaseAddress.ToString(), otherCodes.Private, otherCodes.Public));
        var day = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

        var answers = await Task.WhenAll(http.GetAsync($"{Api}/daily/{day}"), http.GetAsync($"{otherApi}/daily/{day}"));
        Assert.All(answers, a => Assert.True(a.succeeded, a.error + " " + a.refusal));
        var dailies = answers.Select(a => (JsonObject)JsonNode.Parse(a.text)!).ToArray();
        Assert.Equal((string?)dailies[0]["level"], (string?)dailies[1]["level"]);
        Assert.StartsWith("sha256:", (string?)dailies[0]["level"], StringComparison.Ordinal);
        var texts = await Task.WhenAll(http.GetAsync($"{Api}/levels/{dailies[0]["code"]}"), http.GetAsync($"{otherApi}/levels/{dailies[1]["code"]}"));
        Assert.Equal(texts[0].text, texts[1].text);
        Assert.Equal((string?)dailies[0]["level"], LevelIdentity.Of(LevelData.FromJson(texts[0].text)!));
    }

    private ServiceSeams Seams() => new() { Http = new AnsweredAtOnce(http), Board = board };

    private FlowFixture Finder(out string dataFolder)
    {
        dataFolder = Directory.CreateTempSubdirectory("community-e2e-b-").FullName;
        var finder = new FlowFixture(services: Seams(), platform: new NoPlatformServices { DataFolder = dataFolder }, trials: true);
        new PlayerProfile(finder.Store).DismissTutorial();
        return finder;
    }

    // Taps straight up through the game's pointer path, twice a second, until the condition holds.
    private static void TapUpUntil(HeadlessHost host, Func<bool> done)
    {
        for (var frame = 0; !done(); frame++)
        {
            Assert.True(frame < 1200, "the level is cleared");
            if (frame % 30 == 0)
            {
                host.PressAt(host.NextFrame, ScriptPoint.WorldX(0f));
            }
            host.Step();
        }
    }

    private static void TypeInto(FlowFixture game, InputField field, string text)
    {
        game.Tap(field);
        while (field.text.Length > 0)
        {
            game.Host.PressKey(Key.Backspace);
            game.Step(1);
        }
        game.Engine.Input.Type(text);
        game.Step(1);
        Assert.Equal(text, field.text);
    }

    private static RectTransform Child(GameObject parent, string name) =>
        RectTransform.Of(FindChild(parent.transform, name) ?? throw new InvalidOperationException($"No '{name}' under '{parent.name}'."));

    private static GameObject? FindChild(Transform parent, string name)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.gameObject.name == name)
            {
                return child.gameObject;
            }
            if (FindChild(child, name) is { } deeper)
            {
                return deeper;
            }
        }
        return null;
    }

    private async Task<JsonArray> GetArrayAsync(string address)
    {
        var answer = await http.GetAsync(address);
        Assert.True(answer.succeeded, answer.error);
        return (JsonArray)JsonNode.Parse(answer.text)!;
    }

    /// <summary>Waits for the board's answer inside the request, so the game reads it in the frame that asked.</summary>
    private sealed class AnsweredAtOnce(IHttpRequests inner) : IHttpRequests
    {
        public Task<HttpAnswer> GetAsync(string address) => Wait(inner.GetAsync(address));

        public Task<HttpAnswer> PostJsonAsync(string address, string json) => Wait(inner.PostJsonAsync(address, json));

        private static Task<HttpAnswer> Wait(Task<HttpAnswer> request)
        {
            // A guard against a hung service, not a measure of time: a healthy loopback board answers at once.
            Assert.True(request.Wait(TimeSpan.FromSeconds(90)), "the board answered");
            return Task.FromResult(request.Result);
        }
    }
}
