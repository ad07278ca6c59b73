/*
 * Pins down the order in which the engine runs things within a frame and across frames. Probes
 * write "name.event@frame" entries into one shared journal, and tests hang behavior on their start
 * and update hooks, step the host, and compare the journal with the expected order. Within a frame
 * come starts, updates, resumed sequences, late steps, drawing and the end of the frame.
 * Components update in the order they were made, which many of the expected lists rest on.
 */
using System.Collections;
using Tallwind.Platform;

namespace Tallwind.Tests.Core;

public class FrameOrderTests
{
    /// <summary>
    /// The frame numbers expected below rest on this host's default step of a sixtieth of a second:
    /// half a second is 30 frames.
    /// </summary>
    private readonly HeadlessHost host = new();
    /// <summary>
    /// One list for all probes of a test, because the order between them is what is checked.
    /// Creation, enabling, disabling and destruction are written without a frame number.
    /// </summary>
    private readonly List<string> journal = new();

    private Engine engine => host.Engine;

    [Fact]
    public void One_frame_runs_starts_updates_sequences_late_steps_drawing_then_end_of_frame()
    {
        var a = Probe.On(engine, "a", journal);
        a.onStart = p =>
        {
            // The sequence runs up to its first wait inside this call, which is why seq0@1 comes
            // before the first update.
            p.StartCoroutine(p.Sequence(null, 2));
            p.StartCoroutine(EndOfFrameOnce(p));
        };
        engine.Draw = _ => journal.Add($"draw@{engine.Time.frameCount}");

        host.Step(2);

        // In frame 2 the resumed step seq1 falls between the update and the late step. The
        // end-of-frame entry appears once, as that sequence waits a single time.
        Assert.Equal(
            new[]
            {
                "a.awake", "a.enable",
                "a.start@1", "a.seq0@1", "a.update@1", "a.late@1", "draw@1", "a.endOfFrame@1",
                "a.update@2", "a.seq1@2", "a.late@2", "draw@2",
            },
            journal);
    }

    [Fact]
    public void A_sequence_started_in_an_update_runs_at_once_and_its_frame_wait_resumes_next_frame()
    {
        var a = Probe.On(engine, "a", journal);
        a.onUpdate = p =>
        {
            if (p.Time.frameCount == 1)
            {
                p.StartCoroutine(p.Sequence(null, 1));
            }
        };

        host.Step(2);

        // The first step runs inside the update itself, before the late step. Its wait for a frame
        // ends in frame 2, after that frame's update.
        Assert.Equal(new[] { "a.start@1", "a.update@1", "a.seq0@1", "a.late@1", "a.update@2", "a.seqEnd@2", "a.late@2" }, Frames());
    }

    /// <summary>
    /// The wait begins in frame 1, so it ends at 1 plus the number of frames needed, rounded up:
    /// 0.25 s at 0.1 s a frame is 2.5, so 3 frames, which gives frame 4. A wait of zero still costs
    /// one frame.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 0f, 2)]
    [InlineData(1.0 / 60, 1f, 61)]
    [InlineData(1.0 / 60, 0.5f, 31)]
    [InlineData(1.0 / 30, 1f, 31)]
    [InlineData(1.0 / 144, 1f, 145)]
    [InlineData(0.1, 0.25f, 4)]
    public void A_wait_for_seconds_resumes_in_the_first_frame_whose_clock_reached_it(double dt, float seconds, long expectedFrame)
    {
        var stepped = new HeadlessHost(dt);
        var done = -1L;
        var go = stepped.Engine.CreateObject("waiter");
        var probe = go.AddComponent(new Probe { journal = journal });
        probe.onStart = p => p.StartCoroutine(WaitThen(p, new WaitForSeconds(seconds), () => done = p.Time.frameCount));

        // Two frames more than needed, so that a wait ending slightly late reports its real frame
        // instead of the -1 that means it never ended.
        stepped.Step((int)expectedFrame + 2);

        Assert.Equal(expectedFrame, done);
    }

    [Fact]
    public void A_cached_wait_yielded_repeatedly_keeps_exact_intervals()
    {
        // One wait object serves all four rounds, so it must not keep the progress of an earlier
        // round. Each interval has to be exactly 30 frames, with no drift.
        var wait = new WaitForSeconds(0.5f);
        var wakes = new List<long>();
        var probe = Probe.On(engine, "a", journal);
        probe.onStart = p => p.StartCoroutine(Repeat(p, wait, wakes, 4));

        host.Step(130);

        Assert.Equal(new long[] { 31, 61, 91, 121 }, wakes);
    }

    [Fact]
    public void Time_scale_slows_scaled_waits_but_not_real_time_waits()
    {
        engine.Time.timeScale = 0.5f;
        long scaled = -1, real = -1;
        var probe = Probe.On(engine, "a", journal);
        probe.onStart = p =>
        {
            p.StartCoroutine(WaitThen(p, new WaitForSeconds(1f), () => scaled = p.Time.frameCount));
            p.StartCoroutine(WaitThen(p, new WaitForSecondsRealtime(1f), () => real = p.Time.frameCount));
        };

        host.Step(130);

        // At half speed one scaled second takes 120 frames and ends in frame 121, while the
        // real-time wait still takes 60.
        Assert.Equal(121, scaled);
        Assert.Equal(61, real);
    }

    [Fact]
    public void Objects_activated_or_deactivated_inside_an_update_follow_the_change_in_the_same_frame()
    {
        var later = Probe.On(engine, "later", journal);
        var sleeper = Probe.On(engine, "sleeper", journal);
        // Put to sleep before the first frame, so its start is still owed when it is woken in
        // frame 2.
        sleeper.gameObject.SetActive(false);
        var first = Probe.On(engine, "first", journal);
        host.Step(1);
        journal.Clear();
        // "first" was made last, so it updates after "later": deactivating in its update hits next frame's order.
        first.onUpdate = _ =>
        {
            later.gameObject.SetActive(false);
            sleeper.gameObject.SetActive(true);
        };

        host.Step(2);

        // The change of state is journaled inside the update of "first", before any late step of
        // that frame.
        Assert.Equal(
            new[] { "later.update@2", "first.update@2", "later.disable", "sleeper.enable", "first.late@2" },
            journal.Take(5));
        // "later" had already updated in frame 2 but loses its late step. The woken sleeper has to
        // wait for frame 3 for both its start and its first update.
        Assert.DoesNotContain("later.late@2", journal);
        Assert.Contains("sleeper.start@3", journal);
        Assert.DoesNotContain("sleeper.update@2", journal);
        Assert.Contains("sleeper.update@3", journal);
        Assert.DoesNotContain("later.update@3", journal);
    }

    [Fact]
    public void Destroying_objects_during_the_update_walk_skips_them_at_once()
    {
        var killer = Probe.On(engine, "killer", journal);
        var victim = Probe.On(engine, "victim", journal);
        var child = Probe.On(engine, "child", journal, victim.gameObject);
        host.Step(1);
        journal.Clear();
        killer.onUpdate = p =>
        {
            // The victim comes after the killer in the walk and has not updated yet in this frame,
            // so the lack of victim.update@2 shows that it was skipped at once.
            p.engine.Destroy(victim.gameObject);
            p.engine.Destroy(p.gameObject);
        };

        host.Step(2);

        // Children go before their parent, and each is disabled before it is destroyed. The killer
        // can destroy itself in its own update, and its late step is then dropped.
        Assert.Equal(
            new[] { "killer.update@2", "child.disable", "child.destroy", "victim.disable", "victim.destroy", "killer.disable", "killer.destroy" },
            journal);
        Assert.True(victim.gameObject.isDestroyed);
        Assert.Empty(engine.Roots);
    }

    [Fact]
    public void Deactivating_an_object_ends_the_sequences_of_its_components_for_good()
    {
        var parent = Probe.On(engine, "parent", journal);
        var child = Probe.On(engine, "child", journal, parent.gameObject);
        child.onStart = p => p.StartCoroutine(p.Sequence(null, 10));
        host.Step(3);

        parent.gameObject.SetActive(false);
        host.Step(2);
        // Waking the parent must not revive the child's sequence, which had steps left when the
        // parent was put to sleep.
        parent.gameObject.SetActive(true);
        host.Step(2);

        Assert.Equal(new[] { "child.seq0@1", "child.seq1@2", "child.seq2@3" }, journal.Where(l => l.Contains("seq")));
        // Shows that the sequence is gone from the scheduler and not merely suspended.
        Assert.Equal(0, engine.Scheduler.runningCount);
    }

    [Fact]
    public void Disabling_a_component_keeps_its_sequences_but_stops_its_updates()
    {
        var a = Probe.On(engine, "a", journal);
        a.onStart = p => p.StartCoroutine(p.Sequence(null, 3));
        host.Step(1);
        // Unlike deactivating the object, disabling only the component leaves its sequence
        // running, so seq2 still arrives in frame 3.
        a.enabled = false;
        host.Step(2);

        Assert.Contains("a.seq2@3", journal);
        Assert.DoesNotContain("a.update@2", journal);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_enabled_again()
    {
        var a = Probe.On(engine, "a", journal);
        a.enabled = false;
        host.Step(2);
        a.enabled = true;
        host.Step(1);

        // The start is put off until the component is enabled and then comes just before its first
        // update, in the same frame.
        Assert.Equal(new[] { "a.start@3", "a.update@3" }, Frames().Take(2));
    }

    [Fact]
    public void Nested_sequences_tasks_and_delayed_calls_resume_in_the_sequence_phase()
    {
        var gate = new TaskCompletionSource();
        var a = Probe.On(engine, "a", journal);
        a.onStart = p =>
        {
            p.StartCoroutine(Outer(p, gate.Task));
            // 0.05 s is 3 frames, so a call made in frame 1 fires in frame 4.
            p.Invoke(() => journal.Add($"invoked@{p.Time.frameCount}"), 0.05f);
        };

        host.Step(5);
        // Completed by hand between frames 5 and 6, so the sequence waiting on the task goes on in
        // frame 6.
        gate.SetResult();
        host.Step(2);

        var order = journal.Where(l => !l.StartsWith("a.", StringComparison.Ordinal)).ToList();
        // Nesting costs no extra frame: the inner sequence starts in the frame that yields it, and
        // the outer one goes on in the frame in which the inner one ends.
        Assert.Equal(new[] { "outer@1", "inner0@1", "inner1@2", "outerAfterInner@2", "invoked@4", "afterTask@6" }, order);
    }

    [Fact]
    public void A_delayed_call_is_cancelled_when_its_owner_is_destroyed()
    {
        var a = Probe.On(engine, "a", journal);
        a.Invoke(() => journal.Add("fired"), 0.1f);
        host.Step(2);
        engine.Destroy(a.gameObject);
        // The call was due after about 6 frames, so 20 more leave ample time for it to fire if it
        // had not been cancelled.
        host.Step(20);

        Assert.DoesNotContain("fired", journal);
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_frame_goes_on()
    {
        var bad = Probe.On(engine, "bad", journal);
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        // Made after the failing probe and so updated after it: an exception that ended the walk
        // would keep this one from running.
        Probe.On(engine, "good", journal);

        host.Step(2);

        Assert.Contains("good.late@2", journal);
        Assert.Contains(host.Log.Lines, l => l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_paused_component_is_passed_over_and_once_resumed_runs_at_its_place_in_the_order()
    {
        var a = Probe.On(engine, "a", journal);
        var b = Probe.On(engine, "b", journal);
        host.Step(1);
        journal.Clear();
        b.PauseUpdates(true);
        a.onUpdate = p =>
        {
            if (p.Time.frameCount == 3)
            {
                // b comes after a in the order, so it still updates in frame 3, while a, having
                // just paused itself, loses that frame's late step.
                b.PauseUpdates(false);
                p.PauseUpdates(true);
            }
        };
        b.onUpdate = p =>
        {
            if (p.Time.frameCount == 4)
            {
                // The place of a in the update walk has already passed, so in frame 4 it gets only
                // its late step and updates again from frame 5.
                a.PauseUpdates(false);
            }
        };

        host.Step(4);

        Assert.Equal(
            new[]
            {
                "a.update@2", "a.late@2",
                "a.update@3", "b.update@3", "b.late@3",
                "b.update@4", "a.late@4", "b.late@4",
                "a.update@5", "b.update@5", "a.late@5", "b.late@5",
            },
            Frames());
    }

    /// <summary>
    /// Keeps the entries that carry a frame number, which drops those for creation and enabling.
    /// </summary>
    private IEnumerable<string> Frames() => journal.Where(l => l.Contains('@'));

    private IEnumerator Outer(Probe p, Task task)
    {
        journal.Add($"outer@{p.Time.frameCount}");
        yield return Inner(p);
        journal.Add($"outerAfterInner@{p.Time.frameCount}");
        yield return task;
        journal.Add($"afterTask@{p.Time.frameCount}");
    }

    private IEnumerator Inner(Probe p)
    {
        journal.Add($"inner0@{p.Time.frameCount}");
        yield return null;
        journal.Add($"inner1@{p.Time.frameCount}");
    }

    private IEnumerator EndOfFrameOnce(Probe p)
    {
        // Waiting before anything is written puts the entry in the end-of-frame phase, after
        // drawing.
        yield return WaitForEndOfFrame.Instance;
        journal.Add($"a.endOfFrame@{p.Time.frameCount}");
    }

    private static IEnumerator WaitThen(Component owner, object wait, Action then)
    {
        yield return wait;
        then();
    }

    private static IEnumerator Repeat(Component owner, object wait, List<long> wakes, int times)
    {
        for (var i = 0; i < times; i++)
        {
            // The same object is yielded in each round, and the frame is noted right after it
            // resumes.
            yield return wait;
            wakes.Add(owner.Time.frameCount);
        }
    }
}
