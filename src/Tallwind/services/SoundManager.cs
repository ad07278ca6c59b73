using System.Collections;

namespace Tarnix;

/// <summary>
/// Sound effects on one channel and one looping music track on another; the player's sound and music
/// switches live in the store and mute their channel.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>Music plays this loud once faded in, well under the effects.</summary>
    private const float MusicVolume = 0.1f;

    public AudioSource? soundSource;
    public AudioSource? musicSource;
    public SoundClip background = SoundClip.Silence;
    public SoundClip button = SoundClip.Silence;
    public SoundClip hitObstacle = SoundClip.Silence;
    public SoundClip completedLevel = SoundClip.Silence;
    public SoundClip levelFailed = SoundClip.Silence;
    public SoundClip tick = SoundClip.Silence;
    public SoundClip[] collects = Array.Empty<SoundClip>();

    protected override void Start() => ApplySwitches();

    /// <summary>Stores both switches on unless they are stored, and mutes each channel whose switch is off; again after the store starts fresh.</summary>
    public void ApplySwitches()
    {
        new PlayerProfile(Store).KeepSoundSwitches();
        if (soundSource is not null)
        {
            soundSource.mute = IsSoundOff();
        }
        if (musicSource is not null)
        {
            musicSource.mute = IsMusicOff();
        }
    }

    public bool IsSoundOff() => !new PlayerProfile(Store).SoundOn;

    public bool IsMusicOff() => !new PlayerProfile(Store).MusicOn;

    /// <summary>Plays the clip once; one-shots overlap. A muted channel swallows it.</summary>
    public void PlayOneSound(SoundClip clip) => soundSource?.PlayOneShot(clip.AudioAsset, 1f);

    /// <summary>Starts the clip looping from its beginning and fades it in, unless music is switched off.</summary>
    public void PlayMusic(SoundClip clip, float volumeUpTime)
    {
        if (IsMusicOff() || musicSource is null)
        {
            return;
        }
        musicSource.clip = clip.AudioAsset;
        musicSource.loop = true;
        musicSource.Play();
        StartCoroutine(CRVolumeUp(volumeUpTime));
    }

    public void PauseMusic() => musicSource?.Pause();

    public void ResumeMusic() => musicSource?.UnPause();

    /// <summary>Stops the music at once; the fade that follows only readies the channel to fade in from silence.</summary>
    public void StopMusic(float volumeDownTime)
    {
        if (musicSource is null)
        {
            return;
        }
        musicSource.Stop();
        StartCoroutine(CRVolumeDown(volumeDownTime));
    }

    public void ToggleSound()
    {
        var off = IsSoundOff();
        new PlayerProfile(Store).SoundOn = off;
        if (soundSource is not null)
        {
            soundSource.mute = !off;
        }
    }

    /// <summary>Switches music on or off; switching it on does not start a track, the next PlayMusic does.</summary>
    public void ToggleMusic()
    {
        var off = IsMusicOff();
        new PlayerProfile(Store).MusicOn = off;
        if (musicSource is not null)
        {
            musicSource.mute = !off;
        }
    }

    // Fades are never cancelled: overlapping ones both write the volume each frame, the later one wins.
    private IEnumerator CRVolumeUp(float time)
    {
        var t = 0f;
        while (t < time)
        {
            t += Time.deltaTime;
            musicSource!.volume = MusicVolume * MathF.Min(t / time, 1f);
            yield return null;
        }
    }

    private IEnumerator CRVolumeDown(float time)
    {
        var t = 0f;
        var startVolume = musicSource!.volume;
        while (t < time)
        {
            t += Time.deltaTime;
            musicSource.volume = startVolume * (1f - MathF.Min(t / time, 1f));
            yield return null;
        }
    }
}
