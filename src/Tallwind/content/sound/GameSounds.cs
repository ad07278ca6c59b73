/// <summary>
/// Every sound of the game, synthesised when a device first plays it: short blips, a climbing scale of collect
/// notes, a looping tune.
/// </summary>
public static class GameSounds
{
    /// <summary>C major from C5 up: each collected item sounds one step higher than the last.</summary>
    public static readonly int[] CollectNotes = [72, 74, 76, 77, 79, 81, 83, 84];

    public const float TuneBeatsPerMinute = 112f;
    public const int TuneBars = 4;

    public static AudioClip Click() =>
        Synth.Clip("click", 0.06f, static s => s.Tone(0f, 0.06f, 1400f, 0.6f, Synth.Wave.Square, attack: 0.001f, decay: 0.035f, endFrequency: 900f).Normalize(0.5f));

    public static AudioClip Tick() =>
        Synth.Clip("tick", 0.04f, static s => s.Tone(0f, 0.04f, 2600f, 0.6f, Synth.Wave.Sine, attack: 0.001f, decay: 0.025f).Normalize(0.45f));

    public static AudioClip Hit() =>
        Synth.Clip("hit", 0.4f, static s => s
            .Tone(0f, 0.12f, 1f, 0.5f, Synth.Wave.Noise, attack: 0.001f, decay: 0.08f)
            .Tone(0f, 0.4f, 320f, 0.9f, Synth.Wave.Triangle, attack: 0.002f, decay: 0.3f, endFrequency: 70f)
            .Normalize(0.8f));

    public static AudioClip LevelFailed() => Synth.Clip("levelFailed", 1.2f, static s =>
    {
        int[] notes = [67, 63, 60];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            s.Tone(i * 0.22f, last ? 0.7f : 0.25f, Synth.Note(notes[i]), 0.7f, Synth.Wave.Triangle, decay: last ? 0.6f : 0.22f, endFrequency: last ? Synth.Note(notes[i]) * 0.94f : null, vibrato: last ? 0.01f : 0f);
        }
        return s.Normalize(0.7f);
    });

    public static AudioClip LevelCompleted() => Synth.Clip("completedLevel", 1.3f, static s =>
    {
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var at = i * 0.12f;
            s.Tone(at, last ? 0.9f : 0.3f, Synth.Note(notes[i]), 0.6f, Synth.Wave.Triangle, decay: last ? 0.8f : 0.25f);
            s.Tone(at, last ? 0.9f : 0.3f, Synth.Note(notes[i] + 12), 0.2f, Synth.Wave.Sine, decay: last ? 0.5f : 0.15f);
        }
        return s.Normalize(0.75f);
    });

    /// <summary>One bell-like note per step of the scale.</summary>
    public static AudioClip[] Collects()
    {
        var clips = new AudioClip[CollectNotes.Length];
        for (var i = 0; i < clips.Length; i++)
        {
            var f = Synth.Note(CollectNotes[i]);
            clips[i] = Synth.Clip("collect" + (i + 1), 0.22f, s => s
                .Tone(0f, 0.22f, f, 0.7f, Synth.Wave.Sine, attack: 0.002f, decay: 0.2f)
                .Tone(0f, 0.12f, f * 2f, 0.25f, Synth.Wave.Sine, attack: 0.002f, decay: 0.08f)
                .Normalize(0.6f));
        }
        return clips;
    }

    /// <summary>
    /// Four bars in A minor (Am, F, C, G): a plucked bass on the beats and an arpeggio in eighths. Every note
    /// dies away before the bar line it would cross, so the end meets the start without a seam.
    /// </summary>
    public static AudioClip BackgroundTune()
    {
        var beat = 60f / TuneBeatsPerMinute;
        var bar = 4f * beat;
        return Synth.Clip("background", TuneBars * bar, s => Compose(s, beat, bar));
    }

    private static Synth Compose(Synth s, float beat, float bar)
    {
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        int[] pattern = [0, 1, 2, 1, 0, 2, 1, 2];
        for (var b = 0; b < TuneBars; b++)
        {
            var chord = chords[b % chords.Length];
            var barStart = b * bar;
            for (var k = 0; k < 4; k++)
            {
                s.Tone(barStart + k * beat, beat * 0.9f, Synth.Note(chord[0] - 12), 0.55f, Synth.Wave.Triangle, attack: 0.004f, decay: beat * 0.8f);
            }
            for (var k = 0; k < pattern.Length; k++)
            {
                var note = chord[pattern[k]] + 12;
                s.Tone(barStart + k * beat * 0.5f, beat * 0.45f, Synth.Note(note), 0.3f, Synth.Wave.Square, attack: 0.003f, decay: beat * 0.35f);
            }
        }
        return s.Normalize(0.6f);
    }
}
