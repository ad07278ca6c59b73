using Tarnix;

/// <summary>
/// The tutorial hint switch: once the player has completed a level for the first time, the hint stays away.
/// In play it also goes for the rest of the attempt when a life is lost: the player has tapped by then, and the
/// hint would come back with the player at the bottom and stand over the revive offer.
/// </summary>
public sealed class TutorialHandler : Component
{
    /// <summary>Whether a lost life hides the hint until the next attempt.</summary>
    public bool hideAfterLostLife;

    private Action<PlayerState>? onPlayerStateChanged;

    protected override void Awake()
    {
        if (new PlayerProfile(Store).TutorialDismissed)
        {
            gameObject.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        if (hideAfterLostLife)
        {
            onPlayerStateChanged ??= PlayerStateChanged;
            PlayerController.PlayerStateChanged += onPlayerStateChanged;
        }
    }

    protected override void OnDisable()
    {
        if (onPlayerStateChanged is not null)
        {
            PlayerController.PlayerStateChanged -= onPlayerStateChanged;
        }
    }

    private void PlayerStateChanged(PlayerState state)
    {
        // The broadcast is shared by every game in the process; only this scene's player counts.
        if (state == PlayerState.Player_Died && SceneSingletons.Player(engine) is { PlayerState: PlayerState.Player_Died })
        {
            gameObject.SetActive(false);
        }
    }
}
