/*
 * Runs PlayerProfile over an in-memory store and checks which key a write lands under, what an
 * empty store reads as, and which defaults are stored on request. The table of writes supplies
 * both the theory's case names and, looked up again by name, the delegate to run and the key and
 * value to expect. A new MemoryKeyValueStore is made for each check, so nothing carries over
 * between them.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Store;

/// <summary>The profile writes the store's keys under their names with their values, and reads a fresh store as a new player.</summary>
public class PlayerProfileTests
{
    // Each case is named by its first column, which is all the theory's data, so each is a test of its own.
    private static readonly (string what, Action<PlayerProfile> write, string key, int value)[] WriteCases =
    [
        ("saved level", p => p.SavedLevel = 3, "TARNIX_SAVED_LEVEL", 3),
        ("unlock", p => p.UnlockLevel(12), "TARNIX_SAVED_LEVEL12", 1),
        ("highest level", p => p.HighestLevel = 4, "MAX_VAL", 4),
        ("chosen level", p => p.ChosenLevel = 2, "UnlockedLevels", 2),
        ("legacy flag", p => p.SetLegacyLevelFlag("7", 1), "Level7", 1),
        ("goal reached", p => p.LevelReached = 5, "levelReached", 5),
        ("diamonds", p => p.Diamonds = 40, "DIAMONDS", 40),
        ("shield", p => p.AddPowerUps(PowerUpType.SHIELD, 2), "SHIELD", 7),
        ("brake", p => p.SetPowerUps(PowerUpType.SPEED, 1), "SPEED", 1),
        ("blast", p => p.AddPowerUps(PowerUpType.BLAST, -1), "BLAST", 4),
        ("owned", p => p.OwnCharacter(3), "PLAYER3", 1),
        ("selected", p => p.SelectCharacter(2), "TARNIX_CURRENT_CHARACTER_INDEX", 2),
        ("sound off", p => p.SoundOn = false, "SOUND_KEY", 0),
        ("music off", p => p.MusicOn = false, "MUSIC_KEY", 0),
        ("rated", p => p.MarkRated(), "Rate_Game", 4),
        ("tutorial done", p => p.DismissTutorial(), "FIRST_TIME", 2),
    ];

    public static TheoryData<string> Writes()
    {
        var names = new TheoryData<string>();
        foreach (var c in WriteCases)
        {
            names.Add(c.what);
        }
        return names;
    }

    [Theory]
    [MemberData(nameof(Writes))]
    public void Each_write_lands_under_its_key_alone(string what)
    {
        // Single throws when two rows share a name, so a new row needs a name of its own.
        var (_, write, key, value) = WriteCases.Single(c => c.what == what);
        var store = new MemoryKeyValueStore();
        write(new PlayerProfile(store));

        // A second key written on the side fails here. The shield case, for example, adds 2 to the
        // starting 5 and may leave nothing but the total, 7.
        var written = Assert.Single(store.Snapshot());
        Assert.Equal(key, written.Key);
        // True rather than Equal, so that a failure carries the case's name.
        Assert.True(value == store.GetInt(key), what);
    }

    [Fact]
    public void A_fresh_store_is_a_new_player_and_reading_it_writes_nothing()
    {
        var store = new MemoryKeyValueStore();
        var p = new PlayerProfile(store);

        Assert.Equal((1, 1, 1, 0), (p.SavedLevel, p.HighestLevel, p.LevelReached, p.Diamonds));
        Assert.Equal((5, 5, 5, 0), (p.PowerUps(PowerUpType.SHIELD), p.PowerUps(PowerUpType.SPEED), p.PowerUps(PowerUpType.BLAST), p.PowerUps(PowerUpType.NONE)));
        Assert.Equal((0f, 0, 0), (p.SizeReduction, p.CharacterOwned(0), p.SelectedCharacter));
        // Level 1 is the saved level by default, yet it does not count as unlocked until its own
        // key is written.
        Assert.True(p.SoundOn && p.MusicOn && p.MayAskForRating && !p.TutorialDismissed && !p.IsLevelUnlocked(1));
        // Comes after the reads above, so a getter that stored its default would be caught.
        Assert.Empty(store.Snapshot());
    }

    [Fact]
    public void Keeping_writes_the_first_level_and_the_switches_only_where_nothing_is_stored()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 4);
        store.SetInt(PlayerStoreKey.MUSIC_PPK, 0);
        var p = new PlayerProfile(store);

        p.KeepSavedLevel();
        p.KeepSoundSwitches();
        // The fallback of 9 tells a stored 0 from a missing key: music stays switched off, while
        // the missing sound switch is stored as 1.
        Assert.Equal((4, 1, 0), (store.GetInt("TARNIX_SAVED_LEVEL"), store.GetInt("SOUND_KEY"), store.GetInt("MUSIC_KEY", 9)));

        var fresh = new MemoryKeyValueStore();
        new PlayerProfile(fresh).KeepSavedLevel();
        Assert.Equal(1, fresh.GetInt("TARNIX_SAVED_LEVEL"));
    }
}
