/*
 * Drives the IngameManager through start-up, completion, revive, continue and game over, and
 * checks the effects of each step. The fixture seeds the store before start-up and records every
 * broadcast state, while the tests call the manager directly between frames and use host.Step to
 * let delayed work such as the music run. At 60 frames a second, 30 steps are half a second. The
 * last test covers which manager holds the static Instance.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Gameplay;

public sealed class PlayStateMachineTests
{
    /// <summary>
    /// Holds no items or obstacles, so no contact with them can change the state behind a test's
    /// back.
    /// </summary>
    private static readonly string EmptyLevel = IngameFixture.Level(lives: 2);

    /// <summary>
    /// A testing level of 0 means none. Any other number decides the level played, but the tutorial
    /// still follows the saved level: saved 1 with testing level 7 plays level 7 and shows the
    /// tutorial.
    /// </summary>
    public static TheoryData<int?, int, int, bool> StartCases => new()
    {
        // saved level (null: key absent), testing level, level played, tutorial shown
        { null, 0, 1, true },
        { 1, 0, 1, true },
        { 2, 0, 2, false },
        { 3, 7, 7, false },
        { 1, 7, 7, true },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void Start_up_plays_the_testing_level_or_the_saved_one_and_shows_the_tutorial_only_on_saved_level_1(int? saved, int testingLevel, int played, bool tutorial)
    {
        // Every number in the played column needs a text here, or the build would end in a level
        // problem and never reach Playing.
        var levels = new LevelTexts().Level(1, EmptyLevel).Level(2, EmptyLevel).Level(3, EmptyLevel).Level(7, EmptyLevel);
        using var f = IngameFixture.Start(EmptyLevel, s =>
        {
            // For null the key is not written at all, which tests that start-up treats an absent
            // saved level as 1.
            if (saved is { } level)
            {
                s.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, level);
            }
        }, testingLevel, levels: levels);

        Assert.Equal(played, f.manager.CurrentLevel);
        Assert.Equal(tutorial, f.scene.tutorial.activeSelf);
        Assert.Equal(saved ?? 1, f.store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
        Assert.Equal(IngameState.Ingame_Playing, f.manager.IngameState);
        Assert.Equal(new[] { IngameState.Ingame_Playing }, f.broadcasts);
        Assert.Equal(60, f.engine.Time.targetFrameRate);
    }

    /// <summary>
    /// MAX_VAL climbs by one step and does not jump to the new level: saved 5 with MAX_VAL 3 saves
    /// 6 but gives 4. When it is already ahead, as with 9 against a saved 2, it stays.
    /// </summary>
    public static TheoryData<int?, int?, int, int, int> CompletionCases => new()
    {
        // saved level, MAX_VAL before (null: absent), saved after, unlocked level flag, MAX_VAL after
        { null, null, 2, 2, 2 },
        { 1, 1, 2, 2, 2 },
        { 4, 4, 5, 5, 5 },
        { 2, 9, 3, 3, 9 },
        { 5, 3, 6, 6, 4 },
    };

    [Theory]
    [MemberData(nameof(CompletionCases))]
    public void Completing_a_level_advances_the_saved_level_unlocks_it_and_raises_MAX_VAL_by_at_most_one(int? saved, int? maxVal, int savedAfter, int unlocked, int maxAfter)
    {
        var levels = new LevelTexts();
        for (var n = 1; n <= 9; n++)
        {
            levels.Level(n, EmptyLevel);
        }
        using var f = IngameFixture.Start(EmptyLevel, s =>
        {
            if (saved is { } level)
            {
                s.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, level);
            }
            if (maxVal is { } max)
            {
                s.SetInt(PlayerStoreKey.MAX_VAL, max);
            }
        }, levels: levels);

        f.manager.CompletedLevel();

        Assert.Equal(savedAfter, f.store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
        // The unlock flag has its own key, the saved-level key with the level number appended.
        // Completing level 4 sets the one ending in 5.
        Assert.Equal(1, f.store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK + unlocked));
        Assert.Equal(maxAfter, f.store.GetInt(PlayerStoreKey.MAX_VAL, 1));
        Assert.Equal(IngameState.Ingame_CompletedLevel, f.manager.IngameState);
    }

    [Fact]
    public void Completing_a_testing_level_leaves_every_key_of_the_store_unchanged()
    {
        var levels = new LevelTexts().Level(1, EmptyLevel).Level(3, EmptyLevel).Level(7, EmptyLevel);
        using var f = IngameFixture.Start(EmptyLevel, s => s.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 3), testingLevel: 7, levels: levels);
        // Taken after start-up, so only writes by the completion and the two frames after it can
        // make a difference.
        var before = f.store.Snapshot().ToList();

        f.manager.CompletedLevel();
        f.host.Step(2);

        Assert.Equal(before, f.store.Snapshot());
    }

    [Fact]
    public void Each_transition_broadcasts_only_when_the_state_changes_but_repeats_its_other_steps()
    {
        using var f = IngameFixture.Start(EmptyLevel);
        var completed = f.hub.soundManager!.completedLevel.AudioAsset.name;

        // Start-up has already broadcast Playing, so this call adds nothing, and neither does the
        // second Revive below.
        f.manager.PlayingGame();
        f.manager.Revive();
        f.manager.Revive();
        f.manager.SetContinueGame();
        f.manager.CompletedLevel();
        f.Sounds.Clear();
        f.manager.CompletedLevel();

        Assert.Equal(
            new[] { IngameState.Ingame_Playing, IngameState.Ingame_Revive, IngameState.Ingame_Playing, IngameState.Ingame_CompletedLevel },
            f.broadcasts);
        // Both completions advanced the saved level, 1 to 2 to 3, though only the first changed
        // the state. Callers must therefore complete a level just once.
        Assert.Equal(3, f.store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
        Assert.Contains(completed, f.Sounds);
        Assert.True(f.manager.IsRevived);
    }

    [Fact]
    public void The_music_starts_half_a_second_into_play_and_stops_one_frame_after_game_over()
    {
        using var f = IngameFixture.Start(EmptyLevel);
        var music = f.hub.soundManager!.musicSource!;

        // The wait is 30 frames at 60 a second: silent after 29, playing after one more.
        f.host.Step(29);
        Assert.False(music.isPlaying);
        f.host.Step(1);
        Assert.True(music.isPlaying);

        // The call itself leaves the music running; the stop comes with the next frame.
        f.manager.GameOver();
        Assert.True(music.isPlaying);
        f.host.Step(1);
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void A_continue_restores_the_full_lives_and_every_item_and_resumes_the_paused_music()
    {
        using var f = IngameFixture.Start(IngameFixture.Level(lives: 3, items: IngameFixture.Item(0, 3) + "," + IngameFixture.Item(2, 5)));
        var music = f.hub.soundManager!.musicSource!;
        // Forty frames are past the 30-frame wait, so the music is playing. One item is then taken
        // and the lives cut to 1, to give the continue something to restore.
        f.host.Step(40);
        f.manager.listCollectableItemControl[0].HandleHitPlayer();
        f.player.numberOfLifes = 1;

        // A call between frames counts from the frame just run, so a 0.5 s wait ends 30 frames later.
        f.manager.Revive();
        f.host.Step(29);
        Assert.True(music.isPlaying);
        f.host.Step(1);
        Assert.True(music.isPaused);
        f.manager.SetContinueGame();

        Assert.Equal(3, f.player.numberOfLifes);
        Assert.Equal(0, f.manager.collectedItem);
        Assert.All(f.manager.listCollectableItemControl, item => Assert.True(item.gameObject.activeSelf));
        // Lives and items are back at once, but the music waits another 30 frames before it
        // resumes.
        f.host.Step(29);
        Assert.True(music.isPaused);
        f.host.Step(1);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void A_newer_state_machine_replaces_the_registered_one_and_only_the_registered_one_clears_the_registration()
    {
        using var f = IngameFixture.Start(EmptyLevel);
        // Keeps the engine entered while the test creates and destroys objects outside a step. It
        // is disposed before the fixture, as using declarations end in reverse order.
        using var world = f.engine.Enter();
        var first = f.manager;
        var second = f.engine.CreateObject("IngameManager2").AddComponent<IngameManager>();

        Assert.True(first.isDestroyed);
        Assert.Same(second, IngameManager.Instance);

        // The object is inactive when it gets its component, so this manager does not register.
        // Destroying it must leave the second one in place.
        var third = f.engine.CreateObject("IngameManager3");
        third.SetActive(false);
        third.AddComponent<IngameManager>();
        f.engine.Destroy(third);
        Assert.Same(second, IngameManager.Instance);

        f.engine.Destroy(second.gameObject);
        Assert.Null(IngameManager.Instance);
    }
}
