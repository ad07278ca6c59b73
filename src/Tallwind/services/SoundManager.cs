namespace Tarnix;

/// <summary>Sound effects on one channel, one looping music track on another.</summary>
public sealed class SoundManager : Component
{
    public AudioSource? soundSource;
    public AudioSource? musicSource;
    public SoundClip background = SoundClip.Silence;
    public SoundClip button = SoundClip.Silence;
    public SoundClip hitObstacle = SoundClip.Silence;
    public SoundClip completedLevel = SoundClip.Silence;
    public SoundClip levelFailed = SoundClip.Silence;
    public SoundClip tick = SoundClip.Silence;
    public SoundClip[] collects = Array.Empty<SoundClip>();

    public void PlayOneSound(SoundClip clip)
    {
    }

    public void PlayMusic(SoundClip clip, float volumeUpTime)
    {
    }

    public void StopMusic(float volumeDownTime)
    {
    }

    public void PauseMusic()
    {
    }

    public void ResumeMusic()
    {
    }
}
