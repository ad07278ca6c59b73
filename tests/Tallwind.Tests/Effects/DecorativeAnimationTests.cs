/*
 * Checks small decorative components frame by frame on a headless host: a blinking sprite, a flip
 * book, particles flying to a target and a tint accessor. The host advances a sixtieth of a second
 * per step, and the expected values are worked out from that. Steps therefore have to be counted
 * exactly, including the frames a component waits before it begins.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Effects;

public class DecorativeAnimationTests
{
    private static readonly ColorRGBA Pink = new(1f, 0.4f, 0.6f, 1f);
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The renderer goes onto the object first, and the component under test is added to the same
    /// object afterwards, where it can find the sprite.
    /// </summary>
    private SpriteRenderer Drawn(string name, ColorRGBA tint) =>
        host.Engine.CreateObject(name).AddComponent(new SpriteRenderer { sprite = Sprite.Box(name, ColorRGBA.white), color = tint });

    [Fact]
    public void The_fader_waits_two_frames_then_fades_out_and_in_over_half_a_second_each()
    {
        var sprite = Drawn("blink", Pink);
        sprite.gameObject.AddComponent<SpriteFader>();

        // Enabled before frame 1: frames 1 and 2 are the two frames waited, frame 2 also the first fading step.
        host.Step(1);
        Assert.Equal(1f, sprite.color.a);
        host.Step(1);
        // A fade of half a second takes 30 frames, so each step changes the alpha by 1/30. Frame 2
        // is the first step and frame 31 the thirtieth, where it reaches 0.
        Assert.Equal(1f - 1f / 30f, sprite.color.a, 4);
        host.Step(29);
        Assert.Equal(0f, sprite.color.a, 4);
        Assert.Equal(Pink.r, sprite.color.r);
        host.Step(15);
        Assert.Equal(0.5f, sprite.color.a, 3);
        host.Step(15);
        Assert.Equal(1f, sprite.color.a, 4);
        host.Step(15); // and on again
        Assert.Equal(0.5f, sprite.color.a, 3);
    }

    [Fact]
    public void A_fader_deactivated_mid_fade_stops_there_and_on_enabling_blinks_between_that_tint_and_transparent()
    {
        var sprite = Drawn("blink", Pink);
        sprite.gameObject.AddComponent<SpriteFader>();
        // One waiting frame and then 15 fading steps: 15/30 is gone, which leaves an alpha of 0.5.
        host.Step(1 + 15);
        var stopped = sprite.color.a;
        Assert.Equal(0.5f, stopped, 3);

        sprite.gameObject.SetActive(false);
        host.Step(30);
        Assert.Equal(stopped, sprite.color.a);

        sprite.gameObject.SetActive(true);
        // Enabling starts the wait of two frames over, and the second again fades. That makes 30
        // steps by frame 31, now from 0.5 down to 0. The way back ends at 0.5, since the tint
        // found on enabling counts as full.
        host.Step(2 + 29);
        Assert.Equal(0f, sprite.color.a, 4);
        host.Step(30);
        Assert.Equal(stopped, sprite.color.a, 4);
    }

    [Fact]
    public void A_fader_without_a_sprite_does_nothing()
    {
        var go = host.Engine.CreateObject("empty");
        go.AddComponent<SpriteFader>();
        host.Step(40);
        // The log is the only place a failure would show here, as there is no sprite to look at.
        // Forty frames go well past the two the fader waits.
        Assert.Empty(host.Log.Lines);
    }

    /// <summary>
    /// With 0 seconds per frame the book turns at each step, so frame 0 is gone after the first. At
    /// 0.05 a picture lasts three steps of 1/60, and frame 1 first shows on the third.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 1, 2, 0, 1, 2, 0 })]
    [InlineData(0.05f, new[] { 0, 0, 1, 1, 1, 2 })]
    public void The_flip_book_shows_frame_one_first_and_wraps_to_frame_zero(float secondsPerFrame, int[] shownEachFrame)
    {
        Sprite[] frames = [Sprite.Box("f0", Pink), Sprite.Box("f1", Pink), Sprite.Box("f2", Pink)];
        var drawer = Drawn("book", ColorRGBA.white);
        drawer.sprite = frames[0];
        var book = drawer.gameObject.AddComponent(new Sprite_Animation { Idle_Image = frames, Ani_Play_Speed = secondsPerFrame });
        book.Idle_Play();

        var shown = new int[shownEachFrame.Length];
        for (var i = 0; i < shown.Length; i++)
        {
            host.Step(1);
            shown[i] = Array.IndexOf(frames, drawer.sprite);
        }
        Assert.Equal(shownEachFrame, shown);
    }

    [Fact]
    public void A_flip_book_that_is_not_idling_keeps_its_frame()
    {
        Sprite[] frames = [Sprite.Box("f0", Pink), Sprite.Box("f1", Pink)];
        var drawer = Drawn("book", ColorRGBA.white);
        drawer.sprite = frames[0];
        // Idle_Play is not called. With a speed of 0 an idling book would have turned on the first
        // step, so five steps are plenty to tell.
        drawer.gameObject.AddComponent(new Sprite_Animation { Idle_Image = frames, Ani_Play_Speed = 0f });
        host.Step(5);
        Assert.Same(frames[0], drawer.sprite);
    }

    [Fact]
    public void Particles_sent_to_a_target_ease_onto_it_sit_there_and_hide_after_two_seconds_back_at_the_origin()
    {
        var engine = host.Engine;
        var parent = engine.CreateObject("panel");
        var target = engine.CreateObject("counter", parent);
        target.transform.localPosition = new Vec3(6f, 3f, 0f);
        var spark = engine.CreateObject("spark", parent);
        spark.transform.localPosition = Vec3.zero;
        spark.AddComponent(new MoveParticles { target = target });

        host.Step(1); // Start, then the first step: t = 1/60, a sixtieth of the way
        Assert.Equal(0.1f, spark.transform.localPosition.x, 4);
        host.Step(1); // t = 2/60 of what is left
        // Each step covers the share t of the distance still left, not of the whole: after 6/60 =
        // 0.1, there remain 5.9, of which 2/60 is about 0.197. At t = 1 the share is everything,
        // which puts the spark exactly on the target.
        Assert.Equal(0.1f + 5.9f / 30f, spark.transform.localPosition.x, 4);
        host.Step(58); // t = 1: on the target
        Assert.Equal(target.transform.localPosition, spark.transform.localPosition);

        host.Step(59);
        Assert.True(spark.activeSelf);
        host.Step(1); // the frame in which t reaches 2 seconds
        Assert.True(spark.activeSelf);
        // Hiding comes one frame after t reaches 2 seconds, so the spark is still active on that
        // frame. It is also put back at the origin, not left on the target.
        host.Step(1);
        Assert.False(spark.activeSelf);
        Assert.Equal(Vec3.zero, spark.transform.localPosition);
    }

    [Fact]
    public void The_tint_accessor_reads_and_sets_the_sprite_found_on_its_object()
    {
        var drawer = Drawn("tinted", Pink);
        var handler = drawer.gameObject.AddComponent<ColorHandler>();
        Assert.Equal(Pink, handler.GetColor());
        // Read back from the renderer and not through the handler, so a handler that merely
        // remembered the colour would fail.
        handler.SetColor(ColorRGBA.white);
        Assert.Equal(ColorRGBA.white, drawer.color);
    }
}
