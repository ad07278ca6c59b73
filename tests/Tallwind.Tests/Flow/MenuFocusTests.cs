/*
 * Runs the game without a window, feeds it keys, gamepad buttons and taps, and reads the name of
 * the focused button to check where the focus ring goes. Press and Pad each queue one input and
 * run one frame, so an assertion that follows sees the state that frame left. A test first loads a
 * scene through the fixture, opens the screen it is about, and only then starts pressing. The
 * handlers and the controls page are looked up again on each use, which keeps the helpers valid
 * after a scene change. The test framework builds a new instance for each test case, so the
 * fixture, its store and its scenes are not shared between cases.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Flow;

/// <summary>The menus by keyboard and gamepad: the focus ring's order on each screen, pressing and backing out, the controls page.</summary>
public sealed class MenuFocusTests
{
    private readonly FlowFixture f = new();

    private KeyboardInputHandler Keys => SceneSingletons.Keys(f.Engine)!;

    private MenuFocusHandler Focus => Keys.focus!;

    /// <summary>
    /// Null while no button has the focus, which is how the tests state that the ring is not in use
    /// yet or has been hidden.
    /// </summary>
    private string? Focused => Focus.focused?.gameObject.name;

    /// <summary>
    /// The key only takes effect in the frame that Step runs, so both calls are needed. Where a
    /// press opens or closes a panel, the tests run one more frame before they read the ring.
    /// </summary>
    private void Press(Key key)
    {
        f.Host.PressKey(key);
        f.Step(1);
    }

    private void Pad(GamepadButton button)
    {
        f.Host.PressGamepad(button);
        f.Step(1);
    }

    /// <summary>
    /// Lets 1.5 seconds of game time pass before the first input; a test that comes back to the
    /// home screen later has to repeat the wait itself.
    /// </summary>
    private void Home()
    {
        f.Start(SceneNames.Home);
        f.Seconds(1.5);
    }

    /// <summary>
    /// The page is inactive while it is closed, so the lookup falls back to a search that includes
    /// inactive objects. That lets a test call Open on it beforehand and read isOpen after it has
    /// closed.
    /// </summary>
    private ControlsPageViewController Page => f.Find<ControlsPageViewController>() ?? FindInactive<ControlsPageViewController>();

    /// <summary>
    /// Searches below the home view only, and Single throws if there is no such component or more
    /// than one.
    /// </summary>
    private T FindInactive<T>()
        where T : Component
    {
        var all = new List<T>();
        f.Home.gameObject.GetComponentsInChildren(all, includeInactive: true);
        return all.Single();
    }

    /// <summary>
    /// Names such as CloseButton occur on several panels, so inactive objects are passed over and
    /// the first match on show is returned. First throws when nothing of that name is active.
    /// </summary>
    private GameObject Named(string name)
    {
        var all = new List<RectTransform>();
        f.Views.gameObject.GetComponentsInChildren(all, includeInactive: true);
        return all.Select(r => r.gameObject).First(g => g.name == name && g.activeInHierarchy);
    }

    /// <summary>Each screen or panel, and the buttons Tab visits on it, from where the ring starts.</summary>
    public static TheoryData<string, string> Orders => new()
    {
        { "home", "PlayButton ShareButton SettingButton RateButton CharacterButton ShopButton OnlineButton LeaderboardButton DailyButton" },
        { "settings", "CloseButton SoundOnButton MusicOnButton AssistsButton ControlsButton ExportButton ImportButton PrivacyButton" },
        { "controls", "CloseButton TapUpKey1 TapUpKey2 JumpLeftKey1 JumpLeftKey2 JumpRightKey1 JumpRightKey2 PauseKey1 PauseKey2 CheckpointKey1 CheckpointKey2 ResetButton" },
        { "quit", "YesButton NoButton" },
        { "pause", "ResumeButton RestartButton PracticeButton HomeButton" },
        { "end of level", "ReplayButton ShareButton HomeButton" },
        // A tile's practice flag stands in its top corner, above the tile's middle, so the row of flags reads first.
        { "level selection", "BackButton PracticeButton PracticeButton PracticeButton LevelButton LevelButton LevelButton LevelButton LevelButton" },
        { "shop", "CloseButton BuyButton BuyButton BuyButton" },
        { "character screen", "BackButton Character_0 Character_1 Character_2 Character_3 Character_4 Character_5 Character_6 Character_7 SelectButton" },
        { "rate us", "RateButton LaterButton" },
    };

    /// <summary>
    /// Brings up the screen named by the row, checks that nothing is focused yet, then presses Tab
    /// and compares the names visited with the row's list.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void Tab_visits_the_buttons_of_the_screen_on_top_in_reading_order_from_where_the_ring_starts(string screen, string order)
    {
        switch (screen)
        {
            case "home":
                Home();
                break;
            case "settings":
                Home();
                f.Home.SettingBtn();
                f.Step(1);
                break;
            case "controls":
                Home();
                f.Home.SettingBtn();
                f.Step(1);
                Page.Open();
                f.Step(1);
                break;
            case "quit":
                Home();
                Press(Key.Escape);
                break;
            case "pause":
                f.Start(SceneNames.Ingame);
                f.Step(2);
                Press(Key.Escape);
                break;
            case "level selection":
                // Three levels are reached, which gives the three PracticeButton entries in the
                // expected order, while five tiles can be visited.
                f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 3);
                for (var n = 1; n <= 3; n++)
                {
                    new PlayerProfile(f.Store).UnlockLevel(n);
                }
                f.Start(SceneNames.LevelManager);
                f.Seconds(1);
                break;
            case "shop":
                Home();
                f.Home.ShopBtn();
                f.Seconds(1);
                break;
            case "character screen":
                f.Start(SceneNames.Character);
                f.Seconds(1);
                break;
            case "rate us":
                Home();
                f.Views.showRatUsDialogue();
                f.Seconds(1);
                break;
            // The "end of level" row lands here, and so would a name without a case of its own, so
            // a new row in Orders needs a case above.
            default:
                f.Start(SceneNames.Ingame);
                f.Step(2);
                SceneSingletons.Ingame(f.Engine)!.GameOver();
                f.Seconds(3);
                break;
        }
        var expected = order.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // A row with no names fails on purpose, and its message lists the buttons in the order the
        // ring collects them. Adding a screen with an empty list is therefore a way to read off
        // its current order.
        if (expected.Length == 0)
        {
            var all = new List<Button>();
            Focus.CollectInReadingOrder(all);
            Assert.Fail(string.Join(" ", all.Select(b => b.gameObject.name)));
        }
        Assert.Null(Focused);

        var visited = new List<string?>();
        // One Tab more than there are names, to check the wrap: for "quit" the three presses must
        // give YesButton, NoButton, YesButton.
        for (var i = 0; i <= expected.Length; i++)
        {
            Press(Key.Tab);
            visited.Add(Focused);
        }

        Assert.Equal([.. expected, expected[0]], visited);
    }

    [Fact]
    public void The_ring_shows_only_once_a_key_is_used_the_arrows_move_it_to_the_nearest_button_and_a_tap_hides_it()
    {
        Home();
        f.Home.SettingBtn();
        f.Step(1);
        Assert.Null(Focused);

        // The first arrow press does not move anything; it shows the ring at its starting button.
        Press(Key.Down);
        Assert.Equal("CloseButton", Focused);
        var walked = new List<string?>();
        for (var i = 0; i < 6; i++)
        {
            Press(Key.Down);
            walked.Add(Focused);
        }
        Press(Key.Up);
        walked.Add(Focused);
        Press(Key.Right);
        walked.Add(Focused);

        // The first six names are the Downs: they pass by AssistsButton and ExportButton, and the
        // last one finds nothing below PrivacyButton and stays there. Up then reaches ExportButton
        // rather than ImportButton, so going up need not retrace the way down, and Right leads on
        // to ImportButton.
        Assert.Equal(["SoundOnButton", "MusicOnButton", "ControlsButton", "ImportButton", "PrivacyButton", "PrivacyButton", "ExportButton", "ImportButton"], walked);

        // The tap lands on an object that is not among the buttons of the settings ring, so the
        // ring is hidden by the tap itself and not by a button's action.
        f.Tap(Named("Version").GetComponent<RectTransform>()!);
        Assert.False(Focus.isShown);
        Assert.Null(Focused);
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_the_ring_goes_back_to_it_once_the_panel_over_it_closes()
    {
        Home();
        Press(Key.Tab);
        Assert.Equal("PlayButton", Focused);
        // The ring is on PlayButton, so two more Tabs pass ShareButton and reach SettingButton.
        for (var i = 0; i < 2; i++)
        {
            Press(Key.Tab);
        }
        Assert.Equal("SettingButton", Focused);

        Press(Key.Enter);
        f.Step(1);
        Assert.True(f.Home.SettingView!.activeSelf);
        // No key was pressed since the panel opened: a ring already on show moves to the new
        // panel's first button by itself.
        Assert.Equal("CloseButton", Focused);

        // From CloseButton one Tab reaches SoundOnButton, which Enter then switches.
        Press(Key.Tab);
        Press(Key.Enter);
        f.Step(1);
        // The default of 1 counts a missing entry as sound on, so this passes only if the press
        // really stored another value.
        Assert.False(f.Store.GetInt(PlayerStoreKey.SOUND_PPK, 1) == 1, "the sound was switched off");

        Press(Key.Escape);
        f.Step(1);
        Assert.False(f.Home.SettingView.activeSelf);
        Assert.Equal("SettingButton", Focused);
    }

    [Fact]
    public void The_D_pad_moves_the_ring_A_presses_and_B_goes_back()
    {
        Home();
        // The first press shows the ring on PlayButton, and the next three walk a loop back to it,
        // so that A below starts play.
        Pad(GamepadButton.DpadDown);
        Assert.Equal("PlayButton", Focused);
        Pad(GamepadButton.DpadRight);
        Assert.Equal("LeaderboardButton", Focused);
        Pad(GamepadButton.DpadDown);
        Assert.Equal("ShareButton", Focused);
        Pad(GamepadButton.DpadLeft);
        Assert.Equal("PlayButton", Focused);

        Pad(GamepadButton.A);
        f.StepUntilScene(SceneNames.LevelManager);
        Pad(GamepadButton.B);
        f.StepUntilScene(SceneNames.Home);

        // The home scene has just been loaded again, so it gets the same wait as in Home before
        // the next press.
        f.Seconds(1.5);
        Pad(GamepadButton.B);
        Assert.True(f.Find<QuitDialogueHandler>()!.isAsking, "B on the bare home screen asks to quit, as Esc does");
        Pad(GamepadButton.B);
        Assert.False(f.Find<QuitDialogueHandler>()!.isAsking);
    }

    [Fact]
    public void The_pause_view_works_from_the_keyboard_and_the_gamepad()
    {
        f.Start(SceneNames.Ingame);
        f.Step(2);
        var pause = f.Views.gameObject.GetComponentInChildren<PauseViewController>()!;
        Press(Key.Escape);
        Assert.True(pause.isPaused);

        Press(Key.Down);
        Assert.Equal("ResumeButton", Focused);
        Press(Key.Down);
        Assert.Equal("RestartButton", Focused);
        // Two presses, past PracticeButton to HomeButton; the three Ups below undo them and the
        // step before.
        Press(Key.Down);
        Press(Key.Down);
        Assert.Equal("HomeButton", Focused);
        Press(Key.Up);
        Press(Key.Up);
        Press(Key.Up);
        Assert.Equal("ResumeButton", Focused);
        Press(Key.Enter);
        Assert.False(pause.isPaused);
        f.Step(1);
        Assert.False(Focus.isShown, "play hides the ring");

        Pad(GamepadButton.Start);
        Assert.True(pause.isPaused);
        // Resuming hid the ring, so the first of the four presses only shows it on ResumeButton
        // and the other three go down to HomeButton.
        for (var i = 0; i < 4; i++)
        {
            Pad(GamepadButton.DpadDown);
        }
        Assert.Equal("HomeButton", Focused);
        Pad(GamepadButton.A);
        f.StepUntilScene(SceneNames.Home);
    }

    [Fact]
    public void Down_walks_through_a_long_level_list_and_scrolls_each_focused_tile_into_view()
    {
        // Needs 40 levels, so it builds a fixture of its own. Press, Focus and the other helpers
        // work on f and must not be used here.
        var many = new FlowFixture(levels: 40);
        for (var n = 1; n <= 40; n++)
        {
            new PlayerProfile(many.Store).UnlockLevel(n);
        }
        many.Start(SceneNames.LevelManager);
        many.Seconds(1);
        var focus = SceneSingletons.Keys(many.Engine)!.focus!;
        var list = many.Selection.LevelScroll!;
        // Falls back to the list's own rectangle when no viewport is set. Tiles and view are both
        // measured in canvas space, so their edges can be compared directly.
        var view = RectTransform.Of(list.viewport?.gameObject ?? list.gameObject).GetCanvasRect();
        var before = list.verticalNormalizedPosition;
        var seen = new HashSet<Button>();

        for (var i = 0; i < 16; i++)
        {
            many.Host.PressKey(Key.Down);
            many.Step(1);
            var tile = focus.focused!;
            seen.Add(tile);
            // The practice flags are focused along the way too, but only level tiles are measured,
            // with half a unit of tolerance at each edge.
            if (tile.gameObject.name == "LevelButton")
            {
                var r = tile.rectTransform.GetCanvasRect();
                Assert.True(r.yMin >= view.yMin - 0.5f && r.yMax <= view.yMax + 0.5f, $"tile {i} is in view");
            }
        }

        // The set ignores duplicates and there are 16 presses, so a ring that got stuck or
        // returned to an earlier button would give a smaller count.
        Assert.Equal(2 * 8, seen.Count); // a new button each press: a row down at a time, its practice flag, then its tile, to the eighth and last
        // Without this the test could pass on a list whose focused tiles were in view from the
        // beginning.
        Assert.NotEqual(before, list.verticalNormalizedPosition);
    }

    // ---- the controls page ----

    private void OpenControlsByKeys()
    {
        Home();
        f.Home.SettingBtn();
        f.Step(1);
        // Starts with nothing focused, so it takes five Tabs: CloseButton, SoundOnButton,
        // MusicOnButton, AssistsButton, ControlsButton. The loop has no limit and relies on the
        // ring reaching that button.
        while (Focused != "ControlsButton")
        {
            Press(Key.Tab);
        }
        Press(Key.Enter);
        Assert.True(Page.isOpen);
    }

    /// <summary>
    /// Presses nothing if the button already has the focus. The controls page has 12 buttons, so 20
    /// presses cover a full round, and a wrong name ends in a failed assertion.
    /// </summary>
    private void TabTo(string name)
    {
        for (var i = 0; i < 20 && Focused != name; i++)
        {
            Press(Key.Tab);
        }
        Assert.Equal(name, Focused);
    }

    private string Message => Page.message!.text;

    private string SlotText(string name) => Named(name).GetComponentInChildren<Text>()!.text;

    [Fact]
    public void On_the_controls_page_a_key_is_rebound_refused_when_taken_and_everything_reset_from_the_keyboard()
    {
        OpenControlsByKeys();
        Assert.Equal("SPACE", SlotText("TapUpKey1"));
        Assert.Equal("UP", SlotText("TapUpKey2"));

        TabTo("TapUpKey1");
        Press(Key.Enter);
        // The dots mean the slot is waiting: the next key is taken as the new binding and not as a
        // menu key.
        Assert.Equal("...", SlotText("TapUpKey1"));
        Press(Key.W);
        Assert.Equal("W", SlotText("TapUpKey1"));
        Assert.Equal("TAP UP: W", Message);
        // Both keys of the action are stored in one entry, in slot order. W took the place of
        // SPACE in the first slot and UP kept the second.
        Assert.Equal("W Up", f.Store.GetString(KeyBindings.StoreKeyOf(ControlAction.TapUp)));
        Assert.True(Page.isOpen);

        TabTo("JumpLeftKey1");
        Press(Key.Enter);
        // RIGHT belongs to another action, so it is refused and the slot keeps LEFT.
        Press(Key.Right);
        Assert.Equal("RIGHT IS ALREADY JUMP RIGHT", Message);
        Assert.Equal("LEFT", SlotText("JumpLeftKey1"));

        // The focus has not left JumpLeftKey1, so each Enter from here on asks for a key for that
        // same slot.
        Press(Key.Enter);
        Press(Key.Tab);
        Assert.Equal("TAB STAYS WITH THE MENUS", Message);

        Press(Key.Enter);
        // Backspace is answered by a refusal here because the action may not end up without a key.
        Press(Key.Backspace);
        Assert.Equal("JUMP LEFT NEEDS A KEY", Message);

        Press(Key.Enter);
        Press(Key.Escape);
        Assert.True(Page.isOpen, "Esc while a key is asked for keeps the key and the page");
        Assert.Equal("LEFT", SlotText("JumpLeftKey1"));
        Assert.Equal(ControlsPageViewController.Hint, Message);

        TabTo("ResetButton");
        Press(Key.Enter);
        Assert.Equal("SPACE", SlotText("TapUpKey1"));
        Assert.Equal(ControlsPageViewController.ResetDone, Message);
        // A reset removes the stored entry instead of writing the default keys into it.
        Assert.False(f.Store.HasKey(KeyBindings.StoreKeyOf(ControlAction.TapUp)));
    }

    [Fact]
    public void A_key_chosen_on_the_page_jumps_in_the_next_attempt()
    {
        OpenControlsByKeys();
        TabTo("JumpRightKey2");
        Press(Key.Enter);
        Press(Key.D);
        // RIGHT stays in the first slot and D fills the second, which was chosen with
        // JumpRightKey2.
        Assert.Equal("Right D", f.Store.GetString(KeyBindings.StoreKeyOf(ControlAction.JumpRight)));

        // Loads the level in the same running engine, so the new key has to work without a restart
        // of the game.
        f.Engine.Scenes.LoadScene(SceneNames.Ingame);
        f.Step(3);
        var player = SceneSingletons.Player(f.Engine)!;
        var start = player.transform.position;
        Press(Key.D);
        f.Step(20);
        Assert.True(player.transform.position.x > start.x + 1f, "D jumped to the right");
    }

    public static TheoryData<string> WaysOut => new() { "Esc", "B", "the cross tapped", "Enter on the cross", "A on the cross" };

    /// <summary>
    /// Opens the page from the settings by keyboard, leaves it in the way named, and checks that
    /// just one layer was closed.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysOut))]
    public void The_controls_page_is_left_for_the_settings_every_way_out(string way)
    {
        OpenControlsByKeys();
        switch (way)
        {
            case "Esc":
                Press(Key.Escape);
                break;
            case "B":
                Pad(GamepadButton.B);
                break;
            case "the cross tapped":
                // Finds the cross by its back handler instead of its name; Single also fails the
                // test if the page has more than one active handler.
                var backs = new List<BackKeyHandler>();
                Named("ControlsView").GetComponentsInChildren(backs);
                f.Tap(backs.Single());
                break;
            case "Enter on the cross":
                TabTo("CloseButton");
                Press(Key.Enter);
                break;
            // "A on the cross": the ring is moved by keyboard and pressed by gamepad, so both must
            // act on the same focus.
            default:
                TabTo("CloseButton");
                Pad(GamepadButton.A);
                break;
        }
        f.Step(1);

        Assert.False(Page.isOpen);
        // One press must not close the settings behind the page as well, nor leave the home scene.
        Assert.True(f.Home.SettingView!.activeSelf);
        Assert.Equal(SceneNames.Home, f.Scene);
    }
}
