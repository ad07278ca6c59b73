/*
 * Runs the operator's board commands and the serve command through ServiceProcess and checks exit
 * codes, printed text and stored state. Each test makes its own SQLite store, creates a board from
 * the command line and finds the tested board again by the public code read out of the printed
 * JSON. Nothing is passed between commands but the store path and those codes, so a command sees
 * an earlier one's work through the store alone. Two tests also open the store directly, to check
 * state that the output does not show. Exit code 0 means done, 1 a board the store does not hold,
 * and 2 a command line that cannot be accepted.
 */
using System.Text.Json;
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

/// <summary>The operator's commands of a board: its operator code, its bound names and "verified levels".</summary>
public sealed class OperatorCommandTests
{
    [Fact]
    public async Task Board_create_prints_an_operator_code_and_board_operator_code_replaces_it()
    {
        await using var data = TestStore.Sqlite();
        var store = "sqlite:" + data.File;
        var created = JsonDocument.Parse((await ServiceProcess.RunAsync("board", "create", "--store", store)).Output).RootElement;
        // Kept from the creation answer because the later checks need all three: the operator code
        // must differ from the private code and must stop working once replaced.
        var (publicCode, privateCode, first) = (Member(created, "public"), Member(created, "private"), Member(created, "operator"));

        var replaced = await ServiceProcess.RunAsync("board", "operator-code", "--store", store, "--board", publicCode);

        Assert.Equal(0, replaced.ExitCode);
        var answer = JsonDocument.Parse(replaced.Output).RootElement;
        Assert.Equal(publicCode, Member(answer, "public"));
        var second = Member(answer, "operator");
        Assert.True(BoardCodes.IsOperatorShape(second));
        Assert.NotEqual(first, second);
        Assert.NotEqual(privateCode, first);
        // The command is given the public code alone, and its answer must not give the private
        // code away.
        Assert.DoesNotContain(privateCode, replaced.Output, StringComparison.Ordinal);
        await using var opened = await data.OpenAsync();
        // The store finds boards by the digest of a code. This lookup by public code gives the
        // board that the new operator code must also lead to.
        var board = await opened.FindReadableBoardAsync(BoardCodes.Digest(publicCode), CancellationToken.None);
        // Replacing means the first code finds nothing from now on, while the second finds the
        // same board. The private code must not pass for an operator code either.
        Assert.Null(await opened.FindOperatedBoardAsync(BoardCodes.Digest(first), CancellationToken.None));
        Assert.Equal(board, await opened.FindOperatedBoardAsync(BoardCodes.Digest(second), CancellationToken.None));
        Assert.Null(await opened.FindOperatedBoardAsync(BoardCodes.Digest(privateCode), CancellationToken.None));
    }

    [Fact]
    public async Task The_operator_binds_a_name_in_place_of_whoever_held_it_and_unbinds_it_under_any_of_its_forms()
    {
        await using var data = TestStore.Sqlite();
        var store = "sqlite:" + data.File;
        var publicCode = Member(JsonDocument.Parse((await ServiceProcess.RunAsync("board", "create", "--store", store)).Output).RootElement, "public");
        var (alice, bert) = (BoundNameTests.Hash("alice"), BoundNameTests.Hash("bert"));

        // The elements are awaited in order, so alice holds the name before bert takes it over.
        // The second name is written in full-width letters and the two hashes in upper and lower
        // case hex, so both spellings of a hash must be accepted.
        var runs = new[]
        {
            await ServiceProcess.RunAsync("board", "bind-name", "--store", store, "--board", publicCode, "--name", "Bob", "--proof-hash", Convert.ToHexString(alice)),
            await ServiceProcess.RunAsync("board", "bind-name", "--store", store, "--board", publicCode, "--name", "ＢＯＢ", "--proof-hash", Convert.ToHexStringLower(bert)),
        };
        Assert.Equal([(0, "{\"name\": \"Bob\", \"bound\": true}\n"), (0, "{\"name\": \"\\uFF22\\uFF2F\\uFF22\", \"bound\": true}\n")],
            runs.Select(run => (run.ExitCode, run.Output)));
        // The block closes this direct view of the store before the unbind commands run.
        await using (var opened = await data.OpenAsync())
        {
            var board = (await opened.FindReadableBoardAsync(BoardCodes.Digest(publicCode), CancellationToken.None))!.Value;
            // One lookup under "bob" finds bert's hash, which shows that both spellings share one
            // key and that the second binding replaced the first.
            Assert.Equal(bert, (await opened.FindBoundNameAsync(board, NameKey.Of("bob"), CancellationToken.None))!.ProofHash);
        }

        var unbound = await ServiceProcess.RunAsync("board", "unbind-name", "--store", store, "--board", publicCode, "--name", "bob");
        // Unbinding a name that is not bound still succeeds with exit code 0; wasBound alone tells
        // the two cases apart.
        var again = await ServiceProcess.RunAsync("board", "unbind-name", "--store", store, "--board", publicCode, "--name", "bob");

        Assert.Equal((0, "{\"name\": \"bob\", \"bound\": false, \"wasBound\": true}\n"), (unbound.ExitCode, unbound.Output));
        Assert.Equal((0, "{\"name\": \"bob\", \"bound\": false, \"wasBound\": false}\n"), (again.ExitCode, again.Output));
    }

    [Theory]
    [InlineData("operator-code", "--board", "{other}")]
    [InlineData("verified-levels", "--board", "{other}", "on")]
    [InlineData("unbind-name", "--board", "{other}", "--name", "Bob")]
    public async Task A_board_the_store_does_not_hold_is_named_in_one_line_and_exits_1(params string[] args)
    {
        await using var data = TestStore.Sqlite();
        var store = "sqlite:" + data.File;
        // The store must exist and hold some board, so that the refusal is about the unknown code
        // and not about an empty or missing store.
        Assert.Equal(0, (await ServiceProcess.RunAsync("board", "create", "--store", store)).ExitCode);

        // A freshly created code has the right shape but was never added to the store. That gets
        // past the shape check and reaches the lookup, which is what separates exit code 1 here
        // from exit code 2 for NOT-A-CODE.
        var run = await ServiceProcess.RunAsync(["board", .. args.Select(arg => arg.Replace("{other}", BoardCodes.Create().Public, StringComparison.Ordinal)), "--store", store]);

        // Comparing the whole result also proves that nothing went to the normal output.
        Assert.Equal((1, "", "error: the store holds no board of that public code.\n"), run);
    }

    /// <summary>
    /// The rows cover a malformed board code, a hash of the wrong length, a name with a forbidden
    /// character, a missing option, an empty name, a switch value that is not accepted and a
    /// missing switch value.
    /// </summary>
    [Theory]
    [InlineData("operator-code", "--board", "NOT-A-CODE")]
    [InlineData("bind-name", "--board", "{public}", "--name", "Bob", "--proof-hash", "abc")]
    [InlineData("bind-name", "--board", "{public}", "--name", "Bo|b", "--proof-hash", "{hash}")]
    [InlineData("bind-name", "--board", "{public}", "--name", "Bob")]
    [InlineData("unbind-name", "--board", "{public}", "--name", "")]
    [InlineData("verified-levels", "--board", "{public}", "yes")]
    [InlineData("verified-levels", "--board", "{public}")]
    public async Task A_bad_operator_command_line_prints_one_error_line_and_the_usage_and_exits_2(params string[] args)
    {
        await using var data = TestStore.Sqlite();
        var store = "sqlite:" + data.File;
        var publicCode = Member(JsonDocument.Parse((await ServiceProcess.RunAsync("board", "create", "--store", store)).Output).RootElement, "public");

        // The placeholders become the code of a board that exists and a well-formed hash, so a row
        // is refused for the part it breaks. Arguments without a placeholder pass through
        // unchanged.
        var run = await ServiceProcess.RunAsync(["board", .. args.Select(arg => arg
            .Replace("{public}", publicCode, StringComparison.Ordinal)
            .Replace("{hash}", Convert.ToHexString(BoundNameTests.Hash("alice")), StringComparison.Ordinal)), "--store", store]);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("error: ", run.Error, StringComparison.Ordinal);
        Assert.Contains("usage: Tallwind.Leaderboard serve", run.Error, StringComparison.Ordinal);
        // The error line and the usage go to the error stream, which leaves the normal output
        // empty for a script that reads JSON from it.
        Assert.Empty(run.Output);
    }

    [Fact]
    public async Task Serve_says_at_start_while_a_board_shows_unverified_levels_and_board_list_says_which()
    {
        await using var data = TestStore.Sqlite();
        var store = "sqlite:" + data.File;
        var publicCode = Member(JsonDocument.Parse((await ServiceProcess.RunAsync("board", "create", "--store", store)).Output).RootElement, "public");
        // The second board is never switched on, so the counts go from 2 of 2 to 1 of 2 and the
        // list has one of each kind.
        Assert.Equal(0, (await ServiceProcess.RunAsync("board", "create", "--store", store)).ExitCode);

        // Must be captured before the switch is turned on, since the notice reflects the store as
        // it is when the service starts.
        var off = await StartOutputAsync(store);
        var turnedOn = await ServiceProcess.RunAsync("board", "verified-levels", "--store", store, "--board", publicCode, "on");
        var list = await ServiceProcess.RunAsync("board", "list", "--store", store);

        Assert.Contains("Verified levels are off for 2 of 2 boards", off, StringComparison.Ordinal);
        Assert.Equal((0, $"{{\"public\": \"{publicCode}\", \"verifiedLevels\": true}}\n"), (turnedOn.ExitCode, turnedOn.Output));
        // The list prints one JSON document per line, so it is split and parsed line by line. The
        // expected order puts the board created first at the top.
        Assert.Equal([true, false], list.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("verifiedLevels").GetBoolean()));
        Assert.Contains("Verified levels are off for 1 of 2 boards", await StartOutputAsync(store), StringComparison.Ordinal);
    }

    /// <summary>What serve printed after saying where it listens, until it is stopped.</summary>
    private static async Task<string> StartOutputAsync(string store)
    {
        var (service, _) = await ServiceProcess.ServeAsync(store);
        using (service)
        {
            // Stopped before the rest is read, because a running service keeps its output open and
            // reading to its end would wait.
            service.Kill();
            return service.RestOfOutput();
        }
    }

    /// <summary>
    /// A missing member throws in GetProperty, so a changed answer fails the test at the point
    /// where it is read.
    /// </summary>
    private static string Member(JsonElement json, string name) => json.GetProperty(name).GetString()!;
}
