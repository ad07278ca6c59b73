using System.Text.Json;
using Tallwind.Tests.Level;

namespace Tallwind.Tests.Desktop;

/// <summary>
/// Every command that takes a level file refuses the same bad files with the same reason, at once: no read
/// waits on a pipe or runs on through a device, and no file beyond the limits is taken in.
/// </summary>
public sealed class BadLevelFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tallwind-bad-level-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableTheory]
    [MemberData(nameof(BadLevelFiles.Kinds), MemberType = typeof(BadLevelFiles))]
    public void A_bad_level_file_is_refused_with_its_reason_by_check_simulate_and_solve(string kind)
    {
        var path = Path.Combine(folder, "level.json");
        var reason = BadLevelFiles.Make(kind, path);

        foreach (string[] command in (string[][])[["level", "check", path], ["simulate", "--level-file", path], ["solve", "--level-file", path, "--budget", "1"]])
        {
            var (exit, output, error) = HeadlessCommand.Run(command);

            Assert.True(exit == 2, $"{command[0]}: exit {exit}\n{output}\n{error}");
            var said = command[0] == "level" ? output : error.Split('\n')[0];
            Assert.Contains(reason, said, StringComparison.Ordinal);
        }
    }

    // A text beyond the element limit opens on the could-not-be-loaded panel, as every fault of a text does.
    [SkippableTheory]
    [MemberData(nameof(BadLevelFiles.Unreadable), MemberType = typeof(BadLevelFiles))]
    public void The_window_refuses_a_bad_level_file_before_it_opens(string kind)
    {
        var path = Path.Combine(folder, "level.json");
        var reason = BadLevelFiles.Make(kind, path);

        // Without a display a window that went ahead would end with 1, not with the usage error.
        var run = DesktopProcess.Run(["--level-file", path, "--data-dir", Path.Combine(folder, "data")], folder, environment => environment.Remove("DISPLAY"));

        Assert.True(run.exitCode == 2, run.Describe());
        Assert.Contains(reason, run.stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_whose_only_faults_a_check_names_plays_with_the_last_of_a_doubled_member()
    {
        var path = HeadlessCommand.Write(folder, "level.json", """{"NumberOfLifes":2,"topBackgroundColorHex":"ZZZZZZ","bottomBackgroundColorHex":"#12","NumberOfLifes":3}""");

        var (exit, output, error) = HeadlessCommand.Run("simulate", "--level-file", path, "--frames", "2");

        Assert.True(exit == 0, error);
        using var report = JsonDocument.Parse(output);
        Assert.Equal(3, report.RootElement.GetProperty("lives").GetInt32());
        Assert.Equal(2, HeadlessCommand.Run("level", "check", path).exit);
    }
}
