using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

/// <summary>
/// The identity of a level: "sha256:" and the lowercase hex digest of the level record in a canonical form, so a
/// level is the same level on every system however its file is laid out. The form is the level writer's (members
/// in table order, floats in their shortest round-trip digits) with every member that equals its default left out,
/// so a member added later with a default leaves every identity as it was; a version line comes first, to be
/// raised if the form itself ever has to change. Made from the record alone: no scene, no build.
/// </summary>
public static class LevelIdentity
{
    public const string Prefix = "sha256:";

    private const string FormVersion = "tallwind level identity 1\n";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // The written defaults of the level record and of one element of each of its lists.
    private static readonly Defaults Default = Defaults.Make();

    /// <summary>The identity of <paramref name="level"/>.</summary>
    /// <exception cref="ArgumentException">A float of the level is NaN or infinite, which no level file holds.</exception>
    public static string Of(LevelData level) =>
        Prefix + Convert.ToHexStringLower(Sha256.HashData(Encoding.UTF8.GetBytes(Canonical(level))));

    // The identity of each level text met, for as long as the text lives: every attempt asks it of its level, and
    // the board's side worlds make thousands of attempts on the same few texts.
    private static readonly ConditionalWeakTable<string, StrongBox<string?>> identities = new();

    /// <summary>The identity of the level <paramref name="text"/> holds, or null when it holds none or cannot be read.</summary>
    /// <exception cref="ArgumentException">A float of the level is NaN or infinite, which no level file holds.</exception>
    public static string? OfText(string? text) =>
        text is null ? Read(null) : identities.GetValue(text, static t => new StrongBox<string?>(Read(t))).Value;

    private static string? Read(string? text)
    {
        try
        {
            return LevelData.FromJson(text) is { } data ? Of(data) : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>Whether <paramref name="text"/> has the shape of an identity: the prefix and 64 lowercase hex digits.</summary>
    public static bool IsIdentity(string? text) =>
        text is { Length: 71 } && text.StartsWith(Prefix, StringComparison.Ordinal) && text.AsSpan(Prefix.Length).IndexOfAnyExcept("0123456789abcdef") < 0;

    /// <summary>The text the identity is the digest of.</summary>
    internal static string Canonical(LevelData level)
    {
        using var written = JsonDocument.Parse(level.ToJson());
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var member in written.RootElement.EnumerateObject())
            {
                var defaultValue = Default.level.TryGetProperty(member.Name, out var d) ? d : (JsonElement?)null;
                if (member.Value.ValueKind == JsonValueKind.Array)
                {
                    if (member.Value.GetArrayLength() == 0)
                    {
                        continue;
                    }
                    writer.WriteStartArray(member.Name);
                    Default.elements.TryGetValue(member.Name, out var element);
                    foreach (var item in member.Value.EnumerateArray())
                    {
                        WriteWithoutDefaults(writer, null, item, element.ValueKind == JsonValueKind.Undefined ? null : element);
                    }
                    writer.WriteEndArray();
                    continue;
                }
                if (defaultValue is { } known && Same(member.Value, known))
                {
                    continue;
                }
                WriteWithoutDefaults(writer, member.Name, member.Value, defaultValue);
            }
            writer.WriteEndObject();
        }
        return FormVersion + Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // An object keeps only the members that differ from its default's; an element of a list always stands, even as {}.
    private static void WriteWithoutDefaults(Utf8JsonWriter writer, string? name, JsonElement value, JsonElement? defaultValue)
    {
        if (value.ValueKind != JsonValueKind.Object || defaultValue is not { ValueKind: JsonValueKind.Object } defaults)
        {
            if (name is not null)
            {
                writer.WritePropertyName(name);
            }
            value.WriteTo(writer);
            return;
        }
        if (name is null)
        {
            writer.WriteStartObject();
        }
        else
        {
            writer.WriteStartObject(name);
        }
        foreach (var member in value.EnumerateObject())
        {
            var inner = defaults.TryGetProperty(member.Name, out var d) ? d : (JsonElement?)null;
            if (inner is { } known && Same(member.Value, known))
            {
                continue;
            }
            WriteWithoutDefaults(writer, member.Name, member.Value, inner);
        }
        writer.WriteEndObject();
    }

    // Both come from the level writer, which writes one value one way only.
    private static bool Same(JsonElement a, JsonElement b) => a.GetRawText() == b.GetRawText();

    private sealed class Defaults
    {
        public JsonElement level;
        public readonly Dictionary<string, JsonElement> elements = new(StringComparer.Ordinal);

        public static Defaults Make()
        {
            var defaults = new Defaults();
            defaults.level = JsonDocument.Parse(new LevelData().ToJson()).RootElement.Clone();
            foreach (var member in defaults.level.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.Array)
                {
                    continue;
                }
                // One element given as {} reads as that list's element with every member at its default.
                var one = LevelJson.Read($"{{\"{member.Name}\":[{{}}]}}", LevelLimits.Game).Level;
                if (one is null)
                {
                    continue;
                }
                using var written = JsonDocument.Parse(one.ToJson());
                if (written.RootElement.TryGetProperty(member.Name, out var list) && list.GetArrayLength() == 1)
                {
                    defaults.elements[member.Name] = list[0].Clone();
                }
            }
            return defaults;
        }
    }
}
