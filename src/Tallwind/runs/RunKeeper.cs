using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnix;

/// <summary>
/// Keeps the runs the player clears levels with: the best of each level, and every clear waiting for the board's
/// answer. Both are written in the frame of the clear, so they reach the disk in one commit and a game killed
/// right after loses neither. Waiting runs go to the board one at a time, from a timed sequence on the services
/// hub, through the game's HTTP seam; only while a name is set and only to a board that speaks the newer API.
/// </summary>
public sealed class RunKeeper : Component, IRunKeeper
{
    /// <summary>Most runs kept waiting; the oldest goes when one more arrives.</summary>
    public const int MaxWaiting = 200;

    /// <summary>How often the keeper looks for work when it has none, in seconds of real time.</summary>
    public float idleSeconds = 1f;

    /// <summary>The first wait after a board could not be reached; each failure in a row doubles it up to <see cref="longestRetrySeconds"/>.</summary>
    public float firstRetrySeconds = 5f;

    public float longestRetrySeconds = 300f;

    /// <summary>The wait after a 429 whose Retry-After is missing; a longer one than an hour is cut to an hour.</summary>
    public float busyBoardSeconds = 30f;

    private const float LongestBusyWait = 3600f;

    // What this session has learnt of each board, by public code; a new start asks again.
    private readonly Dictionary<string, BoardState> boards = new(StringComparer.Ordinal);

    private WaitForSecondsRealtime? idle;
    private float nextRetrySeconds;

    // The waiting list last found to hold nothing for the board of the moment, so an idle look does not read it again.
    private string? nothingFor;
    private string nothingForBoard = "";

    /// <summary>What the keeper knows of one board this session.</summary>
    private sealed class BoardState
    {
        /// <summary>The board answered its address in the newer API, with our simulation's version.</summary>
        public bool speaks;

        /// <summary>The board is left alone this session: no newer API (404), or another simulation's version.</summary>
        public bool leftAlone;

        /// <summary>The board holds the stored name for another player; runs wait until the name changes.</summary>
        public string nameTaken = "";
    }

    protected override void Start()
    {
        idle = new WaitForSecondsRealtime(idleSeconds);
        nextRetrySeconds = firstRetrySeconds;
        StartCoroutine(CRPosting());
    }

    /// <summary>
    /// Keeps a clear: the level's best when it took fewer frames than the best kept, and a place at the end of the
    /// waiting runs, tagged with the board of the moment.
    /// </summary>
    public void Keep(RunClear clear)
    {
        if (!LevelIdentity.IsIdentity(clear.levelIdentity))
        {
            engine.Log.Error($"A clear of level {clear.levelNumber} was not kept: it has no level identity.");
            return;
        }
        // A community level's trial plays on a copy of the store; its clear is the player's all the same.
        var kept = Store is DivertibleKeyValueStore { isDiverted: true } diverted ? diverted.real : Store;
        var bestKey = PlayerStoreKey.BEST_RUN + clear.levelIdentity;
        if (!TryBest(kept, clear.levelIdentity, out var bestFrames, out _) || clear.frames < bestFrames)
        {
            kept.SetString(bestKey, BestJson(clear));
            if (kept != Store)
            {
                Store.SetString(bestKey, BestJson(clear));
            }
        }
        var waiting = Waiting(kept);
        waiting.Add(new JsonObject
        {
            ["board"] = engine.Services.Board?.publicCode ?? "",
            ["run"] = JsonNode.Parse(RunJson.Write(clear.run)),
        });
        while (waiting.Count > MaxWaiting)
        {
            waiting.RemoveAt(0);
        }
        kept.SetString(PlayerStoreKey.RUNS_WAITING, waiting.ToJsonString());
    }

    /// <summary>The player's best kept clear of a level: its run frames and its run.</summary>
    public static bool TryBest(IKeyValueStore store, string levelIdentity, out int frames, out Run run)
    {
        frames = 0;
        run = Run.OfTaps([]);
        var text = store.GetString(PlayerStoreKey.BEST_RUN + levelIdentity, "");
        if (text.Length == 0 || BoardApi.Object(text) is not { } best || BoardApi.Number(best, "frames") is not { } kept)
        {
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(best["run"]?.ToJsonString() ?? "null");
            if (!RunJson.TryRead(document.RootElement, out run, out _))
            {
                return false;
            }
        }
        catch (JsonException)
        {
            return false;
        }
        frames = kept;
        return true;
    }

    /// <summary>The last record the board told of for a level: its holder and run frames.</summary>
    public static bool TryBoardBest(IKeyValueStore store, string levelIdentity, out string name, out int frames)
    {
        var json = BoardApi.Object(store.GetString(PlayerStoreKey.BOARD_BEST + levelIdentity, ""));
        name = BoardApi.Text(json, "name");
        frames = BoardApi.Number(json, "frames") ?? 0;
        return json is not null && name.Length > 0 && BoardApi.Number(json, "frames") is not null;
    }

    /// <summary>How many runs wait for a board's answer.</summary>
    public static int WaitingCount(IKeyValueStore store) => Waiting(store).Count;

    private static string BestJson(RunClear clear)
    {
        var best = new JsonObject
        {
            ["frames"] = clear.frames,
            ["run"] = JsonNode.Parse(RunJson.Write(clear.run)),
        };
        return best.ToJsonString();
    }

    /// <summary>The waiting runs as stored; a list that is not a JSON array (written by hand) reads as none.</summary>
    private static JsonArray Waiting(IKeyValueStore store)
    {
        var text = store.GetString(PlayerStoreKey.RUNS_WAITING, "[]");
        return BoardApi.Array(text) ?? [];
    }

    private static bool NothingWaiting(string text) => text.Length == 0 || text == "[]";

    /// <summary>The store is a throw-away copy while a trial plays; what is written there would be lost.</summary>
    private bool StoreDiverted => Store is DivertibleKeyValueStore { isDiverted: true };

    private IEnumerator CRPosting()
    {
        while (true)
        {
            if (!TryNextRun(out var board, out var state, out var entry))
            {
                yield return idle;
                continue;
            }
            if (!state.speaks)
            {
                var probe = Http.GetAsync(BoardApi.BoardAddress(board));
                yield return probe;
                if (!Probed(board, state, probe.Result))
                {
                    yield return Retry();
                }
                continue;
            }
            var name = Store.GetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "");
            var run = (JsonObject)entry["run"]!;
            var level = BoardApi.Text(run, "level");
            var body = new JsonObject
            {
                ["level"] = level,
                ["name"] = name,
                ["proof"] = PlayerToken.Proof(Store, board.publicCode, engine.Log),
                ["run"] = run.DeepClone(),
                ["simulationVersion"] = BoardApi.Number(run, "simulationVersion") ?? 0,
                ["gameVersion"] = GameVersion.Text,
            };
            var post = Http.PostJsonAsync(BoardApi.BoardAddress(board) + "/runs", body.ToJsonString());
            yield return post;
            var answer = post.Result;
            switch (answer.statusCode)
            {
                case 200:
                    Remove(entry);
                    nextRetrySeconds = firstRetrySeconds;
                    KeepPlace(level, BoardApi.Object(answer.text));
                    var records = Http.GetAsync(BoardApi.BoardAddress(board) + "/levels/" + level + "/records?take=1");
                    yield return records;
                    KeepBoardBest(level, records.Result);
                    break;
                case 409 when BoardApi.Text(BoardApi.Object(answer.refusal), "reason") == "name taken":
                    state.nameTaken = name;
                    engine.Log.Info("The board holds the name for another player; cleared runs wait until the name changes.");
                    break;
                case 409:
                    // Another simulation's version: the runs stay, for a board that plays ours.
                    state.leftAlone = true;
                    engine.Log.Info("The board plays another version of the game; cleared runs wait.");
                    break;
                case 429:
                    yield return new WaitForSecondsRealtime(BusyWait(answer));
                    break;
                case 404:
                    state.speaks = false;
                    state.leftAlone = true;
                    break;
                case >= 400 and < 500:
                    // Refused for good (422: the run does not finish, the level is not the board's): it stays the level's best here.
                    Remove(entry);
                    engine.Log.Info($"The board refused a cleared run of a level: {ShownReason(answer)}");
                    break;
                default:
                    yield return Retry();
                    break;
            }
        }
    }

    /// <summary>The first waiting run for the board of the moment, when a name is set and the board may be asked.</summary>
    private bool TryNextRun(out OnlineBoard board, out BoardState state, out JsonObject entry)
    {
        board = null!;
        state = null!;
        entry = null!;
        if (engine.Services.Board is not { } current
            || NothingWaiting(Store.GetString(PlayerStoreKey.RUNS_WAITING, "[]"))
            || Store.GetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "") is not { Length: > 0 } name
            || StoreDiverted)
        {
            return false;
        }
        if (!boards.TryGetValue(current.publicCode, out var known))
        {
            known = new BoardState();
            boards[current.publicCode] = known;
        }
        if (known.leftAlone || (known.nameTaken.Length > 0 && known.nameTaken == name))
        {
            return false;
        }
        known.nameTaken = "";
        var text = Store.GetString(PlayerStoreKey.RUNS_WAITING, "[]");
        if (ReferenceEquals(text, nothingFor) && nothingForBoard == current.publicCode)
        {
            return false;
        }
        foreach (var item in Waiting(Store))
        {
            // A run kept before any board was known goes to the first board there is.
            if (item is JsonObject candidate && BoardApi.Text(candidate, "board") is var code && (code == current.publicCode || code.Length == 0))
            {
                if (candidate["run"] is not JsonObject)
                {
                    Remove(candidate);
                    continue;
                }
                board = current;
                state = known;
                entry = candidate;
                return true;
            }
        }
        nothingFor = Store.GetString(PlayerStoreKey.RUNS_WAITING, "[]");
        nothingForBoard = current.publicCode;
        return false;
    }

    /// <summary>Reads the board's answer at its newer address; false when it should be asked again later.</summary>
    private bool Probed(OnlineBoard board, BoardState state, HttpAnswer answer)
    {
        if (answer.statusCode == 404)
        {
            state.leftAlone = true;
            engine.Log.Info($"{board} does not take verified runs; cleared runs are kept here.");
            return true;
        }
        if (!answer.succeeded)
        {
            return false;
        }
        var version = BoardApi.Number(BoardApi.Object(answer.text), "simulationVersion");
        if (version != SimulationVersion.Current)
        {
            state.leftAlone = true;
            engine.Log.Info($"{board} plays another version of the game; cleared runs wait.");
            return true;
        }
        state.speaks = true;
        nextRetrySeconds = firstRetrySeconds;
        return true;
    }

    private WaitForSecondsRealtime Retry()
    {
        var wait = nextRetrySeconds;
        nextRetrySeconds = Math.Min(nextRetrySeconds * 2f, longestRetrySeconds);
        return new WaitForSecondsRealtime(wait);
    }

    private float BusyWait(HttpAnswer answer) =>
        answer.retryAfter is { } after ? (float)Math.Clamp(after.TotalSeconds, 0.0, LongestBusyWait) : busyBoardSeconds;

    /// <summary>Takes a run off the waiting list as it is stored now (a clear may have joined it meanwhile).</summary>
    private void Remove(JsonObject entry)
    {
        var sent = entry.ToJsonString();
        var waiting = Waiting(Store);
        for (var i = 0; i < waiting.Count; i++)
        {
            if (waiting[i] is { } item && item.ToJsonString() == sent)
            {
                waiting.RemoveAt(i);
                Store.SetString(PlayerStoreKey.RUNS_WAITING, waiting.ToJsonString());
                return;
            }
        }
    }

    /// <summary>The player's best on the board and its rank; a clear helped by a power-up or a revive is in no ranking, and its rank is null.</summary>
    private void KeepPlace(string level, JsonObject? accepted)
    {
        if (!LevelIdentity.IsIdentity(level) || BoardApi.Number(accepted, "best") is not { } best)
        {
            return;
        }
        Store.SetString(PlayerStoreKey.BOARD_PLACE + level, new JsonObject { ["best"] = best, ["rank"] = BoardApi.Number(accepted, "rank") }.ToJsonString());
    }

    /// <summary>The board's record of the level as it told it now; a board without one leaves nothing to show.</summary>
    private void KeepBoardBest(string level, HttpAnswer answer)
    {
        if (!LevelIdentity.IsIdentity(level) || !answer.succeeded || BoardApi.Array(answer.text) is not { } records)
        {
            return;
        }
        var key = PlayerStoreKey.BOARD_BEST + level;
        if (records.Count == 0)
        {
            Store.SetString(key, "");
            return;
        }
        var first = records[0] as JsonObject;
        var name = BoardApi.Text(first, "name");
        if (name.Length == 0 || BoardApi.Number(first, "frames") is not { } frames)
        {
            return;
        }
        Store.SetString(key, new JsonObject { ["name"] = name, ["frames"] = frames }.ToJsonString());
    }

    private static string ShownReason(HttpAnswer answer) =>
        BoardApi.Reason(BoardApi.Object(answer.refusal)) is { Length: > 0 } reason
            ? reason
            : answer.statusCode.ToString(CultureInfo.InvariantCulture);

    private IHttpRequests Http => engine.Services.Http;
}
