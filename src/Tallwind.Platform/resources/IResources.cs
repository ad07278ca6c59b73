using System.Collections.Concurrent;
using System.Reflection;

namespace Tallwind.Platform;

/// <summary>Packaged text resources addressed by path, such as "Levels/3".</summary>
public interface IResources
{
    string? LoadText(string path);

    /// <summary>How many resources lie directly under the folder (e.g. "Levels").</summary>
    int Count(string folder);
}

/// <summary>Resources embedded in an assembly under logical names like "Levels/3".</summary>
public sealed class EmbeddedResources : IResources
{
    private readonly Assembly assembly;
    private readonly string[] names;
    // Read by many worlds at once when one set is shared (see the game's shared resources).
    private readonly ConcurrentDictionary<string, string?> cache = new(StringComparer.Ordinal);

    public EmbeddedResources(Assembly assembly)
    {
        this.assembly = assembly;
        names = assembly.GetManifestResourceNames();
        Array.Sort(names, StringComparer.Ordinal);
    }

    public string? LoadText(string path)
    {
        if (cache.TryGetValue(path, out var text))
        {
            return text;
        }
        using var stream = assembly.GetManifestResourceStream(path);
        if (stream is not null)
        {
            using var reader = new StreamReader(stream);
            text = reader.ReadToEnd();
        }
        // Two readers at once both read it; both keep the first one's text.
        return cache.GetOrAdd(path, text);
    }

    public int Count(string folder)
    {
        var prefix = folder.EndsWith('/') ? folder : folder + "/";
        var count = 0;
        foreach (var name in names)
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal) && name.IndexOf('/', prefix.Length) < 0)
            {
                count++;
            }
        }
        return count;
    }
}

/// <summary>A set without resources, for hosts that are given none.</summary>
public sealed class NoResources : IResources
{
    public string? LoadText(string path) => null;

    public int Count(string folder) => 0;
}

/// <summary>Resources of a base set with some paths replaced, e.g. a level file standing in for a packaged level.</summary>
public sealed class OverlayResources : IResources
{
    private readonly IResources inner;
    private readonly Dictionary<string, string> overrides = new(StringComparer.Ordinal);

    public OverlayResources(IResources inner) => this.inner = inner;

    public void Set(string path, string text) => overrides[path] = text;

    /// <summary>Puts the base set's resource back in place of the one set for <paramref name="path"/>.</summary>
    public void Remove(string path) => overrides.Remove(path);

    public string? LoadText(string path) => overrides.TryGetValue(path, out var text) ? text : inner.LoadText(path);

    public int Count(string folder) => inner.Count(folder);
}
