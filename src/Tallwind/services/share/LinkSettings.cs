using System.Text.Json;

namespace Tarnix;

/// <summary>
/// The web addresses the game links to, which a packager sets in "links.json" in the data folder: the
/// store page, the privacy page, and the bases of the tweet and feed-post links. Without the file the
/// project's own placeholder pages stand in; a bad file is reported and changes nothing.
/// </summary>
public sealed record LinkSettings
{
    public const string FileName = "links.json";

    public string storePage { get; init; } = "https://tallwind.example/store";
    public string privacyPage { get; init; } = "https://tallwind.example/privacy";
    public string tweetAddress { get; init; } = "https://tallwind.example/intent/tweet";
    public string feedAddress { get; init; } = "https://tallwind.example/dialog/feed";

    public static LinkSettings Load(string dataFolder, IGameLog log) =>
        SettingsFile.Load(dataFolder, FileName, new LinkSettings(), ReadMember, log, "the default links apply");

    /// <summary>Every member is optional; each given must be an absolute http or https address.</summary>
    public static bool TryParse(string text, out LinkSettings settings, out string problem) =>
        SettingsFile.TryParse(text, new LinkSettings(), ReadMember, out settings, out problem);

    private static string? ReadMember(ref LinkSettings read, JsonProperty member)
    {
        var value = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() : null;
        if (!WebAddress.IsWebAddress(value, out _))
        {
            return $"\"{member.Name}\" must be an http or https address";
        }
        switch (member.Name)
        {
            case "storePage":
                read = read with { storePage = value! };
                return null;
            case "privacyPage":
                read = read with { privacyPage = value! };
                return null;
            case "tweetAddress":
                read = read with { tweetAddress = value! };
                return null;
            case "feedAddress":
                read = read with { feedAddress = value! };
                return null;
            default:
                return $"\"{member.Name}\" is not a setting";
        }
    }
}
