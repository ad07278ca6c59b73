using System.Collections;
using System.Globalization;

/// <summary>
/// The choice a level's race button opens: race beside a ghost of the player's best or of the record's run, or watch
/// the record. It shows what the store knows of the level's times and asks the board for its record; a choice that
/// cannot be had says why on its own button and does nothing else.
/// </summary>
public sealed class RacePanelController : Component
{
    public const string NoBest = "NO BEST YET";
    public const string NoRecord = "NO RECORD YET";
    public const string Unreadable = "RUN UNREADABLE";
    public const string Asking = "ASKING THE BOARD";
    public const string RaceBestLabel = "RACE YOUR BEST";
    public const string RaceRecordLabel = "RACE THE RECORD";
    public const string WatchRecordLabel = "WATCH THE RECORD";

    public LEVEL_M_TEST? selection;
    public Text? titleTxt;
    public Text? bestTxt;
    public Text? recordTxt;
    public Text? raceBestTxt;
    public Text? raceRecordTxt;
    public Text? watchRecordTxt;
    public Button? closeButton;

    private string identity = "";
    private string shownName = "";
    private Action<Run, string> race = static (_, _) => { };
    private Action<Run> watch = static _ => { };
    private Coroutine? asking;
    private bool busy;

    /// <summary>The packaged level the choice is for; 0 for a level that is not one of them.</summary>
    public int level { get; private set; }

    /// <summary>The identity of the level the choice is for, its times kept and asked for under it.</summary>
    public string levelIdentity => identity;

    public void Open(int levelNumber)
    {
        level = levelNumber;
        var name = "LEVEL " + levelNumber.ToString(CultureInfo.InvariantCulture);
        Open(name, LevelBests.IdentityOf(engine, levelNumber) ?? "", (run, holder) => selection?.Race(levelNumber, run, holder), run => selection?.WatchRecord(levelNumber, run));
        level = levelNumber;
    }

    /// <summary>
    /// Opens the choice for any level known by its identity, as <paramref name="title"/>: a race plays through
    /// <paramref name="raceWith"/> (the ghost's run and its holder), watching through <paramref name="watchRun"/>.
    /// </summary>
    public void Open(string title, string levelIdentity, Action<Run, string> raceWith, Action<Run> watchRun)
    {
        level = 0;
        identity = levelIdentity;
        shownName = title;
        race = raceWith;
        watch = watchRun;
        busy = false;
        SetText(titleTxt, title);
        SetText(raceBestTxt, RaceBestLabel);
        SetText(raceRecordTxt, RaceRecordLabel);
        SetText(watchRecordTxt, WatchRecordLabel);
        var best = identity.Length > 0 ? LevelBests.BestFrames(Kept, identity) : null;
        SetText(bestTxt, best is { } b ? "YOUR BEST " + RunTimeTexts.Time(b) : NoBest);
        ShowRecord(identity.Length > 0 ? LevelBests.BoardBest(Kept, identity) : null, "");
        gameObject.SetActive(true);
        StopCoroutine(asking);
        asking = StartCoroutine(CRAskTop());
    }

    public void Close()
    {
        ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();
        StopCoroutine(asking);
        asking = null;
        gameObject.SetActive(false);
    }

    public void RaceBest()
    {
        if (busy)
        {
            return;
        }
        ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();
        if ((identity.Length > 0 ? LevelBests.BestRun(Kept, identity) : null) is not { } run)
        {
            SetText(raceBestTxt, NoBest);
            return;
        }
        race(run, "YOUR BEST");
    }

    public void RaceRecord()
    {
        if (!busy)
        {
            ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();
            StartCoroutine(CRRecordRun(watch: false));
        }
    }

    public void WatchRecord()
    {
        if (!busy)
        {
            ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();
            StartCoroutine(CRRecordRun(watch: true));
        }
    }

    protected override void OnDisable()
    {
        asking = null;
        busy = false;
    }

    private IEnumerator CRAskTop()
    {
        if (identity.Length == 0)
        {
            yield break;
        }
        var request = BoardRecords.Top(Http, Board, identity);
        yield return request;
        var top = request.Result;
        asking = null;
        if (top.answered)
        {
            LevelBests.KeepBoardBest(Kept, identity, Known(top.record));
        }
        ShowRecord(top.answered ? Known(top.record) : LevelBests.BoardBest(Kept, identity), top.answered ? "" : RunTimeTexts.BoardAway);
    }

    // The record's run is asked for when it is chosen, so a choice always plays what the board holds now.
    private IEnumerator CRRecordRun(bool watch)
    {
        var label = watch ? watchRecordTxt : raceRecordTxt;
        if (identity.Length == 0)
        {
            SetText(label, NoRecord);
            yield break;
        }
        busy = true;
        SetText(label, Asking);
        var first = BoardRecords.Top(Http, Board, identity);
        yield return first;
        if (first.Result is not { answered: true } answer)
        {
            busy = false;
            SetText(label, RunTimeTexts.BoardAway);
            ShowRecord(LevelBests.BoardBest(Kept, identity), RunTimeTexts.BoardAway);
            yield break;
        }
        if (answer.record is not { } holder)
        {
            busy = false;
            SetText(label, NoRecord);
            LevelBests.KeepBoardBest(Kept, identity, null);
            ShowRecord(null, "");
            yield break;
        }
        LevelBests.KeepBoardBest(Kept, identity, new KnownRecord(holder.name, holder.frames));
        ShowRecord(new KnownRecord(holder.name, holder.frames), "");
        var full = BoardRecords.WithRun(Http, Board, identity, holder.name);
        yield return full;
        busy = false;
        var withRun = full.Result;
        if (!withRun.answered)
        {
            SetText(label, RunTimeTexts.BoardAway);
            yield break;
        }
        if (withRun.record?.runJson is not { } text)
        {
            SetText(label, NoRecord);
            yield break;
        }
        if (!RunJson.TryRead(text, out var run, out var problem) || (watch && !TapsOnly(run)))
        {
            engine.Log.Error($"The record's run of {shownName} cannot be played: {(problem.Length > 0 ? problem : "it holds more than taps")}");
            SetText(label, Unreadable);
            yield break;
        }
        if (watch)
        {
            this.watch(run);
        }
        else
        {
            race(run, holder.name);
        }
    }

    private static bool TapsOnly(Run run)
    {
        foreach (var input in run.inputs)
        {
            if (input.kind != RunInputKind.Tap)
            {
                return false;
            }
        }
        return true;
    }

    private static KnownRecord? Known(BoardRecord? record) => record is { } r ? new KnownRecord(r.name, r.frames) : null;

    private void ShowRecord(KnownRecord? record, string board)
    {
        var text = record is { } r ? "RECORD " + RunTimeTexts.Time(r.frames) + " " + r.name : "";
        SetText(recordTxt, board.Length == 0 ? text : text.Length == 0 ? board : text + " - " + board);
    }

    private string Board => SceneSingletons.Services(engine)?.leaderboardManager is { } client
        ? BoardRecords.BoardAddress(client)
        : engine.Services.Board is { } board ? BoardApi.BoardAddress(board) : "";

    // A trial plays on a throw-away copy of the store; the level's times are the player's own, in the real one.
    private IKeyValueStore Kept => Store is DivertibleKeyValueStore { isDiverted: true } diverted ? diverted.real : Store;

    private IHttpRequests Http => engine.Services.Http;

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }
}
