using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// Where a board's newer API lives (<c>/v1/</c>, beside its <c>/lb/</c>) and how its answers read. A board that
/// does not speak it answers 404 there, and the game goes on with <c>/lb/</c> alone.
/// </summary>
public static class BoardApi
{
    private const int MaxReason = 80;

    /// <summary>The board's own address in the newer API: <c>.../v1/boards/{public}</c>, beside the base address's <c>/lb/</c>.</summary>
    public static string BoardAddress(string baseAddress, string publicCode)
    {
        var root = baseAddress.TrimEnd('/');
        if (root.EndsWith("/lb", StringComparison.Ordinal))
        {
            root = root[..^3];
        }
        return root + "/v1/boards/" + Uri.EscapeDataString(publicCode);
    }

    public static string BoardAddress(OnlineBoard board) => BoardAddress(board.baseAddress, board.publicCode);

    /// <summary>The board's JSON answer as an object, or null when it is not one (a proxy's page, a cut answer).</summary>
    public static JsonObject? Object(string text)
    {
        // Nothing kept is the common case, and an exception for it would be the run's slowest step.
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        try
        {
            return JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The board's JSON answer as an array, or null when it is not one.</summary>
    public static JsonArray? Array(string text)
    {
        // Nothing kept is the common case, and an exception for it would be the run's slowest step.
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        try
        {
            return JsonNode.Parse(text) as JsonArray;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A member's text, "" when absent or not text.</summary>
    public static string Text(JsonObject? json, string member) =>
        json?[member] is JsonValue value && value.TryGetValue<string>(out var text) ? text : "";

    /// <summary>A board's reason, fit to show: one line of at most 80 characters, whatever the board sent.</summary>
    public static string Reason(JsonObject? json)
    {
        var text = Text(json, "reason");
        var shown = new System.Text.StringBuilder(Math.Min(text.Length, MaxReason));
        foreach (var c in text)
        {
            if (shown.Length == MaxReason)
            {
                break;
            }
            shown.Append(char.IsControl(c) || char.IsSurrogate(c) ? ' ' : c);
        }
        return shown.ToString().Trim();
    }

    /// <summary>A member's whole number, or null when absent or not one.</summary>
    public static int? Number(JsonObject? json, string member) =>
        json?[member] is JsonValue value && value.TryGetValue<int>(out var number) ? number : null;
}
