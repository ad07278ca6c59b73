/// <summary>
/// What an attempt shows through the views above it: the play state machine and the player report here at the
/// moment they did before, and the view manager (registered under this seam) shows it.
/// </summary>
public interface IAttemptViews
{
    /// <summary>The scene <paramref name="sceneName"/> has started: its view shows, the others hide.</summary>
    void OnLoadingSceneDone(string sceneName);

    void updateLevelText(int val);

    /// <summary>Offers the doubling of the diamonds when a rewarded video is ready.</summary>
    void showRewardedVideoButton();

    void HideRewardedVideoButton();

    void ShowNotification();

    void ShowLevelProblem(string title, string reason);

    /// <summary>Adds diamonds to the counter, which pays them into the store.</summary>
    void AddDiamonds(int count);

    void UpdateColectableItemCount(int currentCollectedItem, int totalItem);

    void CreateLifeItems(int number);

    void RemoveOneLife();

    /// <summary>Shows or hides the label that says a replay plays and a tap takes over.</summary>
    void ShowReplayLabel(bool shown);

    /// <summary>Shows practice's mark and checkpoint button, or hides them.</summary>
    void ShowPractice(bool practising);

    /// <summary>Shows or hides the note that a checkpoint was set.</summary>
    void ShowCheckpointNote(bool shown);
}
