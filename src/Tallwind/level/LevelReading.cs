using System.Text.Json;

/// <summary>One problem found in a level text, with whether the game refuses the level for it.</summary>
/// <param name="Reason">One line naming the member or the place, as <c>level check</c> prints it.</param>
/// <param name="Refuses">
/// True when the game will not build the level; false for what only a check names and the game reads past
/// (a member given twice, of which the last counts; a background colour that is no colour, which the
/// authoring tool leaves as it is).
/// </param>
public readonly record struct LevelProblem(string Reason, bool Refuses);

/// <summary>
/// What reading a level text came to: the level, when the text could be read as one, and every problem
/// found on the way, in the order of the text. A value of the wrong kind is named and read past, so one
/// reading names them all; a text that is not JSON, or holds more than the limits allow, ends the reading.
/// </summary>
public sealed class LevelReading
{
    private readonly List<LevelProblem> problems = [];
    private readonly LevelLimits limits;
    private int elements;

    internal LevelReading(LevelLimits limits) => this.limits = limits;

    /// <summary>Handed the part of the text read, 0..1, every <see cref="ProgressEvery"/> elements.</summary>
    internal Action<float>? progress;

    /// <summary>The length of the text being read, in UTF-8 bytes.</summary>
    internal long textBytes;

    /// <summary>Elements read between two reports of progress: a small level never reports.</summary>
    internal const int ProgressEvery = 1024;

    // Short texts read before, with their bytes: a level names the same few templates and colours over and over,
    // and each element need not hold a copy of its own. A text found moves up a place, so the ones most used stay
    // while a new one takes the first free place, or the last.
    private const int ReusedTexts = 8;
    private const int ReusedLength = 32;
    private readonly (byte[]? bytes, string text)[] reused = new (byte[]?, string)[ReusedTexts];

    /// <summary>The text of the string the reader stands on: one already read when it has the same bytes.</summary>
    internal string Text(ref Utf8JsonReader reader, in LevelWhere where, string member)
    {
        if (reader.ValueIsEscaped || reader.HasValueSequence || reader.ValueSpan.Length > ReusedLength)
        {
            return LevelJson.GetText(ref reader, where, member);
        }
        var bytes = reader.ValueSpan;
        var free = ReusedTexts - 1;
        for (var i = 0; i < ReusedTexts; i++)
        {
            if (reused[i].bytes is not { } known)
            {
                free = i;
                break;
            }
            if (bytes.SequenceEqual(known))
            {
                var found = reused[i];
                if (i > 0)
                {
                    (reused[i], reused[i - 1]) = (reused[i - 1], found);
                }
                return found.text;
            }
        }
        var text = LevelJson.GetText(ref reader, where, member);
        reused[free] = (bytes.ToArray(), text);
        return text;
    }

    /// <summary>The level read, with every member that could not be read left at its default; null when the text is empty or could not be read through.</summary>
    public LevelData? Level { get; internal set; }

    public IReadOnlyList<LevelProblem> Problems => problems;

    /// <summary>The first problem the game refuses the level for, or null when it builds from <see cref="Level"/>.</summary>
    public string? Refusal
    {
        get
        {
            foreach (var problem in problems)
            {
                if (problem.Refuses)
                {
                    return problem.Reason;
                }
            }
            return null;
        }
    }

    internal void Refuse(string reason) => problems.Add(new LevelProblem(reason, true));

    internal void Note(string reason) => problems.Add(new LevelProblem(reason, false));

    /// <summary>Counts one more element read, <paramref name="bytesRead"/> into the text; past the limit the reading stops, before the element is made.</summary>
    /// <exception cref="FormatException">The level holds more elements than its limits allow.</exception>
    internal void CountElement(long bytesRead)
    {
        if (++elements > limits.MaxElements)
        {
            throw new FormatException($"The level holds more than {limits.ElementsText} elements (items and obstacles together), more than a level may hold.");
        }
        if (progress is not null && elements % ProgressEvery == 0 && textBytes > 0)
        {
            progress((float)bytesRead / textBytes);
        }
    }
}
