/// <summary>
/// Lets the parts of the course far from play sleep, so a frame costs what is near the player and the view
/// rather than the length of the course. What the player can touch is always awake; what the view shows and
/// a band beyond it are brought up to date a little each frame, nearest first, and woken once up to date, so
/// coming near costs no frame much; further out, obstacles and items sleep and live the frames they missed
/// when play comes back. A part's frame reads only its own objects, the clock and the power-up of that frame,
/// as its kind declares (<see cref="ISleepable"/>), so a part that slept moves exactly as it would have moved
/// awake. Only after a jump of the view (a revive glides it down the course) may the view show, for a moment,
/// a part still catching up.
/// </summary>
public sealed class CourseSleep : Component
{
    /// <summary>Above and below the player, this much of the course is always awake.</summary>
    public const float TouchMargin = 4f;

    /// <summary>Beyond the heights the view shows and the player's, a band this deep is caught up ahead of play and woken once up to date.</summary>
    public const float WarmDepth = 28f;

    /// <summary>Sleep starts this much further out, so a part at the edge does not wake and sleep by turns.</summary>
    public const float SleepGap = 4f;

    /// <summary>
    /// Moves of missed frames the warm band may live in one frame, all its parts together: a missed frame of a
    /// part costs what it moves in a frame (a scroller's row and each of its pieces; one for the rest).
    /// </summary>
    public const long CatchUpBudget = 2048;

    /// <summary>Moves of missed frames the parts in view may live in one frame: only after a jump of play are they behind at all.</summary>
    public const long InViewBudget = 4096;

    // The parts by height. Those outside the window sleep; inside it each is judged whenever play has moved.
    private Part[] parts = [];
    private int windowLow;
    private int windowHigh;
    private float widestReach;
    private bool collected;

    // The bands the parts were last judged against, and whether that left parts of the warm band to catch
    // up. Until play moves by the slack or work is left, the judgement stands, so a still frame costs nothing.
    private const float Slack = 0.5f;
    private float judgedLow = float.NaN;
    private float judgedHigh = float.NaN;
    private float judgedTouch = float.NaN;
    private bool catchingUp;
    private Action? onBeforeUpdates;

    // The scene's camera and player, looked up again only when gone.
    private Camera? camera;
    private PlayerController? player;

    protected override void OnEnable()
    {
        onBeforeUpdates ??= KeepCourse;
        engine.BeforeUpdates += onBeforeUpdates;
    }

    // Disabled, it leaves the sleepers as they are: they go with the scene, and waking them all would cost
    // the frame the whole course.
    protected override void OnDisable() => engine.BeforeUpdates -= onBeforeUpdates;

    /// <summary>The radius about <paramref name="root"/>'s pivot of every sprite and collider below it, as they are now.</summary>
    public static float PartsReach(Transform root)
    {
        var pivot = root.position;
        var reach = 0f;
        // The world's own lists, emptied each time: a course asks this of each of its hundred thousand parts.
        var scratch = root.gameObject.engine.Registry.GetOrAdd<ReachLists>();
        var sprites = scratch.sprites;
        sprites.Clear();
        root.gameObject.GetComponentsInChildren(sprites, includeInactive: true);
        foreach (var sprite in sprites)
        {
            reach = MathF.Max(reach, Corner(sprite.bounds, pivot));
        }
        sprites.Clear();
        var colliders = scratch.colliders;
        colliders.Clear();
        root.gameObject.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var collider in colliders)
        {
            reach = MathF.Max(reach, Corner(collider.worldBounds, pivot));
        }
        colliders.Clear();
        return reach;
    }

    private sealed class ReachLists
    {
        public readonly List<SpriteRenderer> sprites = [];
        public readonly List<Collider2D> colliders = [];
    }

    private static float Corner(Bounds b, Vec3 pivot)
    {
        var dx = MathF.Max(MathF.Abs(b.center.x - b.extents.x - pivot.x), MathF.Abs(b.center.x + b.extents.x - pivot.x));
        var dy = MathF.Max(MathF.Abs(b.center.y - b.extents.y - pivot.y), MathF.Abs(b.center.y + b.extents.y - pivot.y));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private void KeepCourse()
    {
        if (!collected && !Collect())
        {
            return;
        }
        if (parts.Length == 0 || !PlayBand(out var low, out var high, out var touch) || Stands(low, high, touch))
        {
            return;
        }
        judgedLow = low;
        judgedHigh = high;
        judgedTouch = touch;
        catchingUp = false;
        var keep = WarmDepth + SleepGap + widestReach;
        var a = FirstAtOrAbove(low - keep);
        var b = FirstAtOrAbove(high + keep, from: a, strictly: true);
        for (var i = windowLow; i < Math.Min(windowHigh, a); i++)
        {
            Sleep(parts[i]);
        }
        for (var i = Math.Max(windowLow, b); i < windowHigh; i++)
        {
            Sleep(parts[i]);
        }
        windowLow = a;
        windowHigh = b;

        // Nearest the play band first, so the budget goes where play arrives soonest.
        var budget = new Budget(CatchUpBudget, InViewBudget);
        var middle = Math.Clamp(FirstAtOrAbove((low + high) * 0.5f), a, b);
        for (int up = middle, down = middle - 1; up < b || down >= a; up++, down--)
        {
            if (up < b)
            {
                Judge(parts[up], low, high, touch, ref budget);
            }
            if (down >= a)
            {
                Judge(parts[down], low, high, touch, ref budget);
            }
        }
    }

    private void Judge(in Part p, float low, float high, float touch, ref Budget budget)
    {
        var c = p.component;
        if (c.isDestroyed)
        {
            return;
        }
        var gap = Gap(p, low, high);
        var sleepers = engine.Sleepers;
        // Widened by the slack, as play may move that far before the parts are judged again.
        if (!float.IsNaN(touch) && Gap(p, touch - TouchMargin - Slack, touch + TouchMargin + Slack) <= 0f)
        {
            sleepers.Wake(c);
        }
        else if (gap <= WarmDepth)
        {
            if (!c.isAsleep)
            {
                return;
            }
            ref var left = ref gap <= 0f ? ref budget.inView : ref budget.warm;
            if (left > 0)
            {
                var step = Math.Min(sleepers.FramesBehind(c), Math.Max(1, left / p.weight));
                left -= step * p.weight;
                if (sleepers.CatchUp(c, step) == 0)
                {
                    sleepers.Wake(c);
                    return;
                }
            }
            // Left asleep in the warm band: the next frame goes on with it.
            catchingUp = true;
        }
        else if (gap > WarmDepth + SleepGap)
        {
            Sleep(p);
        }
    }

    /// <summary>Whether the last judgement still holds: nothing left to catch up, and play within the slack of where it was.</summary>
    private bool Stands(float low, float high, float touch) =>
        !catchingUp && MathF.Abs(low - judgedLow) < Slack && MathF.Abs(high - judgedHigh) < Slack
        && (float.IsNaN(touch) ? float.IsNaN(judgedTouch) : MathF.Abs(touch - judgedTouch) < Slack);

    /// <summary>How far the heights the part can reach stay from the band <paramref name="low"/> to <paramref name="high"/>; 0 when they meet it.</summary>
    private static float Gap(in Part p, float low, float high) => MathF.Max(0f, MathF.Max(p.y - p.reach - high, low - (p.y + p.reach)));

    private void Sleep(in Part p)
    {
        if (p.component.isAsleep || p.component.isDestroyed)
        {
            return;
        }
        p.obstacle?.PrepareToSleep();
        engine.Sleepers.Sleep(p.component);
    }

    /// <summary>The heights the view covers, widened to the player's, and the player's height (NaN without a player: nothing is touched).</summary>
    private bool PlayBand(out float low, out float high, out float touch)
    {
        low = float.PositiveInfinity;
        high = float.NegativeInfinity;
        touch = float.NaN;
        if (camera is not { isDestroyed: false })
        {
            camera = Camera.Main(engine);
        }
        if (camera is not null)
        {
            var y = camera.transform.position.y;
            low = y - camera.orthographicSize;
            high = y + camera.orthographicSize;
        }
        if (player is not { isDestroyed: false })
        {
            player = SceneSingletons.Player(engine);
        }
        if (player is not null)
        {
            var y = player.transform.position.y;
            touch = y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        return float.IsFinite(low) && float.IsFinite(high);
    }

    /// <summary>Takes the course's obstacles and items once the level is built and each has started.</summary>
    private bool Collect()
    {
        if (SceneSingletons.Ingame(engine) is not { hasStarted: true } manager)
        {
            return false;
        }
        // The items are the manager's own list and start with the obstacles, so they tell cheaply that the course
        // has not started yet; the walk of the whole scene for the obstacles waits until they have.
        var items = manager.listCollectableItemControl;
        foreach (var item in items)
        {
            if (item.isActiveAndEnabled && !item.hasStarted)
            {
                return false;
            }
        }
        var obstacles = new List<ObstacleController>();
        engine.FindAll(obstacles);
        foreach (var o in obstacles)
        {
            if (!o.hasStarted)
            {
                return false;
            }
        }
        var found = new List<Part>(obstacles.Count + items.Count);
        foreach (var o in obstacles)
        {
            // A kind that has not declared it may sleep stays awake, outside the parts looked after.
            if (o is ISleepable)
            {
                found.Add(new Part(o, o, o.transform.position.y, o.Reach(), o.CatchUpWeight));
            }
        }
        foreach (var item in items)
        {
            found.Add(new Part(item, null, item.transform.position.y, PartsReach(item.transform), 1));
        }
        // A part whose reach cannot be told stays awake, outside the parts looked after.
        found.RemoveAll(static p => !float.IsFinite(p.reach) || !float.IsFinite(p.y));
        found.Sort(static (x, y) => x.y.CompareTo(y.y));
        parts = found.ToArray();
        foreach (var p in parts)
        {
            widestReach = MathF.Max(widestReach, p.reach);
        }
        windowLow = 0;
        windowHigh = parts.Length;
        collected = true;
        return true;
    }

    /// <summary>The index of the first part at or above <paramref name="y"/> (above it, if <paramref name="strictly"/>).</summary>
    private int FirstAtOrAbove(float y, int from = 0, bool strictly = false)
    {
        var lo = from;
        var hi = parts.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (parts[mid].y < y || (strictly && parts[mid].y == y))
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    private struct Budget(long warm, long inView)
    {
        public long warm = warm;
        public long inView = inView;
    }

    /// <summary>A part of the course: where it stands, how far its parts reach, and what a missed frame of it costs to live, in moves.</summary>
    private readonly record struct Part(Component component, ObstacleController? obstacle, float y, float reach, int weight);
}
