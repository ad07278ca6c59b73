using System.Collections;
using Tarnix;

/// <summary>
/// The end-of-level view: the result, the next level, the diamonds collected in the attempt, replay or next,
/// home and share. Replay and next both reload the in-game scene, which plays the saved level. A watched
/// replay ends saying so, with the player's own next level; a level from a file names the file, and its
/// replay plays the file again. An attempt played with an assist wears a mark saying so. Taps in the view's first half second are ignored: they were meant for the
/// view it replaced (the revive button stands where replay appears).
/// </summary>
public sealed class EndGameViewController : ViewController
{
    public const float IgnoreTapsSeconds = 0.5f;

    public Text? nextLevelTxt;
    public Text? levelResultTxt;
    public RectTransform? replayBtnTrans;
    public RectTransform? nextBtnTrans;
    public RectTransform? shareBtnTrans;
    public Text? CoinsCollectedText;

    /// <summary>"ASSISTED", on the card while the attempt was played with an assist on.</summary>
    public GameObject? assistedMark;

    /// <summary>The times under the card, shown at the end of a completed level of the game's own.</summary>
    public GameObject? times;

    public Text? timeTxt;
    public Text? bestTxt;
    public Text? recordTxt;

    /// <summary>"NEW BEST !" or "NEW RECORD !" when this run was one.</summary>
    public Text? noteTxt;

    /// <summary>"BOARD AWAY" while the board does not answer: the record shown is the one the store kept.</summary>
    public Text? boardTxt;

    private Coroutine? askingBoard;

    private readonly WaitForSeconds buttonsPause = new(0.15f);
    private float shownAt;

    /// <summary>True in the view's first half second of game time, when its buttons do nothing.</summary>
    public bool IgnoresTaps => isActiveAndEnabled && Time.time - shownAt < IgnoreTapsSeconds;

    public override void OnShow()
    {
        shownAt = Time.time;
        var views = ViewManager.RegisteredFor(engine);
        if (views is not null)
        {
            SlideToZero(views, nextLevelTxt);
            SlideToZero(views, levelResultTxt);
        }
        var savedLevel = new PlayerProfile(Store).SavedLevel;
        var manager = SceneSingletons.Ingame(engine);
        var state = manager?.IngameState;
        var completed = state == IngameState.Ingame_CompletedLevel;
        if (nextLevelTxt is not null)
        {
            nextLevelTxt.fontSize = IngameLayout.NextLevelFontSize;
        }
        if (state is not (IngameState.Ingame_CompletedLevel or IngameState.Ingame_GameOver))
        {
            SetText(nextLevelTxt, "NEXT LEVEL: " + savedLevel);
        }
        else if (manager is { IsPractice: true })
        {
            // Practice ends only at the finish; replay practises the level again.
            SetText(levelResultTxt, "PRACTICE COMPLETED !");
            SetText(nextLevelTxt, LevelTrialHandler.RegisteredFor(engine)?.levelName ?? "LEVEL " + manager.CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ShowNext(false);
        }
        else if (manager is { IsWatchingReplay: true })
        {
            // Next plays the saved level, which watching left where the player's own play put it.
            SetText(levelResultTxt, completed ? "REPLAY FINISHED !" : "REPLAY FAILED !");
            SetText(nextLevelTxt, "NEXT LEVEL: " + savedLevel);
            ShowNext(true);
        }
        else if (LevelTrialHandler.RegisteredFor(engine) is { } trial)
        {
            // Both buttons would reload the file; replay says so.
            SetText(levelResultTxt, completed ? "TRIAL COMPLETED !" : "TRIAL FAILED !");
            SetText(nextLevelTxt, trial.levelName);
            if (nextLevelTxt is not null)
            {
                nextLevelTxt.fontSize = MathF.Min(IngameLayout.NextLevelFontSize, IngameLayout.NextLevelFittingSizeTimesLength / Math.Max(1, trial.levelName.Length));
            }
            ShowNext(false);
        }
        else
        {
            SetText(levelResultTxt, completed ? "LEVEL COMPLETED !" : "LEVEL FAILED !");
            SetText(nextLevelTxt, "NEXT LEVEL: " + savedLevel);
            ShowNext(completed);
            if (completed && savedLevel % 7 == 0)
            {
                views?.showRatUsDialogue();
            }
        }
        assistedMark?.SetActive(manager is { assisted: true });
        if (levelResultTxt is not null)
        {
            // Longer results (practice's) shrink to stay on their one line.
            levelResultTxt.fontSize = MathF.Min(IngameLayout.ResultFontSize, IngameLayout.ResultFittingSizeTimesLength / Math.Max(1, levelResultTxt.text.Length));
        }
        SetText(CoinsCollectedText, (manager?.earnedItem ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Practice takes no screenshot to share.
        shareBtnTrans?.gameObject.SetActive(manager is not { IsPractice: true });
        StartCoroutine(CRShowButtons());
        ShowTimes(manager, completed);
    }

    // Only a level of the game's own, completed and not watched or practised, has a time to show.
    private void ShowTimes(IngameManager? manager, bool completed)
    {
        StopCoroutine(askingBoard);
        askingBoard = null;
        var clock = AttemptTimesHandler.Of(engine);
        if (!completed || manager is null || manager.IsWatchingReplay || manager.IsPractice || clock is not { identity: { } identity, completedIn: { } frames })
        {
            times?.SetActive(false);
            return;
        }
        var ownPlay = manager.IsPlayersOwnPlay;
        ShowTimes(RunTimeTexts.End(frames, ownPlay, clock.bestBefore, clock.recordBefore, clock.recordBefore, boardAway: false));
        askingBoard = StartCoroutine(CRAskBoard(identity, frames, ownPlay, clock.bestBefore, clock.recordBefore));
    }

    private void ShowTimes(EndTimes texts)
    {
        times?.SetActive(true);
        SetText(timeTxt, texts.time);
        SetText(bestTxt, texts.best);
        SetText(recordTxt, texts.record);
        SetText(noteTxt, texts.note);
        SetText(boardTxt, texts.board);
    }

    // The board may already hold this very run as its record: then the record there was before is the one it beat.
    private IEnumerator CRAskBoard(string identity, int frames, bool ownPlay, int? bestBefore, KnownRecord? recordBefore)
    {
        var board = SceneSingletons.Services(engine)?.leaderboardManager is { } client ? BoardRecords.BoardAddress(client) : "";
        var request = BoardRecords.Top(engine.Services.Http, board, identity);
        yield return request;
        askingBoard = null;
        var answer = request.Result;
        if (!answer.answered)
        {
            ShowTimes(RunTimeTexts.End(frames, ownPlay, bestBefore, recordBefore, recordBefore, boardAway: true));
            yield break;
        }
        KnownRecord? record = answer.record is { } r ? new KnownRecord(r.name, r.frames) : null;
        LevelBests.KeepBoardBest(Store, identity, record);
        var heldByThisRun = ownPlay && record is { } held && held.frames == frames && held.name == Store.GetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "");
        var toBeat = !heldByThisRun ? record : recordBefore is { } before && before.frames <= frames ? before : new KnownRecord("", int.MaxValue);
        ShowTimes(RunTimeTexts.End(frames, ownPlay, bestBefore, record, toBeat, boardAway: false));
    }

    protected override void OnDisable()
    {
        askingBoard = null;
        SetY(nextLevelTxt?.rectTransform, IngameLayout.TextHiddenY);
        SetY(levelResultTxt?.rectTransform, IngameLayout.TextHiddenY);
        SetY(shareBtnTrans, IngameLayout.ShareHiddenY);
    }

    public void ShareBtn()
    {
        if (IgnoresTaps)
        {
            return;
        }
        var views = ViewManager.RegisteredFor(engine);
        views?.PlayClickButtonSound();
        ServicesManager.RegisteredFor(engine)?.ShareManager.ShareScreenshot();
        views?.HideRewardedVideoButton();
    }

    /// <summary>Replay after a failure, next level after a completion: the reloaded scene plays the saved level.</summary>
    public void ReloadSceneBtn()
    {
        var views = ViewManager.RegisteredFor(engine);
        if (views is null || IgnoresTaps)
        {
            return;
        }
        views.PlayClickButtonSound();
        views.powerUpsViewHandler?.resetAllPowers();
        views.LoadScene(SceneNames.Ingame, 0.25f);
        views.updateLevelText(new PlayerProfile(Store).SavedLevel);
        views.HideRewardedVideoButton();
    }

    public void HomeBtn()
    {
        var views = ViewManager.RegisteredFor(engine);
        if (views is null || IgnoresTaps)
        {
            return;
        }
        views.PlayClickButtonSound();
        views.LoadScene(SceneNames.Home, 0.25f);
        views.HideRewardedVideoButton();
    }

    private void ShowNext(bool next)
    {
        nextBtnTrans?.gameObject.SetActive(next);
        replayBtnTrans?.gameObject.SetActive(!next);
    }

    private static void SlideToZero(ViewManager views, Text? label)
    {
        if (label is null)
        {
            return;
        }
        var rect = label.rectTransform;
        var p = rect.anchoredPosition;
        views.MoveRect(rect, p, new Vec2(p.x, IngameLayout.TextShownY), IngameLayout.SlideTime);
    }

    private static void SetY(RectTransform? rect, float y)
    {
        if (rect is not null)
        {
            rect.anchoredPosition = new Vec2(rect.anchoredPosition.x, y);
        }
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }

    private IEnumerator CRShowButtons()
    {
        if (shareBtnTrans is not null && ViewManager.RegisteredFor(engine) is { } views)
        {
            var p = shareBtnTrans.anchoredPosition;
            views.MoveRect(shareBtnTrans, p, new Vec2(p.x, IngameLayout.ShareShownY), IngameLayout.SlideTime);
        }
        yield return buttonsPause;
    }
}
