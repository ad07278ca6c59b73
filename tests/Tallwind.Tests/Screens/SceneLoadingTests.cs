using Tallwind.Platform;

namespace Tallwind.Tests.Screens;

/// <summary>Reports its scene to the view manager when it starts, as every scene's start-up component does.</summary>
internal sealed class SceneReporter : Component
{
    protected override void Start() => ViewManager.Instance.OnLoadingSceneDone(engine.Scenes.activeSceneName);
}

public class SceneLoadingTests
{
    private readonly ScreensFixture f = new();
    /// <summary>
    /// Target scenes in the order they were built. Loading is not recorded, and the list is cleared
    /// after set-up so a test sees its own loads alone.
    /// </summary>
    private readonly List<string> built = new();

    public SceneLoadingTests()
    {
        f.Engine.Scenes.Register("Loading", e => LoadingContent.BuildLoadingScene(e));
        f.Engine.Scenes.Register("Home", e =>
        {
            built.Add("Home");
            // Home gets the real HomeManager instead of a SceneReporter.
            e.CreateObject("HomeManager").AddComponent<HomeManager>();
        });
        foreach (var name in new[] { "Ingame", "Character" })
        {
            f.Engine.Scenes.Register(name, e =>
            {
                built.Add(name);
                e.CreateObject(name + "Start").AddComponent<SceneReporter>();
            });
        }
        f.Engine.Scenes.LoadScene("Ingame");
        f.Host.Step(1);
        built.Clear();
    }

    [Fact]
    public void LoadScene_waits_then_covers_the_screen_while_the_target_loads_behind_it()
    {
        f.Views.LoadScene("Home", 0.25f);
        // After 14 of the 15 frames the old scene must still be active; the next step makes the
        // switch.
        f.Host.Step(14);
        Assert.Equal("Ingame", f.Engine.Scenes.activeSceneName);
        f.Host.Step(1);
        Assert.Equal("Loading", f.Engine.Scenes.activeSceneName);

        f.Host.Step(1); // the loader starts: the cover shows and the background load begins
        var cover = f.Views.LoadingViewController.blackPanelImg!;
        Assert.True(cover.gameObject.activeInHierarchy);
        Assert.False(f.Ingame.gameObject.activeSelf);
        var progress = new List<float>();
        // The cap of 30 samples ends the loop if loading hangs, and the scene check after it then
        // fails.
        while (f.Engine.Scenes.activeSceneName == "Loading" && progress.Count < 30)
        {
            progress.Add(f.Views.LoadingViewController.progressFill!.fillAmount);
            f.Host.Step(1);
        }

        Assert.Equal("Home", f.Engine.Scenes.activeSceneName);
        Assert.Equal(new[] { "Home" }, built);
        Assert.True(progress.Count > 2);
        // Comparing with the sorted copy proves that the bar never moves backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.True(progress[^1] > 0.5f);
        // One more step lets Home start and report itself, which hides the loading view.
        f.Host.Step(1);
        Assert.False(f.Views.LoadingViewController.gameObject.activeSelf);
        Assert.Equal(60, f.Engine.Time.targetFrameRate);
    }

    [Fact]
    public void LoadSceneDirectly_skips_the_loading_scene()
    {
        f.Views.LoadSceneDirectly("Character", 0.25f);
        f.Host.Step(14);
        // Nothing may be built during the delay.
        Assert.Empty(built);
        f.Host.Step(1);
        Assert.Equal(new[] { "Character" }, built);
        Assert.Equal("Character", f.Engine.Scenes.activeSceneName);
    }

    [Fact]
    public void The_loading_sequence_survives_the_scene_that_asked_for_it()
    {
        f.Views.LoadScene("Ingame", 0.25f);
        // Replaces the asking scene while the 0.25 second delay is still running. If the sequence
        // died with that scene, Character would stay active.
        f.Engine.Scenes.LoadScene("Character");
        f.Seconds(1);

        Assert.Equal("Ingame", f.Engine.Scenes.activeSceneName);
    }

    [Fact]
    public void A_loading_scene_with_no_such_target_goes_home_with_a_message()
    {
        using var world = f.Engine.Enter();
        // Set by hand because the loading scene is entered here without the view manager's
        // LoadScene, which would name the target.
        SceneLoader.targetScene = "Nowhere";
        f.Engine.Scenes.LoadScene("Loading");
        f.Seconds(0.5);

        Assert.Equal("Home", f.Engine.Scenes.activeSceneName);
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("Nowhere"));
    }
}
