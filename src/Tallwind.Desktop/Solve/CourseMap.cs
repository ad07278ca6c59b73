using Tallwind.Solving;

namespace Tallwind.Desktop.Solve;

/// <summary>
/// How far each point of the course is from each goal when going round the obstacles that never move: a grid
/// over the course, blocked where a static obstacle is within reach of the player, with walking distances from
/// every item and from the finish line. The course wraps at its sides, as the player does. The search scores
/// a run by this distance, so a run under a wall is not mistaken for one near the gem above it.
/// </summary>
internal sealed class CourseMap
{
    private const float Cell = 0.25f;
    private const float HalfWidth = 4.5f;
    private const float Bottom = -1f;
    private const float Reach = 0.32f;
    private static readonly int Columns = (int)(2f * HalfWidth / Cell);

    private readonly int rows;
    private readonly float[][] itemDistance;
    private readonly float[] finishDistance;

    private CourseMap(bool[] blocked, int rows, IReadOnlyList<Vec3> items, float finishY)
    {
        this.rows = rows;
        itemDistance = new float[items.Count][];
        for (var i = 0; i < items.Count; i++)
        {
            itemDistance[i] = Distances(blocked, [Index(items[i].x, items[i].y)]);
        }
        var finishRow = Math.Clamp(Row(finishY), 0, rows - 1);
        var finish = new List<int>();
        for (var c = 0; c < Columns; c++)
        {
            finish.Add((finishRow * Columns) + c);
        }
        finishDistance = Distances(blocked, finish);
    }

    /// <summary>The map of a level as the game builds it: its static obstacles, items and finish line after the first frame.</summary>
    public static CourseMap Of(string levelText)
    {
        var run = new LevelRun(levelText);
        run.Step(float.NaN);
        var finishY = run.FinishLineY;
        var rows = (int)MathF.Ceiling((finishY + 2f - Bottom) / Cell);
        var blocked = new bool[rows * Columns];
        var hits = new Collider2D[16];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                var centre = new Vec2(-HalfWidth + ((c + 0.5f) * Cell), Bottom + ((r + 0.5f) * Cell));
                var n = run.Physics.OverlapCircleAll(centre, Reach, run.ObstacleLayer, hits);
                for (var k = 0; k < n; k++)
                {
                    blocked[(r * Columns) + c] |= hits[k].gameObject.GetComponent<SingleObstacleController>() is not null;
                }
            }
        }
        return new CourseMap(blocked, rows, run.ItemPositions(), finishY);
    }

    /// <summary>Walking distance from (x, y) to item <paramref name="item"/>, or to the finish line when it is -1.</summary>
    public float Distance(int item, float x, float y)
    {
        var field = item >= 0 ? itemDistance[item] : finishDistance;
        var r = Row(y);
        if (r < 0 || r >= rows)
        {
            return r < 0 ? field[Index(x, Bottom)] + (Bottom - y) : MathF.Abs(y - (Bottom + (rows * Cell)));
        }
        return field[Index(x, y)];
    }

    private static int Row(float y) => (int)MathF.Floor((y - Bottom) / Cell);

    private int Index(float x, float y)
    {
        var c = (int)MathF.Floor((x + HalfWidth) / Cell);
        c = ((c % Columns) + Columns) % Columns;
        return (Math.Clamp(Row(y), 0, rows - 1) * Columns) + c;
    }

    // Dijkstra over the grid's eight neighbours; a blocked cell can be left (a goal may touch an obstacle) but not entered.
    private float[] Distances(bool[] blocked, List<int> sources)
    {
        var distance = new float[rows * Columns];
        Array.Fill(distance, float.MaxValue / 4f);
        var queue = new PriorityQueue<int, float>();
        foreach (var s in sources)
        {
            distance[s] = 0f;
            queue.Enqueue(s, 0f);
        }
        var diagonal = Cell * MathF.Sqrt(2f);
        while (queue.TryDequeue(out var at, out var d))
        {
            if (d > distance[at])
            {
                continue;
            }
            var r = at / Columns;
            var c = at % Columns;
            for (var dr = -1; dr <= 1; dr++)
            {
                for (var dc = -1; dc <= 1; dc++)
                {
                    var nr = r + dr;
                    if ((dr == 0 && dc == 0) || nr < 0 || nr >= rows)
                    {
                        continue;
                    }
                    var next = (nr * Columns) + (((c + dc) % Columns) + Columns) % Columns;
                    var step = dr != 0 && dc != 0 ? diagonal : Cell;
                    if (!blocked[next] && d + step < distance[next])
                    {
                        distance[next] = d + step;
                        queue.Enqueue(next, d + step);
                    }
                }
            }
        }
        // A cell no way reaches (inside a wall) keeps a distance far above any other, not an overflow.
        return distance;
    }
}
