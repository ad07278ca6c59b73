using System.Globalization;
using System.Net;
using Tallwind.Platform;

namespace Tallwind.Tests.Leaderboard;

/// <summary>
/// A board service answering at once from memory, as the board's web API would: it notes every address
/// asked for, can go offline, answer a text of its own, or hold its answers until released.
/// </summary>
internal sealed class FakeBoard : IHttpRequests
{
    public const string BaseAddress = "http://board.test/lb/";
    public const string PrivateCode = "Priv_ate-Code0123456789abcdefghijklmnopqrstu";
    public const string PublicCode = "0123456789abcdef01234567";

    private readonly List<(TaskCompletionSource<HttpAnswer> answer, string address)> held = new();

    public OnlineBoard Board { get; } = new(BaseAddress, PrivateCode, PublicCode);

    /// <summary>The records in the order the board answers them.</summary>
    public List<(string name, int score)> Records { get; } = new();

    public List<string> Requests { get; } = new();

    public bool Offline { get; set; }

    /// <summary>Answers every board read with this text instead of the records.</summary>
    public string? PipeText { get; set; }

    public bool HoldAnswers { get; set; }

    /// <summary>Whether the board answers the newer API at /v1/ beside /lb/; without it every /v1/ address is 404.</summary>
    public bool SpeaksV1 { get; set; }

    public const string V1Board = "http://board.test/v1/boards/" + PublicCode;

    /// <summary>Bound names, by their folded form, with the proof each is bound to.</summary>
    public Dictionary<string, string> BoundNames { get; } = new(StringComparer.Ordinal);

    /// <summary>The JSON bodies posted, with their addresses, in order.</summary>
    public List<(string address, string body)> JsonPosts { get; } = new();

    /// <summary>Answers a post of the newer API instead of the board's own rules (a run's post, for one).</summary>
    public Func<string, string, HttpAnswer>? AnswerPost { get; set; }

    /// <summary>Answers a read of the newer API the board's own rules do not cover (a level's records).</summary>
    public Func<string, HttpAnswer>? AnswerGet { get; set; }

    public static string Fold(string name) => name.Normalize(System.Text.NormalizationForm.FormKC).ToUpperInvariant();

    public int Held => held.Count;

    public void Add(string name, int score) => Records.Add((name, score));

    /// <summary>The posts of records, as (name, score) after undoing the escaping.</summary>
    public IEnumerable<(string name, int score)> Posts =>
        Requests.Where(r => r.StartsWith(BaseAddress + PrivateCode + "/add-pipe/", StringComparison.Ordinal)).Select(r =>
        {
            var parts = r[(BaseAddress + PrivateCode + "/add-pipe/").Length..].Split('/');
            return (WebUtility.UrlDecode(parts[0]), int.Parse(parts[1], CultureInfo.InvariantCulture));
        });

    public int Reads => Requests.Count(r => r == BaseAddress + PublicCode + "/pipe");

    public void Release()
    {
        var waiting = held.ToArray();
        held.Clear();
        foreach (var (answer, address) in waiting)
        {
            answer.SetResult(Answer(address));
        }
    }

    public Task<HttpAnswer> GetAsync(string address)
    {
        Requests.Add(address);
        if (!HoldAnswers)
        {
            return Task.FromResult(Answer(address));
        }
        var pending = new TaskCompletionSource<HttpAnswer>();
        held.Add((pending, address));
        return pending.Task;
    }

    public Task<HttpAnswer> PostJsonAsync(string address, string json)
    {
        Requests.Add("POST " + address);
        JsonPosts.Add((address, json));
        return Task.FromResult(Offline ? HttpAnswer.Failed("The request failed (ConnectionError)") : PostAnswer(address, json));
    }

    private HttpAnswer PostAnswer(string address, string json)
    {
        if (!SpeaksV1 || !address.StartsWith(V1Board + "/", StringComparison.Ordinal))
        {
            return HttpAnswer.Failed("Not Found", 404);
        }
        if (AnswerPost is not null)
        {
            return AnswerPost(address, json);
        }
        if (address == V1Board + "/names")
        {
            var body = System.Text.Json.Nodes.JsonNode.Parse(json)!;
            var name = (string)body["name"]!;
            var proof = (string)body["proof"]!;
            var folded = Fold(name);
            if (BoundNames.TryGetValue(folded, out var holder) && holder != proof)
            {
                return HttpAnswer.Failed("Conflict", 409) with { refusal = "{\"reason\":\"name taken\"}" };
            }
            BoundNames[folded] = proof;
            return new HttpAnswer(true, 200, $"{{\"name\":\"{name}\",\"status\":\"yours\"}}", "");
        }
        if (address == V1Board + "/runs")
        {
            return new HttpAnswer(true, 200, "{\"accepted\":true,\"frames\":1,\"best\":1,\"rank\":1}", "");
        }
        return HttpAnswer.Failed("Not Found", 404);
    }

    private HttpAnswer Answer(string address)
    {
        if (Offline)
        {
            return HttpAnswer.Failed("The request failed (ConnectionError)");
        }
        if (address.StartsWith("http://board.test/v1/", StringComparison.Ordinal))
        {
            if (!SpeaksV1)
            {
                return HttpAnswer.Failed("Not Found", 404);
            }
            if (address == V1Board)
            {
                return new HttpAnswer(true, 200, "{\"simulationVersion\":1,\"limits\":{\"maxInputs\":20000,\"maxFrames\":72000,\"framesAfterLastInput\":600},\"verifiedLevels\":false}", "");
            }
            return AnswerGet?.Invoke(address) ?? HttpAnswer.Failed("Not Found", 404);
        }
        if (address == BaseAddress)
        {
            return new HttpAnswer(true, 200, "OK", "");
        }
        if (address == BaseAddress + PublicCode + "/pipe")
        {
            var text = PipeText ?? string.Concat(Records.Select((r, i) => $"{r.name}|{r.score}|0||1/2/2026 3:04:05 PM|{i}\n"));
            return new HttpAnswer(true, 200, text, "");
        }
        var post = BaseAddress + PrivateCode + "/add-pipe/";
        if (address.StartsWith(post, StringComparison.Ordinal))
        {
            var parts = address[post.Length..].Split('/');
            var name = WebUtility.UrlDecode(parts[0]);
            var score = int.Parse(parts[1], CultureInfo.InvariantCulture);
            var at = Records.FindIndex(r => r.name == name);
            if (at < 0)
            {
                Records.Add((name, score));
            }
            else if (Records[at].score < score)
            {
                Records[at] = (name, score);
            }
            return new HttpAnswer(true, 200, "", "");
        }
        return HttpAnswer.Failed("Not Found", 404);
    }
}
