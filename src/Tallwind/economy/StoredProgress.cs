using System.Globalization;

/// <summary>
/// How far the player has come, as a store's values hold it: the highest level reached, the characters owned
/// and the levels unlocked (a completed level unlocks the next). The last good copy of the store is never
/// replaced by a store that has less of any of them. Diamonds and power-ups are spent in play, so they are
/// no measure; nor is the saved level alone, which level selection lowers whenever an old level is replayed.
/// </summary>
public readonly record struct StoredProgress(int Level, int Characters, int UnlockedLevels)
{
    /// <summary>The progress in a store's values, read with the defaults the game reads them with.</summary>
    public static StoredProgress Of(IReadOnlyList<KeyValuePair<string, StoreValue>> values)
    {
        var saved = PlayerProfile.FirstLevel;
        var highest = PlayerProfile.FirstLevel;
        var characters = 0;
        var unlocked = 0;
        foreach (var (key, value) in values)
        {
            if (value.Kind != StoreValueKind.Int)
            {
                continue;
            }
            if (key == PlayerStoreKey.SAVED_LEVEL_PPK)
            {
                saved = value.IntValue;
            }
            else if (key == PlayerStoreKey.MAX_VAL)
            {
                highest = value.IntValue;
            }
            else if (value.IntValue == 1 && IsNumbered(key, PlayerStoreKey.PLAYER_STATUS))
            {
                characters++;
            }
            else if (value.IntValue == 1 && IsNumbered(key, PlayerStoreKey.SAVED_LEVEL_PPK))
            {
                unlocked++;
            }
        }
        return new StoredProgress(Math.Max(saved, highest), characters, unlocked);
    }

    /// <summary>The store's <see cref="ProgressLoss"/>: what the values now lack against the kept ones, or null.</summary>
    public static string? Loss(IReadOnlyList<KeyValuePair<string, StoreValue>> kept, IReadOnlyList<KeyValuePair<string, StoreValue>> now)
    {
        var before = Of(kept);
        var after = Of(now);
        return after.Level < before.Level || after.Characters < before.Characters || after.UnlockedLevels < before.UnlockedLevels
            ? $"the store has {after} where the copy has {before}"
            : null;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level}, {Characters} character{(Characters == 1 ? "" : "s")} and {UnlockedLevels} level{(UnlockedLevels == 1 ? "" : "s")} unlocked");

    /// <summary>A key built from the prefix and a number in decimal, as the store's per-level and per-character keys are.</summary>
    private static bool IsNumbered(string key, string prefix) =>
        key.Length > prefix.Length && key.StartsWith(prefix, StringComparison.Ordinal) && key.AsSpan(prefix.Length).IndexOfAnyExceptInRange('0', '9') < 0;
}
