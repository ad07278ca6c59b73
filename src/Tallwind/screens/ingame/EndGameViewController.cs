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
    }

    protected override void OnDisable()
    {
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
