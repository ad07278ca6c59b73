using System.Text.Json;

namespace Tallwind.Platform;

/// <summary>
/// A settings file a packager or a player may put in the data folder: one JSON object whose members are
/// all optional. A bad file changes nothing and is reported once, in one line, with what applies instead.
/// </summary>
public static class SettingsFile
{
    /// <summary>Takes one member into the settings, or says why it cannot be taken.</summary>
    public delegate string? MemberReader<T>(ref T settings, JsonProperty member);

    /// <summary>
    /// The settings of the file, or <paramref name="defaults"/> when there is none or it is bad. An absent
    /// file is said in the log only when <paramref name="absentNote"/> is given.
    /// </summary>
    public static T Load<T>(string dataFolder, string fileName, T defaults, MemberReader<T> readMember, IGameLog log, string fallback, string? absentNote = null)
    {
        var path = Path.Combine(dataFolder, fileName);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                if (absentNote is not null)
                {
                    log.Info($"No {fileName} in {dataFolder}: {absentNote}.");
                }
                return defaults;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"{path} could not be read ({e.Message}): {fallback}.");
            return defaults;
        }
        if (!TryParse(text, defaults, readMember, out var settings, out var problem))
        {
            log.Error($"{path} is not valid ({problem}): {fallback}.");
        }
        return settings;
    }

    /// <summary>Reads the text whole or not at all: any member it cannot take leaves the defaults.</summary>
    public static bool TryParse<T>(string text, T defaults, MemberReader<T> readMember, out T settings, out string problem)
    {
        settings = defaults;
        problem = "";
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it must be one JSON object";
                return false;
            }
            var read = defaults;
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (readMember(ref read, member) is { } refused)
                {
                    problem = refused;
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
