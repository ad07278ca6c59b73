namespace Tarnix;

/// <summary>
/// The attempt as the advertising service sees it, from below play: whether it waits on a revive, what it
/// earned, and its continue or end once a revive video closes. The play state machine is registered under it.
/// </summary>
public interface IRewardedAttempt
{
    IngameState IngameState { get; }

    bool IsWatchingReplay { get; }

    /// <summary>Practice: it earns, offers and counts nothing.</summary>
    bool IsPractice { get; }

    /// <summary>The items taken in this attempt that paid a diamond.</summary>
    int earnedItem { get; }

    void SetContinueGame();

    void GameOver();
}
