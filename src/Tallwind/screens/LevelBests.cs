using System.Text.Json;

/// <summary>
/// What the store knows of a level's times, by the level's identity: the player's best run (its frames and its run's
/// JSON form) and the record the board last told. A value the store holds but cannot be read counts as not known.
/// </summary>
public static class LevelBests
{
    public const string BestRunKey = "TALLWIND_BEST_RUN_";
    public const string BoardBestKey = "TALLWIND_BOARD_BEST_";

    /// <summary>The identity of packaged level <paramref name="level"/>, or null when it cannot be read.</summary>
    public static string? IdentityOf(Engine engine, int level)
    {
        try
        {
            return LevelData.FromJson(engine.Resources.LoadText(LevelBuilder.ResourcePath(level))) is { } data ? LevelIdentity.Of(data) : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>The frames of the player's best clear of the level, or null when none is kept.</summary>
    public static int? BestFrames(IKeyValueStore store, string identity) =>
        Read(store.GetString(BestRunKey + identity, ""), static root =>
            root.TryGetProperty("frames", out var f) && f.ValueKind == JsonValueKind.Number && f.TryGetInt32(out var n) && n >= 0 ? n : (int?)null);

    /// <summary>The JSON form of the player's best run of the level, or null when none is kept.</summary>
    public static string? BestRun(IKeyValueStore store, string identity) =>
        Read(store.GetString(BestRunKey + identity, ""), static root =>
            root.TryGetProperty("run", out var run) && run.ValueKind is JsonValueKind.Object or JsonValueKind.Array ? run.GetRawText() : null);

    /// <summary>The record the board last told for the level, or null when it never did.</summary>
    public static KnownRecord? BoardBest(IKeyValueStore store, string identity) =>
        Read(store.GetString(BoardBestKey + identity, ""), static root => RecordOf(root));

    /// <summary>Keeps what the board said the level's record is, for when it is away.</summary>
    public static void KeepBoardBest(IKeyValueStore store, string identity, KnownRecord record)
    {
        using var text = new MemoryStream();
        using (var json = new Utf8JsonWriter(text))
        {
            json.WriteStartObject();
            json.WriteString("name", record.name);
            json.WriteNumber("frames", record.frames);
            json.WriteEndObject();
        }
        store.SetString(BoardBestKey + identity, System.Text.Encoding.UTF8.GetString(text.ToArray()));
    }

    /// <summary>A record's name and frames from a JSON object holding them, or null when either is missing or wrong.</summary>
    public static KnownRecord? RecordOf(JsonElement root) =>
        root.ValueKind == JsonValueKind.Object
        && root.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String && name.GetString() is { Length: > 0 } n
        && root.TryGetProperty("frames", out var frames) && frames.ValueKind == JsonValueKind.Number && frames.TryGetInt32(out var f) && f >= 0
            ? new KnownRecord(n, f)
            : null;

    private static T? Read<T>(string text, Func<JsonElement, T?> read)
    {
        if (text.Length == 0)
        {
            return default;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? read(doc.RootElement) : default;
        }
        catch (JsonException)
        {
            return default;
        }
    }
}
