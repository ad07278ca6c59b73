/*
 * Follows the home screen through its whole life in a headless run: entry, hiding, the trip to the
 * leaderboard and back, and later visits. Animation is checked by counting frames, 60 to the
 * second, and reading positions and scales at chosen moments. The remaining tests set stored
 * values or service addresses, press a button or call its handler, and look at the panels, audio
 * sources, store and opened addresses. Values that the screen reads when it appears have to be in
 * the store before Start.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Flow;

/// <summary>The home screen's entry, its reset when hidden, the leaderboard sequence, the toggles and the links.</summary>
public class HomeViewTests
{
    private readonly FlowFixture f;

    /// <summary>
    /// xUnit needs one public constructor it can call; the private one takes the store, which stays
    /// reachable as f.Store.
    /// </summary>
    public HomeViewTests() : this(new MemoryKeyValueStore())
    {
    }

    private HomeViewTests(MemoryKeyValueStore store) => f = new FlowFixture(store);

    private HomeViewController Home => f.Home;

    /// <summary>A shop panel standing in for the real one; it notes each show.</summary>
    private sealed class StubShop : ViewController
    {
        /// <summary>
        /// Counted so that a test can tell a proper show, with OnShow called, from a panel that was
        /// merely made active.
        /// </summary>
        public int shows;

        public override void OnShow() => shows++;
    }

    /// <summary>
    /// The leaderboard and the settings both have a button of this name, so the search starts at
    /// the panel. Single throws if there is none or more than one.
    /// </summary>
    private static Button CloseButtonOf(GameObject panel)
    {
        var buttons = new List<Button>();
        panel.GetComponentsInChildren(buttons);
        return buttons.Single(b => b.gameObject.name == "CloseButton");
    }

    /// <summary>
    /// The first moves are expected at 9, 18, 27 and 36 frames, 9 frames or 0.15 seconds apart,
    /// counted from the end of the frame that Start runs.
    /// </summary>
    [Fact]
    public void The_bottom_buttons_rise_one_after_another_a_fifth_of_a_second_apart_while_the_bar_and_title_arrive()
    {
        f.Start(SceneNames.Home);
        var shownAt = f.Engine.Time.frameCount;
        var rects = new[] { Home.rateAppBtnTrans!, Home.characterBtnTrans!, Home.settingBtnTrans!, Home.shopAppBtnTrans! };
        // These are the hidden starting places, taken before any button moves, not the places
        // where the buttons settle.
        var rest = rects.Select(r => r.anchoredPosition).ToArray();
        var firstMove = new long[rects.Length];
        for (var frame = 0; frame < 70; frame++)
        {
            for (var i = 0; i < rects.Length; i++)
            {
                // Zero means not moved yet. It cannot be a real result, because in the first pass
                // the buttons are still where they were just measured.
                if (firstMove[i] == 0 && rects[i].anchoredPosition != rest[i])
                {
                    firstMove[i] = f.Engine.Time.frameCount - shownAt;
                }
            }
            // 29 frames have run here: the bar and title must have arrived before the last button
            // sets off at 36.
            if (frame == 29)
            {
                Assert.Equal(0f, Home.topBarTrans!.anchoredPosition.y, 3);
                Assert.Equal(1f, Home.gameNameTrans!.transform.localScale.x, 3);
            }
            f.Step(1);
        }

        Assert.Equal(new long[] { 9, 18, 27, 36 }, firstMove);
        // Compared without tolerance, so the animation has to end on the exact target and not
        // merely near it.
        Assert.Equal(new Vec2(-141f, 66f), Home.rateAppBtnTrans!.anchoredPosition);
        Assert.Equal(new Vec2(131f, 66f), Home.characterBtnTrans!.anchoredPosition);
        Assert.Equal(new Vec2(51f, 66f), Home.settingBtnTrans!.anchoredPosition);
        Assert.Equal(56f, Home.shopAppBtnTrans!.anchoredPosition.y);
    }

    [Fact]
    public void Hiding_the_home_view_puts_every_animated_part_back_at_its_hidden_place()
    {
        f.Start(SceneNames.Home);
        f.Seconds(1.2);

        // Calls the view manager's handler directly; no scene is loaded, so only the hiding of the
        // home view is tested.
        f.Views.OnLoadingSceneDone(SceneNames.Ingame);

        Assert.Equal(100f, Home.topBarTrans!.anchoredPosition.y);
        Assert.Equal(Vec3.zero, Home.gameNameTrans!.transform.localScale);
        Assert.Equal(new Vec2(-141f, -130f), Home.rateAppBtnTrans!.anchoredPosition);
        Assert.Equal(new Vec2(131f, -130f), Home.characterBtnTrans!.anchoredPosition);
        Assert.Equal(-130f, Home.shopAppBtnTrans!.anchoredPosition.y);
        // The settings button hides sideways and keeps its height of 66, unlike the rate and
        // character buttons, which drop to -130.
        Assert.Equal(new Vec2(-500f, 66f), Home.settingBtnTrans!.anchoredPosition);
        Assert.Equal(150f, Home.homeShareBtnTrans!.anchoredPosition.x);
        Assert.Equal(150f, Home.leaderboardBtnTrans!.anchoredPosition.x);
    }

    [Fact]
    public void The_level_line_shows_the_highest_level_reached_not_the_next_one_to_play()
    {
        // The two values differ so that the text shows which one is used: 4 reached and 2 saved,
        // with five levels, gives "LEVEL: 4/5".
        f.Store.SetInt(PlayerStoreKey.MAX_VAL, 4);
        f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 2);

        f.Start(SceneNames.Home);

        Assert.Equal("LEVEL: 4/5", f.Views.currentlevelTxt!.text);
        Assert.True(f.Views.currentlevelTxt.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_leaderboard_sends_the_home_parts_away_shows_its_panel_after_six_tenths_and_closing_brings_them_back()
    {
        f.Start(SceneNames.Home);
        f.Seconds(1.2);

        Home.LeaderboardBtn();
        // The settings panel opens at once, under the leaderboard that is still to come.
        Assert.True(Home.SettingView!.activeSelf);
        // Six tenths of a second are 36 frames, so the panel must be hidden after 35 and shown
        // after one more.
        f.Step(35);
        Assert.False(Home.leaderboardView!.gameObject.activeSelf);
        f.Step(1);
        Assert.True(Home.leaderboardView.gameObject.activeSelf);
        f.Seconds(0.5);
        Assert.Equal(0f, Home.gameNameTrans!.transform.localScale.x, 3);
        Assert.Equal(-150f, Home.rateAppBtnTrans!.anchoredPosition.y);
        Assert.Equal(-150f, Home.characterBtnTrans!.anchoredPosition.y);
        // Here the settings button sinks to -150, a height that hiding the home view does not give
        // it, so closing the leaderboard has to restore it.
        Assert.Equal(new Vec2(51f, -150f), Home.settingBtnTrans!.anchoredPosition);
        Assert.Equal(56f, Home.shopAppBtnTrans!.anchoredPosition.y);

        ((LeaderboardViewController)Home.leaderboardView).CloseBtn();
        f.Seconds(0.5);
        // Half way through, the title must be between its two sizes, which proves that it grows
        // back and does not jump.
        Assert.InRange(Home.gameNameTrans.transform.localScale.x, 0.05f, 0.95f);
        f.Seconds(0.7);

        Assert.False(Home.leaderboardView.gameObject.activeSelf);
        Assert.Equal(1f, Home.gameNameTrans.transform.localScale.x, 3);
        Assert.Equal(66f, Home.rateAppBtnTrans.anchoredPosition.y);
        Assert.Equal(66f, Home.characterBtnTrans.anchoredPosition.y);
        Assert.Equal(new Vec2(51f, 66f), Home.settingBtnTrans.anchoredPosition);
        Assert.Equal(56f, Home.shopAppBtnTrans.anchoredPosition.y);
    }

    // The leaderboard sinks the settings button, and closing it opens the settings panel; the button then rises
    // with the others and stays in place on later visits.
    [Fact]
    public void After_the_leaderboard_the_settings_button_is_back_in_its_place_and_takes_taps_on_every_later_visit()
    {
        f.Start(SceneNames.Home);
        f.Seconds(1.2);
        // Taken after the entry has finished, so this is the settled place the button must come
        // back to.
        var rest = Home.settingBtnTrans!.anchoredPosition;

        f.Tap(Home.leaderboardBtnTrans!);
        f.Seconds(1.2);
        f.Tap(CloseButtonOf(Home.leaderboardView!.gameObject));
        f.Seconds(1.2);
        Assert.False(Home.leaderboardView.gameObject.activeSelf);
        Assert.True(Home.SettingView!.activeSelf);
        f.Tap(CloseButtonOf(Home.SettingView));
        // Tap aims at the button's current rectangle and would follow a misplaced button, so the
        // position is checked separately.
        Assert.Equal(rest, Home.settingBtnTrans.anchoredPosition);
        f.Tap(Home.settingBtnTrans);
        Assert.True(Home.SettingView.activeSelf);
        f.Tap(CloseButtonOf(Home.SettingView));

        // Going to level selection and back hides the home view and plays its entry again, which
        // would reveal a height left over from the leaderboard.
        f.Tap(f.Engine.Find("PlayButton")!.GetComponent<Button>()!);
        f.StepUntilScene(SceneNames.LevelManager);
        f.Tap(f.Engine.Find("BackButton")!.GetComponent<Button>()!);
        f.StepUntilScene(SceneNames.Home);
        f.Seconds(1.2);

        Assert.Equal(rest, Home.settingBtnTrans.anchoredPosition);
        f.Tap(Home.settingBtnTrans);
        Assert.True(Home.SettingView.activeSelf);
    }

    [Fact]
    public void Toggling_sound_twice_returns_the_faces_and_the_switch_to_where_they_were()
    {
        f.Start(SceneNames.Home);
        var sound = ServicesManager.RegisteredFor(f.Engine)!.SoundManager;
        Assert.True(Home.soundOnBtn!.activeSelf);
        Assert.False(Home.soundOffBtn!.activeSelf);

        // The sound button sits in the settings panel, which has to be open for the tap to land.
        Home.SettingBtn();
        f.Tap(Home.soundOnBtn.GetComponent<Button>()!);
        Assert.False(Home.soundOnBtn.activeSelf);
        Assert.True(Home.soundOffBtn.activeSelf);
        Assert.True(sound.IsSoundOff());
        Assert.True(sound.soundSource!.mute);

        // The second toggle calls the handler directly, and the store must then hold 1, the value
        // for sound on.
        Home.ToggleSound();
        Assert.True(Home.soundOnBtn.activeSelf);
        Assert.False(Home.soundOffBtn.activeSelf);
        Assert.Equal(1, f.Store.GetInt(PlayerStoreKey.SOUND_PPK));
        Assert.False(sound.soundSource.mute);
    }

    [Fact]
    public void Switched_off_sound_and_music_are_still_off_in_the_next_run()
    {
        f.Start(SceneNames.Home);
        Home.ToggleMusic();
        Home.ToggleSound();

        // A second fixture over the same store acts as the next run: a new engine that knows only
        // what was saved. It starts at the splash to pass through the normal start-up.
        var next = new FlowFixture(f.Store);
        next.Start(GameScenes.Splash);
        next.StepUntilScene(SceneNames.Home);

        var home = next.Home;
        Assert.True(home.musicOffBtn!.activeSelf);
        Assert.False(home.musicOnBtn!.activeSelf);
        Assert.True(home.soundOffBtn!.activeSelf);
        Assert.False(home.soundOnBtn!.activeSelf);
        var sound = ServicesManager.RegisteredFor(next.Engine)!.SoundManager;
        // The faces alone could be right while sound still plays, so the audio sources are checked
        // too.
        Assert.True(sound.musicSource!.mute);
        Assert.True(sound.soundSource!.mute);
    }

    [Theory]
    [InlineData("rate", "https://example.org/tallwind", true)]
    [InlineData("rate", "", false)]
    [InlineData("privacy", "https://example.org/privacy", true)]
    [InlineData("privacy", "", false)]
    public void Rate_and_privacy_open_the_share_service_addresses_and_leave_the_rating_flag(string button, string address, bool opens)
    {
        f.Start(SceneNames.Home);
        var share = ServicesManager.RegisteredFor(f.Engine)!.ShareManager;
        // The other address is always filled in, so a button that used the wrong one would open it
        // and fail, even in the rows with an empty address.
        share.appUrl = button == "rate" ? address : "https://example.org/other";
        share.privacyUrl = button == "privacy" ? address : "https://example.org/other";

        if (button == "rate")
        {
            Home.RateAppBtn();
        }
        else
        {
            Home.PrivacyBtn();
        }

        Assert.Equal(opens ? new[] { address } : Array.Empty<string>(), f.Opener.Opened.ToArray());
        Assert.Contains(f.Host.Log.Lines, l => l.Contains(button == "rate" ? "store page" : "privacy policy", StringComparison.Ordinal));
        // Unlike the button in the rating dialogue, which stores 4, this one must leave the flag
        // unset, so the dialogue can still come up.
        Assert.False(f.Store.HasKey(PlayerStoreKey.Rate_Game));
    }

    [Fact]
    public void The_shop_button_shows_the_shop_panel_and_takes_the_double_diamond_offer_away()
    {
        f.Start(SceneNames.Home);
        var shopObject = f.Engine.CreateObject("Shop", f.Views.gameObject);
        var shop = shopObject.AddComponent<StubShop>();
        // Switched off before the press, so that its being active afterwards is the button's
        // doing; the offer button is switched on for the same reason.
        shopObject.SetActive(false);
        f.Views.ShopView = shop;
        f.Views.rewardedVideoButton!.gameObject.SetActive(true);

        Home.ShopBtn();

        Assert.True(shopObject.activeSelf);
        Assert.Equal(1, shop.shows);
        Assert.False(f.Views.rewardedVideoButton.gameObject.activeSelf);
    }

    /// <summary>
    /// Index 3 exists and is used as it is; 99 lies past the end and falls back to index 0.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(99, 0)]
    public void The_home_screen_shows_the_selected_character_or_the_first_when_the_stored_one_does_not_exist(int selected, int shown)
    {
        f.Store.SetInt(PlayerStoreKey.SELECTED_CHARACTER_PPK, selected);

        f.Start(SceneNames.Home);

        var characters = ServicesManager.RegisteredFor(f.Engine)!.CharacterContainer.CharacterInforControllers;
        // Guards the first row: with fewer than four characters, index 3 would not exist.
        Assert.True(characters.Length > 3);
        Assert.Same(characters[shown].CharacterSprite, Home.characterPreview!.sprite);
    }

    [Fact]
    public void A_close_button_hides_the_panel_it_names()
    {
        f.Start(SceneNames.Home);
        Home.SettingBtn();
        Assert.True(Home.SettingView!.activeSelf);

        // Goes through the pointer and the button's own wiring, so it also tests that the button
        // is tied to the right panel.
        f.Tap(f.Engine.Find("CloseButton")!.GetComponent<Button>()!);

        Assert.False(Home.SettingView.activeSelf);
    }
}
