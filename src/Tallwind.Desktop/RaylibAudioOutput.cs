/*
 * Turns voices into raylib sounds and music streams. Open yields this output only once the device
 * is ready; Start then loads a voice's clip through a cache and adds an entry to a shared list,
 * where Stop, SetPaused and SetVolume look the voice up again. Update has to run regularly, since
 * raylib refills a music stream only when asked, and it also drops finished one-shots. Dispose
 * releases entries before the clips they play from, and the device last.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Tallwind.Desktop;

/// <summary>
/// Plays the mixer's voices on the audio device. Each clip is loaded once: one-shots play through
/// aliases of its sound, so they overlap; looping voices stream it as music, which loops without a gap.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// Limit on one-shot entries, paused ones included; looping voices don't count. With 32 held,
    /// the next Start drops the oldest, so the count stays at 32.
    /// </summary>
    private const int MaxOneShots = 32;

    /// <summary>
    /// Keyed by instance, so two clips with equal contents load separately. A null value marks a
    /// clip raylib could not read, which spares later starts the conversion.
    /// </summary>
    private readonly Dictionary<AudioClip, LoadedClip?> clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// In order of starting, which is what lets StopOldestOneShot take the first one-shot it meets.
    /// </summary>
    private readonly List<Playing> playing = new();

    private RaylibAudioOutput()
    {
    }

    public bool available => true;

    /// <summary>The device's output, or silence (and one log line) when there is no device.</summary>
    public static IAudioOutput Open(IGameLog log)
    {
        // The handler has to be in place before the device opens, as that is when ALSA prints; it
        // is put back only if it was really replaced.
        var quiet = QuietAlsa(true);
        Raylib.InitAudioDevice();
        if (quiet)
        {
            QuietAlsa(false);
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No audio device; playing silently.");
            return new SilentAudioOutput();
        }
        return new RaylibAudioOutput();
    }

    /// <summary>
    /// A voice whose clip or stream fails to load gets no entry, so later calls for it find nothing
    /// and do nothing.
    /// </summary>
    public void Start(AudioVoice voice)
    {
        var clip = Load(voice.clip);
        if (clip is null)
        {
            return;
        }
        Playing entry;
        if (voice.loop)
        {
            // Each looping voice gets its own stream over the clip's shared bytes, so two voices
            // can loop one clip at separate positions.
            var music = LoadMusic(clip);
            if (!Raylib.IsMusicValid(music))
            {
                return;
            }
            music.Looping = true;
            entry = new Playing(voice, default, music, isMusic: true);
            Raylib.SetMusicVolume(music, voice.volume);
            Raylib.PlayMusicStream(music);
        }
        else
        {
            // Room is made before the alias is loaded, so the limit holds once the new entry is
            // added.
            if (CountOneShots() >= MaxOneShots)
            {
                StopOldestOneShot();
            }
            var alias = Raylib.LoadSoundAlias(clip.sound);
            entry = new Playing(voice, alias, default, isMusic: false);
            Raylib.SetSoundVolume(alias, voice.volume);
            Raylib.PlaySound(alias);
        }
        playing.Add(entry);
    }

    public void Stop(AudioVoice voice)
    {
        var i = IndexOf(voice);
        if (i >= 0)
        {
            Release(playing[i]);
            playing.RemoveAt(i);
        }
    }

    public void SetPaused(AudioVoice voice, bool paused)
    {
        var i = IndexOf(voice);
        if (i < 0)
        {
            return;
        }
        var p = playing[i];
        if (p.isMusic)
        {
            if (paused)
            {
                Raylib.PauseMusicStream(p.music);
            }
            else
            {
                Raylib.ResumeMusicStream(p.music);
            }
        }
        else if (paused)
        {
            Raylib.PauseSound(p.sound);
        }
        else
        {
            Raylib.ResumeSound(p.sound);
        }
    }

    public void SetVolume(AudioVoice voice)
    {
        var i = IndexOf(voice);
        if (i < 0)
        {
            return;
        }
        var p = playing[i];
        if (p.isMusic)
        {
            Raylib.SetMusicVolume(p.music, voice.volume);
        }
        else
        {
            Raylib.SetSoundVolume(p.sound, voice.volume);
        }
    }

    /// <summary>Feeds the music streams and lets go of one-shots that have finished.</summary>
    public void Update()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var p = playing[i];
            if (p.isMusic)
            {
                Raylib.UpdateMusicStream(p.music);
            }
            else if (!p.voice.paused && !Raylib.IsSoundPlaying(p.sound))
            {
                Release(p);
                playing.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        // Aliases share their sound's samples and streams read the clip's WAV bytes, so every
        // entry must go before the loop below frees either.
        foreach (var p in playing)
        {
            Release(p);
        }
        playing.Clear();
        foreach (var clip in clips.Values)
        {
            if (clip is not null)
            {
                Raylib.UnloadSound(clip.sound);
                NativeMemory.Free(clip.wav);
            }
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// The clip as a sound and as WAV bytes in native memory. A music stream reads its bytes for as long
    /// as it plays, so they must live outside the garbage collector's reach.
    /// </summary>
    private LoadedClip? Load(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var loaded))
        {
            return loaded;
        }
        // The bytes are copied to native memory once; the block is freed here if the wave is
        // invalid, otherwise it stays with the cached clip until Dispose.
        var bytes = clip.ToWav();
        var native = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(native, bytes.Length));
        Wave wave;
        fixed (byte* type = ".wav\0"u8)
        {
            wave = Raylib.LoadWaveFromMemory((sbyte*)type, native, bytes.Length);
        }
        if (!Raylib.IsWaveValid(wave))
        {
            NativeMemory.Free(native);
            clips[clip] = null;
            return null;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the decoded wave can go; the WAV bytes
        // stay for LoadMusic.
        Raylib.UnloadWave(wave);
        loaded = new LoadedClip(sound, native, bytes.Length);
        clips[clip] = loaded;
        return loaded;
    }

    /// <summary>
    /// Stops ALSA printing its search for a sound card (some thirty lines on a machine without one)
    /// while the device opens; our own line says the outcome. False where there is no ALSA.
    /// </summary>
    private static bool QuietAlsa(bool quiet)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            // A null handler restores ALSA's default one. The library is looked up at this first
            // call, so a missing one throws here and is caught below.
            snd_lib_error_set_handler(quiet ? &IgnoreAlsaError : null);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // The handler is variadic in C; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    private static Music LoadMusic(LoadedClip clip)
    {
        fixed (byte* type = ".wav\0"u8)
        {
            return Raylib.LoadMusicStreamFromMemory((sbyte*)type, clip.wav, clip.wavLength);
        }
    }

    /// <summary>
    /// Frees only what the entry owns, the stream or the alias; the clip's sound and bytes stay
    /// cached for the next start. The caller removes the entry from the list.
    /// </summary>
    private static void Release(Playing p)
    {
        if (p.isMusic)
        {
            Raylib.StopMusicStream(p.music);
            Raylib.UnloadMusicStream(p.music);
        }
        else
        {
            Raylib.StopSound(p.sound);
            Raylib.UnloadSoundAlias(p.sound);
        }
    }

    /// <summary>
    /// Index of the voice's first entry, or -1 when it never started, has finished or was stopped.
    /// </summary>
    private int IndexOf(AudioVoice voice)
    {
        for (var i = 0; i < playing.Count; i++)
        {
            if (playing[i].voice == voice)
            {
                return i;
            }
        }
        return -1;
    }

    private int CountOneShots()
    {
        var n = 0;
        foreach (var p in playing)
        {
            if (!p.isMusic)
            {
                n++;
            }
        }
        return n;
    }

    private void StopOldestOneShot()
    {
        for (var i = 0; i < playing.Count; i++)
        {
            if (!playing[i].isMusic)
            {
                Release(playing[i]);
                playing.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>
    /// Owns the sound and the native WAV block, both released in Dispose.
    /// </summary>
    private sealed class LoadedClip(Sound sound, byte* wav, int wavLength)
    {
        public Sound sound { get; } = sound;
        public byte* wav { get; } = wav;
        public int wavLength { get; } = wavLength;
    }

    /// <summary>
    /// One started voice: isMusic tells which handle is real, music or sound, and the other is left
    /// at default and must not be passed to raylib.
    /// </summary>
    private readonly struct Playing(AudioVoice voice, Sound sound, Music music, bool isMusic)
    {
        public AudioVoice voice { get; } = voice;
        public Sound sound { get; } = sound;
        public Music music { get; } = music;
        public bool isMusic { get; } = isMusic;
    }
}
