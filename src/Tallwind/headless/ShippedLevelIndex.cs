using System.Text.Json;

/// <summary>
/// The levels the game ships, by identity: the text of each packaged level, and the level number of every identity a
/// shipped version of a level ever had (the committed list "LevelIdentities" keeps them, oldest first), so records
/// made on an older version of a level still name their level.
/// </summary>
public static class ShippedLevelIndex
{
    /// <summary>The packaged resource that lists, by level number, every identity a shipped version of the level had.</summary>
    public const string IdentitiesResource = "LevelIdentities";

    private static readonly Lazy<Index> Shipped = new(Index.Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The number of packaged levels.</summary>
    public static int Count => Shipped.Value.texts.Length;

    /// <summary>The identity of packaged level <paramref name="level"/> as it ships now (1 to <see cref="Count"/>).</summary>
    public static string IdentityOf(int level) => Shipped.Value.identities[level - 1];

    /// <summary>The text of the packaged level with this identity; false for any other identity, an older version's included.</summary>
    public static bool TryGetText(string identity, out string text, out int level)
    {
        var index = Shipped.Value;
        if (index.current.TryGetValue(identity, out level))
        {
            text = index.texts[level - 1];
            return true;
        }
        text = "";
        level = 0;
        return false;
    }

    /// <summary>The level an identity was ever shipped as (its current version or an older one), or 0 for none.</summary>
    public static int LevelOf(string identity) =>
        Shipped.Value.ever.TryGetValue(identity, out var level) ? level : 0;

    /// <summary>Every identity listed for each level, oldest first, as the committed list holds them.</summary>
    public static IReadOnlyDictionary<int, IReadOnlyList<string>> Listed => Shipped.Value.listed;

    /// <summary>Reads the list's text: an object of level numbers, each an array of identities; null when it is not one.</summary>
    public static Dictionary<int, IReadOnlyList<string>>? ReadList(string? text)
    {
        if (text is null)
        {
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            var list = new Dictionary<int, IReadOnlyList<string>>();
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (!int.TryParse(member.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level)
                    || member.Value.ValueKind != JsonValueKind.Array)
                {
                    return null;
                }
                var identities = new List<string>();
                foreach (var item in member.Value.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.String || !LevelIdentity.IsIdentity(item.GetString()))
                    {
                        return null;
                    }
                    identities.Add(item.GetString()!);
                }
                list[level] = identities;
            }
            return list;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private sealed class Index
    {
        public string[] texts = [];
        public string[] identities = [];
        public readonly Dictionary<string, int> current = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> ever = new(StringComparer.Ordinal);
        public IReadOnlyDictionary<int, IReadOnlyList<string>> listed = new Dictionary<int, IReadOnlyList<string>>();

        public static Index Make()
        {
            var resources = GameResources.Packaged();
            var index = new Index();
            var count = resources.Count("Levels");
            index.texts = new string[count];
            index.identities = new string[count];
            var listed = ReadList(resources.LoadText(IdentitiesResource)) ?? [];
            index.listed = listed;
            foreach (var (level, identities) in listed)
            {
                foreach (var identity in identities)
                {
                    index.ever[identity] = level;
                }
            }
            for (var level = 1; level <= count; level++)
            {
                var text = resources.LoadText($"Levels/{level}") ?? "";
                index.texts[level - 1] = text;
                var identity = LevelData.FromJson(text) is { } data ? LevelIdentity.Of(data) : "";
                index.identities[level - 1] = identity;
                index.current[identity] = level;
                index.ever[identity] = level;
            }
            return index;
        }
    }
}
