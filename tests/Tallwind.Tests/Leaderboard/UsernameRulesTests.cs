/*
 * Pins the verdict on a chosen name from two sides: the rule UsernameRules reports as broken, and
 * the yes or no the leaderboard view gives, which must agree for the same input.
 */
namespace Tallwind.Tests.Leaderboard;

/// <summary>The rules a chosen name keeps, and which one a refused name breaks.</summary>
public sealed class UsernameRulesTests
{
    /// <summary>
    /// The letter cases sit on the edges of the run from 'A' to '`' and on to 'z': "[x]^_`" passes,
    /// while '@' and '{', its outer neighbours, are refused. "1" breaks two rules and reports the
    /// first-letter one, so that rule outranks length.
    /// </summary>
    [Theory]
    [InlineData("ab", null)]
    [InlineData("Ann Lee", null)]
    [InlineData("ab ", null)]
    [InlineData("J.R. Ewing", null)]
    [InlineData("[x]^_`", null)]
    [InlineData("_a", null)]
    [InlineData("a  b", null)]
    [InlineData("", UsernameRules.TooShort)]
    [InlineData("a", UsernameRules.TooShort)]
    [InlineData("1x", UsernameRules.FirstNotALetter)]
    [InlineData("1", UsernameRules.FirstNotALetter)]
    [InlineData(" ab", UsernameRules.FirstNotALetter)]
    [InlineData("@ab", UsernameRules.FirstNotALetter)]
    [InlineData("\u00A0ab", UsernameRules.FirstNotALetter)]
    [InlineData("ab1", UsernameRules.OtherCharacter)]
    [InlineData("a|b", UsernameRules.OtherCharacter)]
    [InlineData("a-b", UsernameRules.OtherCharacter)]
    [InlineData("ab{", UsernameRules.OtherCharacter)]
    [InlineData("Zoë", UsernameRules.OtherCharacter)]
    [InlineData("a\nb", UsernameRules.OtherCharacter)]
    [InlineData("a\tb", UsernameRules.OtherCharacter)]
    [InlineData("a\u00A0b", UsernameRules.OtherCharacter)]
    [InlineData("a\u2003b", UsernameRules.OtherCharacter)]
    [InlineData("a\u3000b", UsernameRules.OtherCharacter)]
    [InlineData("Bob\u200B", UsernameRules.OtherCharacter)]
    [InlineData("ab\u202Eexe", UsernameRules.OtherCharacter)]
    public void A_name_breaks_at_most_one_rule_and_the_rule_says_which(string name, string? broken)
    {
        // A null rule means the name is accepted, which the next check relies on.
        Assert.Equal(broken, UsernameRules.BrokenRule(name));
        Assert.Equal(broken is null, LeaderboardViewController.IsAcceptableName(name));
    }
}
