/*
 * Drives the hub's SoundManager on a headless host and checks the result in three places: the
 * stored switches, the two channels, and the voices the audio engine is playing. A test seeds the
 * store if it needs to, calls Start, then acts and moves time on by stepping frames. Sixty steps
 * make one second, so a 0.5 s fade spans 30 frames. The store must be seeded before Start, because
 * the switches are applied to the channels when the service starts.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Services;

public class SoundManagerTests
{
    /// <summary>
    /// Shared by the test and the host, so values set here reach the service and its own writes can
    /// be read back.
    /// </summary>
    private readonly MemoryKeyValueStore store = new();
    private readonly HeadlessHost host;

    public SoundManagerTests() => host = new HeadlessHost(store: store);

    /// <summary>
    /// Builds the hub and steps one frame before handing out the manager, so its start has run and
    /// the channels exist when a test touches them.
    /// </summary>
    private SoundManager Start()
    {
        var hub = ServicesContent.BuildHub(host.Engine);
        host.Step(1);
        return hub.SoundManager;
    }

    [Fact]
    public void A_fresh_store_gets_both_switches_on_at_the_start_of_the_service()
    {
        var sound = Start();

        // The default of -1 tells a stored 1 from a key that was never written.
        Assert.Equal(1, store.GetInt("SOUND_KEY", -1));
        Assert.Equal(1, store.GetInt("MUSIC_KEY", -1));
        Assert.False(sound.IsSoundOff());
        Assert.False(sound.IsMusicOff());
        Assert.False(sound.soundSource!.mute);
        Assert.False(sound.musicSource!.mute);
    }

    [Theory]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 0, true, true)]
    [InlineData(7, 7, false, false)]
    public void Stored_switches_mute_their_channel_at_start(int soundKey, int musicKey, bool soundMuted, bool musicMuted)
    {
        store.SetInt("SOUND_KEY", soundKey);
        store.SetInt("MUSIC_KEY", musicKey);

        var sound = Start();

        Assert.Equal((soundMuted, musicMuted), (sound.soundSource!.mute, sound.musicSource!.mute));
        // Start must not rewrite existing switches: 7 counts as on and stays 7 rather than
        // becoming 1.
        Assert.Equal((soundKey, musicKey), (store.GetInt("SOUND_KEY"), store.GetInt("MUSIC_KEY")));
    }

    [Fact]
    public void Toggles_flip_store_and_channel_together()
    {
        var sound = Start();

        sound.ToggleSound();
        sound.ToggleMusic();
        Assert.Equal((0, 0), (store.GetInt("SOUND_KEY"), store.GetInt("MUSIC_KEY")));
        Assert.True(sound.soundSource!.mute && sound.musicSource!.mute);

        sound.ToggleSound();
        sound.ToggleMusic();
        Assert.Equal((1, 1), (store.GetInt("SOUND_KEY"), store.GetInt("MUSIC_KEY")));
        Assert.False(sound.soundSource.mute || sound.musicSource.mute);
    }

    [Fact]
    public void Music_fades_in_to_a_tenth_over_its_time_and_stays_there()
    {
        var sound = Start();

        sound.PlayMusic(sound.background, 0.5f);
        Assert.True(sound.musicSource!.isPlaying);
        Assert.True(sound.musicSource.loop);
        // PlayMusic makes the first fade step itself, so 14 more frames give 15 of 30, half of
        // 0.1.
        host.Step(14);
        Assert.Equal(0.05f, sound.musicSource.volume, 3);
        host.Step(16);
        Assert.Equal(0.1f, sound.musicSource.volume, 5);
        host.Step(60);
        // Compared without tolerance: once the fade has ended, the volume must rest on exactly
        // 0.1.
        Assert.Equal(0.1f, sound.musicSource.volume);
        Assert.Same(sound.background.AudioAsset, host.Engine.Audio.Voices.Single().clip);
    }

    [Fact]
    public void Stopping_music_silences_it_at_once_and_leaves_the_channel_at_zero_after_the_fade()
    {
        var sound = Start();
        sound.PlayMusic(sound.background, 0.5f);
        // Forty frames outlast the 30-frame fade-in, so only the fade-out moves the volume
        // afterwards.
        host.Step(40);

        sound.StopMusic(0.5f);
        Assert.False(sound.musicSource!.isPlaying);
        Assert.Empty(host.Engine.Audio.Voices);
        // Playback has already ended, yet the volume still needs the fade's 30 frames to reach
        // zero.
        host.Step(30);
        Assert.Equal(0f, sound.musicSource.volume);

        sound.PlayMusic(sound.background, 0.5f);
        Assert.True(sound.musicSource.volume < 0.01f); // fades in from silence
    }

    [Fact]
    public void Pause_and_resume_keep_the_place_in_the_tune()
    {
        var sound = Start();
        sound.PlayMusic(sound.background, 0.5f);
        host.Step(60);

        sound.PauseMusic();
        var at = sound.musicSource!.time;
        host.Step(60);
        Assert.True(sound.musicSource.isPaused);
        Assert.Equal(at, sound.musicSource.time);

        sound.ResumeMusic();
        // Thirty frames add 0.5 s to the paused position; a restart from the beginning would give
        // 0.5 alone.
        host.Step(30);
        Assert.True(sound.musicSource.isPlaying);
        Assert.Equal(at + 0.5f, sound.musicSource.time, 3);
    }

    [Fact]
    public void With_music_off_PlayMusic_leaves_the_channel_silent_and_switching_it_on_starts_nothing()
    {
        store.SetInt("MUSIC_KEY", 0);
        var sound = Start();

        sound.PlayMusic(sound.background, 0.5f);
        host.Step(30);
        // No clip is even assigned while music is off, which is why the toggle below has nothing
        // to start.
        Assert.Null(sound.musicSource!.clip);
        Assert.Empty(host.Engine.Audio.Voices);

        sound.ToggleMusic();
        host.Step(30);
        Assert.Empty(host.Engine.Audio.Voices);

        sound.PlayMusic(sound.background, 0.5f);
        Assert.True(sound.musicSource.isPlaying);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_one_shot_is_heard_only_while_sound_is_on(int soundKey, bool heard)
    {
        store.SetInt("SOUND_KEY", soundKey);
        var sound = Start();

        sound.PlayOneSound(sound.hitObstacle);
        sound.PlayOneSound(sound.collects[0]);

        // Filters on volume, so a voice playing at zero would also count as unheard when sound is
        // off.
        var audible = host.Engine.Audio.Voices.Where(v => v.volume > 0f).Select(v => v.clip.name).ToArray();
        Assert.Equal(heard ? new[] { "hit", "collect1" } : Array.Empty<string>(), audible);
    }

    [Fact]
    public void Overlapping_fades_both_run_and_the_later_one_decides_each_frame()
    {
        var sound = Start();
        sound.PlayMusic(sound.background, 1f);
        host.Step(10);

        // This fade lasts 15 frames, while the 60-frame fade-in has made 1 + 10 steps; after 30
        // more it stands at 41 of 60, about 0.068.
        sound.StopMusic(0.25f);
        host.Step(30);

        // The fade-in still writes after the fade-out has ended, so the channel climbs again.
        Assert.Equal(0.1f * 41f / 60f, sound.musicSource!.volume, 3);
    }
}
