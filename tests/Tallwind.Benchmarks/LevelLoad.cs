/*
 * Fills a store directly, then starts a board service over that same store and measures it through
 * HTTP, so most timings cover the whole loopback request. The fill, the plays and the difficulty
 * figures come before the server starts, because the listings and searches need rows to work on.
 * Each measurement goes through TimeAsync, and the GET requests through GetAsync, which throws on
 * an answer other than 200 and so ends the run. The difficulty measurement bypasses the service
 * and calls the solver in process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Tallwind.Leaderboard;

namespace Tallwind.Benchmarks;

/// <summary>
/// Community levels measured on a service of this process over a store given by address: fills a new board with
/// N levels (titles of random words, 1,000 authors, counts and figures spread), then times listing pages of 24
/// tiles in each sort, searches by a title's word prefix, publishes of level 40 with its replay over loopback,
/// the difficulty figure of level 40 off its replay, and the daily level's making. Prints p50 and p99 of each.
/// <code>level-load --store sqlite:PATH|postgres:CONNECTION [--levels 100000] [--requests 1000]</code>
/// </summary>
internal static class LevelLoad
{
    public const string Command = "level-load";

    /// <summary>
    /// Words need at least three letters, because the prefix search cuts the first three; "sky"
    /// just meets that.
    /// </summary>
    private static readonly string[] Words =
    [
        "windy", "climb", "storm", "tower", "calm", "night", "spire", "ember", "frost", "gale", "drift", "peak", "hollow", "quiet", "rapid",
        "sky", "ridge", "lantern", "echo", "maze", "river", "stone", "glass", "copper", "violet", "amber", "north", "south", "zephyr", "cloud",
    ];

    public static async Task<int> RunAsync(string[] args)
    {
        // Arguments are read in pairs: a later duplicate wins and an unpaired last one is dropped.
        // --store has no default, so leaving it out throws.
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            options[args[i]] = args[i + 1];
        }
        var count = int.Parse(options.GetValueOrDefault("--levels", "100000"), CultureInfo.InvariantCulture);
        var requests = int.Parse(options.GetValueOrDefault("--requests", "1000"), CultureInfo.InvariantCulture);
        var address = options["--store"];
        IBoardStore store = address.StartsWith("sqlite:", StringComparison.Ordinal)
            ? SqliteBoardStore.Open(address["sqlite:".Length..])
            : await PostgresBoardStore.OpenAsync(address["postgres:".Length..], CancellationToken.None);
        var codes = await store.CreateBoardAsync(CancellationToken.None);
        var board = (await store.FindReadableBoardAsync(BoardCodes.Digest(codes.Public), CancellationToken.None))!.Value;

        var random = new Random(7);
        var fill = Stopwatch.StartNew();
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // 12,000 levels go in as batches of 5,000, 5,000 and 2,000.
        for (var done = 0; done < count; done += 5000)
        {
            var batch = new List<NewCommunityLevel>();
            for (var i = done; i < Math.Min(count, done + 5000); i++)
            {
                var identity = "sha256:" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(BitConverter.GetBytes(i + (long)board << 32)));
                // The index at the end keeps titles distinct. Three seven-letter words and a
                // ten-digit index make 34 characters, so the cut at 40 leaves it whole.
                var title = string.Join(' ', Enumerable.Range(0, 1 + random.Next(3)).Select(_ => Words[random.Next(Words.Length)])) + " " + i.ToString(CultureInfo.InvariantCulture);
                batch.Add(new NewCommunityLevel(board, identity, LevelCodes.FullCode(identity), "{}", title[..Math.Min(40, title.Length)],
                    "player-" + random.Next(1000).ToString(CultureInfo.InvariantCulture), new byte[32], null, null, start.AddSeconds(i * 60), "{}", 100));
            }
            await ((SqlBoardStore)store).PublishLevelsAsync(batch, CancellationToken.None);
        }
        Console.WriteLine($"filled {count} levels in {fill.Elapsed.TotalSeconds:F1} s");
        var community = (ICommunityStore)store;
        for (var i = 0; i < 3000; i++)
        {
            // Drawn ids run from 1 to count, which relies on the store numbering the filled levels
            // from 1.
            var id = 1 + random.Next(count);
            await community.CountPlayAsync(id, DateTime.UtcNow, CancellationToken.None);
        }
        for (var i = 0; i < 2000; i++)
        {
            await community.DifficultyMeasuredAsync(1 + random.Next(count), Math.Round(random.NextDouble() * 20, 2), CancellationToken.None);
        }

        // Port 0 lets the system pick a free port, so the client must take its address from the
        // started server.
        await using var server = await BoardServer.StartAsync(store, new BoardServerOptions
        {
            Urls = "http://127.0.0.1:0",
            RateLimit = 0,
            Verifier = new GameRunVerifier(),
            Quotas = new RunQuotaOptions { PerProof = 0, PerAddress = 0 },
            PublishQuotas = new RunQuotaOptions { PerProof = 0, PerAddress = 0 },
            Difficulty = new DifficultyOptions { Workers = 0 },
            Log = _ => { },
        }, CancellationToken.None);
        // The closing slash matters: relative paths such as "levels" are appended after it, while
        // without it they would replace the board code.
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseAddress, $"/v1/boards/{codes.Public}/") };

        foreach (var sort in new[] { "new", "popular", "top", "difficulty" })
        {
            await TimeAsync($"list {sort}, first pages", requests, async n => await GetAsync(http, $"levels?sort={sort}&skip={24 * (n % 10)}&take=24"));
        }
        // Each request starts from the key the one before it left here, which works because
        // TimeAsync awaits them in turn. Every hundredth call goes back to the first page, so
        // paging stays within 100 pages, or 2,400 levels; an empty page has no last element to
        // read and throws.
        string? after = null;
        await TimeAsync("list new, paged by key", requests, async n =>
        {
            var page = await GetAsync(http, $"levels?sort=new&take=24" + (after is null || n % 100 == 0 ? "" : "&after=" + Uri.EscapeDataString(after)));
            after = JsonDocument.Parse(page).RootElement.EnumerateArray().LastOrDefault().GetProperty("after").GetString();
        });
        await TimeAsync("search a title word prefix", requests, async n => await GetAsync(http, $"levels?q={Words[n % Words.Length][..3]}&take=24"));
        // For n = 1 this asks for "climb" and "dr", from words 1 and 10. The indices differ by 6n
        // + 3, which is odd and so never a multiple of the 30 words, so the two words always
        // differ.
        await TimeAsync("search two words", requests, async n => await GetAsync(http, $"levels?q={Words[n % Words.Length]}+{Words[(n * 7 + 3) % Words.Length][..2]}&take=24"));

        var level40 = GameResources.Packaged().LoadText("Levels/40")!.Trim();
        var replay40 = GameResources.Packaged().LoadText("Replays/40")!.Trim();
        await TimeAsync("publish level 40 with its replay", 20, async n =>
        {
            var proof = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes("maker")));
            // The body is the same on every call, so the timed requests send again what the
            // untimed first one sent.
            var body = $$"""{"level":{{level40}},"title":"Level forty","name":"maker","proof":"{{proof}}","run":{{replay40}},"simulationVersion":{{SimulationVersion.Current}}}""";
            using var response = await http.PostAsync("levels", new StringContent(body, Encoding.UTF8, "application/json"));
            if (response.StatusCode != HttpStatusCode.OK)
            {
                throw new InvalidOperationException(await response.Content.ReadAsStringAsync());
            }
        });

        var taps = JsonDocument.Parse(replay40).RootElement.EnumerateArray().Select(t => new Tap(t.GetProperty("frame").GetInt32(), t.GetProperty("x").GetSingle())).ToList();
        // Played once, outside the timing, to learn the frame count that Measure takes.
        var run = RunPlayer.Play(level40, new Run("", SimulationVersion.Current, new RunSetup(0), [.. taps.Select(t => new RunInput(t.frame, RunInputKind.Tap, t.x, default))]),
            RunLimits.Default);
        foreach (var threads in new[] { 1, 2 })
        {
            await TimeAsync($"difficulty of level 40 on {threads} thread(s)", 3, _ =>
            {
                Tallwind.Solving.LevelDifficulty.Measure(level40, taps, run.frames, threads, DateTime.MaxValue);
                return Task.CompletedTask;
            });
        }
        // n runs from 0 to 5, giving months 01 to 06, so no timed request repeats a day asked for
        // earlier in this run. The literal 0 before the digit holds only while n stays below 9.
        await TimeAsync("daily level made and kept", 5, async n => await GetAsync(http, $"daily/2026-0{1 + n}-15"));
        return 0;
    }

    private static async Task<string> GetAsync(HttpClient http, string path)
    {
        using var response = await http.GetAsync(path);
        var text = await response.Content.ReadAsStringAsync();
        if (response.StatusCode != HttpStatusCode.OK)
        {
            throw new InvalidOperationException($"{path}: {(int)response.StatusCode} {text}");
        }
        return text;
    }

    /// <summary>
    /// Call 0 warms up and is not timed; the calls numbered 1 to times follow one after another,
    /// never overlapping.
    /// </summary>
    private static async Task TimeAsync(string what, int times, Func<int, Task> request)
    {
        await request(0);
        var took = new List<double>(times);
        for (var n = 1; n <= times; n++)
        {
            var started = Stopwatch.GetTimestamp();
            await request(n);
            took.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        took.Sort();
        // Percentiles are picked by index from the sorted times: 1,000 give entries 500 and 990,
        // while 3 give entries 1 and 2, so p99 is then the slowest. Zero times would leave nothing
        // to index and throw.
        Console.WriteLine($"{what}: p50 {took[took.Count / 2]:F2} ms, p99 {took[Math.Min(took.Count - 1, (int)(took.Count * 0.99))]:F2} ms ({times} timed)");
    }
}
