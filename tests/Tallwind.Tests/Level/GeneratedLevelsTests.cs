using System.Globalization;
using Tallwind.LevelGen;

namespace Tallwind.Tests.Level;

/// <summary>
/// The shipped levels are the level generator's output: made again from the plan under tools/, they are the
/// files the game ships, byte for byte, so a change to the generator or to the level writer cannot drift
/// from what players have (and what the shipped replays were recorded on) without this failing.
/// </summary>
public sealed class GeneratedLevelsTests
{
    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    public void Regenerating_the_levels_gives_the_shipped_files_byte_for_byte(string culture)
    {
        var shipped = ShippedFiles();
        var was = CultureInfo.CurrentCulture;
        IReadOnlyList<(string name, byte[] bytes)> made;
        try
        {
            // The machine regenerating them may write numbers its own way; the files must not care.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            made = ShippedLevels.Files();
        }
        finally
        {
            CultureInfo.CurrentCulture = was;
        }

        var differ = new List<string>();
        foreach (var (name, bytes) in made)
        {
            if (!shipped.TryGetValue(name, out var ships))
            {
                differ.Add($"{name} (made, not shipped)");
            }
            else if (!bytes.AsSpan().SequenceEqual(ships))
            {
                differ.Add(name);
            }
        }
        foreach (var name in shipped.Keys)
        {
            if (!made.Any(m => m.name == name))
            {
                differ.Add($"{name} (shipped, not made)");
            }
        }
        Assert.True(
            differ.Count == 0,
            $"The shipped levels in {ShippedLevels.Folder} are not what tools/Tallwind.LevelGen makes: {string.Join(", ", differ)}. "
            + "Undo the change to the generator or to the files, or make it in the generator's plan, run the generator "
            + "and record the changed levels' replays again.");
        Assert.NotEmpty(shipped);
    }

    /// <summary>The level files packaged into the game, by file name, as the bytes it reads.</summary>
    private static Dictionary<string, byte[]> ShippedFiles()
    {
        var assembly = typeof(GameResources).Assembly;
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith("Levels/", StringComparison.Ordinal) || resource.IndexOf('/', "Levels/".Length) >= 0)
            {
                continue;
            }
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            files[resource["Levels/".Length..] + ".json"] = bytes.ToArray();
        }
        return files;
    }
}
