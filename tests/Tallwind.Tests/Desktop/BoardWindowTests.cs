/*
 * Runs the desktop program as a child process on an X display and judges it by its exit code, its
 * stderr and the files it leaves. Each test first calls Require, which skips it when there is no
 * display, then passes a data folder that does not exist yet. The display is shared through the
 * class fixture, while xunit builds a new instance, and with it a new temporary folder, for each
 * test.
 */
using Tallwind.Desktop;

namespace Tallwind.Tests.Desktop;

/// <summary>The real program with its board: its own board on a fresh data folder, and a bad board file that does not stop the game.</summary>
public sealed class BoardWindowTests : IClassFixture<Display>, IDisposable
{
    private readonly Display display;
    private readonly string folder = Directory.CreateTempSubdirectory("lbclient-window-").FullName;

    public BoardWindowTests(Display display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void A_bad_board_option_is_reported_and_the_game_runs_on_its_own_board_kept_in_the_data_folder()
    {
        display.Require();
        var data = Path.Combine(folder, "data");
        var bad = Path.Combine(folder, "board.json");
        // The address and public code are present, so the missing privateCode is the gap the
        // stderr check expects to see named.
        File.WriteAllText(bad, """{"baseAddress": "https://boards.example/lb/", "publicCode": "0123456789abcdef01234567"}""");

        var run = DesktopProcess.Run(["--frames", "30", "--data-dir", data, "--board", bad], folder, env => env["DISPLAY"] = display.name);

        Assert.True(run.exitCode == 0, run.Describe());
        Assert.Contains($"The board file {bad} needs a \"privateCode\"", run.stderr, StringComparison.Ordinal);
        Assert.True(BoardFile.TryRead(Path.Combine(data, BoardFile.Name), out var own, out var problem), problem);
        Assert.True(own!.embedded);
        Assert.Contains("Leaderboard: the game's own board at http://127.0.0.1:", run.stderr, StringComparison.Ordinal);
        // The codes come from the board file this run wrote, so the log is searched for the values
        // actually in use.
        Assert.DoesNotContain(own.privateCode, run.stderr, StringComparison.Ordinal);
        Assert.DoesNotContain(own.publicCode, run.stderr, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, BoardHosting.DatabaseName)));
    }

    [SkippableFact]
    public void The_games_own_board_starts_once_the_first_frame_is_on_screen()
    {
        display.Require();
        var data = Path.Combine(folder, "data");

        var run = DesktopProcess.Run(["--frames", "30", "--data-dir", data], folder, env => env["DISPLAY"] = display.name);

        Assert.True(run.exitCode == 0, run.Describe());
        // IndexOf gives -1 for a missing line, so the assertion below also fails when either
        // message was never printed.
        var shown = run.stderr.IndexOf("First frame shown", StringComparison.Ordinal);
        var up = run.stderr.IndexOf("Leaderboard: the game's own board at", StringComparison.Ordinal);
        Assert.True(shown >= 0 && up > shown, run.Describe());
    }
}
