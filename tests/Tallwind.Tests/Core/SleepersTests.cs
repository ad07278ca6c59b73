/*
 * Checks that a component put to sleep and caught up later ends in the same state as one that ran
 * throughout. Twins holds two separate headless worlds with one Drifter each; Step and Scale drive
 * both alike, and only the sleeping world is asked to Sleep, CatchUp or Wake. Drifter makes its
 * state depend on the length, number and order of its frames, and State turns all of it into text
 * for comparison. The later cases cover when Sleep is refused, which changes from outside wake a
 * sleeper, and what destruction does to the frames it owes.
 */
using System.Collections;
using Tallwind.Platform;

namespace Tallwind.Tests.Core;

/// <summary>
/// Components set aside and caught up later: a sleeper lives the frames it missed with their own times and
/// ends exactly where a twin that never slept is, whatever happened to the clock meanwhile.
/// </summary>
public sealed class SleepersTests
{
    /// <summary>
    /// A component whose frame is only its own: a per-frame drift, a late step, and a sequence of eased legs,
    /// timed rests and end-of-frame steps; every step is journaled with the frame it saw.
    /// </summary>
    private sealed class Drifter : Component, ISleepable
    {
        public readonly List<string> journal = new();
        public float x;
        public float y;
        /// <summary>
        /// Mixes unscaled time with x, so it shows both the clock a missed frame had and whether
        /// Update ran before LateUpdate in it.
        /// </summary>
        public float lateSum;

        protected override void Start() => StartCoroutine(Legs());

        protected override void Update()
        {
            // Added up frame by frame, so one long step in place of many short ones would round
            // differently and show in State.
            x += Time.deltaTime * 1.37f;
            if (Time.frameCount % 7 == 0)
            {
                journal.Add($"update@{Time.frameCount}:{x:R}");
            }
        }

        /// <summary>
        /// Reads the x of the same frame; living all the missed updates first and all the late
        /// steps afterwards would give another sum.
        /// </summary>
        protected override void LateUpdate() => lateSum += Time.unscaledDeltaTime * 0.5f + x * 1e-3f;

        /// <summary>
        /// Never ends by itself, so a sleeper has a sequence to be resumed wherever it stood: in a
        /// leg, in a rest or at an end of frame.
        /// </summary>
        private IEnumerator Legs()
        {
            while (true)
            {
                var t = 0f;
                while (t < 0.4f)
                {
                    t += Time.deltaTime;
                    // Half of the previous y is carried over, so the result depends on how many
                    // frames were lived and not only on the time they add up to.
                    y = MathF.Sin(t * 3.1f) + y * 0.5f;
                    yield return null;
                }
                journal.Add($"rest@{Time.frameCount}:{y:R}");
                yield return new WaitForSeconds(0.25f);
                yield return new WaitForEndOfFrame();
                journal.Add($"endOfFrame@{Time.frameCount}");
                yield return new WaitForSecondsRealtime(0.1f);
                // Hangs on the frame number, so a caught-up sleeper starts the same second
                // sequences only if each missed frame shows its own number.
                if (Time.frameCount % 3 == 0)
                {
                    StartCoroutine(Blip());
                }
            }
        }

        private IEnumerator Blip()
        {
            journal.Add($"blip@{Time.frameCount}");
            yield return null;
            // Legs rewrites y in the same frames, so the order of the two sequences counts: 0.125
            // added before Legs halves y leaves 0.0625 of it, added after it stays whole.
            y += 0.125f;
            journal.Add($"blipEnd@{Time.frameCount}");
        }

        /// <summary>
        /// The R format keeps enough digits to tell neighbouring floats apart, so equal text means
        /// equal values, not merely close ones.
        /// </summary>
        public string State => $"{x:R} {y:R} {lateSum:R} " + string.Join(",", journal);
    }

    private sealed record Twins(HeadlessHost sleeping, Drifter sleeper, HeadlessHost awake, Drifter twin)
    {
        public static Twins Make()
        {
            var a = new HeadlessHost();
            var b = new HeadlessHost();
            var sleeper = a.Engine.CreateObject("drifter").AddComponent<Drifter>();
            var twin = b.Engine.CreateObject("drifter").AddComponent<Drifter>();
            var twins = new Twins(a, sleeper, b, twin);
            // Sleep is refused before Start has run, so both worlds live three frames first.
            twins.Step(3);
            return twins;
        }

        /// <summary>
        /// Comparing the two states means something only while both worlds have had the same number
        /// of frames.
        /// </summary>
        public void Step(int frames)
        {
            sleeping.Step(frames);
            awake.Step(frames);
        }

        public void Scale(float timeScale)
        {
            sleeping.Engine.Time.timeScale = timeScale;
            awake.Engine.Time.timeScale = timeScale;
        }

        public Sleepers Sleepers => sleeping.Engine.Sleepers;
    }

    /// <summary>
    /// The clock changes at a third and at half of the run: with 45 frames it pauses from frame 15
    /// and runs at half speed from frame 22. With 1 frame both marks are 0, which f never equals,
    /// so the clock stays as it was.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(45, 0)]
    [InlineData(600, 0)]
    [InlineData(600, 7)]
    [InlineData(2000, 97)]
    public void A_sleeper_caught_up_stands_exactly_where_its_twin_that_never_slept_stands(int frames, int catchUpEvery)
    {
        var t = Twins.Make();
        Assert.True(t.Sleepers.Sleep(t.sleeper));
        for (var f = 1; f <= frames; f++)
        {
            // The clock pauses and slows on the way, so the sleeper's frames are not all alike.
            if (f == frames / 3)
            {
                t.Scale(0f);
            }
            if (f == frames / 2)
            {
                t.Scale(0.5f);
            }
            t.Step(1);
            if (catchUpEvery > 0 && f % catchUpEvery == 0)
            {
                // Lives only part of what is owed, so the debt grows: with 7 it takes 4 of every 7
                // frames, which after 600 frames is 85 times 4, or 340 lived and 260 left for
                // Wake.
                t.Sleepers.CatchUp(t.sleeper, maxFrames: catchUpEvery / 2 + 1);
            }
        }
        // Catching up, even many times, does not end the sleep; only the Wake below does, after
        // living the rest.
        Assert.True(t.sleeper.isAsleep);

        t.Sleepers.Wake(t.sleeper);
        Assert.Equal(t.twin.State, t.sleeper.State);

        // Awake again it runs in step with its twin.
        t.Step(90);
        Assert.False(t.sleeper.isAsleep);
        Assert.Equal(t.twin.State, t.sleeper.State);
    }

    [Fact]
    public void A_sleeper_runs_nothing_until_it_is_caught_up_and_then_only_the_frames_it_is_asked_for()
    {
        var t = Twins.Make();
        var before = t.sleeper.State;
        var running = t.sleeping.Engine.Scheduler.runningCount;
        t.Sleepers.Sleep(t.sleeper);

        t.Step(100);

        Assert.Equal(before, t.sleeper.State);
        // The one that is missing is the sleeper's own Legs, which leaves the scheduler for as
        // long as it sleeps.
        Assert.Equal(running - 1, t.sleeping.Engine.Scheduler.runningCount);
        Assert.Equal(100, t.Sleepers.FramesBehind(t.sleeper));
        // The result is the number of frames still owed: 100 missed less 40 lived is 60. The next
        // call has no limit and brings it to 0.
        Assert.Equal(60, t.Sleepers.CatchUp(t.sleeper, maxFrames: 40));
        Assert.Equal(0, t.Sleepers.CatchUp(t.sleeper));
        Assert.Equal(t.twin.State, t.sleeper.State);
        Assert.True(t.sleeper.isAsleep);
    }

    public static TheoryData<string> Changes => new() { "deactivate", "disable", "start a sequence", "stop its sequences", "delayed call" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_made_to_a_sleeper_from_outside_finds_it_caught_up_and_awake(string change)
    {
        var t = Twins.Make();
        t.Sleepers.Sleep(t.sleeper);
        t.Step(200);

        // Nothing here calls Wake or CatchUp, so the change itself has to make the sleeper live
        // its 200 missed frames before it takes effect; otherwise it would act on an old state and
        // the twins would part.
        Apply(t.sleeper, change);
        Apply(t.twin, change);

        Assert.False(t.sleeper.isAsleep);
        Assert.Equal(0, t.Sleepers.count);
        t.Step(60);
        Assert.Equal(t.twin.State, t.sleeper.State);
    }

    private static void Apply(Drifter d, string change)
    {
        // Has no default: a name added to Changes without a case here changes nothing, and the
        // test then fails because the sleeper is still asleep.
        switch (change)
        {
            case "deactivate":
                d.gameObject.SetActive(false);
                break;
            case "disable":
                d.enabled = false;
                break;
            case "start a sequence":
                d.StartCoroutine(Once(d));
                break;
            case "stop its sequences":
                d.StopAllCoroutines();
                break;
            case "delayed call":
                d.Invoke(() => d.journal.Add($"called@{d.Time.frameCount}"), 0.5f);
                break;
        }
    }

    private static IEnumerator Once(Drifter d)
    {
        // The entry is made one frame after the start, so it also shows that the woken sleeper's
        // new sequence runs on in step.
        yield return null;
        d.journal.Add($"outside@{d.Time.frameCount}");
    }

    /// <summary>A component that may sleep, doing only what a case gives it to do.</summary>
    private sealed class Hooked : Component, ISleepable
    {
        public Action<Hooked>? onStart;
        public Action<Hooked>? onUpdate;

        protected override void Start() => onStart?.Invoke(this);

        protected override void Update() => onUpdate?.Invoke(this);
    }

    [Fact]
    public void Sleep_is_refused_before_the_start_in_the_frames_steps_and_while_waiting_on_something_else_than_the_clock()
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        var fresh = engine.CreateObject("fresh").AddComponent<Drifter>();
        // No frame has been stepped yet, so Start has not run.
        Assert.False(engine.Sleepers.Sleep(fresh));

        var waiting = engine.CreateObject("waiting").AddComponent<Hooked>();
        // Is not completed in this test, so the sequence waiting on it is still held when Sleep is
        // asked for.
        var task = new TaskCompletionSource();
        waiting.onStart = p => p.StartCoroutine(WaitOn(task.Task));
        var calling = engine.CreateObject("calling").AddComponent<Hooked>();
        // Still pending after two frames, and enough by itself for a refusal.
        calling.onStart = p => p.Invoke(() => { }, 5f);
        var fromSteps = false;
        var self = engine.CreateObject("self").AddComponent<Hooked>();
        // Asks from inside the frame's own steps and keeps the answer of the latest update.
        self.onUpdate = p => fromSteps = engine.Sleepers.Sleep(p);
        host.Step(2);

        Assert.False(fromSteps);
        Assert.False(engine.Sleepers.Sleep(waiting));
        Assert.False(engine.Sleepers.Sleep(calling));
        // The same component that was refused before its start is accepted now; the second request
        // is refused because it already sleeps.
        Assert.True(engine.Sleepers.Sleep(fresh));
        Assert.False(engine.Sleepers.Sleep(fresh));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_that_has_not_declared_it_may_sleep_is_refused_loudly_and_runs_on(bool started)
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var probe = Probe.On(host.Engine, "undeclared", journal);
        if (started)
        {
            host.Step(2);
        }

        // Throws whether or not the component has started, unlike the other refusals, which only
        // return false.
        var refusal = Assert.Throws<InvalidOperationException>(() => host.Engine.Sleepers.Sleep(probe));

        Assert.Contains(nameof(Probe), refusal.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(ISleepable), refusal.Message, StringComparison.Ordinal);
        Assert.False(probe.isAsleep);
        Assert.Equal(0, host.Engine.Sleepers.count);
        host.Step(1);
        Assert.Contains($"undeclared.update@{host.Engine.Time.frameCount}", journal);
    }

    private static IEnumerator WaitOn(Task task)
    {
        yield return task;
    }

    [Fact]
    public void Woken_in_the_hook_before_the_steps_a_sleeper_takes_this_frames_steps_like_its_twin()
    {
        var t = Twins.Make();
        t.Sleepers.Sleep(t.sleeper);
        t.Step(50);
        // Fires in the next frame, before its updates: Wake lives the 50 missed frames, and the
        // component then takes the current one with the others, neither skipping it nor living it
        // twice.
        t.sleeping.Engine.BeforeUpdates += () => t.Sleepers.Wake(t.sleeper);

        t.Step(1);

        Assert.False(t.sleeper.isAsleep);
        Assert.Equal(t.twin.State, t.sleeper.State);
    }

    [Fact]
    public void A_destroyed_sleeper_is_dropped_without_living_its_frames()
    {
        var t = Twins.Make();
        t.Sleepers.Sleep(t.sleeper);
        t.Step(30);
        var before = t.sleeper.State;

        t.sleeping.Engine.Destroy(t.sleeper.gameObject);

        Assert.Equal(0, t.Sleepers.count);
        Assert.Equal(before, t.sleeper.State);
        // Has no assertion after it; the frames only have to run without an exception once the
        // sleeper is gone.
        t.Step(5);
    }
}
