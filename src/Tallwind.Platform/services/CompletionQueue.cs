using System.Collections.Concurrent;

namespace Tallwind.Platform;

/// <summary>
/// How work finished off the frame loop (an ad network's callback, a worker's answer) reaches the game:
/// any thread posts, and the engine runs what was posted at the start of its next frame, on the main
/// thread. A completion posted while the queue runs waits for the frame after, as other work does.
/// </summary>
public sealed class CompletionQueue
{
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly IGameLog log;

    public CompletionQueue(IGameLog log) => this.log = log;

    /// <summary>Safe from any thread.</summary>
    public void Post(Action completion) => posted.Enqueue(completion);

    public int pendingCount => posted.Count;

    /// <summary>Runs the completions posted before this call began; one that throws is logged and the rest go on.</summary>
    internal void RunPosted()
    {
        for (var due = posted.Count; due > 0 && posted.TryDequeue(out var completion); due--)
        {
            try
            {
                completion();
            }
            catch (Exception e)
            {
                log.Error($"A service's completion failed: {e.Message}");
            }
        }
    }
}
