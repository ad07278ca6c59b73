/// <summary>The first scene's loader: two seconds after the splash appears, the home scene loads behind it.</summary>
public sealed class LoadSplashScreen : Component
{
    private const float SplashSeconds = 2f;

    protected override void Start() => Invoke(loadMainMenu, SplashSeconds);

    /// <summary>Loads "Home" in the background; it replaces the splash when ready, with no loading scene.</summary>
    public void loadMainMenu() => engine.Scenes.LoadSceneAsync(SceneNames.Home);
}
