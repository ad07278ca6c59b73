/*
 * Runs the service program as a child process through `ServiceProcess` and judges it by what an
 * operator sees: exit code, standard output, standard error and the files left behind. Each test
 * takes its own SQLite path from `TestStore.Sqlite()`, except the unreachable-store one, which
 * needs no data. That call creates nothing on disk, so tests that need a store run `board create`
 * before `serve`. Exit code 2 is expected for a command line the program cannot use, and 1 for a
 * usable one that fails on the store or the port.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

/// <summary>The service's program as an operator runs it: serve, board create and board list.</summary>
public sealed class ServiceProgramTests
{
    [Fact]
    public async Task Every_record_answered_OK_survives_the_service_being_killed_right_after()
    {
        // Many writers at once, so most commits carry several of their records.
        const int writers = 32;
        // Counted in answers, not requests. Other writers can still be answered between the 400th
        // answer and the kill, so the final count may be higher, which is why the later check is
        // `>=`.
        const int killAfter = 400;
        await using var data = TestStore.Sqlite();
        var store = "sqlite:" + data.File;
        var codes = Codes((await ServiceProcess.RunAsync("board", "create", "--store", store)).Output);
        var (service, baseAddress) = await ServiceProcess.ServeAsync(store);
        var answeredOk = new ConcurrentBag<string>();
        var answers = 0;
        using (service)
        {
            using var http = new HttpClient { BaseAddress = baseAddress };
            // Each writer loops without a limit and leaves only through the `HttpRequestException`
            // that follows the kill, or a failed assertion. `WhenAll` therefore finishes because
            // the service died.
            await Task.WhenAll(Enumerable.Range(0, writers).Select(writer => Task.Run(async () =>
            {
                for (var i = 0; ; i++)
                {
                    // Unique per request, such as `w3-17` for writer 3's 18th, so a name found in
                    // the store later proves that exact request was kept.
                    var name = $"w{writer}-{i}";
                    string body;
                    try
                    {
                        body = await http.GetStringAsync($"{codes.Private}/add/{name}/{i}");
                    }
                    catch (HttpRequestException)
                    {
                        return; // in flight when the service died: never answered, so nothing is owed
                    }
                    Assert.Equal("OK", body);
                    answeredOk.Add(name);
                    // The name goes into the bag before the count rises, so at least 400 names are
                    // there when the kill happens. `Interlocked.Increment` gives each caller a
                    // different value, so exactly one writer sees 400 and kills the process.
                    if (Interlocked.Increment(ref answers) == killAfter)
                    {
                        service.Kill();
                    }
                }
            })));

            // Reads to the end of the stream, which comes because the process is already dead; on
            // a running service this would block.
            var output = service.RestOfOutput();
            Assert.DoesNotContain(codes.Private, output, StringComparison.Ordinal);
            Assert.Contains("/lb/***/add/", output, StringComparison.Ordinal);
        }

        await using var reopened = await data.OpenAsync();
        var board = await reopened.FindWritableBoardAsync(BoardCodes.Digest(codes.Private), CancellationToken.None);
        Assert.NotNull(board);
        var stored = (await reopened.ReadAsync(board.Value, 0, int.MaxValue, CancellationToken.None)).Select(record => record.Name).ToHashSet();
        Assert.True(answeredOk.Count >= killAfter);
        // Checked in one direction only: the store may also hold records that were committed but
        // whose answer was lost in the kill.
        Assert.All(answeredOk, name => Assert.Contains(name, stored));
    }

    [Fact]
    public async Task Board_create_prints_the_codes_as_one_JSON_line_and_board_list_shows_boards_without_them()
    {
        await using var data = TestStore.Sqlite();
        var store = "sqlite:" + data.File;
        var first = await ServiceProcess.RunAsync("board", "create", "--store", store);
        var second = await ServiceProcess.RunAsync("board", "create", "--store", store);

        Assert.Equal(0, first.ExitCode);
        Assert.Matches("^\\{\"private\": \"[A-Za-z0-9_-]{44}\", \"public\": \"[0-9a-f]{24}\", \"operator\": \"[A-Za-z0-9_-]{44}\"\\}\n$", first.Output);
        var codes = new[] { Codes(first.Output), Codes(second.Output) };
        Assert.NotEqual(codes[0], codes[1]);

        var list = await ServiceProcess.RunAsync("board", "list", "--store", store);
        Assert.Equal(0, list.ExitCode);
        var lines = list.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Compares sequences, so the boards must be listed in the order they were created.
        Assert.Equal(codes.Select(code => code.Public), lines.Select(line => JsonDocument.Parse(line).RootElement.GetProperty("public").GetString()));
        Assert.All(lines, line => Assert.Equal(0, JsonDocument.Parse(line).RootElement.GetProperty("records").GetInt64()));
        Assert.All(codes, code => Assert.DoesNotContain(code.Private, list.Output, StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover a missing `--urls`, a missing `--store`, a negative and a non-numeric rate
    /// limit, an unknown store kind, an empty path and an unknown board command. Attribute
    /// arguments must be constants, so `{file}` stands for the path until the test replaces it.
    /// </summary>
    [Theory]
    [InlineData("serve", "--store", "sqlite:{file}")]
    [InlineData("serve", "--urls", "http://127.0.0.1:0")]
    [InlineData("serve", "--urls", "http://127.0.0.1:0", "--store", "sqlite:{file}", "--rate-limit", "-1")]
    [InlineData("serve", "--urls", "http://127.0.0.1:0", "--store", "sqlite:{file}", "--rate-limit", "many")]
    [InlineData("board", "create", "--store", "mysql:{file}")]
    [InlineData("board", "create", "--store", "sqlite:")]
    [InlineData("board", "list")]
    [InlineData("board", "drop", "--store", "sqlite:{file}")]
    public async Task A_bad_command_line_prints_one_error_line_and_the_usage_and_exits_2(params string[] args)
    {
        await using var data = TestStore.Sqlite();

        var run = await ServiceProcess.RunAsync([.. args.Select(arg => arg.Replace("{file}", data.File, StringComparison.Ordinal))]);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("error: ", run.Error, StringComparison.Ordinal);
        Assert.Contains("usage: Tallwind.Leaderboard serve", run.Error, StringComparison.Ordinal);
        // The arguments must be rejected before the store is touched, even in rows where `--store`
        // itself is valid.
        Assert.False(File.Exists(data.File));
    }

    [Theory]
    [InlineData("notaurl", "'notaurl'")]
    [InlineData("127.0.0.1:8080", "'127.0.0.1:8080'")]
    [InlineData("https://127.0.0.1:0", "plain HTTP")]
    [InlineData("http://127.0.0.1:99999", "from 0 to 65535")]
    [InlineData("http://127.0.0.1:0;nope", "'nope'")]
    [InlineData(";", "--urls needs an address")]
    public async Task A_listen_address_serve_cannot_use_is_named_in_one_line_and_exits_2(string urls, string named)
    {
        await using var data = TestStore.Sqlite();
        var store = "sqlite:" + data.File;
        // The store exists beforehand, so a missing one cannot be the reason `serve` fails.
        Assert.Equal(0, (await ServiceProcess.RunAsync("board", "create", "--store", store)).ExitCode);

        var run = await ServiceProcess.RunAsync("serve", "--urls", urls, "--store", store);

        Assert.Equal(2, run.ExitCode);
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("error: --urls", lines[0], StringComparison.Ordinal);
        Assert.Contains(named, lines[0], StringComparison.Ordinal);
        Assert.StartsWith("usage: ", lines[1], StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.Error, StringComparison.Ordinal);
        Assert.Empty(run.Output);
    }

    [Fact]
    public async Task A_port_another_program_holds_is_named_in_one_line_and_exits_1()
    {
        await using var data = TestStore.Sqlite();
        var store = "sqlite:" + data.File;
        Assert.Equal(0, (await ServiceProcess.RunAsync("board", "create", "--store", store)).ExitCode);
        // Port 0 lets the system pick a free port, and the listener keeps it until the test ends,
        // so the child is sure to find it taken.
        using var holder = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        holder.Start();
        var port = ((System.Net.IPEndPoint)holder.LocalEndpoint).Port;

        var run = await ServiceProcess.RunAsync("serve", "--urls", $"http://127.0.0.1:{port}", "--store", store);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"error: cannot listen on http://127.0.0.1:{port}: port {port} is in use.\n", run.Error);
        Assert.Empty(run.Output);
    }

    [Theory]
    [InlineData("serve", "missing-folder/x.db", "no such file")]
    [InlineData("serve", "x.db", "no such file")]
    [InlineData("list", "missing-folder/x.db", "no such file")]
    [InlineData("list", "x.db", "no such file")]
    [InlineData("list", "empty.db", "no boards' tables")]
    public async Task A_store_that_is_not_there_is_an_error_at_start_and_nothing_is_made(string command, string file, string reason)
    {
        await using var data = TestStore.Sqlite();
        Directory.CreateDirectory(data.Folder);
        File.WriteAllBytes(Path.Combine(data.Folder, "empty.db"), []);
        var path = Path.Combine(data.Folder, file);
        // Taken after `empty.db` is written, so any entry the command adds, such as a database or
        // `missing-folder`, makes the later comparison fail.
        var before = Directory.GetFileSystemEntries(data.Folder, "*", SearchOption.AllDirectories);

        var run = command == "serve"
            ? await ServiceProcess.RunAsync("serve", "--urls", "http://127.0.0.1:0", "--store", "sqlite:" + path)
            : await ServiceProcess.RunAsync("board", "list", "--store", "sqlite:" + path);

        Assert.Equal(1, run.ExitCode);
        // Cuts the message just after the colon that follows the path, so `error: cannot open the
        // store sqlite:/t/x.db: no such file` is compared only up to `x.db:`. The reason is
        // checked separately below.
        Assert.Equal($"error: cannot open the store sqlite:{path}:", run.Error[..(run.Error.IndexOf(path, StringComparison.Ordinal) + path.Length + 1)]);
        Assert.Contains(reason, run.Error, StringComparison.Ordinal);
        Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain("Serving boards", run.Output, StringComparison.Ordinal);
        Assert.Equal(before, Directory.GetFileSystemEntries(data.Folder, "*", SearchOption.AllDirectories));
        // The list of names would not reveal a write into the existing file, so its length is
        // checked too.
        Assert.Equal(0, new FileInfo(Path.Combine(data.Folder, "empty.db")).Length);
    }

    [Fact]
    public async Task Board_create_makes_the_store_and_its_folder_that_serve_and_list_then_use()
    {
        // The folder is deliberately not created here, because `board create` has to make it.
        await using var data = TestStore.Sqlite();
        var store = "sqlite:" + data.File;

        Assert.Equal(0, (await ServiceProcess.RunAsync("board", "create", "--store", store)).ExitCode);
        var (service, baseAddress) = await ServiceProcess.ServeAsync(store);
        using (service)
        {
            using var http = new HttpClient();
            using var health = await http.GetAsync(new Uri(baseAddress, "health"));
            Assert.Equal((System.Net.HttpStatusCode.OK, "OK"), (health.StatusCode, await health.Content.ReadAsStringAsync()));
        }
        // The service has been killed by the end of the `using` block, so this reads what is in
        // the file with no server running.
        Assert.Single((await ServiceProcess.RunAsync("board", "list", "--store", store)).Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public async Task A_store_that_cannot_be_reached_exits_1_without_showing_its_password()
    {
        // Needs no PostgreSQL server: the connection to loopback port 1 is meant to fail, so this
        // is a plain `Fact`.
        var run = await ServiceProcess.RunAsync("board", "list", "--store", "postgres:Host=127.0.0.1;Port=1;Username=board;Password=hunter2-secret");

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith("error: cannot open the store postgres:", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2-secret", run.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Parses the line `board create` prints, leaving its operator code out. Empty or non-JSON
    /// output throws here, so a failed create stops the calling test even where its exit code is
    /// not checked.
    /// </summary>
    private static BoardCodes Codes(string createOutput)
    {
        var json = JsonDocument.Parse(createOutput).RootElement;
        return new BoardCodes(json.GetProperty("private").GetString()!, json.GetProperty("public").GetString()!);
    }
}
