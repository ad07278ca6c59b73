using System.Collections;

/// <summary>
/// The loading scene's start-up: it shows the loading view, then loads <see cref="targetScene"/> in the
/// background, which replaces the loading scene when done.
/// </summary>
public sealed class SceneLoader : Component
{
    /// <summary>The scene the loading scene of the calling thread's world loads next; kept until set again.</summary>
    public static string targetScene
    {
        get => SceneSingletons.Current<Target>()?.scene ?? "";
        set => SceneSingletons.CurrentWorld(nameof(targetScene)).Registry.GetOrAdd<Target>().scene = value;
    }

    public static void SetTargetScene(string sceneName) => targetScene = sceneName;

    protected override void Start()
    {
        var views = ViewManager.RegisteredFor(engine);
        views?.OnLoadingSceneDone(engine.Scenes.activeSceneName);
        StartCoroutine(LoadingScene(views?.loadingViewControl));
    }

    private IEnumerator LoadingScene(LoadingViewController? view)
    {
        var target = engine.Registry.Get<Target>()?.scene ?? "";
        if (!engine.Scenes.Exists(target))
        {
            // A cover with nothing to load behind it would hold the player for good: go home instead.
            engine.Log.Error($"The loading scene has no scene '{target}' to load; going to {SceneNames.Home}.");
            target = SceneNames.Home;
        }
        var load = engine.Scenes.LoadSceneAsync(target);
        while (!load.isDone)
        {
            view?.SetProgress(load.progress);
            yield return null;
        }
    }

    private sealed class Target
    {
        public string scene = "";
    }
}
