/*
 * Plays sound through the engine's mixer and keeps hold of one voice, the one Play starts. Volume,
 * mute, pause and stop act on that voice; one-shots are not kept, so they run on at their starting
 * volume. The mixer ends a voice when its clip runs out, so the held voice may already be
 * finished.
 */
namespace Tallwind.Platform;

/// <summary>A channel on a scene object: one clip at a time (music) plus any number of one-shots.</summary>
public sealed class AudioSource : Component
{
    private AudioVoice? voice;
    private float volumeLevel = 1f;
    private bool muted;

    /// <summary>
    /// Read when Play runs; changing it leaves the current voice as it was.
    /// </summary>
    public AudioClip? clip { get; set; }
    public bool loop { get; set; }

    public float volume
    {
        get => volumeLevel;
        set
        {
            volumeLevel = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool mute
    {
        get => muted;
        set
        {
            muted = value;
            ApplyVolume();
        }
    }

    public bool isPlaying => voice is { finished: false, paused: false };
    public bool isPaused => voice is { finished: false, paused: true };
    public float time => voice is { finished: false } v ? v.time : 0f;

    public void Play()
    {
        Stop();
        if (clip is not null)
        {
            voice = engine.Audio.Play(clip, EffectiveVolume(1f), loop);
        }
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (!muted)
        {
            engine.Audio.Play(oneShot, EffectiveVolume(volumeScale), loop: false);
        }
    }

    public void Pause()
    {
        if (voice is not null)
        {
            engine.Audio.SetPaused(voice, true);
        }
    }

    public void UnPause()
    {
        if (voice is not null)
        {
            engine.Audio.SetPaused(voice, false);
        }
    }

    public void Stop()
    {
        if (voice is not null)
        {
            engine.Audio.Stop(voice);
            voice = null;
        }
    }

    /// <summary>
    /// The voice is dropped, so enabling again stays silent until Play is called.
    /// </summary>
    protected override void OnDisable() => Stop();

    /// <summary>
    /// Volume 0.5 at scale 0.8 gives 0.4; a result above 1 is clamped by the mixer.
    /// </summary>
    private float EffectiveVolume(float scale) => muted ? 0f : volumeLevel * scale;

    private void ApplyVolume()
    {
        if (voice is not null && !voice.finished)
        {
            engine.Audio.SetVolume(voice, EffectiveVolume(1f));
        }
    }
}
