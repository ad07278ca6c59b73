using System.Collections;
using Tarnix;

/// <summary>
/// The end-of-level view: the result, the next level, the diamonds collected in the attempt, replay or next,
/// home and share. Replay and next both reload the in-game scene, which plays the saved level.
/// </summary>
public sealed class EndGameViewController : ViewController
{
    public Text? nextLevelTxt;
    public Text? levelResultTxt;
    public RectTransform? replayBtnTrans;
    public RectTransform? nextBtnTrans;
    public RectTransform? shareBtnTrans;
    public Text? CoinsCollectedText;

    private readonly WaitForSeconds buttonsPause = new(0.15f);

    public override void OnShow()
    {
        var views = ViewManager.RegisteredFor(engine);
        if (views is not null)
        {
            SlideToZero(views, nextLevelTxt);
            SlideToZero(views, levelResultTxt);
        }
        var savedLevel = new PlayerProfile(Store).SavedLevel;
        if (nextLevelTxt is not null)
        {
            nextLevelTxt.text = "NEXT LEVEL: " + savedLevel;
        }
        var manager = SceneSingletons.Ingame(engine);
        var state = manager?.IngameState;
        if (state == IngameState.Ingame_CompletedLevel)
        {
            SetText(levelResultTxt, "LEVEL COMPLETED !");
            nextBtnTrans?.gameObject.SetActive(true);
            replayBtnTrans?.gameObject.SetActive(false);
            if (savedLevel % 7 == 0)
            {
                views?.showRatUsDialogue();
            }
        }
        else if (state == IngameState.Ingame_GameOver)
        {
            SetText(levelResultTxt, "LEVEL FAILED !");
            replayBtnTrans?.gameObject.SetActive(true);
            nextBtnTrans?.gameObject.SetActive(false);
        }
        SetText(CoinsCollectedText, (manager?.collectedItem ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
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
        var views = ViewManager.RegisteredFor(engine);
        views?.PlayClickButtonSound();
        ServicesManager.RegisteredFor(engine)?.ShareManager.ShareScreenshot();
        views?.HideRewardedVideoButton();
    }

    /// <summary>Replay after a failure, next level after a completion: the reloaded scene plays the saved level.</summary>
    public void ReloadSceneBtn()
    {
        var views = ViewManager.RegisteredFor(engine);
        if (views is null)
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
        if (views is null)
        {
            return;
        }
        views.PlayClickButtonSound();
        views.LoadScene(SceneNames.Home, 0.25f);
        views.HideRewardedVideoButton();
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
