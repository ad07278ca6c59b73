using System.Text.Json;
using Tallwind.Leaderboard;

namespace Tallwind.Desktop;

/// <summary>
/// A board file, <c>leaderboard.json</c>: <c>{"baseAddress": ..., "privateCode": ..., "publicCode": ...}</c>
/// names a remote board; with <c>"embedded": true</c> it holds the codes of the game's own board, whose
/// address changes from run to run. The codes are secrets: no message about a file repeats them.
/// </summary>
internal sealed record BoardFile(string baseAddress, string privateCode, string publicCode, bool embedded)
{
    public const string Name = "leaderboard.json";

    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    public BoardCodes codes => new(privateCode, publicCode);

    public OnlineBoard board => new(baseAddress, privateCode, publicCode);

    public override string ToString() => embedded ? "the game's own board" : $"the board at {baseAddress}";

    /// <summary>Reads and checks a board file; on failure <paramref name="problem"/> says what is wrong with it.</summary>
    public static bool TryRead(string path, out BoardFile? file, out string problem)
    {
        file = null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot be read ({e.GetType().Name})";
            return false;
        }
        return TryParse(text, out file, out problem);
    }

    public static bool TryParse(string text, out BoardFile? file, out string problem)
    {
        file = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // The parser's own message can quote the text around the fault, codes and all.
            problem = $"is not valid JSON (line {(e.LineNumber ?? 0) + 1})";
            return false;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "is not a JSON object";
                return false;
            }
            var embedded = false;
            if (root.TryGetProperty("embedded", out var flag))
            {
                if (flag.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    problem = "has an \"embedded\" that is not true or false";
                    return false;
                }
                embedded = flag.GetBoolean();
            }
            var address = Member(root, "baseAddress");
            var privateCode = Member(root, "privateCode");
            var publicCode = Member(root, "publicCode");
            // The game's own board gets a new address every run, so only a remote board's address is checked.
            if (!embedded && !IsBoardAddress(address))
            {
                problem = "needs a \"baseAddress\": an http or https address ending in '/', such as https://host/lb/";
                return false;
            }
            if (!BoardCodes.IsPrivateShape(privateCode))
            {
                problem = $"needs a \"privateCode\" of {BoardCodes.PrivateLength} letters, digits, '_' or '-'";
                return false;
            }
            if (!BoardCodes.IsPublicShape(publicCode))
            {
                problem = $"needs a \"publicCode\" of {BoardCodes.PublicLength} lowercase hexadecimal digits";
                return false;
            }
            file = new BoardFile(address ?? "", privateCode!, publicCode!, embedded);
            problem = "";
            return true;
        }
    }

    /// <summary>
    /// Writes the file in place of any old one, readable by its owner only where the system allows it:
    /// it holds the write code.
    /// </summary>
    public void Write(string path)
    {
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var stream = new FileStream(temporary, options))
        using (var json = new Utf8JsonWriter(stream, Indented))
        {
            json.WriteStartObject();
            json.WriteString("baseAddress", baseAddress);
            json.WriteString("privateCode", privateCode);
            json.WriteString("publicCode", publicCode);
            if (embedded)
            {
                json.WriteBoolean("embedded", true);
            }
            json.WriteEndObject();
        }
        if (!OperatingSystem.IsWindows())
        {
            // A temporary file left by an earlier run keeps the mode it was made with.
            File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        File.Move(temporary, path, overwrite: true);
    }

    private static string? Member(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static bool IsBoardAddress(string? address) =>
        WebAddress.IsWebAddress(address, out var uri) && address!.EndsWith('/') && address == address.Trim() && uri!.Query.Length == 0 && uri.Fragment.Length == 0;
}
