/// <summary>
/// The home scene's start-up: it sets the frame rate, reports the scene (which shows the home view and takes
/// any loading cover away) and points the background canvases at this scene's camera.
/// </summary>
public sealed class HomeManager : Component
{
    protected override void Start()
    {
        Time.targetFrameRate = 60;
        ViewManager.RegisteredFor(engine)?.OnLoadingSceneDone(engine.Scenes.activeSceneName);
        // The online board's update of the player's record joins here once the board exists.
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
