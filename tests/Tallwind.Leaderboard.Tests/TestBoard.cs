using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

/// <summary>What the service answered: the status and the body text.</summary>
internal sealed record Answer(HttpStatusCode Status, string Body)
{
    public override string ToString() => $"{(int)Status} {Body}";
}

/// <summary>A real board service on a free loopback port over a test's store, with one board made.</summary>
internal sealed class TestBoard : IAsyncDisposable
{
    private readonly HttpClient http;

    private TestBoard(BoardServer server, BoardCodes codes, string operatorCode, long board, ManualClock clock, ConcurrentQueue<string> log)
    {
        Server = server;
        Codes = codes;
        Operator = operatorCode;
        Board = board;
        Clock = clock;
        Log = log;
        http = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public BoardServer Server { get; }

    public BoardCodes Codes { get; }

    /// <summary>The board's operator code, which deletes and clears.</summary>
    public string Operator { get; }

    /// <summary>The board's number in the store.</summary>
    public long Board { get; }

    public ManualClock Clock { get; }

    /// <summary>Every line the service logged.</summary>
    public ConcurrentQueue<string> Log { get; }

    /// <summary>
    /// Starts a service over a new store on <paramref name="data"/>; makes a board with an operator code unless
    /// <paramref name="same"/> gives another instance's.
    /// </summary>
    public static async Task<TestBoard> StartAsync(TestStore data, TestBoard? same = null, int rateLimit = 0, TimeSpan? rateLimitWindow = null,
        Func<BoardServerOptions, BoardServerOptions>? configure = null)
    {
        var store = await data.OpenAsync();
        var clock = new ManualClock();
        var log = new ConcurrentQueue<string>();
        var codes = same?.Codes ?? await store.CreateBoardAsync(CancellationToken.None);
        var board = (await store.FindReadableBoardAsync(BoardCodes.Digest(codes.Public), CancellationToken.None))!.Value;
        var operatorCode = same?.Operator;
        if (operatorCode is null)
        {
            operatorCode = BoardCodes.CreateOperator();
            await store.SetOperatorCodeAsync(board, BoardCodes.Digest(operatorCode), CancellationToken.None);
        }
        // The service starts with no connection of this set-up kept open, as a service started afresh would:
        // one kept would keep reading a SQLite file that has gone.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var options = new BoardServerOptions
        {
            Urls = "http://127.0.0.1:0",
            RateLimit = rateLimit,
            RateLimitWindow = rateLimitWindow ?? TimeSpan.FromSeconds(1),
            Clock = clock,
            Log = log.Enqueue,
        };
        options = configure?.Invoke(options) ?? options;
        return new TestBoard(await BoardServer.StartAsync(store, options, CancellationToken.None), codes, operatorCode, board, clock, log);
    }

    /// <summary>The code a <c>/lb/</c> request of <paramref name="action"/> takes: the operator's for a delete or a clear.</summary>
    public string CodeFor(string action) =>
        action.StartsWith("delete/", StringComparison.Ordinal) || action == "clear" ? Operator : Codes.Private;

    /// <summary>GETs <paramref name="path"/>, relative to the base address "/lb/".</summary>
    public async Task<Answer> GetAsync(string path)
    {
        using var response = await http.GetAsync(path);
        return new Answer(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>POSTs <paramref name="json"/> to <paramref name="path"/> under the board's "/v1/boards/{public}/".</summary>
    public Task<Answer> PostAsync(string path, string json) => PostToAsync($"/v1/boards/{Codes.Public}/{path}", json);

    /// <summary>POSTs <paramref name="json"/> to the service's <paramref name="path"/>.</summary>
    public async Task<Answer> PostToAsync(string path, string json)
    {
        using var content = new StringContent(json, Encoding.UTF8, "application/json");
        using var response = await http.PostAsync(path, content);
        return new Answer(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>GETs <paramref name="path"/> under the board's "/v1/boards/{public}/".</summary>
    public Task<Answer> GetV1Async(string path) => GetAsync($"/v1/boards/{Codes.Public}/{path}");

    /// <summary>Sends <paramref name="request"/> to a path from the service's root, such as "/v1/boards/...".</summary>
    public async Task<Answer> SendAsync(HttpRequestMessage request)
    {
        using var response = await http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        var retryAfter = response.Headers.RetryAfter?.Delta is { } delta ? $" (retry after {delta.TotalSeconds}s)" : "";
        return new Answer(response.StatusCode, body + retryAfter);
    }

    public Task<Answer> AddAsync(string name, int score) => GetAsync($"{Codes.Private}/add/{GameEscape(name)}/{score}");

    public Task<Answer> AddAsync(string name, int score, DateTime at)
    {
        Clock.UtcNow = at;
        return AddAsync(name, score);
    }

    /// <summary>The board's lines, split at line feeds.</summary>
    public async Task<string[]> LinesAsync(string suffix = "")
    {
        var answer = await GetAsync($"{Codes.Public}/pipe{suffix}");
        Assert.True(answer.Status == HttpStatusCode.OK, answer.ToString());
        return answer.Body.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The name and score of each line, in order.</summary>
    public async Task<string[]> NamesAndScoresAsync(string suffix = "") =>
        [.. (await LinesAsync(suffix)).Select(line => string.Join('|', line.Split('|')[..2]))];

    /// <summary>A name escaped as the game escapes it: UTF-8, space as '+', and these bytes as %xx.</summary>
    public static string GameEscape(string name)
    {
        const string escaped = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";
        var text = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(name))
        {
            if (b == ' ')
            {
                text.Append('+');
            }
            else if (b < 32 || b > 126 || escaped.Contains((char)b, StringComparison.Ordinal))
            {
                text.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append((char)b);
            }
        }
        return text.ToString();
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await Server.DisposeAsync();
    }
}
