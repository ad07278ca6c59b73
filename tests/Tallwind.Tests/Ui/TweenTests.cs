/*
 * Checks how tweens move properties over time and how they are controlled by identifier. The host
 * steps whole frames of 1/60 second, so 60 frames make one second and each expected value follows
 * from a frame count. Tests set up a tween, step the host, then read the animated property or the
 * callbacks. Control goes either through the tween itself or through Engine.Tweens, which finds
 * tweens by id and, for Restart, returns how many it restarted.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Ui;

public class TweenTests
{
    /// <summary>
    /// Builds a scene with one panel that moves from (0, 0) to (100, -40) in one second, so x reads
    /// as the percentage done. The fields are set before the component joins the object. A
    /// loopCount of 0 puts no limit on the looping modes.
    /// </summary>
    private static (UiScene ui, RectTransform rect, Tween tween) MoveTween(float delay = 0f, TweenLoop loop = TweenLoop.Once, int loopCount = 0, string id = "slide")
    {
        var ui = new UiScene();
        var go = ui.Box("panel", Vec2.zero, new Vec2(100, 100));
        var tween = go.AddComponent(new Tween
        {
            id = id,
            kind = TweenKind.Move,
            fromVector = new Vec3(0, 0, 0),
            toVector = new Vec3(100, -40, 0),
            duration = 1f,
            delay = delay,
            loop = loop,
            loopCount = loopCount,
        });
        return (ui, go.GetComponent<RectTransform>()!, tween);
    }

    /// <summary>
    /// Progress is linear after the delay: 45 frames are 0.75 s, less a delay of 0.5 s leaves 0.25
    /// s, so x is 25. A ping-pong at 75 frames is 1.25 s in, a quarter of the way back, so x is 75.
    /// One ping-pong loop is the whole trip there and back, so with a count of 1 it ends at frame
    /// 120 and rests at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, TweenLoop.Once, 0, 0, 0f)]
    [InlineData(0f, TweenLoop.Once, 0, 15, 25f)]
    [InlineData(0f, TweenLoop.Once, 0, 60, 100f)]
    [InlineData(0f, TweenLoop.Once, 0, 90, 100f)]
    [InlineData(0.5f, TweenLoop.Once, 0, 30, 0f)]
    [InlineData(0.5f, TweenLoop.Once, 0, 45, 25f)]
    [InlineData(0f, TweenLoop.Loop, 0, 75, 25f)]
    [InlineData(0f, TweenLoop.Loop, 2, 150, 100f)]
    [InlineData(0f, TweenLoop.PingPong, 0, 45, 75f)]
    [InlineData(0f, TweenLoop.PingPong, 0, 75, 75f)]
    [InlineData(0f, TweenLoop.PingPong, 0, 105, 25f)]
    [InlineData(0f, TweenLoop.PingPong, 0, 135, 25f)]
    [InlineData(0f, TweenLoop.PingPong, 1, 150, 0f)]
    public void A_move_tween_is_where_its_clock_says_after_whole_frames(float delay, TweenLoop loop, int loopCount, int frames, float x)
    {
        var (ui, rect, _) = MoveTween(delay, loop, loopCount);

        ui.Host.Step(frames);

        Approx.Equal(x, rect.anchoredPosition.x);
        // The target's y is -40 against 100 for x, so y stays at -0.4 of x all the way.
        Approx.Equal(-0.4f * x, rect.anchoredPosition.y);
    }

    [Theory]
    [InlineData(TweenKind.Scale)]
    [InlineData(TweenKind.Fade)]
    [InlineData(TweenKind.Color)]
    [InlineData(TweenKind.Rotate)]
    public void Each_kind_animates_its_property_halfway_at_half_time(TweenKind kind)
    {
        var ui = new UiScene();
        var go = ui.Box("thing", Vec2.zero, new Vec2(100, 100));
        var image = go.AddComponent<Image>();
        image.color = new ColorRGBA(1, 1, 1, 1);
        go.AddComponent(new Tween
        {
            kind = kind,
            duration = 0.5f,
            fromVector = new Vec3(0, 0, 1),
            toVector = new Vec3(2, 4, 1),
            fromValue = 1f,
            toValue = 0f,
            fromColor = new ColorRGBA(0, 0, 0, 1),
            toColor = new ColorRGBA(1, 0.5f, 0, 0),
        });

        // 15 frames are 0.25 s, half of the 0.5 s duration.
        ui.Host.Step(15);

        switch (kind)
        {
            case TweenKind.Scale:
                Assert.Equal(new Vec3(1, 2, 1), go.transform.localScale);
                break;
            case TweenKind.Fade:
                // A fade changes the alpha alone and leaves the image's red, green and blue as
                // they were.
                Assert.Equal(new ColorRGBA(1, 1, 1, 0.5f), image.color);
                break;
            case TweenKind.Color:
                Assert.Equal(new ColorRGBA(0.5f, 0.25f, 0, 0.5f), image.color);
                break;
            case TweenKind.Rotate:
                // Rotation runs on fromValue and toValue, 1 to 0. Both vectors have a z of 1, so
                // using them would give 1 here.
                Approx.Equal(0.5f, go.transform.localEulerAngles.z);
                break;
        }
    }

    [Fact]
    public void Restarting_by_identifier_replays_every_tween_with_it_from_the_start_delay_included()
    {
        var ui = new UiScene();
        var a = ui.Box("a", Vec2.zero, Vec2.one);
        var b = ui.Box("b", Vec2.zero, Vec2.one);
        var c = ui.Box("c", Vec2.zero, Vec2.one);
        foreach (var (go, id) in new[] { (a, "NotEnoughCash"), (b, "NotEnoughCash"), (c, "Other") })
        {
            go.AddComponent(new Tween { id = id, kind = TweenKind.Scale, fromVector = Vec3.zero, toVector = Vec3.one, duration = 0.5f, delay = 0.25f });
        }
        // One second takes all three tweens past their 0.25 s delay and 0.5 s duration, so they
        // rest at full scale before the restart.
        ui.Host.Step(60);

        var restarted = ui.Engine.Tweens.Restart("NotEnoughCash");
        // Ten frames are still inside the 15-frame delay. The scale must already be back at zero
        // by then, not left at the end value until the delay is over.
        ui.Host.Step(10);
        var duringDelay = a.transform.localScale;
        // 30 frames since the restart, less 15 of delay, leave 15 of the 30 frames of motion, so
        // the scale is 0.5.
        ui.Host.Step(20);

        Assert.Equal(2, restarted);
        Assert.Equal(Vec3.zero, duringDelay);
        Assert.Equal(new Vec3(0.5f, 0.5f, 0.5f), a.transform.localScale);
        Assert.Equal(new Vec3(0.5f, 0.5f, 0.5f), b.transform.localScale);
        Assert.Equal(Vec3.one, c.transform.localScale);
        Assert.Equal(0, ui.Engine.Tweens.Restart("nobody"));
    }

    /// <summary>
    /// The end frame is 60 for each one-way pass: three loops take 180 frames, and two ping-pongs
    /// take four passes, 240 frames.
    /// </summary>
    [Theory]
    [InlineData(TweenLoop.Once, 0, 60)]
    [InlineData(TweenLoop.Loop, 3, 180)]
    [InlineData(TweenLoop.PingPong, 2, 240)]
    public void Completion_is_called_once_at_the_end(TweenLoop loop, int loopCount, int endFrame)
    {
        var (ui, _, tween) = MoveTween(loop: loop, loopCount: loopCount);
        var completedAt = new List<long>();
        tween.onComplete = () => completedAt.Add(ui.Engine.Time.frameCount);

        // Stepping well past the longest case shows that the callback does not fire a second time.
        ui.Host.Step(400);

        Assert.Equal([endFrame], completedAt);
        Assert.True(tween.isComplete);
        Assert.False(tween.isPlaying);
    }

    [Fact]
    public void A_tween_looping_for_ever_never_completes()
    {
        // The default loopCount of 0 lets the ping-pong run without end; 1000 frames hold more
        // than eight round trips.
        var (ui, _, tween) = MoveTween(loop: TweenLoop.PingPong);
        var completed = 0;
        tween.onComplete = () => completed++;

        ui.Host.Step(1000);

        Assert.Equal(0, completed);
        Assert.True(tween.isPlaying);
    }

    [Fact]
    public void Completion_can_start_the_next_tween_by_identifier_as_a_cycle_does()
    {
        var ui = new UiScene();
        var order = new List<string>();
        for (var k = 0; k < 3; k++)
        {
            var name = "Image" + k;
            // Adding 2 modulo 3 steps backwards through the names: Image2 starts Image1, that
            // starts Image0, and that starts Image2 again. Both names are declared inside the
            // loop, so each callback captures its own pair.
            var next = "Image" + ((k + 2) % 3);
            var go = ui.Box(name, Vec2.zero, Vec2.one);
            go.AddComponent(new Tween
            {
                id = name,
                kind = TweenKind.Fade,
                fromValue = 1,
                toValue = 0,
                duration = 0.5f,
                playOnEnable = k == 2,
                onComplete = () =>
                {
                    order.Add(name);
                    ui.Engine.Tweens.Restart(next);
                },
            });
        }

        // Each fade lasts 30 frames, so five of them just fit into 150. A frame lost at a
        // hand-over would push the fifth completion out of the run.
        ui.Host.Step(30 * 5);

        Assert.Equal(["Image2", "Image1", "Image0", "Image2", "Image1"], order);
    }

    [Fact]
    public void Stop_holds_a_tween_and_play_resumes_it_where_it_stopped()
    {
        var (ui, rect, tween) = MoveTween(id: "slide");

        ui.Host.Step(30);
        // Stopped at the halfway mark, the tween must still read 50 after 30 more frames and then
        // go on from there, reaching 75 in the next 15.
        ui.Engine.Tweens.Stop("slide");
        ui.Host.Step(30);
        var held = rect.anchoredPosition.x;
        ui.Engine.Tweens.Play("slide");
        ui.Host.Step(15);
        var resumed = rect.anchoredPosition.x;
        ui.Host.Step(15);
        // By now the tween has run its full 60 playing frames. Play on a finished tween goes back
        // to the start, and the position is 0 at once, before another frame runs.
        tween.Play();
        var replayed = rect.anchoredPosition.x;

        Approx.Equal(50f, held);
        Approx.Equal(75f, resumed);
        Approx.Equal(0f, replayed);
    }

    [Fact]
    public void A_custom_curve_and_the_time_scale_shape_the_motion()
    {
        var (ui, rect, tween) = MoveTween();
        // The curve maps linear progress to eased progress: half the time gives 0.5 * 0.5 = 0.25,
        // so x is 25 and not 50.
        tween.easeFunction = t => t * t;

        // With a time scale of 0 the frames still run but the tween's clock stands still. The 30
        // frames stepped here therefore don't count towards the 30 that follow.
        ui.Engine.Time.timeScale = 0f;
        ui.Host.Step(30);
        var frozen = rect.anchoredPosition.x;
        ui.Engine.Time.timeScale = 1f;
        ui.Host.Step(30);

        Assert.Equal(0f, frozen);
        Approx.Equal(25f, rect.anchoredPosition.x);
    }

    [Fact]
    public void A_tween_on_real_time_runs_while_play_is_paused()
    {
        var (ui, rect, tween) = MoveTween();
        tween.ignoreTimeScale = true;
        ui.Engine.Time.timeScale = 0f;

        // The 30 frames count in full although the time scale is 0, so x is halfway at 50.
        ui.Host.Step(30);

        Approx.Equal(50f, rect.anchoredPosition.x);
    }

    [Fact]
    public void Starting_from_the_current_value_slides_from_wherever_the_object_is()
    {
        var (ui, rect, tween) = MoveTween();
        tween.startFromCurrent = true;
        tween.playOnEnable = false;
        // The position must be set before Restart, which takes it as the starting value in place
        // of fromVector. Halfway from (60, 0) to (100, -40) is (80, -20).
        rect.anchoredPosition = new Vec2(60, 0);

        tween.Restart();
        ui.Host.Step(30);

        Approx.Equal(80f, rect.anchoredPosition.x);
        Approx.Equal(-20f, rect.anchoredPosition.y);
    }

    [Fact]
    public void A_renamed_tween_answers_to_its_new_identifier_and_a_destroyed_one_to_none()
    {
        var (ui, rect, tween) = MoveTween(id: "old");
        ui.Host.Step(60);

        // Changing the id of a live tween must move it to the new name in the lookup, so the old
        // name finds nothing.
        tween.id = "new";
        var byOld = ui.Engine.Tweens.Restart("old");
        var byNew = ui.Engine.Tweens.Restart("new");
        // Read with no frame in between: Restart itself puts the panel back to the start, from the
        // 100 it had reached.
        var restartedAt = rect.anchoredPosition.x;
        ui.Engine.Destroy(tween.gameObject);

        Assert.Equal(0, byOld);
        Assert.Equal(1, byNew);
        Assert.Equal(0f, restartedAt);
        Assert.Equal(0, ui.Engine.Tweens.Restart("new"));
    }

    [Fact]
    public void Running_tweens_and_a_drawn_interface_allocate_nothing_per_frame()
    {
        var ui = new UiScene();
        var panel = ui.Box("panel", Vec2.zero, new Vec2(400, 400));
        panel.AddComponent<Image>().fillAmount = 0.4f;
        var label = ui.Engine.CreateObject("label", panel).AddComponent<Text>();
        label.text = "LEVEL 12";
        panel.AddComponent(new Tween { kind = TweenKind.Scale, fromVector = Vec3.zero, toVector = Vec3.one, loop = TweenLoop.PingPong });
        panel.AddComponent(new Tween { kind = TweenKind.Fade, fromValue = 1, toValue = 0.2f, loop = TweenLoop.Loop });
        // A RecordingPainter would create a PaintCall for each drawing call and so add its own
        // allocations to the count.
        var painter = new DiscardingPainter(540, 960);
        ui.Engine.Draw = e => e.Ui.Draw(painter);
        // Warm-up frames let one-time allocations happen before the measurement, such as buffers
        // growing to their working size.
        for (var i = 0; i < 120; i++)
        {
            ui.Engine.Frame();
        }

        // The counter covers the current thread only, which is the one that runs the frames. The
        // difference is taken before the assertion, so nothing the assertion allocates is counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            ui.Engine.Frame();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
