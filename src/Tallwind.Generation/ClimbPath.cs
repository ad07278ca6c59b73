namespace Tallwind.Generation;

/// <summary>
/// The run a level is built around, and where it takes the player: chosen tap by tap from a seed while the run is
/// played on a course with nothing in the way, so each tap is aimed from where the player really is. Every tap
/// comes before the arc it ends has run out, so the player never falls: each arc starts higher than the last.
/// </summary>
internal sealed class ClimbPath
{
    /// <summary>The player stays this far inside the course's edges, so it never wraps round to the other side.</summary>
    public const float SideLimit = 3.7f;

    /// <summary>A tap is never aimed outside the view.</summary>
    private const float TapLimit = 4.4f;

    private readonly List<ProofTap> taps;
    private readonly float[] xs;
    private readonly float[] ys;

    private ClimbPath(List<ProofTap> taps, float[] xs, float[] ys, int frames, float radius)
    {
        this.taps = taps;
        this.xs = xs;
        this.ys = ys;
        Frames = frames;
        Radius = radius;
    }

    public IReadOnlyList<ProofTap> Taps => taps;

    /// <summary>Frames played; <see cref="At"/> knows the player's place after each.</summary>
    public int Frames { get; }

    /// <summary>The radius of the player's contact queries on this run.</summary>
    public float Radius { get; }

    /// <summary>The player's place once frame <paramref name="frame"/> has run, which the next frame's contact queries test.</summary>
    public Vec2 At(int frame) => new(xs[frame], ys[frame]);

    /// <summary>The first frame after which the player is at least as high as <paramref name="y"/>, or -1.</summary>
    public int FirstAtOrAbove(float y, int from = 0)
    {
        for (var f = Math.Max(0, from); f < Frames; f++)
        {
            if (ys[f] >= y)
            {
                return f;
            }
        }
        return -1;
    }

    /// <summary>
    /// Plays a climb of <paramref name="courseFrames"/> frames of varied taps, then straight on up by
    /// <paramref name="finishClimb"/> units more, where the finish line will be.
    /// </summary>
    public static ClimbPath Play(SplitMix64 random, int courseFrames, float finishClimb, CancellationToken cancel)
    {
        // Nothing in the way: one gem far above keeps the finish line out of reach.
        var level = new LevelData();
        level.ListCollectableItemData.Add(new CollectableItemData { Position = new Vec3(0f, 100_000f, 0f) });
        var world = new CourseWorld(level.ToJson());
        var lives = -1;
        var capacity = courseFrames + 1200;
        var xs = new float[capacity];
        var ys = new float[capacity];
        var taps = new List<ProofTap>();
        var phrase = new Phrase(random);
        var nextTap = random.Between(25, 45);
        var column = 0f;
        var topOfCourse = float.NaN;
        var frame = 0;
        for (; frame < capacity; frame++)
        {
            if ((frame & 255) == 0)
            {
                cancel.ThrowIfCancellationRequested();
            }
            if (frame == nextTap)
            {
                var finishing = frame >= courseFrames;
                var p = world.PlayerPosition;
                if (finishing && float.IsNaN(topOfCourse))
                {
                    topOfCourse = p.y;
                }
                if (finishing && p.y >= topOfCourse + finishClimb)
                {
                    break;
                }
                var (interval, aim) = finishing ? (random.Between(26, 34), 0f) : phrase.Next(p.x, ref column);
                // Aim so the player is near its column when the next tap comes: the arc covers the share of its
                // sideways way that its time has run.
                var share = interval / 60f;
                var target = p.x + ((finishing ? -p.x * 0.5f : column + aim - p.x) / share);
                target = Math.Clamp(target, p.x - 7.5f, p.x + 7.5f);
                target = Math.Clamp(target, -TapLimit, TapLimit);
                // The landing spot must stay inside the sides however far the player is from it.
                var lands = p.x + ((target - p.x) * share);
                if (lands > SideLimit || lands < -SideLimit)
                {
                    target = p.x + ((Math.Clamp(lands, -SideLimit, SideLimit) - p.x) / share);
                }
                target = Round(target);
                taps.Add(new ProofTap(frame, target));
                world.TapNext(target);
                nextTap = frame + interval;
            }
            world.Step();
            var q = world.PlayerPosition;
            xs[frame] = q.x;
            ys[frame] = q.y;
            // The lives are set in the scene's first frame.
            lives = frame == 0 ? world.Player.numberOfLifes : lives;
            if (world.Player.numberOfLifes != lives || world.Ended)
            {
                throw new InvalidOperationException($"The climb lost a life or ended at frame {frame}, which a climb of taps before each arc's end never does.");
            }
        }
        return new ClimbPath(taps, xs, ys, frame, world.ContactRadius);
    }

    internal static float Round(float v) => MathF.Round(v * 100f) / 100f;

    /// <summary>
    /// The taps of the climb, in phrases a player would make: a steady climb, a quick burst, a slow hover that lets
    /// time pass, a long swing to one side. Each tap gives the frames to the next and the column to make for.
    /// </summary>
    private sealed class Phrase(SplitMix64 random)
    {
        private int left;
        private int low;
        private int high;
        private float sway;

        public (int interval, float aim) Next(float x, ref float column)
        {
            if (left == 0)
            {
                Begin(x, ref column);
            }
            left--;
            return (random.Between(low, high), random.Range(-sway, sway));
        }

        private void Begin(float x, ref float column)
        {
            var roll = random.Unit();
            if (roll < 0.3f)
            {
                // A steady climb up a column a little to one side.
                left = random.Between(2, 4);
                (low, high, sway) = (30, 42, 0.4f);
                column = Math.Clamp(x + random.Range(-2.2f, 2.2f), -SideLimit + 0.4f, SideLimit - 0.4f);
            }
            else if (roll < 0.48f)
            {
                // A long swing across the course.
                left = random.Between(1, 2);
                (low, high, sway) = (40, 50, 0.2f);
                var side = x > 0f ? -1f : 1f;
                column = Math.Clamp(x + (side * random.Range(3f, 5.5f)), -SideLimit + 0.3f, SideLimit - 0.3f);
            }
            else if (roll < 0.9f)
            {
                // A hover: late taps near each arc's end rise little and let the course move on.
                left = random.Between(2, 3);
                (low, high, sway) = (48, 56, 0.6f);
                column = Math.Clamp(x + random.Range(-1f, 1f), -SideLimit + 0.4f, SideLimit - 0.4f);
            }
            else
            {
                // A quick burst straight up.
                left = random.Between(2, 4);
                (low, high, sway) = (15, 22, 0.2f);
                column = x;
            }
        }
    }
}
