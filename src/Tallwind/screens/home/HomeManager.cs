using Tarnix;

/// <summary>
/// The home scene's start-up: it sets the frame rate, reports the scene (which shows the home view and takes
/// any loading cover away), posts the player's record to the online board once the player has a name, and
/// points the background canvases at this scene's camera.
/// </summary>
public sealed class HomeManager : Component
{
    protected override void Start()
    {
        Time.targetFrameRate = 60;
        ViewManager.RegisteredFor(engine)?.OnLoadingSceneDone(engine.Scenes.activeSceneName);
        if (Store.GetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "") != "")
        {
            ServicesManager.RegisteredFor(engine)?.leaderboardManager?.SetPlayerLeaderboardData();
        }
        PointBackgroundAtMainCamera();
    }

    // The background view outlives the scenes, so each scene hands it its own camera.
    private void PointBackgroundAtMainCamera()
    {
        var camera = Camera.Main(engine);
        foreach (var canvas in engine.Ui.Canvases)
        {
            if (canvas.drawBehindWorld)
            {
                canvas.worldCamera = camera;
            }
        }
    }
}
