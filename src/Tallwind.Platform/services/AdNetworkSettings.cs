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
    public static AdNetworkSettings Load(string dataFolder, IGameLog log) =>
        SettingsFile.Load(dataFolder, FileName, new AdNetworkSettings(), ReadMember, log, Fallback, absentNote: Fallback);

    public static bool TryParse(string text, out AdNetworkSettings settings, out string problem) =>
        SettingsFile.TryParse(text, new AdNetworkSettings(), ReadMember, out settings, out problem);

    private const string Fallback = "the ad networks use their default settings";

    private static string? ReadMember(ref AdNetworkSettings read, JsonProperty member)
    {
        if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetSingle(out var value) || !float.IsFinite(value) || value < 0f)
        {
            return $"\"{member.Name}\" must be a number of 0 or more";
        }
        switch (member.Name)
        {
            case "fillRate" when value <= 1f:
                read = read with { fillRate = value };
                return null;
            case "fillRate":
                return "\"fillRate\" must be between 0 and 1";
            case "loadSeconds":
                read = read with { loadSeconds = value };
                return null;
            case "rewardedSeconds":
                read = read with { rewardedSeconds = value };
                return null;
            case "interstitialSeconds":
                read = read with { interstitialSeconds = value };
                return null;
            case "closableAfterSeconds":
                read = read with { closableAfterSeconds = value };
                return null;
            default:
                return $"\"{member.Name}\" is not a setting";
        }
    }
}
