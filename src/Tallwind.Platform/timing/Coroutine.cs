using System.Collections;

namespace Tallwind.Platform;

/// <summary>Handle of a running timed sequence, owned by the component that started it.</summary>
public sealed class Coroutine
{
    // The innermost running step; the sequences waiting for it to end, outermost first, are kept only once a
    // sequence nests another, so the usual single-level sequence costs no list.
    internal IEnumerator? top;
    internal List<IEnumerator>? outer;
    internal Component? owner;
    internal WaitKind wait;
    internal long wakeTick;
    internal long issuedFrame;
    internal object? waitTarget;

    // When it was started, its place in the scheduler's order; whether its owner sleeps, and whether the
    // scheduler's running list holds it now.
    internal long seq;
    internal bool asleep;
    internal bool listed;

    /// <summary>True until the sequence ends or is stopped.</summary>
    public bool isRunning { get; internal set; }
}

internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    RealTime,
    EndOfFrame,
    Task,
    Sequence,
    Condition,
}
