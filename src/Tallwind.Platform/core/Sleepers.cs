using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tallwind.Platform;

/// <summary>
/// Components set aside while nothing needs them every frame, such as parts of a level far from where
/// play is. A sleeping component's per-frame steps and timed sequences do not run; each frame's clock is
/// kept, and when the component is woken or caught up it lives the frames it missed, one by one, with the
/// times they had, so it ends exactly where it would have been. That holds for a component whose steps
/// read only its own objects and the clock, which is what <see cref="ISleepable"/> declares; no other
/// component is put to sleep. Put to sleep between frames or in <see cref="Engine.BeforeUpdates"/>; a
/// sleeper whose object is switched on or off, enabled or disabled, or given or stopped a sequence is woken
/// first. Woken during the frame's steps, it has lived the frames before this one; its sequences join the
/// frame's next phase of sequences, its per-frame steps the next frame.
/// </summary>
public sealed class Sleepers
{
    private readonly Engine engine;
    private readonly FrameLog log = new();

    // What the sleepers know of a component from its sleep until it is back in the engine's per-frame lists;
    // a component they do not hold is awake and in the lists its steps belong in. Only ever looked up by the
    // component, through its number in the engine's order (unique, and hashed by value, so a copied world's
    // table still finds its copied components): whatever is walked goes through the lists below, in the order
    // things happened.
    private readonly Dictionary<long, Held> held = new();

    // The sleepers in the order they fell asleep, a leaver's place taken by the last.
    private readonly List<Sleeper> sleeping = new();

    // Counts the sleepers that left, each of which moved another: a place looked up before holds while it stands.
    private long departures;

    private readonly List<Component> changed = new();
    private readonly List<long> leaving = new();
    private readonly List<(long key, Component item)> returningUpdaters = new();
    private readonly List<(long key, Component item)> returningLateUpdaters = new();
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

    /// <summary>Whether <paramref name="c"/> sleeps.</summary>
    public bool IsAsleep(Component c) => SlotOf(c) >= 0;

    /// <summary>
    /// Sets the component aside; false when it cannot sleep now: not started, not active and enabled, already
    /// asleep, asked in the middle of the frame's steps, or waiting on a delayed call or on something other
    /// than the clock. Asking for a component that has not declared it may sleep (<see cref="ISleepable"/>)
    /// is a fault of the caller and throws.
    /// </summary>
    public bool Sleep(Component c)
    {
        if (c is not ISleepable)
        {
            throw new InvalidOperationException(
                $"{c.GetType().Name} on '{c.gameObject.name}' cannot be put to sleep: it does not declare {nameof(ISleepable)}.");
        }
        if (IsAsleep(c) || !c.started || !c.isActiveAndEnabled || engine.inFrameSteps || !engine.Scheduler.MaySleep(c))
        {
            return false;
        }
        if (engine.inFrame)
        {
            // This frame began before anyone slept, so its clock is not kept yet.
            log.Record(engine.Time);
        }
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(held, c.order, out var known);
        if (!known)
        {
            var (updates, lateUpdates) = engine.StepsOf(c);
            entry = new Held { listed = true, updates = updates, lateUpdates = lateUpdates };
        }
        entry.slot = sleeping.Count;
        sleeping.Add(new Sleeper { component = c, livedThrough = LastCompleteFrame });
        changed.Add(c);
        MarkSequences(c, asleep: true);
        return true;
    }

    /// <summary>Brings the component up to the last complete frame and lets it run every frame again.</summary>
    public void Wake(Component c)
    {
        if (!IsAsleep(c))
        {
            return;
        }
        CatchUp(c);
        if (!IsAsleep(c))
        {
            return; // destroyed in a frame it lived
        }
        Leave(c);
        changed.Add(c);
        MarkSequences(c, asleep: false);
    }

    /// <summary>Frames the component has still to live to be up to the last complete frame; 0 when awake.</summary>
    public long FramesBehind(Component c)
    {
        var slot = SlotOf(c);
        return slot >= 0 ? LastCompleteFrame - sleeping[slot].livedThrough : 0;
    }

    /// <summary>
    /// Lets a sleeping component live up to <paramref name="maxFrames"/> of the frames it missed, oldest first;
    /// it stays asleep. Returns the frames it is still behind.
    /// </summary>
    public long CatchUp(Component c, long maxFrames = long.MaxValue)
    {
        if (held.Count == 0 || !held.TryGetValue(c.order, out var entry) || entry.slot < 0)
        {
            return 0;
        }
        var slot = entry.slot;
        var lived = sleeping[slot].livedThrough;
        var last = LastCompleteFrame;
        var until = lived + Math.Min(maxFrames, last - lived);
        if (until <= lived)
        {
            return last - lived;
        }
        var time = engine.Time;
        var now = time.Capture();
        var seen = departures;
        replaying = c;
        try
        {
            for (var f = lived + 1; f <= until; f++)
            {
                time.Restore(log.At(f));
                LiveFrame(c, entry.updates, entry.lateUpdates);
                lived = f;
                if (departures != seen)
                {
                    // A sleeper left in that frame: perhaps this one, destroyed, perhaps one whose place it took.
                    seen = departures;
                    slot = SlotOf(c);
                    if (slot < 0)
                    {
                        break;
                    }
                }
                CollectionsMarshal.AsSpan(sleeping)[slot].livedThrough = f;
            }
        }
        finally
        {
            replaying = null;
            time.Restore(now);
        }
        return last - lived;
    }

    /// <summary>Brings every sleeper up to the last complete frame, as anything that reads them all needs.</summary>
    public void CatchUpAll()
    {
        for (var i = 0; i < sleeping.Count; i++)
        {
            CatchUp(sleeping[i].component);
        }
    }

    private long LastCompleteFrame => engine.inFrame ? engine.Time.frameCount - 1 : engine.Time.frameCount;

    /// <summary>Its place among the sleepers; -1 when awake.</summary>
    private int SlotOf(Component c) => held.Count > 0 && held.TryGetValue(c.order, out var entry) ? entry.slot : -1;

    /// <summary>One missed frame of the component, in the frame's order of its own steps.</summary>
    private void LiveFrame(Component c, bool updates, bool lateUpdates)
    {
        if (updates && c.started && !c.updatesPaused && c.isActiveAndEnabled)
        {
            engine.Guard(c, static x => x.Update());
        }
        engine.Scheduler.StepOwn(c, endOfFrame: false);
        if (lateUpdates && c.started && !c.updatesPaused && c.isActiveAndEnabled)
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
        if (!IsAsleep(c))
        {
            return;
        }
        Leave(c);
        // Destroyed, it is never listed again: the engine clears it from its lists itself.
        held.Remove(c.order);
    }

    /// <summary>Wakes a sleeper that something other than its own catch-up is about to change.</summary>
    internal void WakeBeforeChange(Component c)
    {
        if (replaying != c && IsAsleep(c))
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
            ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(held, c.order);
            if (Unsafe.IsNullRef(ref entry))
            {
                continue; // back in its lists already, or destroyed
            }
            var awake = entry.slot < 0;
            var listed = awake && !c.isDestroyed;
            if (listed != entry.listed)
            {
                entry.listed = listed;
                if (!listed)
                {
                    leaving.Add(c.order);
                }
                else
                {
                    if (entry.updates)
                    {
                        returningUpdaters.Add((c.order, c));
                    }
                    if (entry.lateUpdates)
                    {
                        returningLateUpdaters.Add((c.order, c));
                    }
                }
            }
            if (awake)
            {
                // Back in its lists, or destroyed: from here on the engine alone looks after it.
                held.Remove(c.order);
            }
        }
        changed.Clear();
        leaving.Sort();
        returningUpdaters.Sort(static (a, b) => a.key.CompareTo(b.key));
        returningLateUpdaters.Sort(static (a, b) => a.key.CompareTo(b.key));
        Apply(updaters, returningUpdaters);
        Apply(lateUpdaters, returningLateUpdaters);
        leaving.Clear();
        returningUpdaters.Clear();
        returningLateUpdaters.Clear();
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

    private void Apply(OrderedList<Component> list, List<(long key, Component item)> returning)
    {
        if (leaving.Count > 0)
        {
            list.RemoveKeys(leaving);
        }
        if (returning.Count > 0)
        {
            list.Merge(returning);
        }
    }

    /// <summary>Takes a sleeper out of the order of sleepers, the last taking its place; it is held until its lists are put right.</summary>
    private void Leave(Component c)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(held, c.order);
        var slot = entry.slot;
        var end = sleeping.Count - 1;
        if (slot != end)
        {
            var moved = sleeping[end];
            sleeping[slot] = moved;
            CollectionsMarshal.GetValueRefOrNullRef(held, moved.component.order).slot = slot;
        }
        sleeping.RemoveAt(end);
        entry.slot = -1;
        departures++;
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
        foreach (var s in sleeping)
        {
            oldest = Math.Min(oldest, s.livedThrough + 1);
        }
        return oldest;
    }

    /// <summary>A component held by the sleepers: its place among them (-1 once woken), whether the per-frame lists hold it, and which it belongs in.</summary>
    private struct Held
    {
        public int slot;
        public bool listed;
        public bool updates;
        public bool lateUpdates;
    }

    /// <summary>A sleeper and the last frame it has lived.</summary>
    private struct Sleeper
    {
        public Component component;
        public long livedThrough;
    }
}
