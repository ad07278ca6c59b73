/// <summary>
/// The home scene's start-up: it sets the frame rate and reports the scene, which shows the home view and
/// takes the loading cover away. (The leaderboard update and the background's camera come with those parts.)
/// </summary>
public sealed class HomeManager : Component
{
    protected override void Start()
    {
        Time.targetFrameRate = 60;
        ViewManager.RegisteredFor(engine)?.OnLoadingSceneDone(engine.Scenes.activeSceneName);
    }
}
