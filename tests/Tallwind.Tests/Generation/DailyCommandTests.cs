/*
 * Runs DailyCommand.Run in-process with string writers as its two outputs, then judges the exit
 * code, the written files and the messages. The good run is held against the level the fixture
 * gets straight from DailyLevel.Make, so the command must add nothing of its own to level or
 * proof.
 */
using Tallwind.Generation;
using Tallwind.LevelGen;

namespace Tallwind.Tests.Generation;

/// <summary>The level tool's <c>daily</c> command: the day's level and its proof as files, and a clear word for a bad command line.</summary>
public sealed class DailyCommandTests(ChristmasDaily daily) : IClassFixture<ChristmasDaily>
{
    [Fact]
    public void It_writes_the_days_level_and_its_proof_run()
    {
        var folder = Directory.CreateTempSubdirectory("tallwind-daily-");
        try
        {
            var level = Path.Combine(folder.FullName, "daily.json");
            var proof = Path.Combine(folder.FullName, "proof.json");
            var output = new StringWriter();
            var error = new StringWriter();
            var code = DailyCommand.Run(["daily", "--date", "2026-12-25", "--out", level, "--proof", proof], output, error);
            Assert.Equal(0, code);
            Assert.Equal(daily.Made.Text, File.ReadAllText(level));
            Assert.True(RunJson.TryRead(File.ReadAllText(proof), out var run, out var problem), problem);
            // Both runs are written back to JSON, so they are compared by content and not by
            // reference.
            Assert.Equal(RunJson.Write(daily.Made.Proof), RunJson.Write(run));
            Assert.StartsWith("daily 2026-12-25: seed 0,", error.ToString());
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// 2026-02-30 has the right shape but is no calendar day, and a trailing --date without a value
    /// gets the same message as an unknown option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "daily" }, "daily: --date is missing.")]
    [InlineData(new[] { "daily", "--date", "25.12.2026" }, "daily: '25.12.2026' is not a date written yyyy-mm-dd.")]
    [InlineData(new[] { "daily", "--date", "2026-02-30" }, "daily: '2026-02-30' is not a date written yyyy-mm-dd.")]
    [InlineData(new[] { "daily", "--date" }, "daily: '--date' is not an option here, or lacks its value.")]
    [InlineData(new[] { "daily", "--date", "2026-12-25", "--colour", "red" }, "daily: '--colour' is not an option here, or lacks its value.")]
    public void A_bad_command_line_is_named_with_the_usage_and_exit_code_2(string[] args, string message)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(2, DailyCommand.Run(args, output, error));
        // Only the actual text has its line endings evened out, so DailyCommand.Usage must itself
        // use plain \n.
        Assert.Equal($"{message}\n{DailyCommand.Usage}\n", error.ToString().ReplaceLineEndings("\n"));
        Assert.Empty(output.ToString());
    }
}
