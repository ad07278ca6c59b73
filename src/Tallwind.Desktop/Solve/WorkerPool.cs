namespace Tallwind.Desktop.Solve;

/// <summary>
/// Several <see cref="SolveWorker"/>s, one engine (one world) each, run side by side on threads of this process.
/// Each world keeps its own scene singletons and broadcasts, so the workers share nothing but the level's text.
/// </summary>
internal sealed class WorkerPool
{
    private readonly SolveWorker[] workers;
    private long frames;

    public WorkerPool(string levelText, int count)
    {
        workers = new SolveWorker[count];
        // Each build is a world of its own, so they are made at once, one thread each.
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = count }, i => workers[i] = new SolveWorker(levelText));
    }

    public int Count => workers.Length;

    /// <summary>Frames simulated by every worker so far.</summary>
    public long Frames => Interlocked.Read(ref frames);

    /// <summary>
    /// Plays every job; each worker takes the next job when it is free. A run starts from a freshly loaded scene,
    /// so its answer does not depend on which worker played it or what that worker played before.
    /// </summary>
    public double[][] Play(IReadOnlyList<(int[] frames, float[] xs, int[] samples)> jobs)
    {
        var answers = new double[jobs.Count][];
        var next = -1;
        Parallel.For(0, workers.Length, new ParallelOptions { MaxDegreeOfParallelism = workers.Length }, w =>
        {
            long run = 0;
            for (var i = Interlocked.Increment(ref next); i < jobs.Count; i = Interlocked.Increment(ref next))
            {
                var job = jobs[i];
                answers[i] = workers[w].Play(job.frames, job.xs, job.samples);
                run += (long)answers[i][2];
            }
            Interlocked.Add(ref frames, run);
        });
        return answers;
    }
}
