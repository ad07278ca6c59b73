using System.Text;

namespace Tallwind.LevelGen;

/// <summary>The shipped level files as the plan makes them: what the generator writes, and what the game must ship.</summary>
public static class ShippedLevels
{
    /// <summary>Where the level files lie, from the repository root.</summary>
    public static readonly string Folder = Path.Combine("Assets", "_Tallwind", "Resources", "Levels");

    /// <summary>Every level of the plan as its file: the name ("1.json", "2.json" ...) and the bytes written, UTF-8 without a byte-order mark.</summary>
    public static IReadOnlyList<(string name, byte[] bytes)> Files()
    {
        var utf8 = new UTF8Encoding(false);
        var levels = LevelPlan.All();
        var files = new List<(string, byte[])>(levels.Count);
        for (var i = 0; i < levels.Count; i++)
        {
            files.Add(($"{i + 1}.json", utf8.GetBytes(levels[i].ToJson())));
        }
        return files;
    }
}
