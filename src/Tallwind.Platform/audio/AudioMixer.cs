namespace Tallwind.Platform;

/// <summary>One playing sound: a clip, its volume, whether it loops and where it has got to.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(int id, AudioClip clip, float volume, bool loop)
    {
        this.id = id;
        this.clip = clip;
        this.volume = volume;
        this.loop = loop;
    }

    public int id { get; }
    public AudioClip clip { get; }
    public float volume { get; internal set; }
    public bool loop { get; }
    public bool paused { get; internal set; }
    public bool finished { get; internal set; }

    /// <summary>Seconds played so far (within the clip for a looping voice).</summary>
    public float time { get; internal set; }
}

/// <summary>Where voices are heard: the window's audio device, or nowhere.</summary>
public interface IAudioOutput
{
    bool available { get; }

    void Start(AudioVoice voice);

    void Stop(AudioVoice voice);

    void SetPaused(AudioVoice voice, bool paused);

    void SetVolume(AudioVoice voice);

    /// <summary>Called once per frame after the voices have advanced.</summary>
    void Update();
}

public sealed class SilentAudioOutput : IAudioOutput
{
    public bool available => false;

    public void Start(AudioVoice voice)
    {
    }

    public void Stop(AudioVoice voice)
    {
    }

    public void SetPaused(AudioVoice voice, bool paused)
    {
    }

    public void SetVolume(AudioVoice voice)
    {
    }

    public void Update()
    {
    }
}

/// <summary>
/// Keeps the voices that are playing and advances them with the game clock, so what is audible is
/// known headless too; the output device only mirrors it.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioVoice> voices = new();
    private int nextId;

    public IAudioOutput output { get; set; } = new SilentAudioOutput();

    /// <summary>Every voice started and not yet finished, oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>Every clip started since the last <see cref="ClearHistory"/>, for checks and logs.</summary>
    public List<string> History { get; } = new();

    /// <summary>While set (an unseen frame), a sound started is over before it is heard.</summary>
    internal bool hushed { get; set; }

    public AudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        var voice = new AudioVoice(++nextId, clip, Math.Clamp(volume, 0f, 1f), loop);
        if (hushed)
        {
            voice.finished = true;
            return voice;
        }
        voices.Add(voice);
        if (History.Count < 10_000)
        {
            History.Add(clip.name);
        }
        output.Start(voice);
        return voice;
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.finished)
        {
            return;
        }
        voice.finished = true;
        voices.Remove(voice);
        output.Stop(voice);
    }

    public void SetPaused(AudioVoice voice, bool paused)
    {
        if (voice.finished || voice.paused == paused)
        {
            return;
        }
        voice.paused = paused;
        output.SetPaused(voice, paused);
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (voice.finished || voice.volume == volume)
        {
            return;
        }
        voice.volume = volume;
        output.SetVolume(voice);
    }

    public void ClearHistory() => History.Clear();

    internal void Advance(float seconds)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.paused)
            {
                continue;
            }
            var t = v.time + seconds;
            var length = v.clip.length;
            if (t >= length)
            {
                if (v.loop && length > 0f)
                {
                    t %= length;
                }
                else
                {
                    v.finished = true;
                    voices.RemoveAt(i);
                    continue;
                }
            }
            v.time = t;
        }
        output.Update();
    }
}
