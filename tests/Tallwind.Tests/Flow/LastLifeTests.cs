using Tallwind.Platform;
using Tallwind.Tests.Screens;
using Tarnix;

namespace Tallwind.Tests.Flow;

/// <summary>
/// A first-time player losing lives on level 1 with a revive video ready: the tap hint, the revive offer and the
/// end of the level that follows it, pressed with the pointer.
/// </summary>
public sealed class LastLifeTests
{
    // Two lives and one item above the start: a lone jump falls back onto the start line.
    private const string Level = """{"NumberOfLifes":2,"ListCollectableItemData":[{"Position":{"x":0,"y":4,"z":0}}]}""";

    private readonly ServiceSeams services = new();
    private readonly FlowFixture f;

    public LastLifeTests()
    {
        services.UseSimulatedAds(new AdNetworkSettings { loadSeconds = 0f, rewardedSeconds = 2f, interstitialSeconds = 2f, closableAfterSeconds = 1f });
        f = new FlowFixture(resources: new LevelResources().Level(1, Level).Level(2, Level), services: services);
    }

    private IngameManager Ingame => SceneSingletons.Ingame(f.Engine)!;
    private IngameViewController View => f.Views.IngameViewController;
    private GameObject Hint => Ingame.Tutorial!;

    private void PlayLevelOne()
    {
        f.Start(SceneNames.LevelManager);
        Assert.True(f.Host.StepUntil(() => f.Engine.Find("LevelButton")?.GetComponent<Button>() is { } b && b.Click(), 60));
        f.Step(1);
        Assert.Equal(IngameState.Ingame_Playing, Ingame.IngameState);
    }

    private void JumpAndFall()
    {
        f.Host.PressWorld(new Vec2(0f, Camera.Main(f.Engine)!.transform.position.y));
        f.Step(1);
        Assert.True(f.Host.StepUntil(() => SceneSingletons.Player(f.Engine)!.PlayerState != PlayerState.Player_Living, 300));
        f.Seconds(1.2);
    }

    private void Press(Rect screenRect) => f.Host.Press(new Vec2(screenRect.center.x, f.Engine.Screen.height - screenRect.center.y));

    [Fact]
    public void The_tap_hint_goes_with_the_first_lost_life_and_stays_away_through_the_revive_offer()
    {
        PlayLevelOne();
        Assert.True(Hint.activeInHierarchy);

        JumpAndFall();
        Assert.Equal(IngameState.Ingame_Playing, Ingame.IngameState);
        Assert.False(Hint.activeInHierarchy);

        JumpAndFall();
        Assert.Equal(IngameState.Ingame_Revive, Ingame.IngameState);
        f.Seconds(2);
        Assert.True(View.reviveViewControl!.closeReviveViewBtnTrans!.gameObject.activeInHierarchy);
        Assert.False(Hint.activeInHierarchy);

        // The next attempt is a fresh start, and the first-time hint is back for it.
        f.Engine.Scenes.LoadScene(SceneNames.Ingame);
        f.Step(1);
        Assert.True(Hint.activeInHierarchy);
    }

    // The end view comes 0.3 s after the countdown ends, with replay where REVIVE was.
    [Theory]
    [InlineData(1, false)]
    [InlineData(24, false)]
    [InlineData(36, true)]
    public void The_end_of_the_level_ignores_taps_in_its_first_half_second(int framesShown, bool replays)
    {
        PlayLevelOne();
        JumpAndFall();
        JumpAndFall();
        f.Seconds(1);
        var revive = View.reviveViewControl!.reviveBtnTrans!.GetScreenRect();
        Assert.True(f.Host.StepUntil(() => Ingame.IngameState == IngameState.Ingame_GameOver, 600));
        var end = View.endGameViewControl!;
        Assert.True(f.Host.StepUntil(() => end.gameObject.activeInHierarchy, 60));
        var replay = end.replayBtnTrans!.GetScreenRect();
        var xMin = MathF.Max(revive.xMin, replay.xMin);
        var yMin = MathF.Max(revive.yMin, replay.yMin);
        var both = new Rect(xMin, yMin, MathF.Min(revive.xMax, replay.xMax) - xMin, MathF.Min(revive.yMax, replay.yMax) - yMin);
        Assert.True(both.width > 0f && both.height > 0f);

        f.Step(framesShown - 1);
        var journal = f.Journal.Count;
        Press(both);
        f.Seconds(1);

        Assert.Equal(replays, f.Journal.Skip(journal).Any(j => j.scene == SceneNames.Loading));
        Assert.Equal(replays ? IngameState.Ingame_Playing : IngameState.Ingame_GameOver, Ingame.IngameState);
    }
}
