namespace Tallwind.Solving;

/// <summary>A tap list played on from a held run, with the frames whose state the answer gives.</summary>
internal readonly record struct PlayJob(WorldSnapshot<LevelRun> start, int[] frames, float[] xs, int[] samples);

/// <summary>
/// Several <see cref="SolveWorker"/>s run side by side on threads of this process. Every run is a copy of a world
/// held at some frame (the level at its first frame, or a run part-way up), and each copy is a world of its own
/// with its own scene singletons and broadcasts, so the workers share nothing but the held worlds, which never run.
/// </summary>
internal sealed class WorkerPool
{
    private readonly SolveWorker[] workers;
    private long frames;

    public WorkerPool(string levelText, int count)
    {
        workers = new SolveWorker[count];
        for (var i = 0; i < count; i++)
        {
            workers[i] = new SolveWorker();
        }
        Start = WorldSnapshot<LevelRun>.Take(new LevelRun(levelText));
    }

    /// <summary>The level at its first frame, as <c>simulate</c> starts it.</summary>
    public WorldSnapshot<LevelRun> Start { get; }

    public int Count => workers.Length;

    /// <summary>Frames simulated by every worker so far.</summary>
    public long Frames => Interlocked.Read(ref frames);

    /// <summary>Once this passes, no further job is started and the round in progress gives no answers.</summary>
    public DateTime deadline { get; set; } = DateTime.MaxValue;

    /// <summary>
    /// Plays every job; each worker takes the next few jobs when it is free. The answers are the same whichever
    /// worker plays a job: a copy plays on exactly as the held run would. Null when the deadline passed first.
    /// </summary>
    public double[][]? Play(IReadOnlyList<PlayJob> jobs)
    {
        var answers = new double[jobs.Count][];
        var done = Share(jobs.Count, i => jobs[i].start, (worker, i) =>
        {
            var job = jobs[i];
            answers[i] = worker.Play(job.start, job.frames, job.xs, job.samples);
            return (long)answers[i][2];
        });
        return done ? answers : null;
    }

    /// <summary>
    /// For each job, the run held at each of its frames (see <see cref="SolveWorker.Hold"/>), made from the
    /// objects of the spent snapshot it is given, if any; null when the deadline passed first.
    /// </summary>
    public WorldSnapshot<LevelRun>?[][]? Hold(IReadOnlyList<(WorldSnapshot<LevelRun> start, int[] frames, float[] xs, int[] at, WorldSnapshot<LevelRun>? recycle)> jobs)
    {
        var held = new WorldSnapshot<LevelRun>?[jobs.Count][];
        var done = Share(jobs.Count, i => jobs[i].start, (worker, i) =>
        {
            var job = jobs[i];
            (held[i], var run) = worker.Hold(job.start, job.frames, job.xs, job.at, job.recycle);
            return run;
        });
        return done ? held : null;
    }

    // Jobs are handed out a few at a time, never mixing held runs. Each worker has its own stretch of them, in
    // order, and takes first what starts from the run it holds a copy of (it puts that copy back between jobs
    // instead of making a new one); a worker whose stretch is done takes from the end of the longest one left.
    private bool Share(int count, Func<int, WorldSnapshot<LevelRun>> startOf, Func<SolveWorker, int, long> play)
    {
        if (count == 0)
        {
            return DateTime.UtcNow < deadline;
        }
        var claims = new List<(int from, int to)>();
        var most = Math.Clamp(count / (8 * workers.Length), 1, 8);
        for (var i = 0; i < count;)
        {
            var to = i + 1;
            while (to < count && to - i < most && ReferenceEquals(startOf(to), startOf(i)))
            {
                to++;
            }
            claims.Add((i, to));
            i = to;
        }
        var starts = claims.Select(c => startOf(c.from)).ToArray();
        var used = Math.Min(workers.Length, claims.Count);
        var stretch = new int[used + 1];
        for (int c = 0, w = 1; c < claims.Count && w < used; c++)
        {
            if (claims[c].from * used >= w * count)
            {
                stretch[w++] = c;
            }
        }
        stretch[used] = claims.Count;
        for (var w = used - 1; w > 0; w--)
        {
            stretch[w] = stretch[w] == 0 ? stretch[w + 1] : Math.Min(stretch[w], stretch[w + 1]);
        }
        var taken = new int[claims.Count];
        var late = 0;
        Parallel.For(0, used, new ParallelOptions { MaxDegreeOfParallelism = used }, w =>
        {
            var worker = workers[w];
            long run = 0;
            while (Volatile.Read(ref late) == 0 && Claim(worker.holding, starts, taken, stretch, w) is var c and >= 0)
            {
                for (var i = claims[c].from; i < claims[c].to; i++)
                {
                    if (DateTime.UtcNow >= deadline)
                    {
                        Volatile.Write(ref late, 1);
                        break;
                    }
                    run += play(worker, i);
                }
            }
            Interlocked.Add(ref frames, run);
        });
        return late == 0;
    }

    private static int Claim(WorldSnapshot<LevelRun>? holding, WorldSnapshot<LevelRun>[] starts, int[] taken, int[] stretch, int w)
    {
        if (holding is not null)
        {
            for (var c = 0; c < starts.Length; c++)
            {
                if (ReferenceEquals(starts[c], holding) && Take(taken, c))
                {
                    return c;
                }
            }
        }
        for (var c = stretch[w]; c < stretch[w + 1]; c++)
        {
            if (Take(taken, c))
            {
                return c;
            }
        }
        while (true)
        {
            var longest = -1;
            var left = 0;
            for (var other = 0; other + 1 < stretch.Length; other++)
            {
                var n = 0;
                for (var c = stretch[other]; c < stretch[other + 1]; c++)
                {
                    n += Volatile.Read(ref taken[c]) == 0 ? 1 : 0;
                }
                if (n > left)
                {
                    (longest, left) = (other, n);
                }
            }
            if (longest < 0)
            {
                return -1;
            }
            for (var c = stretch[longest + 1] - 1; c >= stretch[longest]; c--)
            {
                if (Take(taken, c))
                {
                    return c;
                }
            }
        }
    }

    private static bool Take(int[] taken, int c) => Volatile.Read(ref taken[c]) == 0 && Interlocked.Exchange(ref taken[c], 1) == 0;
}
