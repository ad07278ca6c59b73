/*
 * Drives the game's scenes in a headless host and checks that one press of Escape takes away just
 * the layer on top. In the theory, each case of the switch brings the game to one state and stores
 * a check in backedOut; a shared press follows, and only then is the check run. Checks that wait
 * for a change of scene step the host on themselves, while panel checks read the state one frame
 * after the press. Two further tests cover presses in a row and a key that is held down.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Flow;

/// <summary>Esc backs out of the screen or panel on top, one at a time, through the real scenes.</summary>
public sealed class BackKeyTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own engine and store, here
    /// with the default five levels.
    /// </summary>
    private readonly FlowFixture f = new();

    private ViewManager Views => f.Views;

    /// <summary>
    /// One frame is enough for a panel to close, but not for a change of scene, which is why some
    /// checks go on stepping.
    /// </summary>
    private void Esc()
    {
        f.Host.PressKey(Key.Escape);
        f.Step(1);
    }

    /// <summary>
    /// 1.5 seconds are 90 frames at the fixture's 60 a second, enough for the entry animation to
    /// finish before a test opens anything.
    /// </summary>
    private void Home()
    {
        f.Start(SceneNames.Home);
        f.Seconds(1.5);
    }

    private GameObject Named(GameObject root, string name)
    {
        var all = new List<RectTransform>();
        root.GetComponentsInChildren(all, includeInactive: true);
        return all.Select(r => r.gameObject).First(g => g.name == name);
    }

    /// <summary>What is on screen before Esc, and what Esc leaves: each a panel closed or a screen left for the one behind it.</summary>
    public static TheoryData<string> Panels => new()
    {
        "level selection",
        "character screen",
        "settings",
        "leaderboard over the settings",
        "shop",
        "not enough diamonds over the shop",
        "share panel",
        "rate us",
        "double diamonds",
        "level that cannot be played",
        "revive offer",
        "end of level",
        "ad",
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Esc_backs_out_of_the_screen_or_panel_on_top(string shown)
    {
        // Kept as a delegate because it must be evaluated after the press at the end; evaluated
        // here it would describe the state before Esc.
        Func<bool> backedOut;
        switch (shown)
        {
            case "level selection":
                f.Start(SceneNames.LevelManager);
                // StepUntil is the host's own, so these steps bypass the fixture's Note and leave
                // no entry in its journal.
                backedOut = () => f.Host.StepUntil(() => f.Scene == SceneNames.Home, 120);
                break;
            case "character screen":
                f.Start(SceneNames.Character);
                f.Seconds(1);
                backedOut = () => f.Host.StepUntil(() => f.Scene == SceneNames.Home, 120);
                break;
            case "settings":
                Home();
                f.Home.SettingBtn();
                f.Step(1);
                backedOut = () => !f.Home.SettingView!.activeSelf;
                break;
            case "leaderboard over the settings":
                Home();
                f.Home.LeaderboardBtn();
                f.Seconds(1);
                // The panel appears 36 frames after the button, so a second is ample. Without this
                // assert, a panel that never opened would count as closed.
                Assert.True(f.Home.leaderboardView!.gameObject.activeSelf);
                // LeaderboardBtn opens the settings too, so both halves matter: a press that
                // closed both panels would fail on the second.
                backedOut = () => !f.Home.leaderboardView.gameObject.activeSelf && f.Home.SettingView!.activeSelf;
                break;
            case "shop":
                Home();
                f.Home.ShopBtn();
                f.Step(1);
                backedOut = () => !Views.ShopView!.gameObject.activeSelf;
                break;
            case "not enough diamonds over the shop":
                Home();
                f.Home.ShopBtn();
                f.Step(1);
                // Shown after the shop so that it is the newer of two open panels; the check then
                // wants the shop still open.
                Views.ShowNotEnoughDiamond();
                f.Step(1);
                backedOut = () => !Views.notEnoghDialogue!.activeSelf && Views.ShopView!.gameObject.activeSelf;
                break;
            case "share panel":
                Home();
                f.Home.ShareBtn();
                f.Step(1);
                var share = f.Find<SharePanelViewController>()!;
                // Read through isOpen and not activeSelf, both here and after the press.
                Assert.True(share.isOpen);
                backedOut = () => !share.isOpen;
                break;
            case "rate us":
                Home();
                Views.showRatUsDialogue();
                f.Step(1);
                Assert.True(Views.RatingDialogue!.activeSelf);
                // "Later": asked again another time, and no page opened.
                backedOut = () => !Views.RatingDialogue.activeSelf && !f.Store.HasKey(PlayerStoreKey.Rate_Game) && f.Opener.Opened.Count == 0;
                break;
            case "double diamonds":
                Home();
                Views.ShowDoubleDiamond();
                f.Step(1);
                backedOut = () => !Views.DoubleDiamonds!.activeSelf;
                break;
            case "level that cannot be played":
                // One past the last level of five.
                f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 6);
                // The level number goes into the store before the scene starts, since the problem
                // panel is already expected after the first frames.
                f.Start(SceneNames.Ingame);
                f.Step(1);
                Assert.True(Views.levelProblemView!.gameObject.activeInHierarchy);
                backedOut = () => f.Host.StepUntil(() => f.Scene == SceneNames.Home, 120);
                break;
            case "revive offer":
                f.Start(SceneNames.Ingame);
                f.Step(2);
                SceneSingletons.Ingame(f.Engine)!.Revive();
                var revive = Views.IngameViewController.reviveViewControl!;
                // The panel does not have to be up as soon as Revive returns, so the test waits
                // for it before it presses anything.
                Assert.True(f.Host.StepUntil(() => revive.gameObject.activeInHierarchy, 120));
                // Only once "no thanks" has come in: until then there is nothing to press.
                Esc();
                // The early press must change nothing. The two seconds that follow give "no
                // thanks" time to come in, and the shared press below then ends the game.
                Assert.Equal(IngameState.Ingame_Revive, SceneSingletons.Ingame(f.Engine)!.IngameState);
                f.Seconds(2);
                backedOut = () => SceneSingletons.Ingame(f.Engine)!.IngameState == IngameState.Ingame_GameOver;
                break;
            case "end of level":
                f.Start(SceneNames.Ingame);
                f.Step(2);
                SceneSingletons.Ingame(f.Engine)!.GameOver();
                f.Seconds(2);
                backedOut = () => f.Host.StepUntil(() => f.Scene == SceneNames.Home, 120);
                break;
            case "ad":
                Home();
                var ads = f.Engine.Services.AdScreen;
                ads.Present("A", AdFormat.Interstitial, 5f, 1f, _ => { });
                f.Step(1);
                // Not before it may be closed.
                Esc();
                // The ad has to survive the first press, or the final check would pass without the
                // second press having done anything.
                Assert.NotNull(ads.current);
                f.Seconds(1.2);
                backedOut = () => f.Host.StepUntil(() => ads.current is null, 5);
                break;
            // A name added to Panels needs a case here; without one the test throws and cannot
            // pass by accident.
            default:
                throw new ArgumentException(shown);
        }

        // For the revive offer and the ad this is the second press, the one that has to work.
        Esc();

        Assert.True(backedOut(), $"Esc backed out of the {shown}");
    }

    /// <summary>
    /// The wait after the second press gives a late reaction, such as leaving home, time to show
    /// before the asserts.
    /// </summary>
    [Fact]
    public void Esc_closes_the_leaderboard_then_the_settings_under_it_and_home_stays()
    {
        Home();
        f.Home.LeaderboardBtn();
        f.Seconds(1);

        Esc();
        f.Step(1);
        Esc();
        f.Seconds(1.5);

        Assert.False(f.Home.leaderboardView!.gameObject.activeSelf);
        Assert.False(f.Home.SettingView!.activeSelf);
        Assert.Equal(SceneNames.Home, f.Scene);
        Assert.True(f.Home.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// The settings are opened first and the shop over them. The first press takes the shop; if
    /// repeats counted as presses, the first of the three would close the settings as well.
    /// </summary>
    [Fact]
    public void Esc_held_down_backs_out_of_one_panel_not_one_a_repeat()
    {
        Home();
        f.Home.SettingBtn();
        f.Step(1);
        f.Home.ShopBtn();
        f.Step(1);

        // Goes to the engine's input directly, so that the loop can put a release and a press
        // before the same Step.
        f.Engine.Input.PressKey(Key.Escape);
        f.Step(1);
        for (var i = 0; i < 3; i++)
        {
            // A repeat, as the window hands it on: released and pressed within the frame.
            f.Engine.Input.ReleaseKey(Key.Escape);
            f.Engine.Input.PressKey(Key.Escape);
            f.Step(1);
        }

        Assert.False(Views.ShopView!.gameObject.activeSelf);
        Assert.True(f.Home.SettingView!.activeSelf);
    }
}
