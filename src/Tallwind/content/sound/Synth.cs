/// <summary>
/// A tiny additive synthesiser: tones with a short attack and an exponential decay, mixed into a buffer.
/// Everything is computed from the same formulas every run, so the sounds never change between machines.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 22050;

    private readonly float[] buffer;

    public Synth(float seconds) => buffer = new float[SampleCount(seconds)];

    public enum Wave
    {
        Sine,
        Triangle,
        Square,
        Noise,
    }

    public float[] samples => buffer;

    /// <summary>The frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// Adds a tone starting at <paramref name="start"/> seconds. Its pitch glides from
    /// <paramref name="frequency"/> to <paramref name="endFrequency"/>; it rises over <paramref name="attack"/>
    /// and falls by about 60 dB over <paramref name="decay"/> after that, and is cut at <paramref name="length"/>.
    /// </summary>
    public Synth Tone(float start, float length, float frequency, float gain, Wave wave = Wave.Sine, float attack = 0.005f, float decay = 0.2f, float? endFrequency = null, float vibrato = 0f)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var glideTo = endFrequency ?? frequency;
        var phase = 0.0;
        var noise = 0x9E3779B9u ^ (uint)(frequency * 1000f);
        var release = Math.Min(count, (int)(0.004f * SampleRate));
        for (var i = 0; i < count && first + i < buffer.Length; i++)
        {
            var t = (float)i / SampleRate;
            var f = frequency + (glideTo - frequency) * Math.Clamp(t / length, 0f, 1f);
            if (vibrato > 0f)
            {
                f *= 1f + vibrato * MathF.Sin(2f * MathF.PI * 5.5f * t);
            }
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            var p = (float)phase;
            float v = wave switch
            {
                Wave.Sine => MathF.Sin(2f * MathF.PI * p),
                Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Wave.Square => p < 0.5f ? 0.6f : -0.6f,
                _ => NextNoise(ref noise),
            };
            var envelope = t < attack ? t / attack : MathF.Exp(-6.9f * (t - attack) / decay);
            // A few milliseconds of fade at the cut, so no tone ends in a click.
            var tail = count - i;
            if (tail < release)
            {
                envelope *= (float)tail / release;
            }
            buffer[first + i] += v * envelope * gain;
        }
        return this;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public Synth Normalize(float peak)
    {
        var max = 0f;
        foreach (var s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= k;
            }
        }
        return this;
    }

    public AudioClip ToClip(string name) => new(name, buffer, SampleRate);

    /// <summary>
    /// A clip <paramref name="seconds"/> long that <paramref name="compose"/> writes into a fresh synthesiser
    /// when its samples are first read; its length is known at once.
    /// </summary>
    public static AudioClip Clip(string name, float seconds, Func<Synth, Synth> compose) =>
        new(name, SampleCount(seconds), SampleRate, () => compose(new Synth(seconds)).samples);

    private static int SampleCount(float seconds) => Math.Max(1, (int)MathF.Round(seconds * SampleRate));

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFF) / 32767.5f - 1f;
    }
}
