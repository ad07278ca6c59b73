namespace Tallwind.Platform;

/// <summary>
/// Components set aside while nothing needs them every frame, such as parts of a level far from where
/// play is. A sleeping component's per-frame steps and timed sequences do not run; each frame's clock is
/// kept, and when the component is woken or caught up it lives the frames it missed, one by one, with the
/// times they had, so it ends exactly where it would have been. That holds for a component whose steps
/// read only its own objects and the clock: whatever else it reads is read as it stands at catch-up.
/// Put to sleep between frames or in <see cref="Engine.BeforeUpdates"/>; a sleeper whose object is
/// switched on or off, enabled or disabled, or given or stopped a sequence is woken first. Woken during the
/// frame's steps, it has lived the frames before this one; its sequences join the frame's next phase of
/// sequences, its per-frame steps the next frame.
/// </summary>
public sealed class Sleepers
{
    private readonly Engine engine;
    private readonly FrameLog log = new();
    private readonly List<Component> sleeping = new();
    private readonly List<Component> changed = new();
    private readonly List<long> leaving = new();
    private readonly List<(long key, Component item)> returning = new();
    private readonly List<(long key, Component item)> returningHere = new();
    private readonly List<Coroutine> changedSequences = new();
    private readonly List<long> leavingSequences = new();
    private readonly List<(long key, Coroutine item)> returningSequences = new();

    internal Sleepers(Engine engine) => this.engine = engine;

    /// <summary>How many components sleep.</summary>
    public int count => sleeping.Count;

    /// <summary>The component living a missed frame now, which may start and stop its own sequences meanwhile.</summary>
    internal Component? replaying { get; private set; }

    /// <summary>Whether a sleeper is living a frame it missed; the clock reads that frame meanwhile.</summary>
    public bool catchingUp => replaying is not null;

    /// <summary>Whether <paramref name="c"/> is living a frame it missed.</summary>
    public bool IsCatchingUp(Component c) => replaying == c;

    /// <summary>
    /// Sets the component aside; false when it cannot sleep: not started, not active and enabled, already
    /// asleep, asked in the middle of the frame's steps, or waiting on a delayed call or on something other
    /// than the clock.
    /// </summary>
    public bool Sleep(Component c)
    {
        if (c.asleep || !c.started || !c.isActiveAndEnabled || engine.inFrameSteps || !engine.Scheduler.MaySleep(c))
        {
            return false;
        }
        if (engine.inFrame)
        {
            // This frame began before anyone slept, so its clock is not kept yet.
            log.Record(engine.Time);
        }
        c.asleep = true;
        c.livedThrough = LastCompleteFrame;
        c.sleepSlot = sleeping.Count;
        sleeping.Add(c);
        changed.Add(c);
        MarkSequences(c, asleep: true);
        return true;
    }

    /// <summary>Brings the component up to the last complete frame and lets it run every frame again.</summary>
    public void Wake(Component c)
    {
        if (!c.asleep)
        {
            return;
        }
        CatchUp(c);
        Forget(c);
        changed.Add(c);
        MarkSequences(c, asleep: false);
    }

    /// <summary>Frames the component has still to live to be up to the last complete frame; 0 when awake.</summary>
    public long FramesBehind(Component c) => c.asleep ? LastCompleteFrame - c.livedThrough : 0;

    /// <summary>
    /// Lets a sleeping component live up to <paramref name="maxFrames"/> of the frames it missed, oldest first;
    /// it stays asleep. Returns the frames it is still behind.
    /// </summary>
    public long CatchUp(Component c, long maxFrames = long.MaxValue)
    {
        if (!c.asleep)
        {
            return 0;
        }
        var last = LastCompleteFrame;
        var until = c.livedThrough + Math.Min(maxFrames, last - c.livedThrough);
        if (until <= c.livedThrough)
        {
            return last - c.livedThrough;
        }
        var time = engine.Time;
        var now = time.Capture();
        replaying = c;
        try
        {
            for (var f = c.livedThrough + 1; f <= until && c.asleep; f++)
            {
                time.Restore(log.At(f));
                LiveFrame(c);
                c.livedThrough = f;
            }
        }
        finally
        {
            replaying = null;
            time.Restore(now);
        }
        return last - c.livedThrough;
    }

    /// <summary>Brings every sleeper up to the last complete frame, as anything that reads them all needs.</summary>
    public void CatchUpAll()
    {
        for (var i = 0; i < sleeping.Count; i++)
        {
            CatchUp(sleeping[i]);
        }
    }

    private long LastCompleteFrame => engine.inFrame ? engine.Time.frameCount - 1 : engine.Time.frameCount;

    /// <summary>One missed frame of the component, in the frame's order of its own steps.</summary>
    private void LiveFrame(Component c)
    {
        if (c.updates && c.started && !c.updatesPaused && c.isActiveAndEnabled)
        {
            engine.Guard(c, static x => x.Update());
        }
        engine.Scheduler.StepOwn(c, endOfFrame: false);
        if (c.lateUpdates && c.started && !c.updatesPaused && c.isActiveAndEnabled)
        {
            engine.Guard(c, static x => x.LateUpdate());
        }
        engine.Scheduler.StepOwn(c, endOfFrame: true);
    }

    /// <summary>Keeps the clock of the frame just begun, while anyone sleeps: nobody else ever asks for it.</summary>
    internal void RecordFrame()
    {
        if (sleeping.Count == 0)
        {
            return;
        }
        var runs = log.runCount;
        log.Record(engine.Time);
        if (log.runCount > runs)
        {
            log.ForgetBefore(OldestNeeded());
        }
    }

    /// <summary>Drops a sleeper without living its missed frames: it is being destroyed.</summary>
    internal void Forget(Component c)
    {
        if (!c.asleep)
        {
            return;
        }
        c.asleep = false;
        var last = sleeping[^1];
        sleeping[c.sleepSlot] = last;
        last.sleepSlot = c.sleepSlot;
        sleeping.RemoveAt(sleeping.Count - 1);
        c.sleepSlot = -1;
    }

    /// <summary>Wakes a sleeper that something other than its own catch-up is about to change.</summary>
    internal void WakeBeforeChange(Component c)
    {
        if (c.asleep && replaying != c)
        {
            Wake(c);
        }
    }

    /// <summary>A sequence started by a sleeper while it lives a missed frame sleeps with it.</summary>
    internal void Started(Coroutine s)
    {
        s.asleep = true;
        changedSequences.Add(s);
    }

    /// <summary>Takes sleepers out of the per-frame lists and puts woken components back, in creation order.</summary>
    internal void ApplyTo(OrderedList<Component> updaters, OrderedList<Component> lateUpdaters)
    {
        if (changed.Count == 0)
        {
            return;
        }
        foreach (var c in changed)
        {
            var listed = !c.asleep && !c.isDestroyed;
            if (listed == c.listed)
            {
                continue;
            }
            c.listed = listed;
            if (listed)
            {
                returning.Add((c.order, c));
            }
            else
            {
                leaving.Add(c.order);
            }
        }
        changed.Clear();
        leaving.Sort();
        returning.Sort(static (a, b) => a.key.CompareTo(b.key));
        Apply(updaters, static c => c.updates);
        Apply(lateUpdaters, static c => c.lateUpdates);
        leaving.Clear();
        returning.Clear();
    }

    internal void ApplyTo(OrderedList<Coroutine> running)
    {
        if (changedSequences.Count == 0)
        {
            return;
        }
        foreach (var s in changedSequences)
        {
            var listed = !s.asleep && s.isRunning;
            if (listed == s.listed)
            {
                continue;
            }
            s.listed = listed;
            if (listed)
            {
                returningSequences.Add((s.seq, s));
            }
            else
            {
                leavingSequences.Add(s.seq);
            }
        }
        changedSequences.Clear();
        leavingSequences.Sort();
        returningSequences.Sort(static (a, b) => a.key.CompareTo(b.key));
        if (leavingSequences.Count > 0)
        {
            running.RemoveKeys(leavingSequences);
        }
        if (returningSequences.Count > 0)
        {
            running.Merge(returningSequences);
        }
        leavingSequences.Clear();
        returningSequences.Clear();
    }

    private void Apply(OrderedList<Component> list, Func<Component, bool> belongs)
    {
        if (leaving.Count > 0)
        {
            list.RemoveKeys(leaving);
        }
        returningHere.Clear();
        foreach (var r in returning)
        {
            if (belongs(r.item))
            {
                returningHere.Add(r);
            }
        }
        if (returningHere.Count > 0)
        {
            list.Merge(returningHere);
        }
    }

    private void MarkSequences(Component c, bool asleep)
    {
        var own = c.runningSequences;
        if (own is null)
        {
            return;
        }
        foreach (var s in own)
        {
            s.asleep = asleep;
            changedSequences.Add(s);
        }
    }

    private long OldestNeeded()
    {
        var oldest = LastCompleteFrame + 1;
        foreach (var c in sleeping)
        {
            oldest = Math.Min(oldest, c.livedThrough + 1);
        }
        return oldest;
    }
}
