/*
 * Checks how BoardHosting.StartAsync chooses the leaderboard for a run, and how BoardFile reads
 * the file behind that choice. Each test prepares a temporary data folder, starts hosting with or
 * without a chosen board file, and looks at Board, Problem, the log and what is left on disk. The
 * tests that get the game's own board also talk to it over HTTP. Codes must not turn up in
 * problems or log lines, which AssertNoCodes checks.
 */
using System.Net;
using Tallwind.Desktop;
using Tallwind.Platform;

namespace Tallwind.Tests.Desktop;

/// <summary>Which board a run of the program uses: its own on loopback by default, or the one a board file names.</summary>
public sealed class BoardHostingTests : IDisposable
{
    /// <summary>
    /// 44 characters long, with an underscore and a hyphen among them; the bad rows below are cut
    /// from it by length, so changing it changes what they test.
    /// </summary>
    private const string Private = "Priv_ate-Code0123456789abcdefghijklmnopqrstu";
    private const string Public = "0123456789abcdef01234567";

    private readonly string data = Directory.CreateTempSubdirectory("lbclient-hosting-").FullName;
    private readonly GameLog log = new(echo: false);
    private readonly HttpClient http = new();

    private string BoardJson => Path.Combine(data, "leaderboard.json");

    /// <summary>
    /// Each test disposes its hosting when its method ends, before this runs, so the folder is
    /// deleted only after the board service has been let go.
    /// </summary>
    public void Dispose()
    {
        http.Dispose();
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Gives a valid remote board unless an argument is replaced, so each bad row built with it has
    /// a single fault.
    /// </summary>
    private static string Remote(string address = "https://boards.example/lb/", string privateCode = Private, string publicCode = Public) =>
        $$"""{"baseAddress": "{{address}}", "privateCode": "{{privateCode}}", "publicCode": "{{publicCode}}"}""";

    private string Write(string name, string text)
    {
        var path = Path.Combine(data, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Takes null lines as empty, since a problem text may be absent.
    /// </summary>
    private void AssertNoCodes(IEnumerable<string?> lines)
    {
        foreach (var line in lines)
        {
            Assert.DoesNotContain(Private, line ?? "", StringComparison.Ordinal);
            Assert.DoesNotContain(Public, line ?? "", StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The second value is a part of the expected message, or null where the file is good. A file
    /// marked embedded needs no baseAddress, and an unknown member such as note is let through. The
    /// bad addresses lack the closing slash, use ftp, have no scheme or carry a query; the bad
    /// codes have a wrong length, a character outside the allowed ones or capitals.
    /// </summary>
    public static TheoryData<string, string?> Files => new()
    {
        { Remote(), null },
        { Remote("http://10.0.0.5:8080/tallwind/lb/"), null },
        { $$"""{"privateCode": "{{Private}}", "publicCode": "{{Public}}", "embedded": true}""", null },
        { $$"""{"baseAddress": "http://old/lb/", "privateCode": "{{Private}}", "publicCode": "{{Public}}", "embedded": true, "note": 1}""", null },
        { "", "is not valid JSON" },
        { $$"""{"baseAddress": "https://boards.example/lb/", "privateCode": "{{Private}}", """, "is not valid JSON" },
        { "[1, 2]", "is not a JSON object" },
        { Remote("https://boards.example/lb"), "baseAddress" },
        { Remote("ftp://boards.example/lb/"), "baseAddress" },
        { Remote("boards.example/lb/"), "baseAddress" },
        { Remote("https://boards.example/lb/?x=1/"), "baseAddress" },
        { Remote(privateCode: Private[..43]), "privateCode" },
        { Remote(privateCode: Private[..43] + "/"), "privateCode" },
        { Remote(publicCode: Public.ToUpperInvariant()), "publicCode" },
        { Remote(publicCode: Public + "0"), "publicCode" },
        { $$"""{"baseAddress": "https://boards.example/lb/", "privateCode": "{{Private}}", "publicCode": "{{Public}}", "embedded": "yes"}""", "embedded" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_board_file_names_a_remote_board_or_holds_the_game_s_own_codes_and_a_bad_one_says_what_is_wrong_without_its_codes(string text, string? problem)
    {
        // The file is filled only on success, which is why it is read in that branch alone.
        var ok = BoardFile.TryParse(text, out var file, out var said);

        Assert.Equal(problem is null, ok);
        if (problem is null)
        {
            Assert.Equal((Private, Public), (file!.privateCode, file.publicCode));
        }
        else
        {
            Assert.Contains(problem, said, StringComparison.Ordinal);
            AssertNoCodes([said]);
        }
    }

    [Fact]
    public async Task A_fresh_data_folder_gets_the_game_s_own_board_kept_for_the_next_run_with_its_records()
    {
        // Kept outside the block so it can be compared after the first hosting has been disposed;
        // the second start then has only the data folder to go by.
        OnlineBoard first;
        await using (var hosting = await BoardHosting.StartAsync(data, null, log))
        {
            first = hosting.Board!;
            Assert.Null(hosting.Problem);
            Assert.Equal(IPAddress.Loopback.ToString(), new Uri(first.baseAddress).Host);
            Assert.Equal("OK", await http.GetStringAsync(first.baseAddress));
            Assert.Equal("OK", await http.GetStringAsync($"{first.baseAddress}{first.privateCode}/add/ann/5"));
        }

        Assert.True(BoardFile.TryRead(BoardJson, out var kept, out _));
        Assert.True(kept!.embedded);
        Assert.Equal((first.privateCode, first.publicCode), (kept.privateCode, kept.publicCode));
        if (!OperatingSystem.IsWindows())
        {
            // The file holds the private code, so only its owner may read or write it. Windows has
            // no such mode bits, hence the check above.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(BoardJson));
        }
        await using var again = await BoardHosting.StartAsync(data, null, log);
        // Only the codes have to last between runs; the address is taken afresh from the second
        // hosting below.
        Assert.Equal((first.privateCode, first.publicCode), (again.Board!.privateCode, again.Board.publicCode));
        // Finds the record added in the first run. Only the name and score are compared, as the
        // fields after them are not fixed by this test.
        Assert.StartsWith("ann|5|", await http.GetStringAsync($"{again.Board.baseAddress}{again.Board.publicCode}/pipe"), StringComparison.Ordinal);
        AssertNoCodes(log.Lines);
    }

    [Fact]
    public async Task A_remote_board_in_the_data_folder_is_used_and_no_board_service_starts()
    {
        Write("leaderboard.json", Remote());

        await using var hosting = await BoardHosting.StartAsync(data, null, log);

        Assert.Equal(new OnlineBoard("https://boards.example/lb/", Private, Public), hosting.Board);
        Assert.Null(hosting.Problem);
        // The game's own service would have made its database here, so its absence shows that none
        // was started.
        Assert.False(File.Exists(Path.Combine(data, "leaderboard.db")));
        AssertNoCodes(log.Lines);
    }

    [Fact]
    public async Task The_board_option_names_a_board_for_one_run_and_leaves_the_data_folder_s_file_alone()
    {
        Write("leaderboard.json", Remote("https://usual.example/lb/"));
        // The two files differ only in address, so the address of the resulting board tells which
        // one was used.
        var chosen = Write("other.json", Remote("https://other.example/lb/"));

        await using var hosting = await BoardHosting.StartAsync(data, chosen, log);

        Assert.Equal("https://other.example/lb/", hosting.Board!.baseAddress);
        Assert.Equal(Remote("https://usual.example/lb/"), File.ReadAllText(BoardJson));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("missing")]
    [InlineData("embedded")]
    public async Task A_bad_board_option_is_reported_and_the_run_uses_the_data_folder_s_board(string fault)
    {
        Write("leaderboard.json", Remote("https://usual.example/lb/"));
        // Three ways to fail: JSON that breaks off, a path with no file, and a well-formed file
        // that is refused because it holds the codes of a game's own board, which is accepted in
        // the data folder but not as an option.
        var chosen = fault switch
        {
            "not json" => Write("other.json", "{\"baseAddress\": "),
            "missing" => Path.Combine(data, "missing.json"),
            _ => Write("other.json", $$"""{"privateCode": "{{Private}}", "publicCode": "{{Public}}", "embedded": true}"""),
        };

        await using var hosting = await BoardHosting.StartAsync(data, chosen, log);

        Assert.Equal("https://usual.example/lb/", hosting.Board!.baseAddress);
        Assert.Contains(chosen, hosting.Problem, StringComparison.Ordinal);
        // The problem is also a log line of its own, word for word.
        Assert.Contains(hosting.Problem, log.Lines);
        AssertNoCodes(log.Lines);
    }

    [Fact]
    public async Task A_bad_board_file_in_the_data_folder_is_reported_and_set_aside_and_the_game_s_own_board_is_made()
    {
        // Valid JSON with one bad code; the added space lets the comparison below show that the
        // text was set aside exactly as it was.
        var bad = Remote(publicCode: "NOT-A-CODE") + " ";
        Write("leaderboard.json", bad);

        await using var hosting = await BoardHosting.StartAsync(data, null, log);

        Assert.Equal("OK", await http.GetStringAsync(hosting.Board!.baseAddress));
        Assert.Contains("publicCode", hosting.Problem, StringComparison.Ordinal);
        Assert.Contains("leaderboard.json.bad", hosting.Problem, StringComparison.Ordinal);
        Assert.Equal(bad, File.ReadAllText(BoardJson + ".bad"));
        // A new file stands where the bad one was, so the next start finds a good one.
        Assert.True(BoardFile.TryRead(BoardJson, out var made, out _) && made!.embedded);
        AssertNoCodes(log.Lines);
    }

    [Fact]
    public async Task Kept_codes_of_a_board_the_database_no_longer_holds_get_a_new_board()
    {
        // The codes are well formed, but the folder has no database, so no board answers to them.
        Write("leaderboard.json", $$"""{"privateCode": "{{Private}}", "publicCode": "{{Public}}", "embedded": true}""");

        await using var hosting = await BoardHosting.StartAsync(data, null, log);
        var board = hosting.Board!;

        Assert.NotEqual(Private, board.privateCode);
        Assert.Equal("", await http.GetStringAsync($"{board.baseAddress}{board.publicCode}/pipe"));
        Assert.True(BoardFile.TryRead(BoardJson, out var kept, out _));
        // The new codes replace the old ones in the file; otherwise the next run would again ask
        // for a board that does not exist.
        Assert.Equal(board.privateCode, kept!.privateCode);
        Assert.Contains(log.Lines, l => l.Contains("a new board was made", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_game_s_own_board_that_cannot_start_leaves_the_run_without_a_board_and_says_so()
    {
        // A folder where the database file belongs keeps it from being opened, which makes the
        // service fail on purpose.
        Directory.CreateDirectory(Path.Combine(data, "leaderboard.db"));

        await using var hosting = await BoardHosting.StartAsync(data, null, log);

        // The failure comes back as a missing board with a problem text, not as an exception, so
        // the run can go on.
        Assert.Null(hosting.Board);
        Assert.Contains("could not start", hosting.Problem, StringComparison.Ordinal);
    }
}
