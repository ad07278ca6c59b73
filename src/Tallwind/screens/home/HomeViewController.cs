using System.Collections;
using Tarnix;
using static HomeLayout;

/// <summary>
/// The home screen: the top bar slides down, the title scales in and the bottom buttons rise one after
/// another; it shows the highest level reached and holds the handlers of every home button. Hiding it puts
/// each animated part back at its hidden place, so the next show plays the entry again.
/// </summary>
public sealed class HomeViewController : ViewController
{
    public RectTransform? topBarTrans;
    public RectTransform? gameNameTrans;
    public RectTransform? rateAppBtnTrans;
    public RectTransform? shopAppBtnTrans;
    public RectTransform? characterBtnTrans;
    public RectTransform? settingBtnTrans;
    public RectTransform? homeShareBtnTrans;
    public RectTransform? leaderboardBtnTrans;
    public GameObject? soundOnBtn;
    public GameObject? soundOffBtn;
    public GameObject? musicOnBtn;
    public GameObject? musicOffBtn;
    public GameObject? SettingView;
    public ViewController? leaderboardView;

    /// <summary>The community buttons, which stay where they are built.</summary>
    public RectTransform? onlineBtnTrans;
    public RectTransform? dailyBtnTrans;
    public OnlineViewController? onlineView;
    public DailyButtonController? daily;

    /// <summary>The assists page, opened from the settings panel.</summary>
    public AssistsViewController? assistsView;

    /// <summary>Shows the selected character on the home screen; refreshed on every show.</summary>
    public Image? characterPreview;

    private readonly WaitForSeconds buttonsPause = new(0.15f);

    public override void OnShow()
    {
        var views = Views;
        if (views is not null)
        {
            if (topBarTrans is not null)
            {
                var p = topBarTrans.anchoredPosition;
                views.MoveRect(topBarTrans, p, new Vec2(p.x, 0f), SlideTime);
            }
            if (gameNameTrans is not null)
            {
                views.ScaleRect(gameNameTrans, Vec2.zero, Vec2.one, SlideTime);
            }
        }
        StartCoroutine(CRShowingBottomButtons());
        views?.updateLevelText(new PlayerProfile(Store).HighestLevel);
        leaderboardView?.gameObject.SetActive(false);
        onlineView?.gameObject.SetActive(false);
        daily?.Refresh();
        ShowSoundFaces();
        ShowMusicFaces();
        ShowSelectedCharacter();
    }

    protected override void OnDisable()
    {
        SetY(topBarTrans, TopBarHiddenY);
        if (gameNameTrans is not null)
        {
            gameNameTrans.transform.localScale = Vec3.zero;
        }
        SetY(rateAppBtnTrans, BottomHiddenY);
        SetY(shopAppBtnTrans, BottomHiddenY);
        SetY(characterBtnTrans, BottomHiddenY);
        SetX(settingBtnTrans, SettingHiddenX);
        SetX(homeShareBtnTrans, SideButtonsX);
        SetX(leaderboardBtnTrans, SideButtonsX);
    }

    /// <summary>Brings the title and the bottom buttons back after a panel that sent them away closes.</summary>
    public void OnSubViewClose()
    {
        if (gameNameTrans is not null)
        {
            Views?.ScaleRect(gameNameTrans, Vec2.zero, Vec2.one, 1f);
        }
        StartCoroutine(CRShowingBottomButtons());
    }

    public void PlayBtn()
    {
        var views = Views;
        views?.PlayClickButtonSound();
        views?.LoadSceneDirectly(SceneNames.LevelManager, 0.25f);
    }

    public void CharacterBtn()
    {
        var views = Views;
        views?.PlayClickButtonSound();
        views?.LoadSceneDirectly(SceneNames.Character, 0.25f);
    }

    public void SettingBtn()
    {
        Views?.PlayClickButtonSound();
        SettingView?.SetActive(true);
    }

    /// <summary>Opens the power-up shop over the home screen; its show refreshes the stock it displays.</summary>
    public void ShopBtn()
    {
        var views = Views;
        if (views is null)
        {
            return;
        }
        views.PlayClickButtonSound();
        if (views.ShopView is { } shop)
        {
            shop.gameObject.SetActive(true);
            shop.OnShow();
        }
        if (views.rewardedVideoButton is { } video && video.gameObject.activeSelf)
        {
            video.gameObject.SetActive(false);
        }
    }

    /// <summary>Opens the store page; unlike the rate-us dialogue it leaves the rating flag alone.</summary>
    public void RateAppBtn()
    {
        Views?.PlayClickButtonSound();
        if (!WebLinks.Open(engine, Services?.ShareManager.AppUrl ?? "", "store page"))
        {
            Views?.ShowMessage(ViewManager.StorePageNotOpened);
        }
    }

    public void PrivacyBtn()
    {
        Views?.PlayClickButtonSound();
        if (!WebLinks.Open(engine, Services?.ShareManager.PrivacyUrl ?? "", "privacy policy"))
        {
            Views?.ShowMessage(ViewManager.PrivacyPageNotOpened);
        }
    }

    /// <summary>The close buttons of the home panels pass their panel.</summary>
    public void CrossButtonClicked(GameObject obj)
    {
        Views?.PlayClickButtonSound();
        obj.SetActive(false);
    }

    public void ShareBtn()
    {
        Views?.PlayClickButtonSound();
        Services?.ShareManager.ShareScreenshot();
    }

    /// <summary>Opens the community levels screen over the home screen.</summary>
    public void OnlineBtn()
    {
        Views?.PlayClickButtonSound();
        if (onlineView is null)
        {
            return;
        }
        onlineView.gameObject.SetActive(true);
        onlineView.OnShow();
    }

    public void LeaderboardBtn()
    {
        SettingBtn();
        StartCoroutine(CRHanleLeaderboardBtn());
    }

    public void ToggleSound()
    {
        Views?.PlayClickButtonSound();
        Services?.SoundManager.ToggleSound();
        ShowSoundFaces();
    }

    public void ToggleMusic()
    {
        Views?.PlayClickButtonSound();
        Services?.SoundManager.ToggleMusic();
        ShowMusicFaces();
    }

    private ViewManager? Views => ViewManager.RegisteredFor(engine);

    private ServicesManager? Services => ServicesManager.RegisteredFor(engine);

    private void ShowSoundFaces()
    {
        var off = Services?.SoundManager.IsSoundOff() ?? false;
        soundOnBtn?.SetActive(!off);
        soundOffBtn?.SetActive(off);
    }

    private void ShowMusicFaces()
    {
        var off = Services?.SoundManager.IsMusicOff() ?? false;
        musicOffBtn?.SetActive(off);
        musicOnBtn?.SetActive(!off);
    }

    private void ShowSelectedCharacter()
    {
        if (characterPreview is null || Services?.characterContainer is not { } container)
        {
            return;
        }
        var all = container.CharacterInforControllers;
        var index = container.SelectedCharacterIndex;
        if (all.Length > 0)
        {
            characterPreview.sprite = all[(uint)index < (uint)all.Length ? index : 0].CharacterSprite;
        }
    }

    private void SlideY(RectTransform? rect, float y)
    {
        if (rect is not null && Views is { } views)
        {
            var p = rect.anchoredPosition;
            views.MoveRect(rect, p, new Vec2(p.x, y), SlideTime);
        }
    }

    private void Slide(RectTransform? rect, Vec2 to)
    {
        if (rect is not null && Views is { } views)
        {
            views.MoveRect(rect, rect.anchoredPosition, to, SlideTime);
        }
    }

    private static void SetY(RectTransform? rect, float y)
    {
        if (rect is not null)
        {
            rect.anchoredPosition = new Vec2(rect.anchoredPosition.x, y);
        }
    }

    private static void SetX(RectTransform? rect, float x)
    {
        if (rect is not null)
        {
            rect.anchoredPosition = new Vec2(x, rect.anchoredPosition.y);
        }
    }

    private IEnumerator CRShowingBottomButtons()
    {
        yield return buttonsPause;
        SlideY(rateAppBtnTrans, BottomShownY);
        yield return buttonsPause;
        SlideY(characterBtnTrans, BottomShownY);
        yield return buttonsPause;
        // Its height too: after the leaderboard it rises with the others instead of staying sunk.
        Slide(settingBtnTrans, new Vec2(SettingShownX, BottomShownY));
        yield return buttonsPause;
        SlideY(shopAppBtnTrans, ShopShownY);
    }

    private IEnumerator CRHanleLeaderboardBtn()
    {
        if (gameNameTrans is not null)
        {
            Views?.ScaleRect(gameNameTrans, Vec2.one, Vec2.zero, 1f);
        }
        yield return buttonsPause;
        SlideY(rateAppBtnTrans, LeaveY);
        yield return buttonsPause;
        SlideY(characterBtnTrans, LeaveY);
        yield return buttonsPause;
        SlideY(settingBtnTrans, LeaveY);
        yield return buttonsPause;
        if (leaderboardView is not null)
        {
            leaderboardView.gameObject.SetActive(true);
            leaderboardView.OnShow();
        }
    }
}
