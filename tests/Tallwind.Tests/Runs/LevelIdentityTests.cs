/*
 * Checks how a level becomes its identity: its text is parsed into LevelData, written in a
 * canonical form without defaults, and hashed with SHA-256 behind a prefix. Two theories edit the
 * one text in Level into variants that must keep the identity or must change it, comparing them
 * through Of. The other tests fix the steps themselves: the result's shape, the canonical text,
 * two pinned identities, the digest against the platform's, and OfText, which takes raw text and
 * gives null when it is not a level.
 */
namespace Tallwind.Tests.Runs;

/// <summary>
/// A level's identity depends on what the level is, not on how its file is written: layout, member order and
/// members written out at their defaults leave it as it is, and any changed value makes another.
/// </summary>
public sealed class LevelIdentityTests
{
    /// <summary>
    /// The rows below edit this text with Replace, so their search strings must go on matching it:
    /// one that finds nothing leaves the text as it is, and a same-level row would then compare
    /// Level with itself.
    /// </summary>
    private const string Level =
        "{\"LevelNumber\":3,\"NumberOfLifes\":2,\"topBackgroundColorHex\":\"4A1414\"," +
        "\"ListCollectableItemData\":[{\"Position\":{\"x\":-2.01,\"y\":7.1,\"z\":0}}]," +
        "\"ListSingleObstacleData\":[{\"ObstacleID\":\"Obstacle_3\",\"Position\":{\"x\":-2.63,\"y\":5},\"Angles\":{\"x\":0,\"y\":0,\"z\":-45},\"Scale\":{\"x\":1.42,\"y\":1.42}}]}";

    private static string Of(string text) => LevelIdentity.Of(LevelData.FromJson(text)!);

    public static TheoryData<string, string> SameLevel => new()
    {
        { "laid out over lines", Level.Replace(",", ",\n    ", StringComparison.Ordinal).Replace("{", "{ ", StringComparison.Ordinal) },
        { "members in another order", "{\"ListSingleObstacleData\":[{\"Scale\":{\"y\":1.42,\"x\":1.42},\"Angles\":{\"z\":-45},\"Position\":{\"y\":5,\"x\":-2.63},\"ObstacleID\":\"Obstacle_3\"}],\"NumberOfLifes\":2,\"ListCollectableItemData\":[{\"Position\":{\"y\":7.1,\"x\":-2.01}}],\"topBackgroundColorHex\":\"4A1414\",\"LevelNumber\":3}" },
        { "defaults written out", Level.Replace("\"ListCollectableItemData\"", "\"bottomBackgroundColorHex\":\"\",\"ListMoverObstacleData\":[],\"ListCollectableItemData\"", StringComparison.Ordinal).Replace("\"Scale\"", "\"HexColor\":\"\",\"Scale\"", StringComparison.Ordinal) },
        { "numbers written another way", Level.Replace("-2.63", "-263e-2", StringComparison.Ordinal).Replace("\"y\":5}", "\"y\":5.000}", StringComparison.Ordinal) },
        { "the level written back by the game", LevelData.FromJson(Level)!.ToJson() },
        { "unknown members", Level.Replace("\"NumberOfLifes\"", "\"comment\":\"mine\",\"NumberOfLifes\"", StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(SameLevel))]
    public void The_same_level_written_another_way_has_the_same_identity(string @case, string text)
    {
        Assert.True(Of(Level) == Of(text), @case);
    }

    /// <summary>
    /// Replace edits every match, and }}] closes both lists, so the two rows that add an entry
    /// lengthen items and obstacles alike. Near 7.1 neighbouring floats lie about 0.0000005 apart,
    /// so 7.1000004 reads as the next one up.
    /// </summary>
    public static TheoryData<string, string> OtherLevel => new()
    {
        { "another life count", Level.Replace("\"NumberOfLifes\":2", "\"NumberOfLifes\":3", StringComparison.Ordinal) },
        { "an obstacle moved by a hundredth", Level.Replace("-2.63", "-2.64", StringComparison.Ordinal) },
        { "an item's position nudged by one float step", Level.Replace("7.1", "7.1000004", StringComparison.Ordinal) },
        { "a member set to a value away from its default", Level.Replace("\"ObstacleID\"", "\"HexColor\":\"FFFFFF\",\"ObstacleID\"", StringComparison.Ordinal) },
        { "one item more", Level.Replace("}}]", "}},{\"Position\":{\"x\":0,\"y\":0}}]", StringComparison.Ordinal) },
        { "an item at the default place, one more all the same", Level.Replace("}}]", "}},{}]", StringComparison.Ordinal) },
        { "negative zero", Level.Replace("\"y\":7.1,\"z\":0", "\"y\":7.1,\"z\":-0", StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(OtherLevel))]
    public void A_changed_value_makes_another_identity(string @case, string text)
    {
        Assert.True(Of(Level) != Of(text), @case);
    }

    [Fact]
    public void An_identity_is_the_prefix_and_a_lowercase_hex_digest()
    {
        var identity = Of(Level);

        Assert.Matches("^sha256:[0-9a-f]{64}$", identity);
        Assert.True(LevelIdentity.IsIdentity(identity));
        // Identities form part of store keys, so a level may have only one spelling; uppercase is
        // refused, and so is a digest one digit short.
        Assert.False(LevelIdentity.IsIdentity(identity.ToUpperInvariant()));
        Assert.False(LevelIdentity.IsIdentity(identity[..^1]));
    }

    [Fact]
    public void The_canonical_form_leaves_out_defaults_and_starts_with_its_version()
    {
        // Traced from Level: the item's z of 0 goes, and of the obstacle's angles only z at -45
        // stays.
        Assert.Equal(
            "tallwind level identity 1\n{\"LevelNumber\":3,\"NumberOfLifes\":2,\"topBackgroundColorHex\":\"4A1414\"," +
            "\"ListCollectableItemData\":[{\"Position\":{\"x\":-2.01,\"y\":7.1}}]," +
            "\"ListSingleObstacleData\":[{\"ObstacleID\":\"Obstacle_3\",\"Position\":{\"x\":-2.63,\"y\":5},\"Angles\":{\"z\":-45},\"Scale\":{\"x\":1.42,\"y\":1.42}}]}",
            LevelIdentity.Canonical(LevelData.FromJson(Level)!));
    }

    [Fact]
    public void A_default_level_and_a_known_level_keep_their_identities()
    {
        // Pinned: a change here is a change of every identity the board and the players' stores know.
        Assert.Equal("sha256:" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("tallwind level identity 1\n{}"u8)), LevelIdentity.Of(new LevelData()));
        // Hashes the packaged level 1, so changing a value in that level breaks this line just as
        // a change to the canonical form does.
        Assert.Equal("sha256:475cebf7e2ab54c78504d67d9377824779df72395c3d492b24798b6cdaaadf37", Of(GameResources.Packaged().LoadText("Levels/1")!));
    }

    /// <summary>
    /// SHA-256 works on 64-byte blocks and closes the data with a marker byte and an 8-byte length.
    /// So 55 bytes still fit one block (55 + 1 + 8 = 64) while 56 need a second; 119 and 120 are
    /// the same edge one block on.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(100_003)]
    public void The_identity_digest_is_the_standard_sha256_at_every_length_round_a_block(int length)
    {
        var data = new byte[length];
        // Seeded with the length, so a failing case gets the same bytes when run again.
        new Random(length).NextBytes(data);

        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.HashData(data));
    }

    [Theory]
    [InlineData("the level", Level, true)]
    [InlineData("another value, the text as long", "-2.64", true)]
    [InlineData("no level in it", "", false)]
    [InlineData("not a level file", "{\"LevelNumber\":", false)]
    public void A_level_text_asked_again_gives_its_own_identity_each_time(string @case, string replacement, bool readable)
    {
        // The replacement is used in three ways: Level is taken whole, a readable row's value
        // takes the place of -2.63, and an unreadable row's text stands alone.
        var text = replacement == Level ? Level : readable ? Level.Replace("-2.63", replacement, StringComparison.Ordinal) : replacement;

        var first = LevelIdentity.OfText(text);
        var again = LevelIdentity.OfText(new string(text.AsSpan()));

        Assert.Equal(readable ? Of(text) : null, first);
        Assert.True(first == again, @case);
        // As -2.64 is as long as -2.63, an answer remembered by length alone would wrongly match
        // Level's identity here.
        Assert.True(Level == text || first != LevelIdentity.OfText(Level), @case);
    }
}
