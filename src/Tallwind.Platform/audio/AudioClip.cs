using System.Buffers.Binary;

namespace Tallwind.Platform;

/// <summary>A mono sound held as float samples in -1..1.</summary>
[SharedByCopies]
public sealed class AudioClip
{
    private readonly int sampleCount;
    private float[]? rendered;
    private Func<float[]>? render;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        this.name = name;
        rendered = samples;
        sampleCount = samples.Length;
        this.sampleRate = sampleRate;
    }

    /// <summary>
    /// A clip of a known length whose samples are made when first read: a world without a sound device
    /// only ever asks how long its clips last, and so never pays for making them.
    /// </summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> render)
    {
        this.name = name;
        this.sampleCount = sampleCount;
        this.sampleRate = sampleRate;
        this.render = render;
    }

    public string name { get; }
    public int sampleRate { get; }
    public float length => (float)sampleCount / sampleRate;

    /// <summary>Whether the samples have been made (a clip given its samples has them from the start).</summary>
    public bool isRendered => rendered is not null;

    public float[] samples
    {
        get
        {
            if (rendered is null)
            {
                var made = render!();
                if (made.Length != sampleCount)
                {
                    throw new InvalidOperationException($"The clip '{name}' was made {made.Length} samples long instead of {sampleCount}.");
                }
                rendered = made;
                render = null;
            }
            return rendered;
        }
    }

    /// <summary>The clip as a 16-bit PCM WAV file, the form audio devices load from memory.</summary>
    public byte[] ToWav()
    {
        var samples = this.samples;
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            var s = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], s);
        }
        return bytes;
    }
}
