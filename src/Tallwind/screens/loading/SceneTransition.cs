using System.Collections;

/// <summary>
/// The timed ways from one scene to the next. They run on the long-lived view manager, so the wait and the
/// load happen even though the screen that asked for them is torn down.
/// </summary>
public sealed class SceneTransition
{
    private readonly Component runner;

    public SceneTransition(Component runner) => this.runner = runner;

    /// <summary>After <paramref name="delay"/> seconds, goes to the scene through the loading scene.</summary>
    public void ViaLoading(string sceneName, float delay) => runner.StartCoroutine(CRLoadingScene(sceneName, delay));

    /// <summary>After <paramref name="delay"/> seconds, replaces the scene with no loading scene in between.</summary>
    public void Directly(string sceneName, float delay) => runner.StartCoroutine(CRLoadingSceneDirectly(sceneName, delay));

    private IEnumerator CRLoadingScene(string sceneName, float delay)
    {
        yield return new WaitForSeconds(delay);
        SceneLoader.targetScene = LevelTrialHandler.Destination(runner.engine, sceneName);
        runner.engine.Scenes.LoadScene(SceneNames.Loading);
    }

    private IEnumerator CRLoadingSceneDirectly(string sceneName, float delay)
    {
        yield return new WaitForSeconds(delay);
        runner.engine.Scenes.LoadScene(LevelTrialHandler.Destination(runner.engine, sceneName));
    }
}
