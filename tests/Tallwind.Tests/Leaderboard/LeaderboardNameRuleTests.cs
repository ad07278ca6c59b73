/*
 * Puts each sample name through the rule that explains a refusal and through the window's
 * yes-or-no check, and requires the two to agree. The samples sit on the edges of the rules:
 * length, first character and allowed characters.
 */
namespace Tallwind.Tests.Leaderboard;

/// <summary>The rules a chosen name keeps, and which one a refused name breaks.</summary>
public sealed class LeaderboardNameRuleTests
{
    /// <summary>
    /// The order of the rules shows in "1", which is also too short but is refused for its first
    /// character. The accepted "[", "]", "^", "_" and "`" lie between "Z" and "a" in ASCII, while
    /// "@" and "{" lie just outside the letters and are refused.
    /// </summary>
    [Theory]
    [InlineData("ab", null)]
    [InlineData("Ann Lee", null)]
    [InlineData("ab ", null)]
    [InlineData("J.R. Ewing", null)]
    [InlineData("[x]^_`", null)]
    [InlineData("_a", null)]
    [InlineData("a  b", null)]
    [InlineData("", "It needs two characters")]
    [InlineData("a", "It needs two characters")]
    [InlineData("1x", "It must start with a letter")]
    [InlineData("1", "It must start with a letter")]
    [InlineData(" ab", "It must start with a letter")]
    [InlineData("@ab", "It must start with a letter")]
    [InlineData("\u00A0ab", "It must start with a letter")]
    [InlineData("ab1", "Letters, dots and spaces only")]
    [InlineData("a|b", "Letters, dots and spaces only")]
    [InlineData("a-b", "Letters, dots and spaces only")]
    [InlineData("ab{", "Letters, dots and spaces only")]
    [InlineData("Zoë", "Letters, dots and spaces only")]
    [InlineData("a\nb", "Letters, dots and spaces only")]
    [InlineData("a\tb", "Letters, dots and spaces only")]
    [InlineData("a\u00A0b", "Letters, dots and spaces only")]
    [InlineData("a\u2003b", "Letters, dots and spaces only")]
    [InlineData("a\u3000b", "Letters, dots and spaces only")]
    [InlineData("Bob\u200B", "Letters, dots and spaces only")]
    [InlineData("ab\u202Eexe", "Letters, dots and spaces only")]
    public void A_name_breaks_at_most_one_rule_and_the_rule_says_which(string name, string? broken)
    {
        var reason = LeaderboardNameRule.Broken(name);
        if (broken is null)
        {
            Assert.Null(reason);
        }
        else
        {
            // Only the start is compared, since the reason goes on to name the offending
            // character.
            Assert.StartsWith(broken, reason, StringComparison.Ordinal);
        }
        Assert.Equal(broken is null, LeaderboardViewController.IsAcceptableName(name));
    }
}
