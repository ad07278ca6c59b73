using Tarnix;

/// <summary>
/// Pauses a running attempt: Esc, a key of the pause action, the gamepad's Start, the playing view's pause
/// button, the window losing the focus or the gamepad going away stops the game's clock, holds the player and
/// the music and shows a small panel with resume, restart, practice and home. Its own object stays active so it
/// keeps listening; the panel is the child it shows and hides. Play resumes at the end of the frame in which
/// resume was asked for, so the tap or key that resumed it is not also taken as a jump.
/// </summary>
public sealed class PauseViewController : ViewController
{
    public GameObject? pausePanel;

    /// <summary>Says whether the attempt paused is practice; practice has no practice button, and home takes its place.</summary>
    public Text? title;

    public GameObject? practiceButton;
    public RectTransform? homeButton;
    public Vec2 homeNormally;
    public Vec2 homeInPractice;

    private bool paused;
    private bool resumePending;
    private bool holdPending;
    private bool wasFocused = true;
    private bool padWasConnected;
    private float timeScaleBefore = 1f;
    private PlayerController? heldPlayer;

    /// <summary>The keys and the gamepad as play reads them; set by the builder.</summary>
    public KeyboardInputHandler? keys;

    public bool isPaused => paused;

    protected override void OnEnable()
    {
        wasFocused = engine.Window.isFocused;
        padWasConnected = Input.gamepad.connected;
        pausePanel?.SetActive(paused);
    }

    protected override void Update()
    {
        var focused = engine.Window.isFocused;
        if (wasFocused && !focused)
        {
            Pause();
        }
        wasFocused = focused;
        var padConnected = Input.gamepad.connected;
        if (padWasConnected && !padConnected)
        {
            Pause();
        }
        padWasConnected = padConnected;

        // Esc pauses whatever the pause action's keys are: it is the way back out of play.
        if (Input.GetKeyDown(Key.Escape) || keys is { asked.pause: true })
        {
            if (paused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }
        else if (paused && SceneSingletons.Ingame(engine) is null)
        {
            // The attempt went away under the panel: nothing is left to resume.
            paused = false;
            pausePanel?.SetActive(false);
            Release();
        }
    }

    protected override void LateUpdate()
    {
        if (holdPending)
        {
            holdPending = false;
            heldPlayer = SceneSingletons.Player(engine);
            if (heldPlayer is { enabled: true })
            {
                heldPlayer.enabled = false;
            }
            else
            {
                heldPlayer = null;
            }
        }
        if (resumePending)
        {
            resumePending = false;
            Release();
        }
    }

    protected override void OnDisable()
    {
        if (paused || resumePending)
        {
            paused = false;
            resumePending = false;
            holdPending = false;
            Release();
        }
    }

    /// <summary>Pauses the attempt if one is being played; anything else (revive offer, end of level, other scenes) is left alone.</summary>
    public void Pause()
    {
        if (paused || SceneSingletons.Ingame(engine) is not { IngameState: IngameState.Ingame_Playing })
        {
            return;
        }
        paused = true;
        if (resumePending)
        {
            // Resumed and paused again within one frame: the clock and the player are still held.
            resumePending = false;
        }
        else
        {
            timeScaleBefore = Time.timeScale;
            Time.timeScale = 0f;
            // The clock stops from the next frame on, and so does the player: this frame's time has passed, and the
            // player lives it as every other component does, so an attempt paused plays on as one never paused.
            holdPending = true;
            SceneSingletons.Sound(engine)?.PauseMusic();
        }
        transform.SetAsLastSibling();
        var practising = SceneSingletons.Ingame(engine) is { IsPractice: true };
        if (title is not null)
        {
            title.text = practising ? "PRACTICE" : "PAUSED";
        }
        practiceButton?.SetActive(!practising);
        if (homeButton is not null)
        {
            homeButton.anchoredPosition = practising ? homeInPractice : homeNormally;
        }
        pausePanel?.SetActive(true);
    }

    /// <summary>Hides the panel; the clock and the player run again at the end of this frame.</summary>
    public void Resume()
    {
        if (!paused)
        {
            return;
        }
        paused = false;
        pausePanel?.SetActive(false);
        SceneSingletons.Sound(engine)?.ResumeMusic();
        resumePending = true;
    }

    public void ResumeBtn()
    {
        SceneSingletons.Views(engine)?.PlayClickButtonSound();
        Resume();
    }

    /// <summary>Leaves the attempt for the home screen, as the end-of-level view's home button does.</summary>
    public void HomeBtn()
    {
        var views = SceneSingletons.Views(engine);
        views?.PlayClickButtonSound();
        if (!paused)
        {
            return;
        }
        paused = false;
        pausePanel?.SetActive(false);
        // The clock runs again at once, since the way home waits a quarter of a second of game time; the
        // player stays held, so the tap on this button is no jump and nothing happens to it on the way.
        Release(wakePlayer: false);
        SceneSingletons.Sound(engine)?.StopMusic(0f);
        if (views is not null)
        {
            views.powerUpsViewHandler?.resetAllPowers();
            // Off at once: during the wait the panel no longer lies under the pause backdrop.
            views.powerUpsViewHandler?.gameObject.SetActive(false);
            views.LoadScene(SceneNames.Home, 0.25f);
            views.HideRewardedVideoButton();
        }
    }

    /// <summary>The attempt from its start again, as it was: the same level, practice or a watched replay.</summary>
    public void RestartBtn() => PlayAgain(practise: false);

    /// <summary>The level from its start again, as practice.</summary>
    public void PracticeBtn() => PlayAgain(practise: true);

    private void PlayAgain(bool practise)
    {
        SceneSingletons.Views(engine)?.PlayClickButtonSound();
        if (!paused || SceneSingletons.Ingame(engine) is not { } attempt)
        {
            return;
        }
        paused = false;
        pausePanel?.SetActive(false);
        // The player stays held: the tap on this button is no jump, and the attempt it belongs to goes now.
        Release(wakePlayer: false);
        SceneSingletons.Views(engine)?.powerUpsViewHandler?.resetAllPowers();
        var game = engine;
        var level = attempt.CurrentLevel;
        var testingLevel = attempt.testingLevel;
        ReplayWatchHandler? watch = null;
        if (practise)
        {
            PracticeStart.Begin(game, level);
        }
        else if (attempt.IsWatchingReplay && ReplayWatchHandler.Replay(game, level) is { } taps)
        {
            watch = ReplayWatchHandler.Start(game, taps);
        }
        // Made at once, as from the level selection: this view's own object survives the load.
        game.Scenes.LoadScene(SceneNames.Ingame);
        if (SceneSingletons.Ingame(game) is not { IsPractice: false } again)
        {
            return;
        }
        if (watch is not null)
        {
            again.WatchReplay(level);
            watch.driven = again;
        }
        else if (again.testingLevel == 0)
        {
            again.testingLevel = testingLevel;
        }
    }

    private void Release(bool wakePlayer = true)
    {
        Time.timeScale = timeScaleBefore;
        if (wakePlayer && heldPlayer is { isDestroyed: false })
        {
            heldPlayer.enabled = true;
        }
        heldPlayer = null;
    }
}
