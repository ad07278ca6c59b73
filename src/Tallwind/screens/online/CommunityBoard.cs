using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>A community level as a listing shows it; <see cref="difficulty"/> is null until the board has measured it.</summary>
public sealed record CommunityTile(string code, string title, string author, double? difficulty, double? clearRate, int likes, int plays, KnownRecord? record);

/// <summary>A page of a listing, or why there is none (the board is away, or answered something that is not a listing).</summary>
public readonly record struct CommunityPage(bool answered, IReadOnlyList<CommunityTile> tiles, string problem);

/// <summary>What a board said to a post: the code and identity of a published level, or its reason for refusing.</summary>
public readonly record struct CommunityAnswer(bool accepted, int statusCode, string code, string level, string reason);

/// <summary>
/// The game's client of the board's community levels: listings, a level's text by its code, publishing, the daily
/// level, and the likes, reports and plays a player sends. Every answer is read as untrusted text; a shape that
/// is not the expected one is the board being away, never a crash.
/// </summary>
public static class CommunityBoard
{
    public const int PageSize = 8;

    /// <summary>The listing orders, in the order the tabs show them, as the board names them.</summary>
    public static readonly string[] Sorts = ["new", "popular", "top", "difficulty"];

    public const string Away = "The board is away.";

    public static string ListAddress(string board, string sort, string query, int skip, int take) =>
        board + "/levels?sort=" + Uri.EscapeDataString(sort) + "&q=" + Uri.EscapeDataString(query)
        + "&skip=" + skip.ToString(CultureInfo.InvariantCulture) + "&take=" + take.ToString(CultureInfo.InvariantCulture);

    public static string LevelAddress(string board, string code) => board + "/levels/" + Uri.EscapeDataString(code);

    public static string DailyAddress(string board, DateTime utcDay) =>
        board + "/daily/" + utcDay.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>A level's code as typed: dashes and spaces dropped, upper case; "" when it holds other than Crockford base32.</summary>
    public static string TypedCode(string typed)
    {
        var code = new System.Text.StringBuilder(typed.Length);
        foreach (var c in typed)
        {
            if (c is '-' or ' ')
            {
                continue;
            }
            var u = char.ToUpperInvariant(c);
            if (!char.IsAsciiLetterOrDigit(u) || u is 'U')
            {
                return "";
            }
            code.Append(u switch { 'I' or 'L' => '1', 'O' => '0', _ => u });
        }
        return code.Length is >= 4 and <= 64 ? code.ToString() : "";
    }

    /// <summary>Asks for a page of community levels.</summary>
    public static async Task<CommunityPage> List(IHttpRequests http, string board, string sort, string query, int skip, int take = PageSize)
    {
        if (board.Length == 0)
        {
            return new CommunityPage(false, [], Away);
        }
        var answer = await http.GetAsync(ListAddress(board, sort, query, skip, take)).ConfigureAwait(false);
        return answer.succeeded ? ReadPage(answer.text) : new CommunityPage(false, [], Away);
    }

    /// <summary>Reads a listing's text; rows without a code or a title are left out, other members take defaults.</summary>
    public static CommunityPage ReadPage(string text)
    {
        if (BoardApi.Array(text) is not { } rows)
        {
            return new CommunityPage(false, [], "The board's answer is not a list of levels.");
        }
        var tiles = new List<CommunityTile>(rows.Count);
        foreach (var row in rows)
        {
            if (row is JsonObject json && Tile(json) is { } tile)
            {
                tiles.Add(tile);
            }
        }
        return new CommunityPage(true, tiles, "");
    }

    /// <summary>The level's text by its code; false with why when the board is away or does not hold it.</summary>
    public static async Task<(bool found, string text, string problem)> Level(IHttpRequests http, string board, string code)
    {
        if (board.Length == 0)
        {
            return (false, "", Away);
        }
        var answer = await http.GetAsync(LevelAddress(board, code)).ConfigureAwait(false);
        if (answer.statusCode == 404)
        {
            return (false, "", "The board holds no level " + code + ".");
        }
        return answer.succeeded ? (true, answer.text, "") : (false, "", Away);
    }

    /// <summary>The daily level of a UTC day: its code and identity.</summary>
    public static async Task<CommunityAnswer> Daily(IHttpRequests http, string board, DateTime utcDay)
    {
        if (board.Length == 0)
        {
            return new CommunityAnswer(false, 0, "", "", Away);
        }
        var answer = await http.GetAsync(DailyAddress(board, utcDay)).ConfigureAwait(false);
        var json = answer.succeeded ? BoardApi.Object(answer.text) : null;
        var code = BoardApi.Text(json, "code");
        var level = BoardApi.Text(json, "level");
        return code.Length > 0 && LevelIdentity.IsIdentity(level)
            ? new CommunityAnswer(true, answer.statusCode, code, level, "")
            : new CommunityAnswer(false, answer.statusCode, "", "", answer.statusCode == 404 ? "No daily level yet." : Away);
    }

    /// <summary>
    /// Publishes a level with its maker's clearing run; <paramref name="replaces"/> names the code of the version it
    /// follows, or is "" for a new level.
    /// </summary>
    public static async Task<CommunityAnswer> Publish(IHttpRequests http, string board, string levelText, string title, string name, string proof, Run run, string replaces)
    {
        JsonNode? level;
        try
        {
            level = JsonNode.Parse(levelText);
        }
        catch (JsonException)
        {
            return new CommunityAnswer(false, 0, "", "", "The level is not JSON.");
        }
        var body = new JsonObject
        {
            ["level"] = level,
            ["title"] = title,
            ["name"] = name,
            ["proof"] = proof,
            ["run"] = JsonNode.Parse(RunJson.Write(run)),
            ["simulationVersion"] = run.simulationVersion,
        };
        if (replaces.Length > 0)
        {
            body["replaces"] = replaces;
        }
        var answer = await http.PostJsonAsync(board + "/levels", body.ToJsonString()).ConfigureAwait(false);
        var json = BoardApi.Object(answer.succeeded ? answer.text : answer.refusal);
        if (answer.statusCode == 200 && BoardApi.Text(json, "code") is { Length: > 0 } code)
        {
            return new CommunityAnswer(true, 200, code, BoardApi.Text(json, "level"), "");
        }
        var reason = BoardApi.Reason(json);
        return new CommunityAnswer(false, answer.statusCode, "", "", reason.Length > 0 ? reason : answer.statusCode == 0 ? Away : "The board refused it (" + answer.statusCode.ToString(CultureInfo.InvariantCulture) + ").");
    }

    /// <summary>Sends one of a player's notes on a level (<c>likes</c>, <c>reports</c>, <c>plays</c>) with the player's proof.</summary>
    public static async Task<CommunityAnswer> Note(IHttpRequests http, string board, string code, string what, string proof, JsonObject? more = null)
    {
        var body = more ?? new JsonObject();
        body["proof"] = proof;
        var answer = await http.PostJsonAsync(LevelAddress(board, code) + "/" + what, body.ToJsonString()).ConfigureAwait(false);
        if (answer.succeeded)
        {
            return new CommunityAnswer(true, answer.statusCode, code, "", "");
        }
        var reason = BoardApi.Reason(BoardApi.Object(answer.refusal));
        return new CommunityAnswer(false, answer.statusCode, code, "", reason.Length > 0 ? reason : Away);
    }

    private static CommunityTile? Tile(JsonObject json)
    {
        var code = BoardApi.Text(json, "code");
        var title = BoardApi.Text(json, "title");
        if (code.Length == 0 || TypedCode(code).Length == 0 || title.Length == 0)
        {
            return null;
        }
        return new CommunityTile(code, Shown(title), Shown(BoardApi.Text(json, "author")), Fraction(json, "difficulty", 1e9), Fraction(json, "clearRate", 1.0),
            Math.Max(0, BoardApi.Number(json, "likes") ?? 0), Math.Max(0, BoardApi.Number(json, "plays") ?? 0), Record(json["record"]));
    }

    // A number the board gave, within 0 and the most it can be; anything else is unknown.
    private static double? Fraction(JsonObject json, string member, double most) =>
        json[member] is JsonValue value && value.TryGetValue<double>(out var d) && d >= 0 && d <= most ? d : null;

    // The record as an object with its holder and frames; a bare number is the frames without a holder.
    private static KnownRecord? Record(JsonNode? node)
    {
        if (node is JsonObject json && BoardApi.Number(json, "frames") is { } frames && frames >= 0)
        {
            return new KnownRecord(Shown(BoardApi.Text(json, "name")), frames);
        }
        return node is JsonValue value && value.TryGetValue<int>(out var bare) && bare >= 0 ? new KnownRecord("", bare) : null;
    }

    // At most 40 characters of one line, whatever the board sent.
    private static string Shown(string text)
    {
        var shown = new System.Text.StringBuilder(Math.Min(text.Length, 40));
        foreach (var c in text)
        {
            if (shown.Length == 40)
            {
                break;
            }
            shown.Append(char.IsControl(c) || char.IsSurrogate(c) ? ' ' : c);
        }
        return shown.ToString().Trim();
    }
}
