/*
 * Plays level 2 of the packaged game headlessly, leaves it in one of five ways, and checks that
 * the in-game screen is gone and no longer takes taps. The theory notes where the blast button
 * stands while the panel shows, hands over to Leave for the exit itself, steps until the expected
 * scene is active, then presses the noted spot and reads the stored blast count. The order
 * matters: the rectangle has to be read before leaving, while the button is still laid out in
 * play.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Screens;

/// <summary>
/// However a level is left, nothing of the in-game screen stays on the next one: no view of it shows and a
/// tap where its buttons were spends nothing.
/// </summary>
public class LeavingALevelTests
{
    private readonly HeadlessHost host = new(store: new MemoryKeyValueStore(), resources: GameResources.Packaged());

    private Tallwind.Platform.Engine Engine => host.Engine;

    private ViewManager Views => ViewManager.RegisteredFor(Engine)!;

    public static TheoryData<string> Ways => new() { "pause home", "end home", "replay", "next", "scene change" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void No_in_game_view_stays_visible_or_tappable(string way)
    {
        GameScenes.Register(Engine);
        GameScenes.StartAtLevel(Engine, 2);
        host.Step(30);
        var blast = Views.PowerUpsViewHandler.blastButton!;
        Assert.True(blast.gameObject.activeInHierarchy, "the panel shows while the level is played");
        var blastRect = blast.rectTransform.GetScreenRect();

        Leave(way);
        // Replay and next are checked while Loading is active, the other three ways once Home is.
        var target = way is "replay" or "next" ? SceneNames.Loading : SceneNames.Home;
        Assert.True(host.StepUntil(() => Engine.Scenes.activeSceneName == target, 120));
        host.Step(2);

        Assert.False(Views.IngameViewController.gameObject.activeInHierarchy);
        Assert.False(Views.PowerUpsViewHandler.gameObject.activeInHierarchy);
        // Screen rectangles count rows from the top while the press counts from the bottom, so y
        // is flipped: with a height of 960, a centre at row 900 is pressed at y 60.
        host.Press(new Vec2(blastRect.center.x, Engine.Screen.height - blastRect.center.y));
        host.Step(2);
        // The 5 is also GetInt's fallback for a missing key, so this holds while nothing has been
        // written and fails once another count is stored.
        Assert.Equal(5, Engine.Store.GetInt(PlayerStoreKey.BLAST_COUNT, 5));
    }

    private void Leave(string way)
    {
        using var world = Engine.Enter();
        var end = Views.IngameViewController.endGameViewControl!;
        switch (way)
        {
            case "pause home":
                host.PressKey(Key.Escape);
                host.Step(1);
                Views.gameObject.GetComponentInChildren<PauseViewController>()!.HomeBtn();
                break;
            case "end home":
                IngameManager.Instance.GameOver();
                // A second of frames passes between the end of the level and the button call, so
                // the end view can come up first.
                host.StepSeconds(1);
                end.HomeBtn();
                break;
            case "replay":
                IngameManager.Instance.GameOver();
                host.StepSeconds(1);
                end.ReloadSceneBtn();
                break;
            case "next":
                IngameManager.Instance.CompletedLevel();
                host.StepSeconds(1);
                end.ReloadSceneBtn();
                break;
            // "scene change" loads Home directly, with no view's button involved.
            default:
                Engine.Scenes.LoadScene(SceneNames.Home);
                break;
        }
    }
}
