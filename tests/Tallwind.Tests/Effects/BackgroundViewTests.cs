/*
 * Runs the background's stack of six pictures on a headless host and checks fading, drawing order,
 * particle colour, painting and survival across scene loads. The constructor builds the background
 * and steps one frame, so timings in the tests count from there. The pictures share one parent,
 * and their order among its children is the stacking order, bottom first; the helpers turn that
 * order into picture numbers. The last test starts a whole in-game fixture with its own engine and
 * does not use the background built here.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Effects;

public class BackgroundViewTests
{
    private readonly HeadlessHost host = new();
    private readonly BackGroundViewHandler background;

    public BackgroundViewTests()
    {
        background = BackgroundContent.Build(host.Engine);
        host.Step(1);
    }

    private Transform Stack => background.backgroundImages[0].transform.parent!;

    /// <summary>
    /// Gives the picture number at each child position, so the last entry is the picture on top. A
    /// child that is not one of the pictures would show as -1.
    /// </summary>
    private int[] StackOrder()
    {
        var order = new int[Stack.childCount];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = Array.FindIndex(background.backgroundImages, img => img.transform == Stack.GetChild(i));
        }
        return order;
    }

    /// <summary>Steps until the picture at the bottom of the stack changes; returns the new bottom one.</summary>
    private int NextToBottom()
    {
        // The starting bottom picture is remembered and frames are stepped until another takes its
        // place. The limit of 1200 frames, 20 seconds at 60 a second, makes a stuck fade fail
        // instead of looping forever.
        var bottom = StackOrder()[0];
        Assert.True(host.StepUntil(() => StackOrder()[0] != bottom, maxFrames: 60 * 20), "a picture should go to the bottom within one hold and fade");
        return StackOrder()[0];
    }

    [Fact]
    public void The_pictures_fade_in_the_order_five_down_to_zero_and_then_five_again_each_going_under_the_stack_whole()
    {
        Assert.Equal([0, 1, 2, 3, 4, 5], StackOrder());
        Assert.Equal(BackgroundPictures.ParticleColors[5], background.particles!.startColor);

        // Seven steps for six pictures, so the wrap from 0 back to 5 is covered too.
        int[] expected = [5, 4, 3, 2, 1, 0, 5];
        for (var step = 0; step < expected.Length; step++)
        {
            var k = NextToBottom();
            Assert.Equal(expected[step], k);
            // A picture that has faded out must be opaque again once it is underneath, or it would
            // be transparent when its turn comes round.
            Assert.Equal(ColorRGBA.white, background.backgroundImages[k].color);
            // The turn goes down by one and wraps at 0: after picture 3 comes 2, after 0 comes 5.
            // The particles take the colour of the picture about to fade.
            var next = k == 0 ? 5 : k - 1;
            Assert.Equal(BackgroundPictures.ParticleColors[next], background.particles!.startColor);
            // The picture now fading is the one on top.
            Assert.Equal(next, StackOrder()[^1]);
        }
        // After the whole round the stack is back in its first order, shifted by the seventh step.
        Assert.Equal([5, 0, 1, 2, 3, 4], StackOrder());
    }

    [Fact]
    public void The_top_picture_holds_then_fades_out_over_the_one_below()
    {
        var top = background.backgroundImages[5];
        host.StepSeconds(BackgroundContent.HoldSeconds);
        // Still fully opaque after the whole hold. Half a fade later the alpha is near 0.5, and
        // the range from 0.4 to 0.6 absorbs a frame or so of offset.
        Assert.Equal(1f, top.color.a);
        host.StepSeconds(BackgroundContent.FadeSeconds / 2);
        Assert.InRange(top.color.a, 0.4f, 0.6f);
        Assert.Equal(1f, background.backgroundImages[4].color.a);
    }

    [Fact]
    public void Only_the_pictures_that_show_are_drawn_the_top_one_and_while_it_fades_the_one_under_it()
    {
        bool[] Drawn() => Array.ConvertAll(background.backgroundImages, img => img.enabled);

        Assert.Equal([false, false, false, false, false, true], Drawn());
        host.StepSeconds(BackgroundContent.HoldSeconds + 0.5);
        Assert.Equal([false, false, false, false, true, true], Drawn());
        // Once picture 5 has gone to the bottom, only picture 4 is drawn: both 5 and the pictures
        // waiting below are switched off.
        Assert.True(host.StepUntil(() => StackOrder()[0] == 5, 60 * 5));
        Assert.Equal([false, false, false, false, true, false], Drawn());
    }

    [Fact]
    public void Each_picture_painted_when_first_drawn_holds_the_pixels_painted_at_once()
    {
        for (var k = 0; k < BackGroundViewHandler.PictureCount; k++)
        {
            // The arrays are compared element by element, so a single pixel that differs between
            // the two ways of painting fails the test.
            Assert.Equal(BackgroundPictures.Paint(k).pixels, BackgroundPictures.Picture(k).pixels);
        }
    }

    [Fact]
    public void The_six_pictures_differ_and_stay_dark_enough_for_white_text_and_bright_obstacles()
    {
        var means = new ColorRGBA[BackGroundViewHandler.PictureCount];
        for (var k = 0; k < means.Length; k++)
        {
            var picture = BackgroundPictures.Picture(k);
            float r = 0f, g = 0f, b = 0f, brightest = 0f;
            for (var y = 0; y < picture.height; y++)
            {
                for (var x = 0; x < picture.width; x++)
                {
                    var c = picture.GetPixel(x, y);
                    Assert.Equal(1f, c.a);
                    r += c.r;
                    g += c.g;
                    b += c.b;
                    // The weights are the usual ones for perceived brightness, with green counting
                    // most. The maximum over single pixels is kept, not the average, so one light
                    // spot is enough to fail.
                    brightest = MathF.Max(brightest, 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b);
                }
            }
            Assert.True(brightest < 0.3f, $"picture {k} is too light ({brightest})");
            var n = picture.width * picture.height;
            means[k] = new ColorRGBA(r / n, g / n, b / n, 1f);
        }
        for (var i = 0; i < means.Length; i++)
        {
            for (var j = i + 1; j < means.Length; j++)
            {
                // Adds up the differences between the average colours: 0.02 in each channel gives
                // 0.06 and passes. Two pictures with different patterns but the same average would
                // count as alike.
                var d = MathF.Abs(means[i].r - means[j].r) + MathF.Abs(means[i].g - means[j].g) + MathF.Abs(means[i].b - means[j].b);
                Assert.True(d > 0.05f, $"pictures {i} and {j} look alike");
            }
        }
    }

    [Fact]
    public void A_second_background_removes_itself_and_the_first_survives_scene_loads_with_its_canvas_behind_the_world()
    {
        var engine = host.Engine;
        engine.Scenes.Register("Other", e =>
        {
            var camera = e.CreateObject("Main Camera");
            camera.tag = "MainCamera";
            camera.AddComponent<Camera>();
            var copy = e.CreateObject("BackGroundView").AddComponent(new BackGroundViewHandler());
            // Checked inside the scene's own set-up, so the second handler must be gone as soon as
            // it is added, not a frame later.
            Assert.True(copy.gameObject.isDestroyed);
        });
        engine.Scenes.LoadScene("Other");
        host.Step(1);

        Assert.Same(background, BackGroundViewHandler.RegisteredFor(engine));
        Assert.False(background.gameObject.isDestroyed);
        Assert.True(background.canvas!.drawBehindWorld);
        // Building again hands back the background that exists, so a scene can call Build without
        // knowing whether another did so before.
        Assert.Same(background, BackgroundContent.Build(engine));
    }

    [Fact]
    public void The_in_game_start_up_points_the_background_at_its_camera_and_the_particles_stay_around_it()
    {
        using var fixture = Tallwind.Tests.Gameplay.IngameFixture.Start(Tallwind.Tests.Gameplay.IngameFixture.Level());
        var bg = BackGroundViewHandler.RegisteredFor(fixture.engine)!;
        var camera = fixture.scene.camera;

        Assert.Same(camera, bg.canvas!.worldCamera);
        camera.transform.position = new Vec3(0f, 40f, -10f);
        fixture.host.Step(1);
        // The particles follow the camera up to 40 but stay at depth 0; taking over its z of -10
        // would put them at the camera itself.
        Assert.Equal(new Vec3(0f, 40f, 0f), bg.particles!.transform.position);
    }
}
