/*
 * Puts the player directly on an item, an obstacle, the start line or the finish line, steps the
 * host and checks what the contact did. PlaceAt skips the jump, so one step is enough for most
 * contacts; further steps then run out the delays for restart, freed taps and falling dots.
 * Results are read from the player's lives and state, the manager's counts and broadcasts, the
 * store, and the sounds played, which tests clear just before the contact they examine.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Gameplay;

/// <summary>What the player's four contact queries do, alone and together, with and without power-ups.</summary>
public sealed class PlayerContactTests
{
    /// <summary>
    /// Stands exactly where the tests place the player with PlaceAt(0, 5), and far enough from
    /// their items that only one thing is touched.
    /// </summary>
    private static readonly string BlockAt5 = IngameFixture.Block(0f, 5f);

    [Fact]
    public void Two_items_touching_the_player_in_one_frame_are_taken_one_per_frame_each_adding_a_diamond_and_the_next_note()
    {
        using var f = IngameFixture.Start(IngameFixture.Level(items: IngameFixture.Item(0f, 3f) + "," + IngameFixture.Item(0.1f, 3.1f)));
        var notes = f.hub.soundManager!.collects.Select(c => c.AudioAsset.name).ToArray();
        // Midway between the two items, so both overlap the player in the same frame.
        f.PlaceAt(0.05f, 3.05f);
        f.Sounds.Clear();

        f.host.Step(1);
        Assert.Equal(1, f.manager.collectedItem);
        Assert.Equal(1, f.store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS));
        f.host.Step(1);

        Assert.Equal(2, f.manager.collectedItem);
        Assert.Equal(2, f.store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS));
        // Other sounds are filtered out; what remains must be the first note and then the second,
        // in that order.
        Assert.Equal(new[] { notes[0], notes[1] }, f.Sounds.Where(notes.Contains));
        Assert.All(f.manager.listCollectableItemControl, i => Assert.False(i.gameObject.activeSelf));
        Assert.Equal("2/2", f.views.IngameViewController.PlayingViewControl.collectableItemCountTxt!.text);
    }

    [Fact]
    public void Losing_a_life_with_lives_left_hides_the_player_for_1_second_then_restarts_at_the_bottom_with_every_item_back()
    {
        using var f = IngameFixture.Start(IngameFixture.Level(lives: 3, items: IngameFixture.Item(2f, 2f) + "," + IngameFixture.Item(-2f, 2f), single: BlockAt5));
        var sound = f.hub.soundManager!;
        var notes = sound.collects.Select(c => c.AudioAsset.name).ToArray();
        var playing = f.views.IngameViewController.PlayingViewControl;
        // Takes one item first, so that the note index, the item count and the hidden item all
        // have something to reset after the hit.
        f.PlaceAt(2f, 2f);
        f.host.Step(1);
        Assert.Equal(1, f.manager.collectSoundIndex);
        f.Sounds.Clear();

        f.PlaceAt(0f, 5f);
        f.host.Step(1);

        Assert.Equal(2, f.player.numberOfLifes);
        Assert.Equal(PlayerState.Player_Died, f.player.PlayerState);
        Assert.False(f.player.spriteDrawer.enabled);
        Assert.False(f.player.trailsEffect!.gameObject.activeSelf);
        Assert.Equal(0, f.manager.collectSoundIndex);
        Assert.Contains(sound.hitObstacle.AudioAsset.name, f.Sounds);
        Assert.Equal(2, playing.listLifeItemControlTemp.Count);
        Assert.Contains(f.engine.Roots, r => r.name == "ObstacleEffect" && r.activeSelf);

        // The restart comes 60 frames after the hit: 59 leave the player dead where it was struck,
        // and one more brings it back at the origin.
        f.host.Step(59);
        Assert.Equal(PlayerState.Player_Died, f.player.PlayerState);
        Assert.Equal(new Vec3(0f, 5f, 0f), f.player.transform.position);
        f.host.Step(1);

        Assert.Equal(PlayerState.Player_Living, f.player.PlayerState);
        Assert.Equal(Vec3.zero, f.player.transform.position);
        Assert.True(f.player.spriteDrawer.enabled);
        Assert.All(f.manager.listCollectableItemControl, i => Assert.True(i.gameObject.activeSelf));
        Assert.Equal(0, f.manager.collectedItem);
        Assert.Equal("0/2", playing.collectableItemCountTxt!.text);
        // The diamond earned before the hit is kept, although the item that gave it is back and
        // the item count is 0 again.
        Assert.Equal(1, f.store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS));

        // The other item now sounds the first note, which shows that the note index restarted with
        // the attempt.
        f.PlaceAt(-2f, 2f);
        f.Sounds.Clear();
        f.host.Step(1);
        Assert.Equal(notes[0], f.Sounds.Single(notes.Contains));
    }

    [Fact]
    public void Losing_the_last_life_ends_the_attempt_at_once_with_no_reset()
    {
        using var f = IngameFixture.Start(IngameFixture.Level(lives: 1, single: BlockAt5));
        var sound = f.hub.soundManager!;
        f.PlaceAt(0f, 5f);
        f.Sounds.Clear();

        f.host.Step(1);
        // Three seconds, well past the 1 second after which a player with lives left would
        // restart.
        f.host.Step(180);

        Assert.Equal(0, f.player.numberOfLifes);
        Assert.Equal(IngameState.Ingame_GameOver, f.manager.IngameState);
        Assert.Equal(new[] { IngameState.Ingame_Playing, IngameState.Ingame_GameOver }, f.broadcasts);
        Assert.Equal(PlayerState.Player_Died, f.player.PlayerState);
        Assert.Equal(new Vec3(0f, 5f, 0f), f.player.transform.position);
        // Only the level-failed sound may be heard; losing the last life does not play the hit
        // sound as well.
        Assert.Equal(new[] { sound.levelFailed.AudioAsset.name }, f.Sounds.Where(n => n == sound.levelFailed.AudioAsset.name || n == sound.hitObstacle.AudioAsset.name));
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(2, 1, false)]
    public void An_obstacle_and_the_start_line_touched_in_one_frame_cost_one_life_only(int lives, int left, bool over)
    {
        // The block lies at the height of the start line, so one frame meets both contacts. With 2
        // lives the player keeps 1 and restarts; with 1 life it ends at 0 with a single game over,
        // not at -1 with two.
        using var f = IngameFixture.Start(IngameFixture.Level(lives: lives, single: IngameFixture.Block(0f, -1.2f)));
        f.PlaceAt(0f, -1.2f);

        f.host.Step(1);
        // One frame more than the 60-frame restart, so the surviving player is alive again when
        // checked.
        f.host.Step(61);

        Assert.True(f.player.numberOfLifes >= 0);
        Assert.Equal(over ? left : lives - 1, f.player.numberOfLifes);
        Assert.Equal(over ? 1 : 0, f.broadcasts.Count(s => s == IngameState.Ingame_GameOver));
        Assert.Equal(over ? PlayerState.Player_Died : PlayerState.Player_Living, f.player.PlayerState);
    }

    public static TheoryData<PowerUpType, int, bool, bool> PowerUpHits => new()
    {
        // power-up, lives left after touching the block, block still there, player still alive
        { PowerUpType.NONE, 2, true, false },
        { PowerUpType.SPEED, 2, true, false },
        { PowerUpType.SHIELD, 3, true, true },
        { PowerUpType.BLAST, 3, false, true },
    };

    [Theory]
    [MemberData(nameof(PowerUpHits))]
    public void A_shield_passes_through_obstacles_a_blast_removes_the_one_touched_and_speed_does_not_protect(PowerUpType power, int lives, bool blockStays, bool alive)
    {
        using var f = IngameFixture.Start(IngameFixture.Level(lives: 3, single: BlockAt5));
        // Looked up before the contact, so the reference still serves after a blast has switched
        // the block off.
        var block = FindAll<SingleObstacleController>(f).Single().gameObject;
        f.powerUps.powerUpType = power;
        f.PlaceAt(0f, 5f);

        f.host.Step(1);

        Assert.Equal(lives, f.player.numberOfLifes);
        Assert.Equal(blockStays, block.activeSelf);
        Assert.Equal(alive, f.player.PlayerState == PlayerState.Player_Living);
        // The burst is the first child of the BlastParticles root, and it is shown for a blast
        // only. Player and block share one spot here, so the burst must appear there too.
        var burstShown = f.engine.Roots.Single(r => r.name == "BlastParticles").transform.GetChild(0).gameObject;
        Assert.Equal(power == PowerUpType.BLAST, burstShown.activeSelf);
        if (power == PowerUpType.BLAST)
        {
            Assert.Equal(new Vec3(0f, 5f, 0f), burstShown.transform.position);
        }
    }

    [Fact]
    public void A_shield_does_not_protect_against_falling_onto_the_start_line()
    {
        using var f = IngameFixture.Start(IngameFixture.Level(lives: 3));
        f.powerUps.powerUpType = PowerUpType.SHIELD;
        // Low enough to touch the start line, with no obstacle in the level that could cost the
        // life instead.
        f.PlaceAt(0f, -1.3f);

        f.host.Step(1);

        Assert.Equal(2, f.player.numberOfLifes);
        Assert.Equal(PlayerState.Player_Died, f.player.PlayerState);
    }

    [Fact]
    public void Reaching_the_finish_with_items_missing_drops_the_player_6_units_shows_a_notification_and_frees_taps_after_0_2_seconds()
    {
        using var f = IngameFixture.Start(IngameFixture.Level(items: IngameFixture.Item(3f, 2f) + "," + IngameFixture.Item(-3f, 2f)));
        // Takes one of the two items, so the finish is reached with one still missing.
        f.PlaceAt(3f, 2f);
        f.host.Step(1);
        f.PlaceAt(0f, 14f);
        f.TapWorld(0f, 14f);
        var before = f.player.transform.position;
        // Steps until the finish contact changes the state, keeping the position from before the
        // last frame. The limit of 120 frames ends the loop if the jump never gets there.
        for (var frame = 0; frame < 120 && f.player.PlayerState == PlayerState.Player_Living; frame++)
        {
            before = f.player.transform.position;
            f.host.Step(1);
        }
        var reached = f.player.transform.position;

        // The contact tests the position the jump reached in the frame before, and drops 6 straight down from it.
        Assert.Equal(before.x, reached.x);
        Assert.Equal(before.y - 6f, reached.y, 1e-4f);
        // The items at height 2 put the finish line at 2 + 15 = 17, so the jump must have been
        // within one unit of it.
        Assert.InRange(before.y, 16f, 18f);

        Assert.Equal(PlayerState.Player_Prepare, f.player.PlayerState);
        Assert.False(f.player.cRJumping?.isRunning ?? false);
        Assert.True(f.views.notificationViewer!.activeSelf);
        // The 0.2 seconds are 12 frames: taps are still blocked after 11 and free after one more.
        f.host.Step(11);
        Assert.Equal(PlayerState.Player_Prepare, f.player.PlayerState);
        f.host.Step(1);
        Assert.Equal(PlayerState.Player_Living, f.player.PlayerState);
        Assert.Equal(reached, f.player.transform.position);
        Assert.Equal(new[] { IngameState.Ingame_Playing }, f.broadcasts);
    }

    [Fact]
    public void Reaching_the_finish_with_every_item_plays_the_dots_completes_once_and_sounds_the_completion_three_times()
    {
        using var f = IngameFixture.Start(IngameFixture.Level());
        var completed = f.hub.soundManager!.completedLevel.AudioAsset.name;
        var dots = f.scene.finishLine.dotsFallEffect;
        // An empty level has its finish line at 15, and 0 of 0 items counts as all collected.
        f.PlaceAt(0f, 15f);
        f.Sounds.Clear();

        f.host.Step(1);

        Assert.Equal(PlayerState.Player_CompletedLevel, f.player.PlayerState);
        Assert.Equal(new[] { IngameState.Ingame_Playing, IngameState.Ingame_CompletedLevel }, f.broadcasts);
        // The sound is played three times, yet the broadcast above shows one completion, and the
        // saved level moves only from 1 to 2.
        Assert.Equal(3, f.Sounds.Count(n => n == completed));
        Assert.True(dots.gameObject.activeSelf);
        Assert.True(dots.aliveCount > 0);
        Assert.Equal(2, f.store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));

        f.host.StepSeconds(dots.startLifetime);
        Assert.False(dots.gameObject.activeSelf);
    }

    [Fact]
    public void The_player_takes_its_character_and_shrinks_by_the_stored_size_bonus()
    {
        using var f = IngameFixture.Start(IngameFixture.Level(), s => s.SetFloat(PlayerStoreKey.PLAYER_SIZE, 10f));

        // The stored size is a percentage taken off: 10 leaves 1 - 10/100 = 0.9 on each axis.
        Assert.Equal(new Vec3(0.9f, 0.9f, 0.9f), f.player.transform.localScale);
        Assert.Same(f.hub.characterContainer!.CharacterInforControllers[0].CharacterSprite, f.player.spriteDrawer.sprite);
        Assert.Equal(f.player.jumpingHeight, f.player.currentJumpVelocity);
    }

    /// <summary>
    /// Wraps the engine's fill-a-list search. The list is empty when nothing matches, so a caller
    /// that needs one object should use Single.
    /// </summary>
    private static List<T> FindAll<T>(IngameFixture f)
        where T : class
    {
        var found = new List<T>();
        f.engine.FindAll(found);
        return found;
    }
}
