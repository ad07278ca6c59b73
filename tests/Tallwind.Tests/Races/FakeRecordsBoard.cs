using System.Text.Json;
using Tallwind.Platform;

namespace Tallwind.Tests.Races;

/// <summary>
/// A board answering its verified-records API at once from memory, as the service would: each level's ranking
/// (name, frames, run) and one name's record with its run; it notes every address asked for and can go offline.
/// </summary>
internal sealed class FakeRecordsBoard : IHttpRequests
{
    public const string BaseAddress = "http://board.test/lb/";
    public const string PublicCode = "0123456789abcdef01234567";
    public const string Api = "http://board.test/v1/boards/" + PublicCode;

    private readonly Dictionary<string, List<(string name, int frames, string run)>> levels = new(StringComparer.Ordinal);

    public OnlineBoard Board { get; } = new(BaseAddress, "Priv_ate-Code0123456789abcdefghijklmnopqrstu", PublicCode);

    public List<string> Requests { get; } = new();

    public bool Offline { get; set; }

    /// <summary>Answers 404 to every address of the records API, as a board that speaks only "/lb/".</summary>
    public bool OldApiOnly { get; set; }

    /// <summary>Adds a record of the level, kept in ranking order (fewest frames first).</summary>
    public void Add(string level, string name, int frames, string run)
    {
        if (!levels.TryGetValue(level, out var list))
        {
            levels[level] = list = new();
        }
        list.Add((name, frames, run));
        list.Sort(static (a, b) => a.frames.CompareTo(b.frames));
    }

    public Task<HttpAnswer> GetAsync(string address)
    {
        Requests.Add(address);
        return Task.FromResult(Answer(address));
    }

    private HttpAnswer Answer(string address)
    {
        if (Offline)
        {
            return HttpAnswer.Failed("The request failed (ConnectionError)");
        }
        var prefix = Api + "/levels/";
        if (OldApiOnly || !address.StartsWith(prefix, StringComparison.Ordinal))
        {
            return HttpAnswer.Failed("Not Found", 404);
        }
        var rest = address[prefix.Length..];
        var slash = rest.IndexOf('/', StringComparison.Ordinal);
        var level = Uri.UnescapeDataString(rest[..slash]);
        var list = levels.TryGetValue(level, out var l) ? l : new();
        var tail = rest[(slash + 1)..];
        if (tail == "records?skip=0&take=1")
        {
            var rows = list.Take(1).Select((r, i) => new { rank = i + 1, r.name, r.frames, livesLost = 0, powerUps = Array.Empty<string>(), revived = false, simulationVersion = 1, at = "2026-12-25T10:00:00Z" });
            return new HttpAnswer(true, 200, JsonSerializer.Serialize(rows), "");
        }
        if (tail.StartsWith("records/", StringComparison.Ordinal))
        {
            var name = Uri.UnescapeDataString(tail["records/".Length..]);
            foreach (var r in list)
            {
                if (r.name == name)
                {
                    return new HttpAnswer(true, 200, $$"""{"rank":1,"name":{{JsonSerializer.Serialize(r.name)}},"frames":{{r.frames}},"livesLost":0,"powerUps":[],"revived":false,"simulationVersion":1,"at":"2026-12-25T10:00:00Z","run":{{r.run}}}""", "");
                }
            }
        }
        return HttpAnswer.Failed("Not Found", 404);
    }
}
