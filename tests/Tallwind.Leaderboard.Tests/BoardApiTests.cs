/*
 * Checks the leaderboard's web API by sending requests to a started service and comparing status,
 * body and the board left behind; a few tests call the store directly where the timing of writes
 * matters. The tests live in an abstract class, and its two subclasses supply only the store kind,
 * so they run once over each store. A test makes its own TestStore, then a TestBoard over it, and
 * both are disposed in reverse order. The private code adds, the public code reads, and the
 * operator code deletes and clears.
 */
using System.Net;
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

/// <summary>
/// The test runner does not run an abstract class by itself; the inherited tests run through this
/// subclass and the next, so a new store kind needs a subclass of its own.
/// </summary>
public sealed class SqliteBoardApiTests() : BoardApiTests("sqlite");

public sealed class PostgresBoardApiTests() : BoardApiTests("postgres");

/// <summary>The board's web API answered by the real service, once over each store.</summary>
public abstract class BoardApiTests(string storeKind)
{
    /// <summary>
    /// A fixed UTC time, so the expected date texts do not depend on the machine's clock or time
    /// zone.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 1, 5, 12, 0, 0, DateTimeKind.Utc);

    [SkippableTheory]
    [InlineData("")]
    [InlineData("health")]
    public async Task The_base_address_and_health_answer_OK(string path)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await TestBoard.StartAsync(data);

        Assert.Equal(new Answer(HttpStatusCode.OK, "OK"), await board.GetAsync(path));
    }

    [SkippableFact]
    public async Task Health_answers_503_with_the_reason_once_the_store_has_gone_while_the_base_address_still_answers()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await TestBoard.StartAsync(data);

        // Broken only after the service has started, so this tests a store lost while serving and
        // not a failed start.
        await data.BreakAsync();
        var health = await board.GetAsync("health");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.Status);
        Assert.StartsWith("The board store does not answer: ", health.Body, StringComparison.Ordinal);
        // The prefix alone would pass the check above; the body must go on to give a reason.
        Assert.True(health.Body.Length > "The board store does not answer: ".Length, health.Body);
        // The base address must answer without touching the store, or it would fail here as health
        // does.
        Assert.Equal(new Answer(HttpStatusCode.OK, "OK"), await board.GetAsync(""));
    }

    /// <summary>
    /// The cases pin the date format: no leading zero on month, day or hour, a 12-hour clock, and
    /// midnight written as 12:00:00 AM.
    /// </summary>
    [SkippableTheory]
    [InlineData("2026-01-05T13:04:09", "1/5/2026 1:04:09 PM")]
    [InlineData("2026-12-31T00:00:00", "12/31/2026 12:00:00 AM")]
    [InlineData("2027-07-04T12:30:05", "7/4/2027 12:30:05 PM")]
    public async Task An_added_record_reads_as_a_pipe_line_with_its_UTC_date_and_rank(string at, string dateText)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await TestBoard.StartAsync(data);

        // The text carries no offset, so it is read as UTC and kept as UTC; otherwise the time
        // would not be marked as UTC.
        Assert.Equal(new Answer(HttpStatusCode.OK, "OK"), await board.AddAsync("ann", 30, DateTime.Parse(at, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal)));

        var answer = await board.GetAsync($"{board.Codes.Public}/pipe");
        // The fields are name, score, a constant 0, an empty field, date and rank. Ranks start at
        // 0, and the last line ends with a line break too.
        Assert.Equal(new Answer(HttpStatusCode.OK, $"ann|30|0||{dateText}|0\n"), answer);
    }

    [SkippableFact]
    public async Task Add_pipe_stores_the_record_and_answers_the_whole_board()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await TestBoard.StartAsync(data);
        await board.AddAsync("bob", 12, Noon);

        // The request below carries no date, so the record must take it from the service's clock;
        // one second more tells ann's date from bob's.
        board.Clock.UtcNow = Noon.AddSeconds(1);
        var answer = await board.GetAsync($"{board.Codes.Private}/add-pipe/ann/30");

        // The answer already includes the record just added, in its ranked place: 30 goes above
        // bob's 12.
        Assert.Equal(new Answer(HttpStatusCode.OK, "ann|30|0||1/5/2026 12:00:01 PM|0\nbob|12|0||1/5/2026 12:00:00 PM|1\n"), answer);
        Assert.Equal(["ann|30", "bob|12"], await board.NamesAndScoresAsync());
    }

    [SkippableFact]
    public async Task The_board_ranks_higher_scores_first_and_equal_scores_by_the_earlier_date()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await TestBoard.StartAsync(data);
        await board.AddAsync("carl", 10, Noon);
        await board.AddAsync("ann", 20, Noon.AddMinutes(10));
        // Added later, dated earlier: the date ranks it, not the order of arrival.
        await board.AddAsync("bob", 20, Noon.AddMinutes(5));
        // Ten ticks are one microsecond, so the store must keep dates at least that finely to put
        // Bob after bob. The two differ only in case and must stay separate records.
        await board.AddAsync("Bob", 20, Noon.AddMinutes(5).AddTicks(10));
        await board.AddAsync("dan", 30, Noon.AddMinutes(20));

        Assert.Equal(["dan|30", "bob|20", "Bob|20", "ann|20", "carl|10"], await board.NamesAndScoresAsync());
        // Field 5 is the rank, which runs on through equal scores: the three records with 20 get
        // 1, 2 and 3, not a shared rank.
        Assert.Equal(["0", "1", "2", "3", "4"], (await board.LinesAsync()).Select(line => line.Split('|')[5]));
    }

    /// <summary>
    /// One number is a count; two are a skip and then a count. So /1/2 skips a and gives b and c,
    /// still ranked 1 and 2. A count of 0 or a skip past the end gives no lines, not an error.
    /// </summary>
    [SkippableTheory]
    [InlineData("/2", "a|50|0", "b|40|1")]
    [InlineData("/0")]
    [InlineData("/1/2", "b|40|1", "c|30|2")]
    [InlineData("/3/10", "d|20|3", "e|10|4")]
    [InlineData("/9/2")]
    [InlineData("/0/5", "a|50|0", "b|40|1", "c|30|2", "d|20|3", "e|10|4")]
    [InlineData("", "a|50|0", "b|40|1", "c|30|2", "d|20|3", "e|10|4")]
    public async Task A_page_holds_n_lines_after_skipping_and_keeps_each_line_s_rank(string suffix, params string[] expected)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await TestBoard.StartAsync(data);
        // Added out of score order, so a page in order of arrival would fail.
        foreach (var (name, score) in new[] { ("c", 30), ("a", 50), ("e", 10), ("b", 40), ("d", 20) })
        {
            await board.AddAsync(name, score);
        }

        var lines = await board.LinesAsync(suffix);

        // The pattern always matches; it only gives the split fields a name, so that name, score
        // and rank can be picked from one split.
        Assert.Equal(expected, lines.Select(line => line.Split('|') is var f ? $"{f[0]}|{f[1]}|{f[5]}" : ""));
    }

    /// <summary>
    /// Negative numbers are refused like letters, in either place, and 99999999999 is refused
    /// because it does not fit an int.
    /// </summary>
    [SkippableTheory]
    [InlineData("pipe/x")]
    [InlineData("pipe/-1")]
    [InlineData("pipe/1/x")]
    [InlineData("pipe/-2/3")]
    [InlineData("pipe/99999999999")]
    public async Task A_page_with_a_count_that_is_not_a_whole_number_answers_400(string suffix)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await TestBoard.StartAsync(data);

        var answer = await board.GetAsync($"{board.Codes.Public}/{suffix}");

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.DoesNotContain('\n', answer.Body);
    }

    [SkippableFact]
    public async Task A_name_already_held_keeps_the_higher_score_and_the_date_of_that_score()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await TestBoard.StartAsync(data);

        await board.AddAsync("ann", 12, Noon);
        await board.AddAsync("ann", 5, Noon.AddHours(1));
        Assert.Equal(["ann|12|0||1/5/2026 12:00:00 PM|0"], await board.LinesAsync());

        // An equal score an hour or more later must not move the date, since the earlier date wins
        // ties and the player would lose rank by posting again.
        await board.AddAsync("ann", 12, Noon.AddHours(2));
        Assert.Equal(["ann|12|0||1/5/2026 12:00:00 PM|0"], await board.LinesAsync());

        // Only a higher score replaces the record, and then score and date change together.
        await board.AddAsync("ann", 40, Noon.AddHours(3));
        Assert.Equal(["ann|40|0||1/5/2026 3:00:00 PM|0"], await board.LinesAsync());
    }

    // Each write is "name score" (an add), "-name" (a delete) or "clear"; each expected line is
    // name|score|the write (its index) whose date the record keeps.
    [SkippableTheory]
    [InlineData(new[] { "ann 5", "ann 9", "ann 9", "ann 3" }, new[] { "ann|9|1" })]
    [InlineData(new[] { "ann 2", "ann 2" }, new[] { "ann|2|0" })]
    [InlineData(new[] { "ann 7", "bob 1", "ann 1", "ann 8", "ann 4", "ann 8" }, new[] { "ann|8|3", "bob|1|1" })]
    [InlineData(new[] { "ann 5", "-ann", "ann 3" }, new[] { "ann|3|2" })]
    [InlineData(new[] { "ann 5", "bob 6", "clear", "cid 1", "ann 2" }, new[] { "ann|2|4", "cid|1|3" })]
    [InlineData(new[] { "ann 5", "-ann", "-ann", "bob 1", "-bob" }, new string[0])]
    public async Task Writes_committed_together_leave_what_they_would_one_after_another(string[] writes, string[] expected)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        // Calls the store without the web service, so writes can be started in a known order
        // without waiting for answers.
        await using var store = await data.OpenAsync();
        var ct = CancellationToken.None;
        var board = await BoardOf(store, await store.CreateBoardAsync(ct));
        // The write that keeps the store busy goes to a second board, so it never shows in the
        // records compared below.
        var other = await BoardOf(store, await store.CreateBoardAsync(ct));

        // A write ahead of them keeps the store busy committing while they all queue behind it.
        var pending = new List<Task> { store.AddAsync(other, "first", 1, Noon, ct) };
        foreach (var (write, i) in writes.Select((write, i) => (write, i)))
        {
            // Each write is dated its index in minutes after Noon, so a stored date tells which
            // write it came from.
            var at = Noon.AddMinutes(i);
            // The tasks are started in order but not awaited, so later writes can queue behind
            // earlier ones. In a delete the list pattern takes the name after the dash: "-ann"
            // deletes ann.
            pending.Add(write switch
            {
                "clear" => store.ClearAsync(board, ct),
                ['-', .. var name] => store.DeleteAsync(board, name, ct),
                _ => store.AddAsync(board, write.Split(' ')[0], int.Parse(write.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), at, ct),
            });
        }
        await Task.WhenAll(pending);

        var records = await store.ReadAsync(board, 0, int.MaxValue, ct);
        // Turns the date back into the write's index. In the third case ann reaches 8 at write 3
        // and posts 8 again at write 5, so the line is ann|8|3.
        Assert.Equal(expected, records.Select(r => $"{r.Name}|{r.Score}|{(r.Recorded - Noon).TotalMinutes}"));
    }

    [SkippableFact]
    public async Task A_record_the_store_refuses_fails_alone_and_those_committed_with_it_are_stored()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var store = await data.OpenAsync();
        var ct = CancellationToken.None;
        var board = await BoardOf(store, await store.CreateBoardAsync(ct));
        // Set before anything is queued, so that eve's write is refused when the group is
        // committed.
        await data.RefuseRecordsOfAsync("eve");

        // Held back until all are queued, so they are committed together.
        var names = new[] { "ann", "bob", "eve", "cid", "dee" };
        var pending = new List<Task>();
        await using (await data.HoldWritesAsync())
        {
            // AddRange runs the lazy Select here, so all five writes start inside the hold. They
            // are awaited only after the block, because they cannot finish while it lasts.
            pending.AddRange(names.Select((name, i) => store.AddAsync(board, name, i + 1, Noon, ct)));
        }

        // Index 2 is eve. DbException is the common base of database provider exceptions, so one
        // check serves both stores.
        await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => pending[2]);
        // Awaiting the other four throws if the refusal spread to any of them.
        await Task.WhenAll(pending.Where((_, i) => i != 2));
        var records = await store.ReadAsync(board, 0, int.MaxValue, ct);
        // Scores are the index plus one, so the missing 3 is eve's.
        Assert.Equal(["dee|5", "cid|4", "bob|2", "ann|1"], records.Select(r => $"{r.Name}|{r.Score}"));
    }

    /// <summary>
    /// Finds the id that the store's methods take, by the digest of the private code; when the
    /// lookup finds no board the result is -1.
    /// </summary>
    private static async Task<long> BoardOf(IBoardStore store, BoardCodes codes) =>
        (await store.FindWritableBoardAsync(BoardCodes.Digest(codes.Private), CancellationToken.None)).GetValueOrDefault(-1);

    /// <summary>
    /// The names are already escaped as they would stand in an address. Among the less plain cases,
    /// + is read as a space, so +++ is blank; %ff and a lone %c3 are not valid UTF-8; a bare slash
    /// makes an extra segment, so the reason shows the address form; 2147483648 is one more than an
    /// int holds; and %2b3 is +3, refused for its sign.
    /// </summary>
    [SkippableTheory]
    [InlineData("", "5", "empty")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "5", "longer than 32")]
    [InlineData("a%7cb", "5", "'|'")]
    [InlineData("a|b", "5", "'|'")]
    [InlineData("a%0ab", "5", "line break")]
    [InlineData("a%0db", "5", "line break")]
    [InlineData("tab%09", "5", "control character")]
    [InlineData("del%7f", "5", "control character")]
    [InlineData("sep%e2%80%a8", "5", "line break")]
    [InlineData("bad%ff", "5", "UTF-8")]
    [InlineData("cut%c3", "5", "UTF-8")]
    [InlineData("a/b", "5", "/add/{name}/{score}")]
    [InlineData("bob", "-1", "whole number")]
    [InlineData("bob", "2147483648", "whole number")]
    [InlineData("bob", "1.5", "whole number")]
    [InlineData("bob", "%2b3", "whole number")]
    [InlineData("bob", "1e3", "whole number")]
    [InlineData("bob", "", "whole number")]
    [InlineData("a%00b", "5", "control character")]
    [InlineData("evil%e2%80%aegnp.exe", "5", "U+202E, which turns the direction")]
    [InlineData("a%e2%81%a6b", "5", "U+2066, which turns the direction")]
    [InlineData("a%e2%80%8fb", "5", "U+200F, which turns the direction")]
    [InlineData("Bob%e2%80%8b", "5", "U+200B, an invisible formatting character")]
    [InlineData("a%e2%80%8db", "5", "U+200D, an invisible formatting character")]
    [InlineData("a%c2%adb", "5", "U+00AD, an invisible formatting character")]
    [InlineData("%ef%bb%bfBob", "5", "U+FEFF, an invisible formatting character")]
    [InlineData("a%c2%a0b", "5", "U+00A0: the only space allowed is U+0020")]
    [InlineData("a%e2%80%83b", "5", "U+2003: the only space allowed is U+0020")]
    [InlineData("a%e3%80%80b", "5", "U+3000: the only space allowed is U+0020")]
    [InlineData("a%e2%80%a9b", "5", "line break")]
    [InlineData("+", "5", "blank")]
    [InlineData("+++", "5", "blank")]
    [MemberData(nameof(OverlongNames))]
    public async Task A_bad_name_or_score_answers_400_with_a_one_line_reason_and_stores_nothing(string name, string score, string reason)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await TestBoard.StartAsync(data);

        // Both ways of adding must refuse alike; add-pipe must give the reason and not the board.
        foreach (var action in new[] { "add", "add-pipe" })
        {
            // The address is built by hand because the name is escaped already; escaping it again
            // would turn %7c into harmless text.
            var answer = await board.GetAsync($"{board.Codes.Private}/{action}/{name}/{score}");

            Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
            Assert.Contains(reason, answer.Body, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', answer.Body);
        }
        Assert.Empty(await board.LinesAsync());
    }

    /// <summary>Names of 10,000 characters, one, two and four bytes each: each answered with its reason, not an empty 414.</summary>
    public static TheoryData<string, string, string> OverlongNames => new()
    {
        { new string('a', 10_000), "5", "longer than 32" },
        { string.Concat(Enumerable.Repeat("%c3%a9", 10_000)), "5", "longer than 32" },
        { string.Concat(Enumerable.Repeat("%f0%9f%99%82", 10_000)), "5", "longer than 32" },
    };

    [SkippableFact]
    public async Task A_NUL_escape_that_arrives_a_byte_at_a_time_is_answered_with_its_reason_as_is_the_next_request()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await TestBoard.StartAsync(data);
        // NoDelay stops the system from gathering small writes into one packet, which would undo
        // sending a byte at a time.
        using var client = new System.Net.Sockets.TcpClient { NoDelay = true };
        await client.ConnectAsync(board.Server.BaseAddress.Host, board.Server.BaseAddress.Port);
        var connection = client.GetStream();
        // Ends with an empty line, which closes the request's headers.
        var host = $"Host: {board.Server.BaseAddress.Authority}\r\n\r\n";

        // Sends the bytes one by one, so the service can meet %00 cut at any point, with only % or
        // %0 received so far.
        foreach (var b in System.Text.Encoding.ASCII.GetBytes($"GET /lb/{board.Codes.Private}/add/a%00b/5 HTTP/1.1\r\n{host}"))
        {
            await connection.WriteAsync(new[] { b });
            await connection.FlushAsync();
        }
        // Sent on the same connection, so it gets its answer only if the first request was read to
        // its exact end and the connection was left open.
        await connection.WriteAsync(System.Text.Encoding.ASCII.GetBytes($"GET /lb/{board.Codes.Private}/add/ann/5 HTTP/1.1\r\n{host}"));
        // One reader serves both answers: it reads ahead, so a second reader would miss what the
        // first had already buffered.
        var answers = new StreamReader(connection);
        var first = await ReadAnswerAsync(answers);
        var second = await ReadAnswerAsync(answers);

        Assert.StartsWith("HTTP/1.1 400", first.Head, StringComparison.Ordinal);
        Assert.Contains("control character", first.Body, StringComparison.Ordinal);
        Assert.Equal(("HTTP/1.1 200 OK", "OK"), (second.Head, second.Body));
        Assert.Equal(["ann|5"], await board.NamesAndScoresAsync());
    }

    /// <summary>
    /// Reads one answer and leaves the reader at the start of the next: status line, headers up to
    /// the empty line, then as many characters as Content-Length says. That header counts bytes, so
    /// the body must be ASCII. Without the header the body is empty.
    /// </summary>
    private static async Task<(string Head, string Body)> ReadAnswerAsync(StreamReader answers)
    {
        var head = (await answers.ReadLineAsync())!;
        var length = 0;
        for (var line = await answers.ReadLineAsync(); !string.IsNullOrEmpty(line); line = await answers.ReadLineAsync())
        {
            // Header names are not case-sensitive in HTTP.
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
            {
                length = int.Parse(line["Content-Length:".Length..], System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        var body = new char[length];
        // Waits until the buffer is full or the stream ends; a plain read may return with only
        // part of the body.
        await answers.ReadBlockAsync(body);
        return (head, new string(body));
    }

    /// <summary>
    /// The name %41 must come back as those three characters, not as A, which shows that it is
    /// decoded just once. The letters and digits from a to 5 make exactly 32, the longest allowed.
    /// The emoji take two UTF-16 units each and pass 32 units, yet are accepted, so the limit does
    /// not count units.
    /// </summary>
    [SkippableTheory]
    [InlineData("a b")]
    [InlineData("ann&bob")]
    [InlineData("50%")]
    [InlineData("x/y")]
    [InlineData("+plus+")]
    [InlineData("%41")]
    [InlineData(" lead and trail ")]
    [InlineData("été")]
    [InlineData("名前")]
    [InlineData("🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂")]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345")]
    [InlineData("@&;:<>=?\"'\\!#$,{}^[]`")]
    [InlineData("Zoë [x]^_`.")]
    [InlineData("a  b")]
    [InlineData("👨🏽")]
    public async Task A_name_escaped_as_the_game_escapes_it_is_stored_as_typed_and_deleted_by_it(string name)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await TestBoard.StartAsync(data);

        Assert.Equal(new Answer(HttpStatusCode.OK, "OK"), await board.AddAsync(name, 7));
        Assert.Equal([name + "|7"], await board.NamesAndScoresAsync());

        // Deleting goes through the same escaping, so it must decode to the very name that was
        // stored, spaces and slashes included.
        Assert.Equal(new Answer(HttpStatusCode.OK, "OK"), await board.GetAsync($"{board.Operator}/delete/{TestBoard.GameEscape(name)}"));
        Assert.Empty(await board.LinesAsync());
    }

    /// <summary>
    /// Besides codes that belong to no board, this covers a real code used for the wrong job
    /// (public to write, private to read), in the wrong case, or cut short, and the word health in
    /// a code's place.
    /// </summary>
    [SkippableTheory]
    [InlineData("{otherPrivate}/add/bob/1")]
    [InlineData("{otherPrivate}/add-pipe/bob/1")]
    [InlineData("{otherPrivate}/delete/ann")]
    [InlineData("{otherPrivate}/clear")]
    [InlineData("{public}/add/bob/1")]
    [InlineData("{public}/clear")]
    [InlineData("{privateUpper}/add/bob/1")]
    [InlineData("{privateShort}/add/bob/1")]
    [InlineData("{otherPublic}/pipe")]
    [InlineData("{otherPublic}/pipe/5")]
    [InlineData("{otherPublic}/pipe/0/5")]
    [InlineData("{publicUpper}/pipe")]
    [InlineData("{private}/pipe")]
    [InlineData("health/pipe")]
    public async Task An_unknown_code_answers_404_and_changes_nothing(string template)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await TestBoard.StartAsync(data);
        await board.AddAsync("ann", 9);
        // Creates well-formed codes without storing a board for them.
        var other = BoardCodes.Create();
        // Attribute arguments must be constants, while codes are made at run time, so the
        // templates name them in braces and they are filled in here. A private code must be longer
        // than 43 characters for the short one to differ from it.
        var path = template
            .Replace("{otherPrivate}", other.Private, StringComparison.Ordinal)
            .Replace("{otherPublic}", other.Public, StringComparison.Ordinal)
            .Replace("{privateUpper}", board.Codes.Private.ToUpperInvariant(), StringComparison.Ordinal)
            .Replace("{privateShort}", board.Codes.Private[..43], StringComparison.Ordinal)
            .Replace("{publicUpper}", board.Codes.Public.ToUpperInvariant(), StringComparison.Ordinal)
            .Replace("{private}", board.Codes.Private, StringComparison.Ordinal)
            .Replace("{public}", board.Codes.Public, StringComparison.Ordinal);

        Assert.Equal(HttpStatusCode.NotFound, (await board.GetAsync(path)).Status);
        // Also guards the writes: neither bob's record nor the removal of ann's may have slipped
        // through before the 404.
        Assert.Equal(["ann|9"], await board.NamesAndScoresAsync());
    }

    [SkippableFact]
    public async Task Delete_removes_one_record_and_clear_removes_them_all()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await TestBoard.StartAsync(data);
        await board.AddAsync("ann", 3);
        await board.AddAsync("bob", 2);
        await board.AddAsync("Ann", 1);

        Assert.Equal(new Answer(HttpStatusCode.OK, "OK"), await board.GetAsync($"{board.Operator}/delete/ann"));
        // Names are matched by case, so deleting ann leaves Ann.
        Assert.Equal(["bob|2", "Ann|1"], await board.NamesAndScoresAsync());
        // Deleting a name the board does not hold still answers OK, so a delete can be repeated.
        Assert.Equal(new Answer(HttpStatusCode.OK, "OK"), await board.GetAsync($"{board.Operator}/delete/nobody"));

        Assert.Equal(new Answer(HttpStatusCode.OK, "OK"), await board.GetAsync($"{board.Operator}/clear"));
        Assert.Empty(await board.LinesAsync());
    }

    [SkippableFact]
    public async Task Boards_keep_their_records_apart_and_one_made_while_serving_is_served_at_once()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await TestBoard.StartAsync(data);
        await board.AddAsync("ann", 3);

        // Another process (board create) making a board in the same store.
        BoardCodes other;
        var otherOperator = BoardCodes.CreateOperator();
        await using (var operatorStore = await data.OpenAsync())
        {
            other = await operatorStore.CreateBoardAsync(CancellationToken.None);
            // The store is given only the digest of the operator code; the code itself is kept
            // here for the request below.
            await operatorStore.SetOperatorCodeAsync(await BoardOf(operatorStore, other), BoardCodes.Digest(otherOperator), CancellationToken.None);
        }

        // The service was running before this board existed, so it must look codes up in the store
        // and not in a list read at start. An empty board is an empty body with 200.
        Assert.Equal(new Answer(HttpStatusCode.OK, ""), await board.GetAsync($"{other.Public}/pipe"));
        Assert.Equal(new Answer(HttpStatusCode.OK, "OK"), await board.GetAsync($"{other.Private}/add/bob/4"));
        Assert.Equal(new Answer(HttpStatusCode.OK, "OK"), await board.GetAsync($"{otherOperator}/clear"));
        // The other board's clear must not reach this one.
        Assert.Equal(["ann|3"], await board.NamesAndScoresAsync());
    }

    [SkippableFact]
    public async Task Instances_starting_together_on_fresh_data_all_make_or_find_the_same_tables()
    {
        await using var data = await TestStore.CreateAsync(storeKind);

        // Task.Run gives each opening its own work item, so they overlap even if opening does its
        // work without yielding.
        var stores = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(data.OpenAsync)));
        try
        {
            // Made through one store and looked up through all eight, which fails if any of them
            // ended up with tables of its own.
            var codes = await stores[0].CreateBoardAsync(CancellationToken.None);
            foreach (var store in stores)
            {
                Assert.NotNull(await store.FindReadableBoardAsync(BoardCodes.Digest(codes.Public), CancellationToken.None));
            }
        }
        finally
        {
            foreach (var store in stores)
            {
                await store.DisposeAsync();
            }
        }
    }

    [SkippableFact]
    public async Task Many_writers_on_two_instances_over_one_store_lose_nothing()
    {
        const int writers = 16;
        const int addsEach = 40;
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var first = await TestBoard.StartAsync(data);
        // Given the first instance so that both serve the same board, which lets the first read
        // what the second wrote.
        await using var second = await TestBoard.StartAsync(data, first);

        await Task.WhenAll(Enumerable.Range(0, writers).Select(writer => Task.Run(async () =>
        {
            // Even writers post to the first instance and odd ones to the second, eight each.
            var instance = writer % 2 == 0 ? first : second;
            for (var i = 0; i < addsEach; i++)
            {
                // Scores stay distinct because i is below 1000: writer 3's eighth add is w3-7 with
                // 3007.
                Assert.Equal(new Answer(HttpStatusCode.OK, "OK"), await instance.AddAsync($"w{writer}-{i}", writer * 1000 + i));
                // Everyone raises one shared name too: the highest post must win, whatever the order.
                Assert.Equal(new Answer(HttpStatusCode.OK, "OK"), await instance.AddAsync("shared", writer * 1000 + i));
            }
        })));

        // ToDictionary throws on a repeated key, so this also proves that no name has two records,
        // shared included.
        var scores = (await first.NamesAndScoresAsync()).Select(line => line.Split('|')).ToDictionary(f => f[0], f => int.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture));
        // 16 writers with 40 names each, plus the shared one, make 641.
        Assert.Equal(writers * addsEach + 1, scores.Count);
        for (var writer = 0; writer < writers; writer++)
        {
            for (var i = 0; i < addsEach; i++)
            {
                Assert.Equal(writer * 1000 + i, scores[$"w{writer}-{i}"]);
            }
        }
        // The highest shared post is the last writer's last: 15 * 1000 + 39 = 15039.
        Assert.Equal((writers - 1) * 1000 + addsEach - 1, scores["shared"]);
    }

    [SkippableFact]
    public async Task The_log_has_a_line_per_request_and_never_a_code()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await TestBoard.StartAsync(data);
        var (write, read) = (board.Codes.Private, board.Codes.Public);

        // Mixes requests that succeed, are refused or match no address, since a code must be
        // hidden from the log in all of these cases.
        foreach (var path in new[]
        {
            $"{write}/add/ann/5", $"{write}/add-pipe/bob/6", $"{write}/add/a%7cb/1", $"{write}/add/ann/-1", $"{write}/delete/ann",
            $"{write}/clear", $"{read}/pipe", $"{read}/pipe/1", $"{read}/pipe/0/1", $"{read}/pipe/x", $"{read}/add/ann/1",
            $"{write}/pipe", $"{write.ToUpperInvariant()}/add/ann/1", $"x/{write}/{read}", "health",
            $"{board.Operator}/delete/ann", $"{board.Operator}/clear", $"/v1/boards/{read}/names/ann",
        })
        {
            // The answers do not matter here, only the lines they leave in the log.
            await board.GetAsync(path);
        }

        var log = board.Log.ToArray();
        Assert.Contains(log, line => line.Contains("GET /lb/***/add/ann/5 200", StringComparison.Ordinal));
        Assert.Contains(log, line => line.Contains("GET /lb/***/pipe/0/1 200", StringComparison.Ordinal));
        // From the address x/private/public: where the form is unknown, all its segments are
        // masked, even the harmless x.
        Assert.Contains(log, line => line.Contains("GET /lb/***/***/*** 404", StringComparison.Ordinal));
        Assert.Contains(log, line => line.Contains("GET /lb/health 200", StringComparison.Ordinal));
        // Case is ignored because one request sends the private code in capitals, and that form
        // must not be logged either.
        Assert.All(log, line =>
        {
            Assert.DoesNotContain(write, line, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(read, line, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(board.Operator, line, StringComparison.OrdinalIgnoreCase);
        });
    }
}
