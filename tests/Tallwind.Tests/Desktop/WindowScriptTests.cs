/*
 * Checks how the window script reader treats JSON escapes of UTF-16 surrogates: a lone half is
 * refused with the step at fault, while a proper pair becomes part of a file name.
 */
using Tallwind.Desktop;
using Tallwind.Platform;

namespace Tallwind.Tests.Desktop;

public class WindowScriptTests
{
    /// <summary>
    /// Steps count from 0, so a fault in the second entry is "step 1". Property names are checked
    /// as well as values.
    /// </summary>
    [Theory]
    [InlineData("""[{"frame": 1, "screenshot": "\ud800.png"}]""", "step 0")]
    [InlineData("""[{"frame": 1, "screenshot": "a.png"}, {"frame": 2, "screenshot": "\udc00\ud800"}]""", "step 1")]
    [InlineData("""[{"frame": 1, "screenshot": "shot\udfff.png"}]""", "step 0")]
    [InlineData("""[{"frame": 1, "scr\ud800eenshot": "a.png"}]""", "step 0")]
    [InlineData("""[{"fr\ud800ame": 1, "tap": [0.5, 0.5]}]""", "step 0")]
    public void A_script_with_a_lone_surrogate_escape_is_refused_with_its_reason(string text, string named)
    {
        Assert.False(InputScriptReader.TryReadWindowScript(text, Path.GetTempPath(), out _, out var error));

        Assert.Contains(named, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_surrogate_pair_escape_is_a_name_like_any_other()
    {
        Assert.True(InputScriptReader.TryReadWindowScript("""[{"frame": 3, "screenshot": "\ud83d\ude00.png"}]""", "/tmp", out var script, out var error), error);

        var said = new StringWriter();
        // Nothing is due on frame 2; the step runs on frame 3, and its message gives the path
        // joined to the script's folder.
        Assert.True(script.AfterFrame(2, new NoScreenCapture(), said));
        Assert.False(script.AfterFrame(3, new NoScreenCapture(), said));
        Assert.Contains("'/tmp/\ud83d\ude00.png'", said.ToString(), StringComparison.Ordinal);
    }
}
