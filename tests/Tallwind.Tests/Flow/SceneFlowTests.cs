/*
 * Fires scene changes through the game's own buttons and managers and reads the outcome from the
 * fixture's journal of frames and scenes. The table-driven test joins two tables: a row of Flow
 * names a key of Triggers, and the action under that key runs against the fixture. It then takes
 * the first journal entry made after the trigger and compares its scene and its distance in frames
 * with the row. The other tests follow the splash and one complete round, and compare the whole
 * journal in order.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Flow;

/// <summary>Which scene follows which trigger, after which delay, and whether the loading scene covers the way.</summary>
public class SceneFlowTests
{
    private readonly FlowFixture f = new();

    /// <summary>
    /// The keys must match the trigger names in Flow. Start-up does nothing, because the splash
    /// scene leaves by itself.
    /// </summary>
    private static readonly Dictionary<string, Action<FlowFixture>> Triggers = new()
    {
        ["start-up"] = _ => { },
        ["play button"] = f => f.Home.PlayBtn(),
        ["character button"] = f => f.Home.CharacterBtn(),
        ["level button"] = f => f.Selection.LoadLevel(f.Selection.LevelList[0]),
        ["back button"] = f => f.Selection.BackButtonClicked(),
        ["replay or next"] = f => f.Views.IngameViewController.endGameViewControl!.ReloadSceneBtn(),
        ["end home button"] = f => f.Views.IngameViewController.endGameViewControl!.HomeBtn(),
    };

    /// <summary>
    /// Columns: starting scene, trigger key, destination, delay in seconds, and the kind of change,
    /// which selects the assertions.
    /// </summary>
    public static TheoryData<string, string, string, float, string> Flow => new()
    {
        { GameScenes.Splash, "start-up", "Home", 2f, "background" },
        { "Home", "play button", "LevelManager", 0.25f, "direct" },
        { "Home", "character button", "Character", 0.25f, "direct" },
        { "LevelManager", "level button", "Ingame", 0f, "immediate" },
        { "LevelManager", "back button", "Home", 0.25f, "direct" },
        { "Ingame", "replay or next", "Ingame", 0.25f, "via loading" },
        { "Ingame", "end home button", "Home", 0.25f, "via loading" },
    };

    [Theory]
    [MemberData(nameof(Flow))]
    public void Each_trigger_leads_to_its_scene_after_its_delay(string from, string trigger, string to, float delay, string how)
    {
        f.Start(from);
        // The count before the trigger is also the index of the first entry the trigger causes.
        var before = f.Journal.Count;
        var triggeredAt = f.Engine.Time.frameCount;

        Triggers[trigger](f);
        // Noted before any step, so a scene changed inside the trigger itself is journaled with a
        // wait of 0 frames, as the immediate case demands.
        f.Note();
        f.Step(1);
        // Stops at the first new entry, or gives up after 300 more frames; the longest delay in
        // the table is 120.
        for (var i = 0; i < 300 && f.Journal.Count == before; i++)
        {
            f.Step(1);
        }

        Assert.True(f.Journal.Count > before, $"{from} never left after '{trigger}'");
        var (frame, first) = f.Journal[before];
        var waited = frame - triggeredAt;
        // At 60 frames a second, 0.25 s becomes 15 frames and 2 s becomes 120.
        var delayFrames = (long)Math.Round(delay * 60);
        switch (how)
        {
            case "immediate":
                Assert.Equal(to, first);
                Assert.Equal(0, waited);
                break;
            case "direct":
                Assert.Equal(to, first);
                Assert.Equal(delayFrames, waited);
                break;
            case "via loading":
                Assert.Equal("Loading", first);
                Assert.Equal(delayFrames, waited);
                f.StepUntilScene(to);
                // Exactly two entries: the loading scene, then the destination, with nothing
                // between or after them.
                Assert.Equal(new[] { "Loading", to }, f.Journal.Skip(before).Select(j => j.scene).ToArray());
                break;
            case "background":
                // A background load takes a few frames once it begins, and no loading scene shows.
                Assert.Equal(to, first);
                // For the splash this allows 120 to 132 frames.
                Assert.InRange(waited, delayFrames, delayFrames + 12);
                break;
        }
    }

    [Fact]
    public void The_splash_stays_for_two_seconds_then_home_shows_with_no_loading_cover()
    {
        f.Start(GameScenes.Splash);
        f.Seconds(2);
        Assert.Equal(GameScenes.Splash, f.Scene);
        // No view manager is registered during the splash; it is there once Home has loaded.
        Assert.Null(ViewManager.RegisteredFor(f.Engine));

        f.StepUntilScene("Home");

        Assert.True(f.Home.gameObject.activeSelf);
        Assert.False(f.Views.LoadingViewController.gameObject.activeSelf);
        Assert.Equal(new[] { GameScenes.Splash, "Home" }, f.Journal.Select(j => j.scene).ToArray());
    }

    [Fact]
    public void A_whole_round_goes_home_to_selection_to_play_and_back_home_through_the_loading_cover()
    {
        // The world stays entered for the whole test, which reads the static
        // IngameManager.Instance further down.
        using var world = f.Engine.Enter();
        f.Start(GameScenes.Splash);
        f.StepUntilScene("Home");
        f.Seconds(1.5);
        f.Tap(f.Engine.Find("PlayButton")!.GetComponent<Button>()!);
        f.StepUntilScene("LevelManager");
        f.Tap(f.Engine.Find("LevelButton")!.GetComponent<Button>()!);
        Assert.Equal("Ingame", f.Scene);
        f.Step(1);
        Assert.True(f.Views.IngameViewController.gameObject.activeSelf);

        IngameManager.Instance.CompletedLevel();
        f.Seconds(1);
        f.Views.IngameViewController.endGameViewControl!.HomeBtn();
        f.StepUntilScene("Home");

        // Loading appears once, between Ingame and Home; the steps before it go direct.
        Assert.Equal(new[] { GameScenes.Splash, "Home", "LevelManager", "Ingame", "Loading", "Home" }, f.Journal.Select(j => j.scene).ToArray());
        Assert.True(f.Home.gameObject.activeSelf);
        Assert.False(f.Views.IngameViewController.gameObject.activeSelf);
    }
}
