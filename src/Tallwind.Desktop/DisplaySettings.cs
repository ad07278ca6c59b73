using System.Text.Json;

namespace Tallwind.Desktop;

/// <summary>How finely the window draws shapes: chosen from what the machine holds, or one factor forced.</summary>
internal enum SupersampleSetting
{
    Auto,
    Single,
    Double,
}

/// <summary>
/// The window's drawing settings a player may change, in "display.json" in the data folder:
/// <c>{"supersample": "auto"}</c> (the default), <c>1</c> or <c>2</c>. A bad file is reported and changes nothing.
/// </summary>
internal sealed record DisplaySettings
{
    public const string FileName = "display.json";

    public SupersampleSetting supersample { get; init; } = SupersampleSetting.Auto;

    public static DisplaySettings Load(string dataFolder, IGameLog log) =>
        SettingsFile.Load(dataFolder, FileName, new DisplaySettings(), ReadMember, log, "the supersampling is chosen by itself");

    public static bool TryParse(string text, out DisplaySettings settings, out string problem) =>
        SettingsFile.TryParse(text, new DisplaySettings(), ReadMember, out settings, out problem);

    private static string? ReadMember(ref DisplaySettings read, JsonProperty member)
    {
        if (member.Name != "supersample")
        {
            return $"\"{member.Name}\" is not a setting";
        }
        var value = member.Value;
        SupersampleSetting? setting = value.ValueKind switch
        {
            JsonValueKind.String when value.GetString() == "auto" => SupersampleSetting.Auto,
            JsonValueKind.Number when value.TryGetInt32(out var n) && n == 1 => SupersampleSetting.Single,
            JsonValueKind.Number when value.TryGetInt32(out var n) && n == 2 => SupersampleSetting.Double,
            _ => null,
        };
        if (setting is not { } chosen)
        {
            return "\"supersample\" must be \"auto\", 1 or 2";
        }
        read = read with { supersample = chosen };
        return null;
    }
}
