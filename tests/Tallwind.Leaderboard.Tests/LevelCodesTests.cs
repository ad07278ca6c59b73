using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

/// <summary>A level's code as players type it and as the board derives it.</summary>
public sealed class LevelCodesTests
{
    [Theory]
    [InlineData("NF6YY0938N", "NF6YY0938N")]
    [InlineData("nf6yy-0938n", "NF6YY0938N")]
    [InlineData("NF6YYO938N", "NF6YY0938N")]
    [InlineData("nf6yyi938l", "NF6YY19381")]
    [InlineData("NF6YY0938", null)]
    [InlineData("NF6YY0938U", null)]
    [InlineData("NF6YY 0938N", null)]
    public void A_typed_code_is_read_without_regard_to_case_with_I_and_L_as_1_O_as_0_and_dashes_ignored(string typed, string? kept) =>
        Assert.Equal(kept, LevelCodes.Normalize(typed));

    [Fact]
    public void The_full_code_is_the_identitys_digest_in_Crockford_base32()
    {
        Assert.Equal(new string('0', 52), LevelCodes.FullCode("sha256:" + new string('0', 64)));
        // 0xff.. reads 31s; the last character holds the digest's last bit, padded with zeros.
        Assert.Equal(new string('Z', 51) + "G", LevelCodes.FullCode("sha256:" + new string('f', 64)));
        Assert.Equal("02", LevelCodes.FullCode("sha256:" + "0080" + new string('0', 60))[..2]);
    }
}
