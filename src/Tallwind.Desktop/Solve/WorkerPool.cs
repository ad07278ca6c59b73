using System.Reflection;
using System.Runtime.Loader;

namespace Tallwind.Desktop.Solve;

/// <summary>
/// Several <see cref="SolveWorker"/>s, one engine each, run side by side. The game keeps its scene singletons
/// and broadcasts in statics, so two engines cannot share a load context: each worker loads its own copy of
/// the game and of this program, and is reached only through a delegate of base-library types.
/// </summary>
internal sealed class WorkerPool
{
    private static readonly string[] Isolated = ["Tallwind", "Tallwind.Desktop"];
    private readonly Func<int[], float[], int[], double[]>[] workers;
    private long frames;

    public WorkerPool(string levelText, int count)
    {
        workers = new Func<int[], float[], int[], double[]>[count];
        for (var i = 0; i < count; i++)
        {
            var context = new GameCopyContext(i);
            var assembly = context.LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, "Tallwind.Desktop.dll"));
            var create = assembly.GetType(typeof(SolveWorker).FullName!, throwOnError: true)!
                .GetMethod(nameof(SolveWorker.Create), BindingFlags.Public | BindingFlags.Static)!;
            workers[i] = (Func<int[], float[], int[], double[]>)create.Invoke(null, [levelText])!;
        }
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
                answers[i] = workers[w](job.frames, job.xs, job.samples);
                run += (long)answers[i][2];
            }
            Interlocked.Add(ref frames, run);
        });
        return answers;
    }

    private sealed class GameCopyContext(int index) : AssemblyLoadContext("solve-worker-" + index)
    {
        protected override Assembly? Load(AssemblyName name) =>
            Array.IndexOf(Isolated, name.Name) >= 0
                ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll"))
                : null;
    }
}
