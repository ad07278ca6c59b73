using Tarnix;

/// <summary>
/// Runs one level attempt in the in-game scene: builds the level, holds the attempt's state and
/// counters, and announces every change of state through <see cref="GameStateChanged"/>.
/// </summary>
public sealed class IngameManager : Component
{
    /// <summary>The registered manager of the running in-game scene; null outside it.</summary>
    public static IngameManager Instance { get; private set; } = null!;

    /// <summary>Raised with the new state whenever it changes; starts as an empty handler.</summary>
    public static event Action<IngameState> GameStateChanged = static _ => { };

    public float reviveWaitTime = 5f;
    public int collectedItem;
    public int totalCollectableItem;

    private IngameState ingameState = IngameState.Ingame_GameOver;

    public IngameState IngameState
    {
        get => ingameState;
        private set
        {
            if (ingameState == value)
            {
                return;
            }
            ingameState = value;
            GameStateChanged(value);
        }
    }

    public float ReviveWaitTime => reviveWaitTime;
    public int CurrentLevel { get; set; }
    public bool IsRevived { get; set; }

    public void PlayingGame() => IngameState = IngameState.Ingame_Playing;

    public void Revive() => IngameState = IngameState.Ingame_Revive;

    public void GameOver() => IngameState = IngameState.Ingame_GameOver;

    public void CompletedLevel() => IngameState = IngameState.Ingame_CompletedLevel;

    public void SetContinueGame()
    {
        IsRevived = true;
        PlayingGame();
    }
}
