using System.Reflection;
using Tarnix;

/// <summary>
/// The table of obstacle kinds, in the order the level file lists them and the build places them. Every row
/// the game's assembly names with <see cref="ObstacleRowAttribute{TRow}"/> is in it, sorted by its
/// <see cref="ObstacleKind.Order"/>, so a kind is added by its own file alone.
/// </summary>
public static class ObstacleKinds
{
    public static readonly IReadOnlyList<ObstacleKind> All = Rows(typeof(ObstacleKinds).Assembly);

    /// <summary>The kind of an obstacle type; null for a value no kind has.</summary>
    public static ObstacleKind? Of(ObstacleType type)
    {
        for (var i = 0; i < All.Count; i++)
        {
            if (All[i].Type == type)
            {
                return All[i];
            }
        }
        return null;
    }

    /// <summary>The kind whose list a record belongs in.</summary>
    internal static ObstacleKind Of(ObstacleData data)
    {
        for (var i = 0; i < All.Count; i++)
        {
            if (All[i].Holds(data))
            {
                return All[i];
            }
        }
        throw new ArgumentException($"No obstacle kind holds a {data.GetType().Name}.", nameof(data));
    }

    // Two rows sharing an order, a type or a list would read, build or sort a level two ways: that is a fault
    // of the game, told at its first use rather than found in a level.
    private static ObstacleKind[] Rows(Assembly assembly)
    {
        var rows = assembly.GetCustomAttributes<ObstacleRowAttribute>().Select(static a => a.Make()).ToArray();
        Array.Sort(rows, static (a, b) => a.Order.CompareTo(b.Order));
        for (var i = 0; i < rows.Length; i++)
        {
            for (var j = 0; j < i; j++)
            {
                if (rows[j].Order == rows[i].Order || rows[j].Type == rows[i].Type || rows[j].List.Name == rows[i].List.Name)
                {
                    throw new InvalidOperationException(
                        $"The obstacle kinds {rows[j].Name} and {rows[i].Name} share an order, a type or a level list ({rows[i].Order}, {(int)rows[i].Type}, {rows[i].List.Name}).");
                }
            }
            rows[i].Index = i;
        }
        return rows;
    }
}
