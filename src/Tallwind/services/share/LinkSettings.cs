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

    public static LinkSettings Load(string dataFolder, IGameLog log)
    {
        var path = Path.Combine(dataFolder, FileName);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return new LinkSettings();
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"{path} could not be read ({e.Message}): the default links apply.");
            return new LinkSettings();
        }
        if (!TryParse(text, out var settings, out var problem))
        {
            log.Error($"{path} is not valid ({problem}): the default links apply.");
        }
        return settings;
    }

    /// <summary>Every member is optional; each given must be an absolute http or https address.</summary>
    public static bool TryParse(string text, out LinkSettings settings, out string problem)
    {
        settings = new LinkSettings();
        problem = "";
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it must be one JSON object";
                return false;
            }
            var read = new LinkSettings();
            foreach (var member in document.RootElement.EnumerateObject())
            {
                var value = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() : null;
                if (!WebAddress.IsWebAddress(value, out _))
                {
                    problem = $"\"{member.Name}\" must be an http or https address";
                    return false;
                }
                switch (member.Name)
                {
                    case "storePage":
                        read = read with { storePage = value! };
                        break;
                    case "privacyPage":
                        read = read with { privacyPage = value! };
                        break;
                    case "tweetAddress":
                        read = read with { tweetAddress = value! };
                        break;
                    case "feedAddress":
                        read = read with { feedAddress = value! };
                        break;
                    default:
                        problem = $"\"{member.Name}\" is not a setting";
                        return false;
                }
            }
            settings = read;
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }
}
