namespace Tallwind.Platform;

/// <summary>The draw and input orders, sorted into buffers kept between frames so sorting allocates nothing.</summary>
internal static class StableSort
{
    // Runs this short are sorted by insertion before they are merged: quicker than merging them, and a scene's
    // few canvases never reach a merge at all.
    private const int Run = 32;

    /// <summary>
    /// Copies <paramref name="source"/> into <paramref name="buffer"/> (grown when too small, the rest cleared so
    /// removed items are not kept alive) and sorts the copy; ties keep their order in the source.
    /// <paramref name="scratch"/> is the merge's work space, grown like the buffer.
    /// </summary>
    public static void CopySorted<T>(List<T> source, ref T[] buffer, ref T[] scratch, Comparison<T> compare)
        where T : class
    {
        var count = source.Count;
        if (buffer.Length < count)
        {
            buffer = new T[Math.Max(count, buffer.Length * 2)];
        }
        source.CopyTo(buffer);
        Array.Clear(buffer, count, buffer.Length - count);
        for (var start = 0; start < count; start += Run)
        {
            InsertionSort(buffer, start, Math.Min(start + Run, count), compare);
        }
        if (count <= Run)
        {
            return;
        }
        // A course of many thousands of sprites is added in the order it is built, far from drawing order: a
        // merge keeps that to n log n, where insertion alone took minutes on a 100,000-element course.
        if (scratch.Length < count)
        {
            scratch = new T[Math.Max(count, scratch.Length * 2)];
        }
        var from = buffer;
        var to = scratch;
        for (var width = Run; width < count; width *= 2)
        {
            for (var left = 0; left < count; left += 2 * width)
            {
                Merge(from, to, left, Math.Min(left + width, count), Math.Min(left + (2 * width), count), compare);
            }
            (from, to) = (to, from);
        }
        if (!ReferenceEquals(from, buffer))
        {
            Array.Copy(from, buffer, count);
        }
        Array.Clear(scratch, 0, Math.Min(count, scratch.Length));
    }

    private static void InsertionSort<T>(T[] items, int start, int end, Comparison<T> compare)
    {
        for (var i = start + 1; i < end; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= start && compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    // Takes from the left run while its item is not after the right one's, so equal items keep their order.
    private static void Merge<T>(T[] from, T[] to, int left, int middle, int right, Comparison<T> compare)
    {
        int i = left, j = middle, k = left;
        while (i < middle && j < right)
        {
            to[k++] = compare(from[j], from[i]) < 0 ? from[j++] : from[i++];
        }
        while (i < middle)
        {
            to[k++] = from[i++];
        }
        while (j < right)
        {
            to[k++] = from[j++];
        }
    }
}
