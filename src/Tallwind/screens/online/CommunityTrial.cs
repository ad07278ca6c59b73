using System.Collections;
using System.Text.Json.Nodes;
using Tarnix;

/// <summary>
/// Goes with a community level's trial: counts a play with the board each time an attempt starts, sends a clear
/// to the board at once so the board can verify it, and at the attempt's end offers LIKE and DISLIKE (once, and
/// only after the board has verified a clear of this player) and REPORT with a reason.
/// </summary>
public sealed class CommunityTrial : Component
{
    public const string LikeSent = "THANKS FOR RATING IT";
    public const string ReportSent = "REPORT SENT";
    public const string NeedsClear = "CLEAR IT TO RATE IT";
    public const int ReasonLimit = 120;

    public string code { get; private set; } = "";
    public string identity { get; private set; } = "";
    public string title { get; private set; } = "";
    public string author { get; private set; } = "";
    public bool daily { get; private set; }

    /// <summary>The attempts a play was counted for.</summary>
    public int playsCounted { get; private set; }

    /// <summary>Whether the board has verified a clear of this level by this player: rating is open.</summary>
    public bool verified { get; private set; }

    /// <summary>Whether this player rated the level in this trial.</summary>
    public bool rated { get; private set; }

    public GameObject? panel;
    public Text? titleTxt;
    public Text? statusTxt;
    public GameObject? likeButtons;
    public GameObject? reportView;
    public InputField? reasonField;
    public RacePanelController? racePanel;
    public Button? raceButton;

    /// <summary>What the level is kept as in the community folder: its code, or the daily's day.</summary>
    public string keptAs { get; set; } = "";

    private IngameManager? counted;
    private RunClear? sent;

    public void Begin(string levelCode, string levelIdentity, string levelTitle, string levelAuthor, bool isDaily)
    {
        code = levelCode;
        identity = levelIdentity;
        title = levelTitle;
        author = levelAuthor;
        daily = isDaily;
        verified = PlayersStore.HasKey(PlayerStoreKey.BOARD_PLACE + identity);
        if (panel is null)
        {
            CommunityTrialContent.Build(engine, this);
        }
        titleTxt?.text = (daily ? "DAILY  -  " : "") + (title.Length > 0 ? title : code) + (author.Length > 0 ? "  BY " + author : "");
        statusTxt?.text = "";
        panel?.SetActive(false);
        racePanel?.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (SceneSingletons.Ingame(engine) is not { } attempt)
        {
            return;
        }
        var state = attempt.IngameState;
        // A watched record is nobody's play.
        if (state == IngameState.Ingame_Playing && counted != attempt && attempt.replay != AttemptReplay.Watching)
        {
            counted = attempt;
            playsCounted++;
            StartCoroutine(CRSending("plays", null));
        }
        if (RunRecorder.RegisteredFor(engine)?.clear is { } clear && clear != sent && clear.levelIdentity == identity)
        {
            sent = clear;
            StartCoroutine(CRSendingClear(clear));
        }
        var ended = state is IngameState.Ingame_GameOver or IngameState.Ingame_CompletedLevel;
        if (panel is not null && panel.activeSelf != ended)
        {
            panel.SetActive(ended);
            ShowButtons();
        }
    }

    /// <summary>Opens the choice of racing the player's best or the record's run beside a ghost, or watching the record.</summary>
    public void RaceBtn()
    {
        if (racePanel is null || identity.Length == 0)
        {
            return;
        }
        Click();
        var shown = (daily ? "DAILY" : title.Length > 0 ? title : code).ToUpperInvariant();
        racePanel.Open(shown, identity, Race, Watch);
    }

    private void Race(Run ghost, string holder)
    {
        if (!CommunityPlay.TryRace(engine, CommunityFolder.Of(engine), keptAs.Length > 0 ? keptAs : code, daily, ghost, holder, out var problem))
        {
            statusTxt?.text = problem.ToUpperInvariant();
        }
    }

    private void Watch(Run run)
    {
        if (!CommunityPlay.TryWatch(engine, CommunityFolder.Of(engine), keptAs.Length > 0 ? keptAs : code, daily, run, out var problem))
        {
            statusTxt?.text = problem.ToUpperInvariant();
        }
    }

    public void LikeBtn() => Rate(true);

    public void DislikeBtn() => Rate(false);

    public void ReportBtn()
    {
        Click();
        reportView?.SetActive(reportView is { activeSelf: false });
        reasonField?.ActivateInputField();
    }

    public void SendReportBtn()
    {
        Click();
        var reason = (reasonField?.text ?? "").Trim();
        if (reason.Length == 0)
        {
            statusTxt?.text = "SAY WHY";
            return;
        }
        reportView?.SetActive(false);
        StartCoroutine(CRSending("reports", new JsonObject { ["reason"] = reason }));
    }

    private void Rate(bool like)
    {
        Click();
        if (!verified)
        {
            statusTxt?.text = NeedsClear;
            return;
        }
        if (rated)
        {
            return;
        }
        rated = true;
        ShowButtons();
        StartCoroutine(CRSending("likes", new JsonObject { ["like"] = like }));
    }

    private void ShowButtons() => likeButtons?.SetActive(verified && !rated);

    private void Click() => ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();

    private string Board => engine.Services.Board is { } board ? BoardApi.BoardAddress(board) : "";

    // The token is the player's, made in their own store, never in the trial's throw-away copy.
    private IKeyValueStore PlayersStore => Store is DivertibleKeyValueStore diverted ? diverted.real : Store;

    private string Proof => engine.Services.Board is { } board ? PlayerToken.Proof(PlayersStore, board.publicCode, engine.Log) : "";

    private IEnumerator CRSending(string what, JsonObject? body)
    {
        if (Board.Length == 0)
        {
            yield break;
        }
        var request = CommunityBoard.Note(engine.Services.Http, Board, code, what, Proof, body);
        yield return request;
        var answer = CommunityBoard.ReadNote(request.Result);
        if (what == "plays")
        {
            yield break;
        }
        statusTxt?.text = answer.accepted ? (what == "likes" ? LikeSent : ReportSent) : answer.reason.ToUpperInvariant();
    }

    // The keeper sends it too once the trial is over; the board keeps a run sent again once.
    private IEnumerator CRSendingClear(RunClear clear)
    {
        var name = Store.GetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "");
        if (Board.Length == 0 || name.Length == 0)
        {
            yield break;
        }
        var body = new JsonObject
        {
            ["level"] = clear.levelIdentity,
            ["name"] = name,
            ["proof"] = Proof,
            ["run"] = JsonNode.Parse(RunJson.Write(clear.run)),
            ["simulationVersion"] = clear.run.simulationVersion,
            ["gameVersion"] = GameVersion.Text,
        };
        var request = engine.Services.Http.PostJsonAsync(Board + "/runs", body.ToJsonString());
        yield return request;
        if (request.Result.statusCode == 200)
        {
            verified = true;
            ShowButtons();
        }
    }
}
