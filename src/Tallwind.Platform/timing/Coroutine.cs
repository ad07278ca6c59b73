using System.Collections;

namespace Tallwind.Platform;

/// <summary>Handle of a running timed sequence, owned by the component that started it.</summary>
public sealed class Coroutine
{
    internal readonly List<IEnumerator> stack = new(2);

    // The innermost running step, the last of the stack, kept apart so resuming does not go through the list.
    internal IEnumerator? top;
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
