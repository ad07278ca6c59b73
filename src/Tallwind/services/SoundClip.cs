namespace Tarnix;

/// <summary>A sound asset as the scene names it; the sound service plays it.</summary>
public sealed record SoundClip
{
    /// <summary>Stands in where a scene gives no sound, so playing it is quiet rather than a fault.</summary>
    public static readonly SoundClip Silence = new(new AudioClip("silence", Array.Empty<float>(), 44100));

    public SoundClip(AudioClip audioAsset) => this.audioAsset = audioAsset;

    public AudioClip audioAsset;

    public AudioClip AudioAsset => audioAsset;
}
