using System.Text.Json;

/// <summary>A level's record as the board's records read gives it: the holder, the run frames and, when asked for, the run's JSON form.</summary>
public sealed record BoardRecord(string name, int frames, string? runJson);

/// <summary>What a read of the board's records came to: the board answered (with a record or none), or it is away.</summary>
public readonly record struct BoardRecordAnswer(bool answered, BoardRecord? record, string problem)
{
    public static BoardRecordAnswer Away(string problem) => new(false, null, problem);
}

/// <summary>
/// Reads a level's records from the board's verified-records API, which stands beside the board's "/lb/" API at
/// the same host: the record (the ranking's first) and one name's record with its run, for ghosts and watching.
/// The board's answer is read as untrusted text: anything that is not the expected shape is the board being away.
/// </summary>
public static class BoardRecords
{
    /// <summary>The address of the board's records API for the board the client uses, or "" when it has no board.</summary>
    public static string BoardAddress(LeaderboardManager client) =>
        client.baseAddress.Length == 0 || client.leaderboardPublicCode.Length == 0 ? "" : BoardApi.BoardAddress(client.baseAddress, client.leaderboardPublicCode);

    public static string TopAddress(string board, string level) =>
        board + "/levels/" + Uri.EscapeDataString(level) + "/records?skip=0&take=1";

    public static string RecordAddress(string board, string level, string name) =>
        board + "/levels/" + Uri.EscapeDataString(level) + "/records/" + Uri.EscapeDataString(name);

    /// <summary>Asks for the level's record; a board that is not set or does not answer is away, one that answers 404 holds none.</summary>
    public static async Task<BoardRecordAnswer> Top(IHttpRequests http, string board, string level)
    {
        if (board.Length == 0)
        {
            return BoardRecordAnswer.Away("There is no board.");
        }
        var answer = await http.GetAsync(TopAddress(board, level)).ConfigureAwait(false);
        if (answer.statusCode == 404)
        {
            // A board without the records API, or that knows no such level: it answered, and holds no record of it.
            return new BoardRecordAnswer(true, null, "");
        }
        if (!answer.succeeded)
        {
            return BoardRecordAnswer.Away(answer.error);
        }
        try
        {
            using var doc = JsonDocument.Parse(answer.text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                return BoardRecordAnswer.Away("The board's answer is not a list of records.");
            }
            foreach (var row in doc.RootElement.EnumerateArray())
            {
                return Record(row, withRun: false) is { } record
                    ? new BoardRecordAnswer(true, record, "")
                    : BoardRecordAnswer.Away("The board's record has no name or frames.");
            }
            return new BoardRecordAnswer(true, null, "");
        }
        catch (JsonException)
        {
            return BoardRecordAnswer.Away("The board's answer is not JSON.");
        }
    }

    /// <summary>Asks for one name's record of the level with its run; a 404 is an answer without a record.</summary>
    public static async Task<BoardRecordAnswer> WithRun(IHttpRequests http, string board, string level, string name)
    {
        if (board.Length == 0)
        {
            return BoardRecordAnswer.Away("There is no board.");
        }
        var answer = await http.GetAsync(RecordAddress(board, level, name)).ConfigureAwait(false);
        if (answer.statusCode == 404)
        {
            return new BoardRecordAnswer(true, null, "");
        }
        if (!answer.succeeded)
        {
            return BoardRecordAnswer.Away(answer.error);
        }
        try
        {
            using var doc = JsonDocument.Parse(answer.text);
            return Record(doc.RootElement, withRun: true) is { runJson: not null } record
                ? new BoardRecordAnswer(true, record, "")
                : BoardRecordAnswer.Away("The board's record has no run.");
        }
        catch (JsonException)
        {
            return BoardRecordAnswer.Away("The board's answer is not JSON.");
        }
    }

    private static BoardRecord? Record(JsonElement row, bool withRun)
    {
        if (row.ValueKind != JsonValueKind.Object
            || !row.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String || name.GetString() is not { Length: > 0 } n
            || !row.TryGetProperty("frames", out var frames) || frames.ValueKind != JsonValueKind.Number || !frames.TryGetInt32(out var f) || f < 0)
        {
            return null;
        }
        var run = withRun && row.TryGetProperty("run", out var r) && r.ValueKind is JsonValueKind.Object or JsonValueKind.Array ? r.GetRawText() : null;
        return new BoardRecord(n, f, run);
    }
}
