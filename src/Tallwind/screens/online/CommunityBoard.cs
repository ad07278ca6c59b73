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

    // Each request hands back the seam's own task, which a timed sequence yields; its answer is read after, on the frame loop.

    /// <summary>Asks for a page of community levels; <see cref="ReadPage(HttpAnswer)"/> reads the answer.</summary>
    public static Task<HttpAnswer> List(IHttpRequests http, string board, string sort, string query, int skip, int take = PageSize) =>
        board.Length == 0 ? NoBoard : http.GetAsync(ListAddress(board, sort, query, skip, take));

    public static CommunityPage ReadPage(HttpAnswer answer) => answer.succeeded ? ReadPage(answer.text) : new CommunityPage(false, [], Away);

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

    /// <summary>Asks for a level's text by its code; <see cref="ReadLevel"/> reads the answer.</summary>
    public static Task<HttpAnswer> Level(IHttpRequests http, string board, string code) =>
        board.Length == 0 ? NoBoard : http.GetAsync(LevelAddress(board, code));

    /// <summary>The level's text; false with why when the board is away or does not hold it.</summary>
    public static (bool found, string text, string problem) ReadLevel(HttpAnswer answer, string code) =>
        answer.statusCode == 404 ? (false, "", "The board holds no level " + code + ".")
        : answer.succeeded ? (true, answer.text, "")
        : (false, "", Away);

    /// <summary>Asks for what the board shows of a level on its tile; <see cref="ReadAbout"/> reads the answer.</summary>
    public static Task<HttpAnswer> About(IHttpRequests http, string board, string code) =>
        board.Length == 0 ? NoBoard : http.GetAsync(LevelAddress(board, code) + "/about");

    /// <summary>The level's tile, or null when the board gave none (away, or a board that does not tell).</summary>
    public static CommunityTile? ReadAbout(HttpAnswer answer) =>
        answer.succeeded && BoardApi.Object(answer.text) is { } json ? Tile(json) : null;

    /// <summary>Asks for the daily level of a UTC day; <see cref="ReadDaily"/> reads the answer.</summary>
    public static Task<HttpAnswer> Daily(IHttpRequests http, string board, DateTime utcDay) =>
        board.Length == 0 ? NoBoard : http.GetAsync(DailyAddress(board, utcDay));

    /// <summary>The daily level's code and identity.</summary>
    public static CommunityAnswer ReadDaily(HttpAnswer answer)
    {
        var json = answer.succeeded ? BoardApi.Object(answer.text) : null;
        var code = BoardApi.Text(json, "code");
        var level = BoardApi.Text(json, "level");
        return code.Length > 0 && CommunityBoard.TypedCode(code) == code && LevelIdentity.IsIdentity(level)
            ? new CommunityAnswer(true, answer.statusCode, code, level, "")
            : new CommunityAnswer(false, answer.statusCode, "", "", answer.statusCode == 404 ? "No daily level yet." : Away);
    }

    /// <summary>
    /// Publishes a level with its maker's clearing run; <paramref name="replaces"/> names the code of the version it
    /// follows, or is "" for a new level. <see cref="ReadPublished"/> reads the answer.
    /// </summary>
    public static Task<HttpAnswer> Publish(IHttpRequests http, string board, string levelText, string title, string name, string proof, Run run, string replaces)
    {
        JsonNode? level;
        try
        {
            level = JsonNode.Parse(levelText);
        }
        catch (JsonException)
        {
            return Task.FromResult(HttpAnswer.Failed("The level is not JSON.", 422) with { refusal = """{"reason":"The level is not JSON."}""" });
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
        return board.Length == 0 ? NoBoard : http.PostJsonAsync(board + "/levels", body.ToJsonString());
    }

    /// <summary>The published level's code and identity, or the board's reason for refusing it as it came.</summary>
    public static CommunityAnswer ReadPublished(HttpAnswer answer)
    {
        var json = BoardApi.Object(answer.succeeded ? answer.text : answer.refusal);
        if (answer.statusCode == 200 && BoardApi.Text(json, "code") is { Length: > 0 } code && TypedCode(code) == code)
        {
            return new CommunityAnswer(true, 200, code, BoardApi.Text(json, "level"), "");
        }
        var reason = BoardApi.Reason(json);
        return new CommunityAnswer(false, answer.statusCode, "", "", reason.Length > 0 ? reason
            : answer.statusCode == 0 ? Away
            : "The board refused it (" + answer.statusCode.ToString(CultureInfo.InvariantCulture) + ").");
    }

    /// <summary>Sends one of a player's notes on a level (<c>likes</c>, <c>reports</c>, <c>plays</c>) with the player's proof.</summary>
    public static Task<HttpAnswer> Note(IHttpRequests http, string board, string code, string what, string proof, JsonObject? more = null)
    {
        var body = more ?? new JsonObject();
        body["proof"] = proof;
        return board.Length == 0 ? NoBoard : http.PostJsonAsync(LevelAddress(board, code) + "/" + what, body.ToJsonString());
    }

    /// <summary>Whether a note was taken, or the board's reason.</summary>
    public static CommunityAnswer ReadNote(HttpAnswer answer)
    {
        if (answer.succeeded)
        {
            return new CommunityAnswer(true, answer.statusCode, "", "", "");
        }
        var reason = BoardApi.Reason(BoardApi.Object(answer.refusal));
        return new CommunityAnswer(false, answer.statusCode, "", "", reason.Length > 0 ? reason : Away);
    }

    private static Task<HttpAnswer> NoBoard => Task.FromResult(HttpAnswer.Failed(Away));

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
