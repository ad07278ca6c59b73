/// <summary>The long-lived owner of the screen-level views, the shared dialogues and scene loading.</summary>
public sealed class ViewManager : Component
{
    public IngameViewController? ingameViewControl;
    public DiamondCounterManager? diamondCounterManager;
    public PowerUpsViewHandler? powerUpsViewHandler;

    public static ViewManager Instance { get; private set; } = null!;

    public IngameViewController IngameViewController => ingameViewControl!;
    public PowerUpsViewHandler PowerUpsViewHandler => powerUpsViewHandler!;
    public DiamondCounterManager DiamondCounterManager => diamondCounterManager!;

    public void OnLoadingSceneDone(string sceneName)
    {
    }

    public void showRewardedVideoButton()
    {
    }

    public void ShowNotification()
    {
    }

    public void LoadScene(string sceneName, float delay)
    {
    }

    public void LoadSceneDirectly(string sceneName, float delay)
    {
    }

    public void PlayClickButtonSound()
    {
    }

    /// <summary>Covers the in-game screen with a panel naming a level problem and a Home button.</summary>
    public void ShowLevelProblem(string title, string reason)
    {
    }
}
