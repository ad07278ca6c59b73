using System.Buffers.Binary;
using System.IO.Compression;

namespace Tallwind.Platform;

/// <summary>An RGBA image, rows from the top, 8 bits a channel.</summary>
[SharedByCopies]
public sealed class ImageData
{
    private byte[]? painted;
    private Action<ImageData>? paint;
    private readonly Lock? paintLock;
    private bool painting;

    public ImageData(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        }
        this.width = width;
        this.height = height;
        painted = rgba ?? new byte[width * height * 4];
        if (painted.Length != width * height * 4)
        {
            throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        }
    }

    /// <summary>
    /// An image of a known size whose pixels <paramref name="paint"/> sets when they are first read: a world that
    /// never draws only ever holds it, and so never pays for painting it.
    /// </summary>
    public ImageData(int width, int height, Action<ImageData> paint)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        }
        this.width = width;
        this.height = height;
        this.paint = paint;
        paintLock = new Lock();
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Whether the pixels are there (an image given its pixels has them from the start).</summary>
    public bool isPainted => Volatile.Read(ref paint) is null;

    public byte[] pixels
    {
        get
        {
            if (Volatile.Read(ref paint) is not null)
            {
                Paint();
            }
            return painted!;
        }
    }

    // Images are shared by worlds on other threads: one of them paints, the others wait for it; the painter's
    // own reads while it paints see the pixels as they stand.
    private void Paint()
    {
        lock (paintLock!)
        {
            if (painting || paint is not { } painter)
            {
                return;
            }
            painting = true;
            painted = new byte[width * height * 4];
            painter(this);
            Volatile.Write(ref paint, null);
        }
    }

    public void SetPixel(int x, int y, ColorRGBA c)
    {
        var i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r);
        pixels[i + 1] = ToByte(c.g);
        pixels[i + 2] = ToByte(c.b);
        pixels[i + 3] = ToByte(c.a);
    }

    public ColorRGBA GetPixel(int x, int y)
    {
        var i = (y * width + x) * 4;
        return ColorRGBA.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>How many different colours the image holds, capped at <paramref name="limit"/>.</summary>
    public int CountColours(int limit = 1000)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < pixels.Length && seen.Count < limit; i += 4)
        {
            seen.Add(BinaryPrimitives.ReadInt32LittleEndian(pixels.AsSpan(i)));
        }
        return seen.Count;
    }

    /// <summary>Encodes the image as PNG (RGBA, no filtering).</summary>
    /// <summary>The image as a PNG: RGBA, or 24-bit RGB with the alpha left out.</summary>
    public byte[] ToPng(bool alpha = true)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        header[9] = (byte)(alpha ? 6 : 2);
        WriteChunk(output, "IHDR"u8, header);
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                var stride = width * 4;
                var row = alpha ? Array.Empty<byte>() : new byte[width * 3];
                for (var y = 0; y < height; y++)
                {
                    z.WriteByte(0);
                    if (alpha)
                    {
                        z.Write(pixels, y * stride, stride);
                        continue;
                    }
                    for (int x = 0, from = y * stride; x < width; x++, from += 4)
                    {
                        row[x * 3] = pixels[from];
                        row[x * 3 + 1] = pixels[from + 1];
                        row[x * 3 + 2] = pixels[from + 2];
                    }
                    z.Write(row, 0, row.Length);
                }
            }
            WriteChunk(output, "IDAT"u8, raw.ToArray());
        }
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    /// <summary>
    /// Writes the PNG, creating the folder; false (and the reason) when the file cannot be written.
    /// <paramref name="ownerOnly"/> for a file of the player's data folder.
    /// </summary>
    public bool TrySavePng(string path, out string? error, bool alpha = true, bool ownerOnly = false)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            if (ownerOnly)
            {
                OwnerOnlyFile.WriteAllBytes(path, ToPng(alpha));
            }
            else
            {
                File.WriteAllBytes(path, ToPng(alpha));
            }
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(type);
        s.Write(data);
        var crc = Crc32(type, data);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint Crc32(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        crc = Crc32Update(crc, type);
        crc = Crc32Update(crc, data);
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint Crc32Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        return crc;
    }
}
