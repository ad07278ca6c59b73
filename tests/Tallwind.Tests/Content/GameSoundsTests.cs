/*
 * Checks the game's generated sound clips by their samples: how loud and long they are, how they
 * end, the pitch steps of the collect notes, the loop of the tune, and that making a clip twice
 * gives the same samples. The last two tests cover when samples are made: a clip knows its length
 * first and renders on the first read of its samples, so a world without a sound device never pays
 * for them.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Content;

public class GameSoundsTests
{
    /// <summary>
    /// The numbers are the shortest and longest length allowed, in seconds. The names also feed the
    /// test of when samples are made.
    /// </summary>
    public static TheoryData<string, float, float> Clips => new()
    {
        { "click", 0.03f, 0.1f },
        { "tick", 0.02f, 0.1f },
        { "hit", 0.2f, 0.6f },
        { "levelFailed", 0.6f, 1.5f },
        { "completedLevel", 0.6f, 1.5f },
        { "background", 6f, 12f },
    };

    /// <summary>
    /// Any name not listed falls through to the background tune, and a misspelt one is then caught
    /// by the check of the clip's name.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "click" => GameSounds.Click(),
        "tick" => GameSounds.Tick(),
        "hit" => GameSounds.Hit(),
        "levelFailed" => GameSounds.LevelFailed(),
        "completedLevel" => GameSounds.LevelCompleted(),
        _ => GameSounds.BackgroundTune(),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_within_range_and_ends_quietly(string name, float minLength, float maxLength)
    {
        var clip = Make(name);
        var peak = clip.samples.Max(MathF.Abs);

        Assert.Equal(name, clip.name);
        Assert.InRange(clip.length, minLength, maxLength);
        // The lower bound catches a clip too faint to hear, and the upper one keeps the peak below
        // full scale.
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.All(clip.samples, s => Assert.False(float.IsNaN(s)));
        // A clip that stops on a loud sample is heard as a click.
        Assert.True(MathF.Abs(clip.samples[^1]) < 0.01f, "the last sample should be near silence");
    }

    [Fact]
    public void Collect_notes_climb_a_scale_one_step_each()
    {
        var clips = GameSounds.Collects();
        var pitches = clips.Select(c => Pitch(c, 0.1f)).ToArray();

        Assert.True(clips.Length >= 5);
        for (var i = 1; i < pitches.Length; i++)
        {
            // A whole step is a ratio of about 1.122 and a half step about 1.059. With a tolerance
            // of 0.01 the two stay apart, and a repeated note, at 1.0, matches neither.
            var ratio = pitches[i] / pitches[i - 1];
            // A whole or a half step of the equal-tempered scale.
            Assert.True(Near(ratio, MathF.Pow(2f, 2f / 12f)) || Near(ratio, MathF.Pow(2f, 1f / 12f)), $"step {i}: ratio {ratio}");
        }
        // A ratio of 2 is one octave, compared after rounding to one decimal.
        Assert.Equal(2f, pitches[^1] / pitches[0], 1);
    }

    [Fact]
    public void The_tune_spans_whole_bars_and_meets_itself_at_the_loop_point()
    {
        var clip = GameSounds.BackgroundTune();
        // Four beats of 60 / tempo seconds each: at 120 beats per minute a bar would last 2
        // seconds.
        var bar = 4f * 60f / GameSounds.TuneBeatsPerMinute;

        Assert.Equal(GameSounds.TuneBars * bar, clip.length, 2);
        // When the tune loops, the last sample is followed by the first, so both must be near zero
        // or the seam is heard as a jump.
        Assert.True(MathF.Abs(clip.samples[0]) < 0.01f);
        Assert.True(MathF.Abs(clip.samples[^1]) < 0.01f);
    }

    [Fact]
    public void The_sounds_are_the_same_every_time()
    {
        // Each side is made afresh and compared sample by sample, so noise drawn from an unseeded
        // random source would fail here.
        Assert.Equal(GameSounds.Hit().samples, GameSounds.Hit().samples);
        Assert.Equal(GameSounds.BackgroundTune().samples, GameSounds.BackgroundTune().samples);
    }

    [Fact]
    public void A_clip_knows_its_length_before_its_samples_are_made_and_makes_them_once()
    {
        var clips = Clips.Select(row => Make((string)row[0])).Concat(GameSounds.Collects()).ToArray();

        foreach (var clip in clips)
        {
            // This has to come before samples is read, since that read is what renders the clip.
            Assert.False(clip.isRendered, clip.name);
            var length = clip.length;
            var samples = clip.samples;
            // The length promised beforehand must equal the rendered one exactly, without any
            // tolerance.
            Assert.Equal(length, (float)samples.Length / clip.sampleRate);
            Assert.Same(samples, clip.samples);
        }
    }

    [Fact]
    public void A_world_without_a_sound_device_plays_a_level_without_making_its_sounds()
    {
        var host = new HeadlessHost(store: new MemoryKeyValueStore(), resources: GameResources.Packaged());
        GameScenes.Register(host.Engine);
        GameScenes.StartAtLevel(host.Engine, 1);
        host.Step(1);
        host.PressWorld(new Vec2(0f, 3f));
        host.Step(300);

        var managers = new List<SoundManager>();
        host.Engine.FindAll(managers);
        var manager = Assert.Single(managers);
        // Shows that sounds were really asked for. Without it, a level that played nothing would
        // pass the check below.
        Assert.NotEmpty(host.Engine.Audio.History);
        SoundClip[] all = [manager.background, manager.button, manager.hitObstacle, manager.completedLevel, manager.levelFailed, manager.tick, .. manager.collects];
        Assert.All(all, clip => Assert.False(clip.audioAsset.isRendered, clip.audioAsset.name));
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;

    /// <summary>The frequency from rising zero crossings over the first <paramref name="seconds"/>.</summary>
    private static float Pitch(AudioClip clip, float seconds)
    {
        var n = (int)(seconds * clip.sampleRate);
        var first = -1;
        var last = -1;
        var crossings = 0;
        for (var i = 1; i < n; i++)
        {
            if (clip.samples[i - 1] < 0f && clip.samples[i] >= 0f)
            {
                if (first < 0)
                {
                    first = i;
                }
                else
                {
                    // The first crossing only opens the measurement, so this counts whole periods.
                    // Rising crossings at samples 100, 200 and 300 make 2 periods over 200
                    // samples, which at 44100 samples a second is 441 Hz.
                    crossings++;
                }
                last = i;
            }
        }
        // With fewer than two crossings this is 0 / 0, which gives NaN. Near is false for NaN, so
        // a silent note fails the test.
        return crossings * clip.sampleRate / (float)(last - first);
    }
}
