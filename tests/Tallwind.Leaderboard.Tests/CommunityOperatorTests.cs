/*
 * Seeds a SQLite file with one board, one published level, a bound name and a report, then runs
 * the service's board commands against that same file. The commands share nothing with the seeding
 * code but the file and the codes, so their output and exit codes show what an operator would get.
 * They run in a fixed order on one level: hide, restore, then ban, and the last check depends on
 * that order.
 */
using System.Text.Json;
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

/// <summary>The operator's commands over community levels, run as an operator runs them.</summary>
public sealed class CommunityOperatorTests
{
    [Fact]
    public async Task The_operator_lists_reports_hides_and_restores_a_level_and_bans_its_publisher_by_a_bound_name()
    {
        await using var data = TestStore.Sqlite();
        var store = "sqlite:" + data.File;
        var publicCode = JsonDocument.Parse((await ServiceProcess.RunAsync("board", "create", "--store", store)).Output).RootElement.GetProperty("public").GetString()!;
        var maker = ProofHash.Of(new string('a', 64));
        string code;
        // The store is disposed at the end of this block, before the commands open the same file.
        await using (var opened = await data.OpenAsync())
        {
            var board = (await opened.FindReadableBoardAsync(BoardCodes.Digest(publicCode), CancellationToken.None))!.Value;
            var community = (ICommunityStore)opened;
            var identity = "sha256:" + new string('c', 64);
            var level = (await community.PublishLevelAsync(new NewCommunityLevel(board, identity, LevelCodes.FullCode(identity), CommunityLevelTests.Level(1),
                "Rude \"title\"", "maker", maker, null, null, DateTime.UtcNow, "{}", 40), CancellationToken.None)).Level;
            code = level.Code;
            // The ban below is given a name and no proof, so this binding is what leads from the
            // name to the publisher's proof hash.
            await opened.BindNameAsync(board, NameKey.Of("Maker"), "Maker", maker, DateTime.UtcNow, replace: false, CancellationToken.None);
            await community.ReportAsync(level.Id, ProofHash.Of(new string('b', 64)), "the title", DateTime.UtcNow, CancellationToken.None);
        }

        var reports = await ServiceProcess.RunAsync("board", "reports", "--store", store, "--board", publicCode);
        // The code goes in lower case and is expected back as stored, so the command must
        // normalize what was typed.
        var hidden = await ServiceProcess.RunAsync("board", "hide-level", "--store", store, "--board", publicCode, "--code", code.ToLowerInvariant());
        // Ten valid characters that match no level: exit code 1 is therefore for a level not
        // found, not for a malformed code.
        var missing = await ServiceProcess.RunAsync("board", "hide-level", "--store", store, "--board", publicCode, "--code", "ZZZZZZZZZZ");
        var restored = await ServiceProcess.RunAsync("board", "restore-level", "--store", store, "--board", publicCode, "--code", code);
        var banned = await ServiceProcess.RunAsync("board", "ban-publisher", "--store", store, "--board", publicCode, "--name", "MAKER");
        // With no publisher named at all the command exits with 2, distinct from the 1 of a failed
        // lookup.
        var neither = await ServiceProcess.RunAsync("board", "ban-publisher", "--store", store, "--board", publicCode);

        var report = JsonDocument.Parse(reports.Output).RootElement;
        Assert.Equal((code, "Rude \"title\"", "the title"), (report.GetProperty("code").GetString(), report.GetProperty("title").GetString(), report.GetProperty("reason").GetString()));
        Assert.Equal((0, $"{{\"code\": \"{code}\", \"hidden\": true}}\n"), (hidden.ExitCode, hidden.Output));
        Assert.Equal(1, missing.ExitCode);
        Assert.Equal((0, $"{{\"code\": \"{code}\", \"hidden\": false}}\n"), (restored.ExitCode, restored.Output));
        Assert.Equal((0, $"{{\"proofHash\": \"{Convert.ToHexStringLower(maker)}\", \"banned\": true, \"levels\": 1}}\n"), (banned.ExitCode, banned.Output));
        Assert.Equal(2, neither.ExitCode);
        // The restore left the level visible, so a 0 here can come only from the ban hiding the
        // publisher's level.
        Assert.Equal(0, await data.ScalarAsync("SELECT visible FROM community_levels"));
    }
}
