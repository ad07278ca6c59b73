using System.Text.Json;

namespace Tallwind.Platform;

/// <summary>
/// How the in-process ad networks behave: the share of load requests that get an ad, how long a load
/// takes, how long each kind of ad runs and how soon it may be closed. Read from "ads.json" in the data
/// folder; every member is optional.
/// </summary>
public sealed record AdNetworkSettings
{
    public const string FileName = "ads.json";

    public float fillRate { get; init; } = 1f;
    public float loadSeconds { get; init; } = 1f;
    public float rewardedSeconds { get; init; } = 5f;
    public float interstitialSeconds { get; init; } = 5f;
    public float closableAfterSeconds { get; init; } = 2f;

    /// <summary>No request ever gets an ad: a game that behaves as if there were no networks.</summary>
    public static AdNetworkSettings NoFill { get; } = new() { fillRate = 0f };

    /// <summary>The settings of the data folder's file, or the defaults when there is none or it is bad; either is logged once here.</summary>
    public static AdNetworkSettings Load(string dataFolder, IGameLog log)
    {
        var path = Path.Combine(dataFolder, FileName);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                log.Info($"No {FileName} in {dataFolder}: the ad networks use their default settings.");
                return new AdNetworkSettings();
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"{path} could not be read ({e.Message}): the ad networks use their default settings.");
            return new AdNetworkSettings();
        }
        if (!TryParse(text, out var settings, out var problem))
        {
            log.Error($"{path} is not valid ({problem}): the ad networks use their default settings.");
            return new AdNetworkSettings();
        }
        return settings;
    }

    public static bool TryParse(string text, out AdNetworkSettings settings, out string problem)
    {
        settings = new AdNetworkSettings();
        problem = "";
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it must be one JSON object";
                return false;
            }
            var read = new AdNetworkSettings();
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetSingle(out var value) || !float.IsFinite(value) || value < 0f)
                {
                    problem = $"\"{member.Name}\" must be a number of 0 or more";
                    return false;
                }
                switch (member.Name)
                {
                    case "fillRate" when value <= 1f:
                        read = read with { fillRate = value };
                        break;
                    case "fillRate":
                        problem = "\"fillRate\" must be between 0 and 1";
                        return false;
                    case "loadSeconds":
                        read = read with { loadSeconds = value };
                        break;
                    case "rewardedSeconds":
                        read = read with { rewardedSeconds = value };
                        break;
                    case "interstitialSeconds":
                        read = read with { interstitialSeconds = value };
                        break;
                    case "closableAfterSeconds":
                        read = read with { closableAfterSeconds = value };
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
