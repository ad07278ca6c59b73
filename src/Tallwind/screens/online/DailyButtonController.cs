using System.Collections;
using System.Globalization;
using Tarnix;

/// <summary>
/// The home screen's DAILY button: today's (UTC) daily level from the board, its best and the player's rank
/// under the button; a press downloads it (or takes the copy already downloaded) and plays it as a trial.
/// </summary>
public sealed class DailyButtonController : Component
{
    public const string Away = "BOARD AWAY";

    public Text? bestTxt;
    public Text? rankTxt;

    /// <summary>The UTC day to play; the wall clock's, which decides nothing in a run.</summary>
    public Func<DateTime> today = static () => DateTime.UtcNow.Date;

    /// <summary>Today's level as the board told it, or "" until it has.</summary>
    public string code { get; private set; } = "";

    public string identity { get; private set; } = "";

    /// <summary>Seconds of real time the home screen is shown before the board is asked: its entry's requests (the record's post) go first.</summary>
    public float settleSeconds = 1f;

    private Coroutine? asking;
    private WaitForSecondsRealtime? settle;
    private bool opening;

    /// <summary>Asks the board for today's level and its best; the lines say what is known meanwhile.</summary>
    public void Refresh()
    {
        StopCoroutine(asking);
        asking = StartCoroutine(CRAsking(press: false));
    }

    public void DailyBtn()
    {
        ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();
        if (opening)
        {
            return;
        }
        StopCoroutine(asking);
        asking = StartCoroutine(CRAsking(press: true));
    }

    private string Board => engine.Services.Board is { } board ? BoardApi.BoardAddress(board) : "";

    private static string Code(DateTime day) => "DAY" + day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    private IEnumerator CRAsking(bool press)
    {
        opening = press;
        if (!press)
        {
            yield return settle ??= new WaitForSecondsRealtime(settleSeconds);
        }
        var day = today();
        var folder = CommunityFolder.Of(engine);
        var daily = CommunityBoard.Daily(engine.Services.Http, Board, day);
        yield return daily;
        var answer = CommunityBoard.ReadDaily(daily.Result);
        if (!answer.accepted)
        {
            bestTxt?.text = answer.statusCode == 404 ? "NOT YET" : Away;
            rankTxt?.text = "";
            asking = null;
            opening = false;
            if (press && !CommunityPlay.TryPlayKept(engine, folder, Code(day), daily: true, out var offline))
            {
                ViewManager.RegisteredFor(engine)?.ShowMessage(offline);
            }
            yield break;
        }
        code = answer.code;
        identity = answer.level;
        ShowKnown();
        if (press)
        {
            asking = null;
            opening = false;
            if (!folder.TryRead(Code(day), out _, out var kept, out _) || kept.identity != identity)
            {
                var level = CommunityBoard.Level(engine.Services.Http, Board, code);
                yield return level;
                var (found, text, problem) = CommunityBoard.ReadLevel(level.Result, code);
                if (!found || !folder.TryKeep(Code(day), text, identity, "DAILY " + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), "", out problem, boardCode: code))
                {
                    ViewManager.RegisteredFor(engine)?.ShowMessage(problem);
                    yield break;
                }
            }
            if (!CommunityPlay.TryPlayKept(engine, folder, Code(day), daily: true, out var refused))
            {
                ViewManager.RegisteredFor(engine)?.ShowMessage(refused);
            }
            yield break;
        }
        var top = BoardRecords.Top(engine.Services.Http, Board, identity);
        yield return top;
        asking = null;
        if (top.Result is { answered: true } told)
        {
            LevelBests.KeepBoardBest(Store, identity, told.record is { } r ? new KnownRecord(r.name, r.frames) : null);
        }
        ShowKnown();
    }

    // What the store knows of today's level: its board's best and this player's place the board gave.
    private void ShowKnown()
    {
        bestTxt?.text = LevelBests.BoardBest(Store, identity) is { } best ? "BEST " + RunTimeTexts.Time(best.frames) : "NO BEST YET";
        var place = BoardApi.Object(Store.GetString(PlayerStoreKey.BOARD_PLACE + identity, ""));
        rankTxt?.text = BoardApi.Number(place, "rank") is { } rank ? "YOU #" + rank.ToString(CultureInfo.InvariantCulture) : "";
    }
}
