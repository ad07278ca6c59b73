
using Tallwind.Solving;

namespace Tallwind.Desktop.Solve;

internal sealed record SearchResult(bool solved, IReadOnlyList<Tap> taps, int completedFrame);

/// <summary>
/// A beam search over tap lists. A node is a tap list; its children add one tap some frames after the last,
/// at one of a few x across the course. Each node that carries on is held (copied, see
/// <see cref="WorldSnapshot{T}"/>) at its last tap's frame, so its children play on from there and never the
/// frames before again: a round costs the same early in a level as near its top. Each child is played on past
/// its tap to the frames its own children would tap in, which shows both how high it gets and how long it may
/// wait before it must tap again. The best few children by score carry on.
/// </summary>
internal sealed class TapSearch
{
    // Frames between one tap and the next: quick taps climb fastest, a second's wait comes back to the same height,
    // and a longer wait lets the player drop below a wall to move along under it.
    private static readonly int[] Gaps = [5, 8, 12, 17, 23, 30, 40, 52, 62, 75];
    private const int Columns = 7;
    private const float CourseHalfWidth = 4.2f;
    private const float ItemWeight = 12f;
    private const float ItemPull = 1.0f;
    private const float FramePenalty = 0.01f;
    private const float MissedItemDrop = 3f;
    private const int MaxFrames = 60 * 90;

    private readonly WorkerPool pool;
    private readonly CourseMap map;
    private readonly Vec3[] items;
    private readonly int seed;

    // Held runs no node starts from any more: their objects serve the next ones held.
    private readonly List<WorldSnapshot<LevelRun>> spent = new();

    public TapSearch(WorkerPool pool, LevelData level, CourseMap map, int seed)
    {
        this.pool = pool;
        this.map = map;
        items = level.ListCollectableItemData.Select(i => i.Position).ToArray();
        this.seed = seed;
    }

    /// <summary>
    /// Searches until a tap list wins, the pool's deadline passes, or the frames simulated reach
    /// <paramref name="frameBudget"/> (looked at after each round, so the answer does not depend on the machine's
    /// speed); each failed pass widens the beam.
    /// </summary>
    public SearchResult Run(long frameBudget = long.MaxValue, int beam = 12)
    {
        for (var pass = 0; !Spent(frameBudget); pass++)
        {
            if (Pass(beam << Math.Min(pass, 4), new Random(seed + pass * 7919), frameBudget) is { } found)
            {
                return found;
            }
        }
        return new SearchResult(false, [], -1);
    }

    private bool Spent(long frameBudget) => pool.Frames >= frameBudget || DateTime.UtcNow >= pool.deadline;

    private SearchResult? Pass(int width, Random random, long frameBudget)
    {
        var beam = new List<Node> { Node.Root(pool.Start) };
        while (beam.Count > 0 && !Spent(frameBudget))
        {
            var offset = (float)(random.NextDouble() - 0.5) * (2f * CourseHalfWidth / (Columns - 1));
            var children = new List<Node>();
            var jobs = new List<PlayJob>();
            foreach (var parent in beam)
            {
                for (var g = 0; g < Gaps.Length; g++)
                {
                    if (!parent.AliveBefore(g))
                    {
                        continue;
                    }
                    var frame = parent.lastFrame + Gaps[g];
                    if (frame >= MaxFrames)
                    {
                        continue;
                    }
                    // The columns across the course, and last a jump straight up from where the player will be.
                    for (var c = 0; c <= Columns; c++)
                    {
                        var x = c == Columns
                            ? Math.Clamp(parent.XBefore(g), -CourseHalfWidth, CourseHalfWidth)
                            : Math.Clamp(-CourseHalfWidth + c * (2f * CourseHalfWidth / (Columns - 1)) + offset, -CourseHalfWidth, CourseHalfWidth);
                        var child = parent.With(frame, x, children.Count);
                        children.Add(child);
                        jobs.Add(new PlayJob(parent.start!, child.frames, child.xs, child.Samples()));
                    }
                }
            }
            if (pool.Play(jobs) is not { } answers)
            {
                return null;
            }
            SearchResult? best = null;
            for (var i = 0; i < children.Count; i++)
            {
                var a = answers[i];
                if (a[0] < 0 && a[1] >= 0 && (best is null || a[1] < best.completedFrame))
                {
                    best = new SearchResult(true, children[i].Taps(), (int)a[1]);
                }
                children[i].Score(a, this);
            }
            if (best is not null)
            {
                return best;
            }
            var parents = beam;
            beam = Select(children, width);
            if (!Hold(beam, parents))
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>Holds each node that carries on at its last tap's frame, played on from where its parent was held.</summary>
    private bool Hold(List<Node> beam, List<Node> parents)
    {
        var jobs = beam.Select((n, i) => (n.from!, n.frames, n.xs, new[] { n.lastFrame }, i < spent.Count ? spent[i] : null)).ToList();
        spent.Clear();
        if (pool.Hold(jobs) is not { } held)
        {
            return false;
        }
        for (var i = 0; i < beam.Count; i++)
        {
            // A carried-on node was alive after its tap's frame, so it was alive before it.
            beam[i].start = held[i][0] ?? throw new InvalidOperationException("A run that carries on was lost before its last tap.");
            beam[i].from = null;
        }
        // The level's first frame is held for the whole search (and the difficulty measure after it).
        spent.AddRange(parents.Select(p => p.start!).Where(s => !ReferenceEquals(s, pool.Start)));
        return true;
    }

    private static List<Node> Select(List<Node> children, int width)
    {
        var bestByPlace = new Dictionary<(long, int, int, int), Node>();
        foreach (var child in children)
        {
            if (child.score == float.NegativeInfinity)
            {
                continue;
            }
            var key = child.PlaceKey();
            if (!bestByPlace.TryGetValue(key, out var held) || child.score > held.score)
            {
                bestByPlace[key] = child;
            }
        }
        var ranked = bestByPlace.Values.ToList();
        // The order of equal scores is the order the children were made in, so a run is the same every time.
        ranked.Sort((a, b) => a.score != b.score ? b.score.CompareTo(a.score) : a.serial.CompareTo(b.serial));

        // Half the beam goes to the best of each column of the course, so a way round a wall survives even
        // while the runs waiting right under it score higher; the rest goes by score alone.
        var kept = new List<Node>(width);
        var columns = new HashSet<int>();
        foreach (var node in ranked)
        {
            if (kept.Count >= width / 2)
            {
                break;
            }
            if (columns.Add(node.Column()))
            {
                kept.Add(node);
            }
        }
        foreach (var node in ranked)
        {
            if (kept.Count >= width)
            {
                break;
            }
            if (!kept.Contains(node))
            {
                kept.Add(node);
            }
        }
        return kept;
    }

    private float ScoreOf(int frame, int collected, long mask, float x, float y)
    {
        var lowest = -1;
        for (var i = 0; i < items.Length; i++)
        {
            if ((mask & (1L << i)) == 0 && (lowest < 0 || items[i].y < items[lowest].y))
            {
                lowest = i;
            }
        }
        if (lowest >= 0 && items[lowest].y < y - MissedItemDrop)
        {
            return float.NegativeInfinity;
        }
        return (ItemWeight * collected) - (ItemPull * map.Distance(lowest, x, y)) - (FramePenalty * frame);
    }

    private sealed class Node
    {
        private bool[] alive = new bool[Gaps.Length];
        private float[] xBefore = new float[Gaps.Length];

        public static Node Root(WorldSnapshot<LevelRun> start) =>
            new() { frames = [], xs = [], lastFrame = -Gaps[0], alive = Enumerable.Repeat(true, Gaps.Length).ToArray(), start = start };

        /// <summary>The run held at this node's last tap's frame, before the tap; its children play on from it.</summary>
        public WorldSnapshot<LevelRun>? start;

        /// <summary>Until this node is held: where its parent was held.</summary>
        public WorldSnapshot<LevelRun>? from;

        public int[] frames = [];
        public float[] xs = [];
        public int lastFrame;
        public float score = float.NegativeInfinity;
        public int serial;
        private float lastX;
        private float lastY;
        private long lastMask;

        public bool AliveBefore(int gap) => alive[gap];

        /// <summary>The player's x in the frame before a tap after this gap.</summary>
        public float XBefore(int gap) => xBefore[gap];

        public Node With(int frame, float x, int serial) => new()
        {
            frames = [.. frames, frame],
            xs = [.. xs, x],
            lastFrame = frame,
            serial = serial,
            from = start,
        };

        /// <summary>The frames just before each possible next tap: a child tapping there needs the run alive then.</summary>
        public int[] Samples()
        {
            var samples = new int[Gaps.Length];
            for (var g = 0; g < Gaps.Length; g++)
            {
                samples[g] = lastFrame + Gaps[g] - 1;
            }
            return samples;
        }

        public void Score(double[] answer, TapSearch search)
        {
            for (var g = 0; g < Gaps.Length; g++)
            {
                var at = SolveWorker.Head + g * SolveWorker.SampleSize;
                if (answer[at] == 0)
                {
                    continue;
                }
                var x = (float)answer[at + 3];
                var y = (float)answer[at + 4];
                var mask = (long)answer[at + 2];
                var s = search.ScoreOf(lastFrame + Gaps[g], (int)answer[at + 1], mask, x, y);
                if (s == float.NegativeInfinity)
                {
                    continue;
                }
                alive[g] = true;
                xBefore[g] = x;
                if (s > score)
                {
                    score = s;
                    lastX = x;
                    lastY = y;
                    lastMask = mask;
                }
            }
        }

        public int Column() => (int)MathF.Floor(lastX + 4.5f);

        public (long, int, int, int) PlaceKey() =>
            (lastMask, (int)MathF.Round(lastX * 3f), (int)MathF.Round(lastY * 3f), lastFrame / 30);

        public List<Tap> Taps()
        {
            var taps = new List<Tap>(frames.Length);
            for (var i = 0; i < frames.Length; i++)
            {
                taps.Add(new Tap(frames[i], xs[i]));
            }
            return taps;
        }
    }
}
