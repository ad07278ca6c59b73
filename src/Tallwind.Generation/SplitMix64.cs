namespace Tallwind.Generation;

/// <summary>
/// The generator's own random numbers: SplitMix64, whose every step is integer arithmetic, so a seed gives the
/// same numbers on every machine and runtime (the system's random numbers may change between versions).
/// </summary>
internal sealed class SplitMix64(ulong seed)
{
    private ulong state = seed;

    public ulong Next()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1): the top 24 bits, which a float holds exactly.</summary>
    public float Unit() => (Next() >> 40) * (1f / (1 << 24));

    /// <summary>A float in [low, high).</summary>
    public float Range(float low, float high) => low + (Unit() * (high - low));

    /// <summary>An integer in [0, count).</summary>
    public int Below(int count) => (int)((Next() >> 33) % (ulong)count);

    /// <summary>An integer in [low, high] (both included).</summary>
    public int Between(int low, int high) => low + Below(high - low + 1);

    public bool Chance(float p) => Unit() < p;

    public int Sign() => (Next() >> 63) == 0 ? -1 : 1;

    public T Pick<T>(IReadOnlyList<T> items) => items[Below(items.Count)];

    /// <summary>The seed of one try of one day: the date and the try mixed through a step of their own.</summary>
    public static ulong SeedOf(DateOnly date, int attempt, int version)
    {
        var day = (ulong)(uint)date.DayNumber;
        var mixer = new SplitMix64((day << 32) ^ ((ulong)(uint)attempt << 8) ^ (ulong)(uint)version);
        return mixer.Next();
    }
}
