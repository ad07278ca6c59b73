/*
 * Checks the list of level identities against the packaged levels and the lookups built on it.
 * Identities are computed from the levels as they are now and sought in the list under the level's
 * number, then a listed identity is followed back to its level and text. The last theory settles
 * which JSON texts ReadList takes and which it answers with null.
 */
using System.Text;

namespace Tallwind.Tests.Runs;

/// <summary>
/// The committed list of shipped level identities keeps every version of every level: a packaged level that changes
/// without its new identity added to the list fails here, since the board would lose which level its records are of.
/// </summary>
public sealed class ShippedLevelIndexTests
{
    [Fact]
    public void Every_packaged_level_as_it_ships_now_is_listed_under_its_number()
    {
        var listed = ShippedLevelIndex.ReadList(GameResources.Packaged().LoadText(ShippedLevelIndex.IdentitiesResource));
        Assert.NotNull(listed);
        // Gaps are gathered and reported together, so one failing run gives every line that has to
        // be added to the list.
        var missing = new StringBuilder();
        for (var level = 1; level <= ShippedLevelIndex.Count; level++)
        {
            var identity = ShippedLevelIndex.IdentityOf(level);
            if (!listed.TryGetValue(level, out var identities) || !identities.Contains(identity))
            {
                missing.Append($"\n  level {level}: add \"{identity}\" at the end of its list");
            }
        }

        Assert.True(missing.Length == 0, "Assets/_Tallwind/LevelIdentities.json lacks the identities of levels as they ship now:" + missing);
    }

    [Fact]
    public void An_identity_is_listed_under_one_level_only()
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (level, identities) in ShippedLevelIndex.Listed)
        {
            foreach (var identity in identities)
            {
                // TryAdd also fails when one level lists the same identity twice, so an identity
                // may appear only once in the whole list.
                Assert.True(seen.TryAdd(identity, level), $"{identity} is listed under levels {seen.GetValueOrDefault(identity)} and {level}");
            }
        }
    }

    [Fact]
    public void A_shipped_level_is_found_by_its_identity()
    {
        var identity = ShippedLevelIndex.IdentityOf(7);

        Assert.True(ShippedLevelIndex.TryGetText(identity, out var text, out var level));
        Assert.Equal(7, level);
        Assert.Equal(GameResources.Packaged().LoadText("Levels/7"), text);
        Assert.Equal(identity, LevelIdentity.Of(LevelData.FromJson(text)!));
        Assert.Equal(7, ShippedLevelIndex.LevelOf(identity));
        // An identity that is not listed gives false here and level 0 below, which can't be
        // mistaken for a level since numbering starts at 1.
        Assert.False(ShippedLevelIndex.TryGetText("sha256:" + new string('0', 64), out _, out _));
        Assert.Equal(0, ShippedLevelIndex.LevelOf("sha256:" + new string('0', 64)));
    }

    /// <summary>
    /// A level with an empty array is accepted. Refused are an array at the top, a key that is not
    /// a number, an identity outside an array, upper-case hex digits and text cut short.
    /// </summary>
    public static TheoryData<string, bool> Lists => new()
    {
        { "{}", true },
        { "{\"1\": [\"sha256:" + new string('a', 64) + "\"], \"2\": []}", true },
        { "[]", false },
        { "{\"one\": []}", false },
        { "{\"1\": \"sha256:" + new string('a', 64) + "\"}", false },
        { "{\"1\": [\"sha256:" + new string('A', 64) + "\"]}", false },
        { "{\"1\": [", false },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Only_a_list_of_identities_by_level_reads(string text, bool reads)
    {
        Assert.Equal(reads, ShippedLevelIndex.ReadList(text) is not null);
    }
}
