/*
 * Answers the game's board requests from memory, so that tests can drive online play without a
 * network. GetAsync and PostJsonAsync note the request and hand the work of answering it to
 * Answer, which does it at once or, while Hold is set, queues it until Release. That work picks
 * its answer by address in Get or Post, trying the branches from top to bottom, with KnownRecords
 * asked first about a level's records. State is read when the work runs, so a test can change
 * Levels, Records or Offline between a held request and its release.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tallwind.Platform;

namespace Tallwind.Tests.Online;

/// <summary>
/// A board answering the community levels API from memory: listings (in the order levels were added, paged by
/// skip and take, searched by a word of the title or author), levels and their tiles by code, the daily level, and the posts of
/// publishing, likes, reports, plays and runs. It notes every request, can go offline and can hold its answers.
/// </summary>
internal sealed class FakeCommunityBoard : IHttpRequests
{
    public const string BaseAddress = "http://board.test/lb/";
    public const string PublicCode = "0123456789abcdef01234567";
    public const string Api = "http://board.test/v1/boards/" + PublicCode;

    /// <summary>
    /// Runs parallel to heldWork: entry i here is completed with the result of entry i there, so
    /// both lists must be added to and cleared together.
    /// </summary>
    private readonly List<TaskCompletionSource<HttpAnswer>> heldAnswers = new();
    private readonly List<Func<HttpAnswer>> heldWork = new();

    public OnlineBoard Board { get; } = new(BaseAddress, "Priv_ate-Code0123456789abcdefghijklmnopqrstu", PublicCode);

    public List<(string code, string title, string author, string text)> Levels { get; } = new();

    public List<string> Requests { get; } = new();

    public List<(string address, JsonObject body)> Posts { get; } = new();

    /// <summary>
    /// Read when an answer is worked out, not when the request is made: a request held while online
    /// fails if this is set before Release.
    /// </summary>
    public bool Offline { get; set; }

    /// <summary>
    /// Clearing this lets later requests through at once but leaves the queued ones waiting; they
    /// complete in Release.
    /// </summary>
    public bool Hold { get; set; }

    /// <summary>The answer to a publish; by default the level's code, "LEVEL" and a number.</summary>
    public Func<JsonObject, HttpAnswer>? AnswerPublish { get; set; }

    /// <summary>The daily level's code, or "" for none yet.</summary>
    public string DailyCode { get; set; } = "";

    /// <summary>The answer to a run; by default accepted.</summary>
    public HttpAnswer RunAnswer { get; set; } = new(true, 200, """{"accepted":true,"frames":100,"best":100,"rank":3}""", "");

    public int Held => heldAnswers.Count;

    /// <summary>Records with their runs by level identity, fewest frames first; a level not here has Ann's record of 600 frames without a run.</summary>
    public Dictionary<string, List<(string name, int frames, string run)>> Records { get; } = new();

    public void Add(string code, string title, string author, string text) => Levels.Add((code, title, author, text));

    public void Release()
    {
        // Both lists are copied and emptied before any answer is set, because SetResult may run
        // the waiting code at once, and that code may send a new request. With Hold still set,
        // such a request waits for the next Release.
        var answers = heldAnswers.ToArray();
        var work = heldWork.ToArray();
        heldAnswers.Clear();
        heldWork.Clear();
        for (var i = 0; i < answers.Length; i++)
        {
            answers[i].SetResult(work[i]());
        }
    }

    /// <summary>
    /// Matches the end of the address, so "/plays" gathers the plays of all levels, while
    /// "/levels/CODE/plays" gathers those of one. The result is lazy: enumerating it again later
    /// also sees posts made since.
    /// </summary>
    public IEnumerable<JsonObject> PostsTo(string tail) => Posts.Where(p => p.address.EndsWith(tail, StringComparison.Ordinal)).Select(p => p.body);

    public Task<HttpAnswer> GetAsync(string address)
    {
        // Noted before answering, so requests that fail offline or are still held are listed too.
        Requests.Add(address);
        return Answer(() => Get(address));
    }

    public Task<HttpAnswer> PostJsonAsync(string address, string json)
    {
        Requests.Add("POST " + address);
        // The cast makes a JSON array or bare value throw here, in the caller, rather than come
        // back as a failed answer.
        var body = (JsonObject)JsonNode.Parse(json)!;
        Posts.Add((address, body));
        return Answer(() => Post(address, body));
    }

    private Task<HttpAnswer> Answer(Func<HttpAnswer> work)
    {
        if (!Hold)
        {
            return Task.FromResult(Offline ? HttpAnswer.Failed("The request failed (ConnectionError)") : work());
        }
        var pending = new TaskCompletionSource<HttpAnswer>();
        heldAnswers.Add(pending);
        heldWork.Add(() => Offline ? HttpAnswer.Failed("The request failed (ConnectionError)") : work());
        return pending.Task;
    }

    /// <summary>Names bound to another player: a claim of one is refused as taken.</summary>
    public HashSet<string> TakenNames { get; } = new(StringComparer.OrdinalIgnoreCase);

    private HttpAnswer Get(string address)
    {
        if (address == BaseAddress + PublicCode + "/pipe")
        {
            return new HttpAnswer(true, 200, "", "");
        }
        if (address.StartsWith(Api + "/levels?", StringComparison.Ordinal))
        {
            var query = System.Web.HttpUtility.ParseQueryString(new Uri(address).Query);
            var q = query["q"] ?? "";
            var skip = int.Parse(query["skip"] ?? "0", System.Globalization.CultureInfo.InvariantCulture);
            var take = int.Parse(query["take"] ?? "24", System.Globalization.CultureInfo.InvariantCulture);
            // The search comes before the paging, so skip counts matches: with 30 matches, skip=24
            // and take=24 give 6 rows. The index i restarts on each page; even rows get a
            // difficulty and odd rows null, so one page shows both.
            var rows = Levels
                .Where(l => q.Length == 0 || l.title.Contains(q, StringComparison.OrdinalIgnoreCase) || l.author.Contains(q, StringComparison.OrdinalIgnoreCase))
                .Skip(skip).Take(take)
                .Select((l, i) => new { l.code, l.title, l.author, difficulty = i % 2 == 0 ? (double?)2.5 : null, clearRate = 0.25, likes = i, plays = 10, record = new { name = "Ann", frames = 600 } });
            return new HttpAnswer(true, 200, JsonSerializer.Serialize(rows), "");
        }
        if (address.StartsWith(Api + "/daily/", StringComparison.Ordinal))
        {
            // Levels holds value tuples, so no match gives a default tuple whose code is null,
            // which is what the test below looks for.
            var daily = Levels.FirstOrDefault(l => l.code == DailyCode);
            return daily.code is null
                ? HttpAnswer.Failed("Not Found", 404)
                : new HttpAnswer(true, 200, JsonSerializer.Serialize(new { code = daily.code, level = LevelIdentity.Of(LevelData.FromJson(daily.text)!) }), "");
        }
        // Must stand before the fixed record below, which would otherwise answer for levels that
        // have their own entry. A null from KnownRecords falls through to it.
        if (address.StartsWith(Api + "/levels/", StringComparison.Ordinal) && address.Contains("/records", StringComparison.Ordinal)
            && KnownRecords(address[(Api + "/levels/").Length..]) is { } known)
        {
            return known;
        }
        if (address.StartsWith(Api + "/levels/", StringComparison.Ordinal) && address.EndsWith("/records?skip=0&take=1", StringComparison.Ordinal))
        {
            return new HttpAnswer(true, 200, """[{"rank":1,"name":"Ann","frames":600,"livesLost":0,"powerUps":[],"revived":false,"simulationVersion":1,"at":"2026-12-25T10:00:00Z"}]""", "");
        }
        // Must come before the plain level branch, which would read "CODE/about" as a code and
        // answer 404.
        if (address.StartsWith(Api + "/levels/", StringComparison.Ordinal) && address.EndsWith("/about", StringComparison.Ordinal))
        {
            var code = Uri.UnescapeDataString(address[(Api + "/levels/").Length..^"/about".Length]);
            var level = Levels.FirstOrDefault(l => l.code == code);
            return level.code is null ? HttpAnswer.Failed("Not Found", 404) : new HttpAnswer(true, 200, JsonSerializer.Serialize(new { level.code, level.title, level.author, likes = 2, plays = 5 }), "");
        }
        if (address.StartsWith(Api + "/levels/", StringComparison.Ordinal) && !address.Contains("/records", StringComparison.Ordinal))
        {
            var code = Uri.UnescapeDataString(address[(Api + "/levels/").Length..]);
            var level = Levels.FirstOrDefault(l => l.code == code);
            return level.code is null ? HttpAnswer.Failed("Not Found", 404) : new HttpAnswer(true, 200, level.text, "");
        }
        return HttpAnswer.Failed("Not Found", 404);
    }

    /// <summary>
    /// Takes the address after "/levels/": "ID/records/Ann" splits into the key "ID" and the tail
    /// "records/Ann". Null means the level has no entry; an entry with an empty list gives an empty
    /// listing instead, which is how a test gets a level without a record.
    /// </summary>
    private HttpAnswer? KnownRecords(string rest)
    {
        var slash = rest.IndexOf('/', StringComparison.Ordinal);
        if (!Records.TryGetValue(Uri.UnescapeDataString(rest[..slash]), out var list))
        {
            return null;
        }
        var tail = rest[(slash + 1)..];
        if (tail == "records?skip=0&take=1")
        {
            var rows = list.Take(1).Select(r => new { rank = 1, r.name, r.frames, livesLost = 0, powerUps = Array.Empty<string>(), revived = false, simulationVersion = 1, at = "2026-12-25T10:00:00Z" });
            return new HttpAnswer(true, 200, JsonSerializer.Serialize(rows), "");
        }
        var name = Uri.UnescapeDataString(tail["records/".Length..]);
        foreach (var r in list.Where(r => r.name == name))
        {
            // The run is JSON already and goes in as it is, while the name is serialized to get
            // its quotes and escapes. The first entry of that name answers.
            return new HttpAnswer(true, 200, $$"""{"rank":1,"name":{{JsonSerializer.Serialize(r.name)}},"frames":{{r.frames}},"livesLost":0,"powerUps":[],"revived":false,"simulationVersion":1,"at":"2026-12-25T10:00:00Z","run":{{r.run}}}""", "");
        }
        return HttpAnswer.Failed("Not Found", 404);
    }

    private HttpAnswer Post(string address, JsonObject body)
    {
        if (address == Api + "/levels")
        {
            // Without AnswerPublish, each publish gets this same code, and the level is not added
            // to Levels.
            return AnswerPublish?.Invoke(body) ?? new HttpAnswer(true, 200, """{"code":"7K3M9QX2PD","level":"sha256:00"}""", "");
        }
        if (address == Api + "/names")
        {
            return TakenNames.Contains((string)body["name"]!)
                ? HttpAnswer.Failed("Conflict", 409) with { refusal = """{"reason":"name taken"}""" }
                : new HttpAnswer(true, 200, JsonSerializer.Serialize(new { name = (string)body["name"]!, status = "yours" }), "");
        }
        if (address == Api + "/runs")
        {
            return RunAnswer;
        }
        // Any other post under a level's address is accepted without checking that the code
        // exists.
        return address.StartsWith(Api + "/levels/", StringComparison.Ordinal) ? new HttpAnswer(true, 200, "{}", "") : HttpAnswer.Failed("Not Found", 404);
    }
}
