using Tallwind.Desktop;

namespace Tallwind.Tests.Desktop;

/// <summary>
/// Which command lines take the console they are started from on Windows: those that print, never a
/// window run, which would then also end on that console's Ctrl+C.
/// </summary>
public sealed class WindowsConsoleTests
{
    [Theory]
    [InlineData("", false)]
    [InlineData("--level 3 --data-dir D", false)]
    [InlineData("edit 41", false)]
    [InlineData("--level-file simulate", false)]
    [InlineData("--help", true)]
    [InlineData("-h", true)]
    [InlineData("/?", true)]
    [InlineData("--version", true)]
    [InlineData("edit 41 --help", true)]
    [InlineData("simulate --level-file x.json", true)]
    [InlineData("solve --level-file x.json", true)]
    [InlineData("level check a.json", true)]
    [InlineData("icon tallwind.ico", true)]
    public void A_command_line_that_prints_takes_the_console_and_a_window_run_does_not(string commandLine, bool prints)
    {
        var args = commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(prints, WindowsConsole.Prints(args));
    }
}
