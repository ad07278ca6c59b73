/*
 * Decodes a PNG into four bytes a pixel and measures the result, so tests can judge a picture
 * without comparing it byte by byte. Read checks that the file exists and passes its bytes to
 * Decode, which walks the chunks, joins and inflates the image data and has Unfilter rebuild the
 * rows. The measuring methods then work on the finished pixels alone.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tallwind.Tests.Desktop;

/// <summary>Just enough PNG reading to look at a screenshot: 8-bit RGB or RGBA, any row filter.</summary>
internal sealed class PngFile
{
    private PngFile(int width, int height, int channels, byte[] rgba)
    {
        this.width = width;
        this.height = height;
        this.channels = channels;
        this.rgba = rgba;
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Channels stored in the file: 3 for RGB, 4 for RGBA.</summary>
    public int channels { get; }

    /// <summary>Four bytes a pixel, rows from the top; an RGB file reads as opaque.</summary>
    public byte[] rgba { get; }

    /// <summary>
    /// Packs red, green and blue into one integer, so 255, 128, 0 becomes 0xFF8000. Alpha is left
    /// out: pixels that differ only in alpha count as one colour.
    /// </summary>
    public int CountColours()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            seen.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        }
        return seen.Count;
    }

    /// <summary>The share of pixels whose colour differs clearly (not by rounding) from the other picture's.</summary>
    public double ChangedFraction(PngFile other)
    {
        // The loop uses one index for both arrays, so the sizes have to match first.
        Assert.Equal((width, height), (other.width, other.height));
        var changed = 0;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var d = Math.Abs(rgba[i] - other.rgba[i]) + Math.Abs(rgba[i + 1] - other.rgba[i + 1]) + Math.Abs(rgba[i + 2] - other.rgba[i + 2]);
            // The limit applies to the three channels together: a shift of 10 in each gives 30 and
            // does not count, 31 does.
            if (d > 30)
            {
                changed++;
            }
        }
        return changed / (double)(rgba.Length / 4);
    }

    /// <summary>
    /// Mean brightness (0 to 255) of the rows from <paramref name="top"/> to <paramref name="bottom"/>, as
    /// fractions of the height from the top, so pictures of different sizes compare.
    /// </summary>
    public double MeanBrightness(double top, double bottom)
    {
        long sum = 0;
        // Both ends are cut down to whole rows and the last is excluded: with a height of 10, 0.25
        // to 0.5 covers rows 2, 3 and 4.
        int from = (int)(top * height), to = (int)(bottom * height);
        for (var i = from * width * 4; i < to * width * 4; i += 4)
        {
            sum += rgba[i] + rgba[i + 1] + rgba[i + 2];
        }
        // Dividing by at least one pixel makes an empty band 0 instead of NaN.
        return sum / (3.0 * Math.Max(1, (to - from) * width));
    }

    public static PngFile Read(string path)
    {
        Assert.True(File.Exists(path), $"{path} is written");
        return Decode(File.ReadAllBytes(path));
    }

    public static PngFile Decode(byte[] bytes)
    {
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "a PNG signature");
        int width = 0, height = 0, channels = 0;
        // The compressed stream may be split over several IDAT chunks at any byte, so the pieces
        // are joined before inflating.
        using var idat = new MemoryStream();
        for (var at = 8; at + 8 <= bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var body = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                Assert.Equal(8, body[8]);
                // Byte 9 of the header is the colour type; palette and greyscale pictures end here
                // with an exception.
                channels = body[9] switch { 6 => 4, 2 => 3, var other => throw new NotSupportedException($"PNG colour type {other}") };
            }
            else if (type == "IDAT")
            {
                idat.Write(body);
            }
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, which is
            // stepped over. The 13-byte header chunk at 8 puts the next one at 33.
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngFile(width, height, channels, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] data, int width, int height, int channels)
    {
        var stride = width * channels;
        // Each row has one filter byte in front, so a 2 by 2 RGB picture must inflate to (6 + 1) *
        // 2 = 14 bytes.
        Assert.Equal((stride + 1) * height, data.Length);
        // Starts as zeros because the filters treat the row above the first as zero. The two
        // buffers swap after each row.
        var previous = new byte[stride];
        var row = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var filter = data[y * (stride + 1)];
            Array.Copy(data, y * (stride + 1) + 1, row, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The already decoded bytes to the left, above and above left, taken one whole
                // pixel back so that they belong to the same channel.
                int a = i >= channels ? row[i - channels] : 0, b = previous[i], c = i >= channels ? previous[i - channels] : 0;
                // The sum wraps at 256 as the format requires: 200 plus 100 gives 44.
                row[i] += filter switch
                {
                    0 => 0,
                    1 => (byte)a,
                    2 => (byte)b,
                    3 => (byte)((a + b) / 2),
                    4 => (byte)Paeth(a, b, c),
                    _ => throw new NotSupportedException($"PNG filter {filter}"),
                };
            }
            for (var x = 0; x < width; x++)
            {
                for (var k = 0; k < 4; k++)
                {
                    rgba[(y * width + x) * 4 + k] = k < channels ? row[x * channels + k] : (byte)255;
                }
            }
            (previous, row) = (row, previous);
        }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
