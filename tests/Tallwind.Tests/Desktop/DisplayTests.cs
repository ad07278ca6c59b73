/*
 * Builds Display through its internal constructor with a made-up environment and program name, so
 * the results depend on neither the machine's variables nor its Xvfb. Without a display the
 * outcome turns on CI: a skip reason that Require acts on, or an exception from the constructor.
 */
namespace Tallwind.Tests.Desktop;

public class DisplayTests
{
    /// <summary>
    /// Starting a program that does not exist throws the Win32Exception which Display treats as
    /// Xvfb not being installed.
    /// </summary>
    private const string NoXvfb = "tallwind-test-no-such-xvfb";

    [Theory]
    [InlineData(null)]
    [InlineData("false")]
    public void Outside_CI_a_machine_without_display_or_Xvfb_skips_the_window_tests_and_says_why(string? ci)
    {
        using var display = new Display(name => name == "CI" ? ci : null, NoXvfb);

        Assert.Equal("", display.name);
        Assert.Contains("Xvfb", display.skipReason, StringComparison.Ordinal);
        var skipped = Assert.ThrowsAny<Exception>(display.Require);
        Assert.Contains("Xvfb", skipped.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("true")]
    [InlineData("TRUE")]
    public void Under_CI_a_machine_without_display_or_Xvfb_fails_the_window_tests(string ci)
    {
        var failure = Assert.Throws<InvalidOperationException>(() => new Display(name => name == "CI" ? ci : null, NoXvfb));

        Assert.Contains("Xvfb", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_display_that_is_set_is_used_as_it_is()
    {
        // A set DISPLAY returns before the missing program would be started.
        using var display = new Display(name => name == "DISPLAY" ? ":42" : null, NoXvfb);

        Assert.Equal(":42", display.name);
        Assert.Null(display.skipReason);
        display.Require();
    }
}
