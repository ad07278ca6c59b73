namespace Tallwind.Platform;

/// <summary>The draw and input orders, sorted into a buffer kept between frames so sorting allocates nothing.</summary>
internal static class StableSort
{
    /// <summary>
    /// Copies <paramref name="source"/> into <paramref name="buffer"/> (grown when too small, the rest cleared so
    /// removed items are not kept alive) and sorts the copy; ties keep their order in the source.
    /// </summary>
    public static void CopySorted<T>(List<T> source, ref T[] buffer, Comparison<T> compare)
        where T : class
    {
        if (buffer.Length < source.Count)
        {
            buffer = new T[Math.Max(source.Count, buffer.Length * 2)];
        }
        source.CopyTo(buffer);
        Array.Clear(buffer, source.Count, buffer.Length - source.Count);
        // Insertion sort: stable and quick on the nearly sorted copy kept from the last frame.
        for (var i = 1; i < source.Count; i++)
        {
            var item = buffer[i];
            var j = i - 1;
            while (j >= 0 && compare(buffer[j], item) > 0)
            {
                buffer[j + 1] = buffer[j];
                j--;
            }
            buffer[j + 1] = item;
        }
    }
}
