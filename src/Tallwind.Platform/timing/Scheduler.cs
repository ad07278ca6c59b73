using System.Collections;

namespace Tallwind.Platform;

/// <summary>
/// Runs timed sequences and delayed calls. Each phase resumes only what existed when the phase began,
/// so work started during a phase waits for the next one; a wait resumes no earlier than the frame after
/// it was issued, and wake times are absolute engine ticks, so cached waits never drift.
/// </summary>
public sealed class Scheduler
{
    private readonly Engine engine;
    private readonly OrderedList<Coroutine> running = new();
    private readonly List<DelayedCall> delayed = new();
    private bool anyFinished;
    private long nextSeq;
    private Coroutine[] ownBuffer = new Coroutine[4];

    internal Scheduler(Engine engine) => this.engine = engine;

    public int runningCount => running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        if (owner.isDestroyed || !owner.gameObject.activeInHierarchy)
        {
            engine.Log.Error($"Cannot start a sequence on inactive '{owner.gameObject.name}'.");
            return new Coroutine();
        }
        var sleepers = engine.Sleepers;
        sleepers.WakeBeforeChange(owner);
        var c = new Coroutine();
        c.owner = owner;
        c.isRunning = true;
        c.seq = nextSeq++;
        c.stack.Add(routine);
        c.top = routine;
        (owner.runningSequences ??= new List<Coroutine>(2)).Add(c);
        if (sleepers.IsAsleep(owner))
        {
            sleepers.Started(c);
        }
        else
        {
            c.listed = true;
            running.Append(c, c.seq);
        }
        // Its first step runs now, perhaps outside a frame: still in its own world.
        using (engine.Enter())
        {
            Step(c);
        }
        return c;
    }

    internal void Stop(Coroutine c)
    {
        if (!c.isRunning)
        {
            return;
        }
        if (c.owner is { } owner)
        {
            engine.Sleepers.WakeBeforeChange(owner);
        }
        c.isRunning = false;
        c.stack.Clear();
        c.top = null;
        c.waitTarget = null;
        c.owner?.runningSequences!.Remove(c);
        anyFinished = true;
    }

    internal void StopAll(Component owner)
    {
        // Stopping runs no code of the sequences, so the order they stop in is not seen.
        var own = owner.runningSequences;
        while (own is { Count: > 0 })
        {
            Stop(own[^1]);
        }
    }

    internal void Invoke(Component owner, Action action, float delaySeconds)
    {
        engine.Sleepers.WakeBeforeChange(owner);
        var clock = engine.Time;
        delayed.Add(new DelayedCall(owner, action, clock.ticks + Time.ToTicks(delaySeconds), clock.frameCount));
    }

    internal void CancelInvokes(Component owner)
    {
        for (var i = 0; i < delayed.Count; i++)
        {
            if (delayed[i].owner == owner)
            {
                delayed[i] = delayed[i] with { owner = null };
            }
        }
    }

    /// <summary>Resumes the sequences whose wait has ended, then the delayed calls that are due.</summary>
    internal void RunDue()
    {
        engine.Sleepers.ApplyTo(running);
        // The clock stands still through the phase, so it is read once; the two usual waits are judged here.
        var time = engine.Time;
        var frame = time.frameCount;
        var ticks = time.ticks;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var c = running[i];
            if (!c.isRunning || c.asleep || c.issuedFrame >= frame)
            {
                continue;
            }
            var due = c.wait switch
            {
                WaitKind.NextFrame => true,
                WaitKind.ScaledTime => ticks >= c.wakeTick,
                WaitKind.EndOfFrame => false,
                _ => IsDue(c),
            };
            if (due)
            {
                Step(c);
            }
        }
        RunDelayedCalls();
        Compact();
    }

    internal void RunEndOfFrame()
    {
        engine.Sleepers.ApplyTo(running);
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var c = running[i];
            if (c.isRunning && !c.asleep && c.wait == WaitKind.EndOfFrame)
            {
                Step(c);
            }
        }
        Compact();
    }

    /// <summary>
    /// Whether the component's sequences and delayed calls can be lived later from the clock alone: none is
    /// a delayed call and every wait is for a frame, a time or the end of the frame.
    /// </summary>
    internal bool MaySleep(Component owner)
    {
        foreach (var call in delayed)
        {
            if (call.owner == owner)
            {
                return false;
            }
        }
        if (owner.runningSequences is { } own)
        {
            foreach (var c in own)
            {
                if (c.wait is WaitKind.Task or WaitKind.Sequence or WaitKind.Condition)
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>The component's own sequences as phase 3 (or, with <paramref name="endOfFrame"/>, phase 6) would resume them, in their order.</summary>
    internal void StepOwn(Component owner, bool endOfFrame)
    {
        var own = owner.runningSequences;
        if (own is not { Count: > 0 })
        {
            return;
        }
        if (own.Count == 1)
        {
            // The usual case: one sequence, resumed in place (stepping it may only end it).
            var only = own[0];
            if (only.isRunning && (endOfFrame ? only.wait == WaitKind.EndOfFrame : only.wait != WaitKind.EndOfFrame && IsDue(only)))
            {
                Step(only);
            }
            return;
        }
        var count = own.Count;
        if (ownBuffer.Length < count)
        {
            ownBuffer = new Coroutine[Math.Max(count, ownBuffer.Length * 2)];
        }
        own.CopyTo(ownBuffer);
        for (var i = 0; i < count; i++)
        {
            var c = ownBuffer[i];
            ownBuffer[i] = null!;
            if (c.isRunning && (endOfFrame ? c.wait == WaitKind.EndOfFrame : c.wait != WaitKind.EndOfFrame && IsDue(c)))
            {
                Step(c);
            }
        }
    }

    private void RunDelayedCalls()
    {
        var count = delayed.Count;
        var now = engine.Time;
        var removed = false;
        for (var i = 0; i < count; i++)
        {
            var call = delayed[i];
            if (call.owner is null)
            {
                removed = true;
                continue;
            }
            if (now.frameCount > call.issuedFrame && now.ticks >= call.wakeTick)
            {
                delayed[i] = call with { owner = null };
                removed = true;
                engine.Guard(call.owner, call.action);
            }
        }
        if (removed)
        {
            delayed.RemoveAll(static d => d.owner is null);
        }
    }

    private bool IsDue(Coroutine c)
    {
        var time = engine.Time;
        if (time.frameCount <= c.issuedFrame)
        {
            return false;
        }
        return c.wait switch
        {
            WaitKind.NextFrame => true,
            WaitKind.ScaledTime => time.ticks >= c.wakeTick,
            WaitKind.RealTime => time.realTicks >= c.wakeTick,
            WaitKind.Task => ((Task)c.waitTarget!).IsCompleted,
            WaitKind.Sequence => !((Coroutine)c.waitTarget!).isRunning,
            WaitKind.Condition => engine.Guard(((WaitUntil)c.waitTarget!).condition),
            _ => false,
        };
    }

    private void Step(Coroutine c)
    {
        while (c.isRunning)
        {
            var top = c.top!;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                engine.Log.Error($"Sequence on '{c.owner?.gameObject.name}' failed: {e}");
                Stop(c);
                return;
            }
            if (!c.isRunning)
            {
                return; // the sequence stopped itself or its owner was deactivated inside the step
            }
            if (!moved)
            {
                c.stack.RemoveAt(c.stack.Count - 1);
                if (c.stack.Count == 0)
                {
                    Stop(c);
                    return;
                }
                c.top = c.stack[^1];
                continue;
            }
            if (Park(c, top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Records what the sequence waits for; false when it continues at once (a nested sequence).</summary>
    private bool Park(Coroutine c, object? yielded)
    {
        var time = engine.Time;
        c.issuedFrame = time.frameCount;
        c.waitTarget = null;
        switch (yielded)
        {
            case null:
                c.wait = WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                c.wait = WaitKind.ScaledTime;
                c.wakeTick = time.ticks + Time.ToTicks(w.seconds);
                return true;
            case WaitForSecondsRealtime w:
                c.wait = WaitKind.RealTime;
                c.wakeTick = time.realTicks + Time.ToTicks(w.seconds);
                return true;
            case WaitForEndOfFrame:
                c.wait = WaitKind.EndOfFrame;
                return true;
            case IEnumerator nested:
                c.stack.Add(nested);
                c.top = nested;
                return false;
            case Coroutine other:
                c.wait = WaitKind.Sequence;
                c.waitTarget = other;
                return true;
            case Task task:
                c.wait = WaitKind.Task;
                c.waitTarget = task;
                return true;
            case WaitUntil until:
                c.wait = WaitKind.Condition;
                c.waitTarget = until;
                return true;
            default:
                c.wait = WaitKind.NextFrame;
                return true;
        }
    }

    private void Compact()
    {
        if (!anyFinished)
        {
            return;
        }
        anyFinished = false;
        running.RemoveWhere(static c =>
        {
            if (c.isRunning)
            {
                return false;
            }
            c.listed = false;
            return true;
        });
    }

    private readonly record struct DelayedCall(Component? owner, Action action, long wakeTick, long issuedFrame);
}
