using System.Collections;
using Tarnix;

/// <summary>
/// The screen of the in-game scene. It follows the play state from the moment it is shown and switches
/// between the playing, revive and end-of-level views; the revive and end views come in 0.3 s after the
/// state changes, and those delayed steps are not cancelled by a later change.
/// </summary>
public sealed class IngameViewController : ViewController
{
    public PlayingViewController? playingViewControl;
    public ReviveViewController? reviveViewControl;
    public EndGameViewController? endGameViewControl;
    public GameObject? powerUpViewControl;

    private readonly WaitForSeconds viewDelay = new(0.3f);
    private Action<IngameState>? listener;

    public PlayingViewController PlayingViewControl => playingViewControl!;

    public override void OnShow()
    {
        listener ??= GameManager_GameStateChanged;
        // The view may be shown from outside a frame (a tool or a test calling the view manager): it listens in its own world.
        using var world = engine.Enter();
        IngameManager.GameStateChanged -= listener;
        IngameManager.GameStateChanged += listener;
    }

    // The power-up panel is a sibling of this view, not a child: it goes with the view, or its buttons
    // would stay on the next screen and spend power-ups there.
    protected override void OnDisable()
    {
        powerUpViewControl?.SetActive(false);
        if (listener is not null)
        {
            IngameManager.GameStateChanged -= listener;
        }
    }

    public void GameManager_GameStateChanged(IngameState state)
    {
        switch (state)
        {
            case IngameState.Ingame_Playing:
                // Practice spends nothing, so it has no power-ups.
                powerUpViewControl?.SetActive(SceneSingletons.Ingame(engine) is not { IsPractice: true });
                if (playingViewControl is not null)
                {
                    playingViewControl.gameObject.SetActive(true);
                    playingViewControl.OnShow();
                }
                reviveViewControl?.gameObject.SetActive(false);
                endGameViewControl?.gameObject.SetActive(false);
                break;
            case IngameState.Ingame_Revive:
                powerUpViewControl?.SetActive(false);
                StartCoroutine(CRShowReviveView());
                break;
            case IngameState.Ingame_GameOver:
            case IngameState.Ingame_CompletedLevel:
                powerUpViewControl?.SetActive(false);
                StartCoroutine(CRShowEndGameView());
                break;
        }
    }

    private IEnumerator CRShowReviveView()
    {
        yield return viewDelay;
        if (reviveViewControl is not null)
        {
            reviveViewControl.gameObject.SetActive(true);
            reviveViewControl.OnShow();
        }
        playingViewControl?.gameObject.SetActive(false);
        endGameViewControl?.gameObject.SetActive(false);
    }

    private IEnumerator CRShowEndGameView()
    {
        yield return viewDelay;
        if (endGameViewControl is not null)
        {
            endGameViewControl.gameObject.SetActive(true);
            endGameViewControl.OnShow();
        }
        reviveViewControl?.gameObject.SetActive(false);
        playingViewControl?.gameObject.SetActive(false);
    }
}
