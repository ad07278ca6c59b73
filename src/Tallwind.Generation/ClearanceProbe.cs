namespace Tallwind.Generation;

/// <summary>
/// Which obstacles a climb passes and how closely: the course with every obstacle under trial is played in the real
/// scene while the player, blind to every contact, is put each frame where the climb had it, and before each frame's
/// steps (where the player's own contact queries would be) a wider circle about it asks which obstacles come near.
/// The obstacles move as they would in play, since nothing they do depends on the player, so an obstacle the wider
/// circle never meets is one the climb passes.
/// </summary>
internal static class ClearanceProbe
{
    /// <summary>For each obstacle of <paramref name="level"/> in build order: whether it came within each margin of the player's contact circle.</summary>
    public static (bool[] touched, bool[] near) Run(LevelData level, ClimbPath climb, int frames, float safeMargin, float nearMargin, CancellationToken cancel)
    {
        var pieces = Pieces.InBuildOrder(level).ToList();
        var touched = new bool[pieces.Count];
        var near = new bool[pieces.Count];
        var world = new CourseWorld(level.ToJson());
        var player = world.Player;
        var obstacleMask = player.obstacleLayer;
        player.obstacleLayer = 0;
        player.StartLineLayer = 0;
        player.finishLineLayer = 0;
        player.collectableItemLayer = 0;
        var index = new Dictionary<GameObject, int>();
        var buffer = new Collider2D[256];
        var probeAt = Vec2.zero;
        void Probe()
        {
            Mark(world.Engine.Physics.OverlapCircleAll(probeAt, climb.Radius + nearMargin, obstacleMask, buffer), buffer, index, near);
            Mark(world.Engine.Physics.OverlapCircleAll(probeAt, climb.Radius + safeMargin, obstacleMask, buffer), buffer, index, touched);
        }
        world.Engine.BeforeUpdates += Probe;
        for (var frame = 0; frame < frames; frame++)
        {
            if ((frame & 255) == 0)
            {
                cancel.ThrowIfCancellationRequested();
            }
            // Before frame f the player stands where frame f - 1 left it; the view and the course's sleep follow it.
            probeAt = frame == 0 ? world.PlayerPosition : climb.At(frame - 1);
            var now = climb.At(frame);
            player.transform.position = new Vec3(now.x, now.y, 0f);
            world.Step();
            if (frame == 0)
            {
                Index(world.Engine, pieces, index);
            }
        }
        world.Engine.BeforeUpdates -= Probe;
        return (touched, near);
    }

    // The build makes the obstacles in the order of the lists, so the n-th obstacle object is the n-th record.
    private static void Index(Engine engine, List<ObstacleData> pieces, Dictionary<GameObject, int> index)
    {
        var made = new List<ObstacleIdentifier>();
        engine.FindAll(made);
        if (made.Count != pieces.Count)
        {
            throw new InvalidOperationException($"The course made {made.Count} obstacles of {pieces.Count} records.");
        }
        for (var i = 0; i < made.Count; i++)
        {
            if (made[i].ObstacleType != Pieces.TypeOf(pieces[i]) || made[i].ObstacleID != pieces[i].ObstacleID)
            {
                throw new InvalidOperationException($"Obstacle {i} of the course is not the record in its place.");
            }
            index[made[i].gameObject] = i;
        }
    }

    private static void Mark(int count, Collider2D[] hits, Dictionary<GameObject, int> index, bool[] marks)
    {
        for (var i = 0; i < count; i++)
        {
            if (PieceOf(hits[i], index) is { } piece)
            {
                marks[piece] = true;
            }
        }
    }

    private static int? PieceOf(Collider2D collider, Dictionary<GameObject, int> index)
    {
        for (var t = collider.gameObject.transform; t is not null; t = t.parent)
        {
            if (index.TryGetValue(t.gameObject, out var piece))
            {
                return piece;
            }
        }
        return null;
    }
}
