/*
 * Stages the offer as coroutines: OnShow resets the dial and the count and starts CROnShow, which
 * grows the parts in one by one and launches the countdown, the dial and the button's pulse side
 * by side. Countdown and dial share no clock; each reads the revive time itself and gives up once
 * the attempt leaves the revive state. Within this view the attempt ends through the countdown or
 * the close button, while the revive button only asks for a video and leaves both timers running.
 */
using System.Collections;
using System.Globalization;
using Tarnix;

/// <summary>
/// The revive offer: a dial that drains over the revive time with the seconds left, a pulsing revive
/// (watch a video) button and a close button. When the countdown runs out the attempt ends.
/// </summary>
public sealed class ReviveViewController : ViewController
{
    private const float PulsePeriod = 0.3f;
    private static readonly Vec2 PulseSmall = new(1f, 1f);
    private static readonly Vec2 PulseLarge = new(1.15f, 1.15f);

    public RectTransform? reviveSliderViewTrans;
    public Image? reviveSliderImg;
    public Text? reviveCountTxt;
    public RectTransform? reviveBtnTrans;
    public RectTransform? closeReviveViewBtnTrans;

    private readonly WaitForSeconds half = new(0.5f);
    private readonly WaitForSeconds one = new(1f);
    /// <summary>
    /// Apart from one, though equally long: CROnShow waits on that while the countdown waits on
    /// this, so no wait object serves two running coroutines.
    /// </summary>
    private readonly WaitForSeconds countStep = new(1f);

    public override void OnShow()
    {
        if (reviveSliderImg is not null)
        {
            reviveSliderImg.fillAmount = 1f;
        }
        WriteCount(ReviveWaitTime());
        StartCoroutine(CROnShow());
    }

    protected override void OnDisable()
    {
        // Shrinks what CROnShow grows in; otherwise the close button would stand at full size at
        // the next showing for the 1.5 seconds before its turn.
        if (reviveSliderViewTrans is not null)
        {
            reviveSliderViewTrans.transform.localScale = Vec3.zero;
        }
        if (closeReviveViewBtnTrans is not null)
        {
            closeReviveViewBtnTrans.transform.localScale = Vec3.zero;
        }
    }

    public void ReviveBtn()
    {
        var views = ViewManager.RegisteredFor(engine);
        views?.PlayClickButtonSound();
        ServicesManager.RegisteredFor(engine)?.AdManager.ShowRewardedVideoAd();
        if (views is not null)
        {
            views.rewardGiventype = RewardGiveType.REVIVE_REWARD;
        }
    }

    public void CloseReviveViewBtn()
    {
        ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();
        SceneSingletons.Ingame(engine)?.GameOver();
    }

    /// <summary>
    /// Zero without an attempt, which skips both timing loops.
    /// </summary>
    private float ReviveWaitTime() => SceneSingletons.Ingame(engine)?.ReviveWaitTime ?? 0f;

    /// <summary>
    /// Also false when there is no attempt, so the timers stop then too.
    /// </summary>
    private bool StillReviving() => SceneSingletons.Ingame(engine) is { IngameState: IngameState.Ingame_Revive };

    private void WriteCount(float seconds)
    {
        if (reviveCountTxt is not null)
        {
            reviveCountTxt.text = seconds.ToString(CultureInfo.InvariantCulture);
        }
    }

    private IEnumerator CROnShow()
    {
        var views = ViewManager.RegisteredFor(engine);
        if (views is not null && reviveSliderViewTrans is not null)
        {
            views.ScaleRect(reviveSliderViewTrans, Vec2.zero, Vec2.one, 0.5f);
        }
        yield return half;
        if (views is not null && reviveBtnTrans is not null)
        {
            views.ScaleRect(reviveBtnTrans, Vec2.zero, Vec2.one, 0.5f);
        }
        StartCoroutine(CRReviveCountDown());
        StartCoroutine(CRFillingReviveSlider());
        StartCoroutine(CRScaleReviveButton());
        yield return one;
        if (views is not null && closeReviveViewBtnTrans is not null)
        {
            views.ScaleRect(closeReviveViewBtnTrans, Vec2.zero, Vec2.one, 0.5f);
        }
    }

    /// <summary>
    /// Takes a second off before writing, as OnShow has already written the full time. With 5
    /// seconds it writes 4 first, then 3, 2, 1 and 0, and holds the 0 for a second before ending
    /// the attempt.
    /// </summary>
    private IEnumerator CRReviveCountDown()
    {
        var t = ReviveWaitTime();
        while (t > 0f)
        {
            if (!StillReviving())
            {
                yield break;
            }
            t -= 1f;
            WriteCount(t);
            yield return countStep;
        }
        SceneSingletons.Ingame(engine)?.GameOver();
    }

    private IEnumerator CRFillingReviveSlider()
    {
        var elapsed = 0f;
        var duration = ReviveWaitTime();
        while (elapsed < duration)
        {
            if (!StillReviving())
            {
                yield break;
            }
            elapsed += Time.deltaTime;
            if (reviveSliderImg is not null)
            {
                // With a duration of 5, 1.25 seconds elapsed leave 0.75 of the dial. The last
                // frame can overstep the duration, and the clamp keeps the fill from going below
                // zero.
                reviveSliderImg.fillAmount = Math.Clamp(1f - elapsed / duration, 0f, 1f);
            }
            yield return null;
        }
    }

    private IEnumerator CRScaleReviveButton()
    {
        if (reviveBtnTrans is null)
        {
            yield break;
        }
        var button = reviveBtnTrans.transform;
        button.localScale = new Vec3(PulseSmall.x, PulseSmall.y, 1f);
        while (gameObject.activeInHierarchy)
        {
            // Pass 0 grows the button from 1 to 1.15 and pass 1 shrinks it back, each over 0.3
            // seconds, so one beat takes about 0.6.
            for (var pass = 0; pass < 2; pass++)
            {
                var from = pass == 0 ? PulseSmall : PulseLarge;
                var to = pass == 0 ? PulseLarge : PulseSmall;
                var t = 0f;
                while (t < PulsePeriod)
                {
                    t += Time.deltaTime;
                    var s = Vec2.Lerp(from, to, t / PulsePeriod);
                    button.localScale = new Vec3(s.x, s.y, 1f);
                    yield return null;
                }
            }
        }
    }
}
