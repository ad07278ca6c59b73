/// <summary>
/// One level as its file holds it. Every field has a default, so a file names only what it changes.
/// </summary>
public sealed class LevelData
{
    public int LevelNumber = 1;
    public int NumberOfLifes = 1;
    public string topBackgroundColorHex = "";
    public string bottomBackgroundColorHex = "";
    public List<CollectableItemData> ListCollectableItemData = [];
    public List<SingleObstacleData> ListSingleObstacleData = [];
    public List<ScrollerObstacleData> ListScrollerObstacleData = [];
    public List<MoverObstacleData> ListMoverObstacleData = [];
    public List<RotatorObstacleData> ListRotatorObstacleData = [];
    public List<ScalerObstacleData> ListScalerObstacleData = [];

    // The lists of kinds with no field above, by the kind's place in the table; each is made when first asked for.
    private object?[]? keptLists;

    /// <summary>
    /// The level of a level text, read under the game's limits, or null when the text is empty after trimming
    /// white space. Absent members keep their defaults, a JSON null counts as absent, unknown members are
    /// skipped, and of a member given twice the last counts. <see cref="LevelReader.Read"/> tells every problem.
    /// </summary>
    /// <exception cref="FormatException">The text is not JSON, not an object, holds a member of the wrong kind (the message names the first), or is beyond the limits.</exception>
    public static LevelData? FromJson(string? text) => FromJson(text, null);

    /// <inheritdoc cref="FromJson(string?)"/>
    /// <param name="progress">Handed the part of the text read, 0..1, every so many elements of a large level.</param>
    internal static LevelData? FromJson(string? text, Action<float>? progress)
    {
        var reading = LevelJson.Read(text, LevelLimits.Game, progress);
        return reading.Refusal is { } refusal ? throw new FormatException(refusal) : reading.Level;
    }

    /// <summary>The level text: one compact line, members in field order, floats that read back to the same bits.</summary>
    /// <exception cref="ArgumentException">A float is NaN or infinite, which JSON cannot hold; the message names the member.</exception>
    public string ToJson() => LevelJson.Write(this);

    /// <summary>The list of elements of the kind at <paramref name="kindIndex"/> in the table, for a kind that has no field here.</summary>
    internal ref List<T> ListOf<T>(int kindIndex)
    {
        keptLists ??= new object?[ObstacleKinds.All.Count];
        return ref ((KeptList<T>)(keptLists[kindIndex] ??= new KeptList<T>())).list;
    }

    private sealed class KeptList<T>
    {
        public List<T> list = [];
    }
}
