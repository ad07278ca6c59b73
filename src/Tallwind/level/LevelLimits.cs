using System.Globalization;

/// <summary>
/// How much a level may hold before it is read: the bytes of its text and its elements (items and obstacles
/// together). The game reads every level under <see cref="Game"/>; a reader with less to spare passes lower ones.
/// </summary>
public readonly record struct LevelLimits(long MaxBytes, int MaxElements)
{
    /// <summary>Far above any real level, and room for the 100,000-obstacle course.</summary>
    public static LevelLimits Game { get; } = new(16L * 1024 * 1024, 150_000);

    /// <summary>The byte limit in words: "16 MiB" or "4096 bytes".</summary>
    public string BytesText => MaxBytes >= 1024 * 1024 && MaxBytes % (1024 * 1024) == 0
        ? (MaxBytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MiB"
        : MaxBytes.ToString(CultureInfo.InvariantCulture) + " bytes";

    /// <summary>The element limit in words: "150,000".</summary>
    public string ElementsText => MaxElements.ToString("N0", CultureInfo.InvariantCulture);
}
