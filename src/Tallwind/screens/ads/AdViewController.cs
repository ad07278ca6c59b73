using Tarnix;

/// <summary>
/// Draws the ad the networks put on the ad screen, above everything, with the seconds it has left and a
/// close button once it may be closed. While an ad covers the game, the game is suspended as a phone
/// game is behind an ad: its clock stands still (so timed sequences and the revive countdown wait), the
/// music pauses and no press reaches the game (this view is made before any scene's player, so its
/// step comes first and takes the press). Taps in an ad's first half second are ignored, so a tap meant
/// for the game never presses the ad. The game runs again at the end of the frame the ad goes in.
/// </summary>
public sealed class AdViewController : Component
{
    public const float IgnoreTapsSeconds = 0.5f;
    private const int CountedSeconds = 100;

    public GameObject? adPanel;
    public GameObject[] houseAds = Array.Empty<GameObject>();
    public Text? titleText;
    public Text? countdownText;
    public GameObject? rewardHint;
    public Button? closeButton;

    private static readonly string[] SecondsTexts = BuildSecondsTexts();

    private AdScreen screen = null!;
    private Action<ShownAd>? onPresented;
    private Action<ShownAd>? onEnded;
    private bool suspended;
    private bool releasePending;
    private float timeScaleBefore = 1f;
    private bool pausedMusic;
    private int shownSeconds = -1;

    public bool isCovering => suspended;

    protected override void Awake() => screen = engine.Services.AdScreen;

    protected override void OnEnable()
    {
        onPresented ??= Cover;
        onEnded ??= Uncover;
        screen.Presented += onPresented;
        screen.Ended += onEnded;
        if (screen.current is { } ad)
        {
            Cover(ad);
        }
    }

    protected override void OnDisable()
    {
        screen.Presented -= onPresented;
        screen.Ended -= onEnded;
        adPanel?.SetActive(false);
        Release();
    }

    protected override void Update()
    {
        if (suspended)
        {
            Input.TakePrimaryPress();
        }
        if (screen.current is not { } ad)
        {
            return;
        }
        var left = Math.Clamp((int)MathF.Ceiling(ad.lengthSeconds - screen.elapsed), 0, CountedSeconds - 1);
        if (left != shownSeconds && countdownText is not null)
        {
            shownSeconds = left;
            countdownText.text = SecondsTexts[left];
        }
        var closable = screen.canClose && screen.elapsed >= IgnoreTapsSeconds;
        if (closeButton is not null && closeButton.gameObject.activeSelf != closable)
        {
            closeButton.gameObject.SetActive(closable);
        }
    }

    protected override void LateUpdate()
    {
        if (releasePending)
        {
            Release();
        }
    }

    /// <summary>Closes the ad, when it may be closed and its first half second is over; a rewarded video closed before its end pays nothing.</summary>
    public void CloseAdBtn()
    {
        if (screen.elapsed < IgnoreTapsSeconds || !screen.canClose)
        {
            return;
        }
        SceneSingletons.Views(engine)?.PlayClickButtonSound();
        screen.Close();
    }

    private void Cover(ShownAd ad)
    {
        releasePending = false;
        var rewarded = ad.format == AdFormat.RewardedVideo;
        if (titleText is not null)
        {
            titleText.text = rewarded ? "REWARDED VIDEO" : "AD";
        }
        rewardHint?.SetActive(rewarded);
        for (var i = 0; i < houseAds.Length; i++)
        {
            houseAds[i].SetActive(i == (ad.number - 1) % houseAds.Length);
        }
        closeButton?.gameObject.SetActive(false);
        shownSeconds = -1;
        adPanel?.SetActive(true);
        Suspend();
    }

    private void Uncover(ShownAd ad)
    {
        adPanel?.SetActive(false);
        releasePending = true;
    }

    private void Suspend()
    {
        if (suspended)
        {
            return;
        }
        suspended = true;
        timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        var music = SceneSingletons.Sound(engine)?.musicSource;
        pausedMusic = music is { isPlaying: true };
        if (pausedMusic)
        {
            music!.Pause();
        }
    }

    private void Release()
    {
        releasePending = false;
        if (!suspended)
        {
            return;
        }
        suspended = false;
        Time.timeScale = timeScaleBefore;
        if (pausedMusic)
        {
            SceneSingletons.Sound(engine)?.musicSource?.UnPause();
            pausedMusic = false;
        }
    }

    private static string[] BuildSecondsTexts()
    {
        var texts = new string[CountedSeconds];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return texts;
    }
}
