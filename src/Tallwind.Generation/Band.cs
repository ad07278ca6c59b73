namespace Tallwind.Generation;

/// <summary>The kinds of band a daily course is made of, one obstacle kind each.</summary>
internal enum BandKind
{
    Static,
    Mover,
    Rotator,
    Scaler,
    Scroller,
}

/// <summary>
/// One band across the course where the climb passes height <see cref="y"/> at <see cref="x"/>: its ways of being
/// laid, in the order they are tried. Each way is a set of obstacles; the first whose every obstacle keeps clear of
/// the climb is the one laid. How demanding the ways are goes with <c>demand</c>, 0 to 1.
/// </summary>
internal sealed class Band
{
    private Band(BandKind kind, float y, float x, List<List<ObstacleData>> ways)
    {
        this.kind = kind;
        this.y = y;
        this.x = x;
        this.ways = ways;
    }

    public readonly BandKind kind;
    public readonly float y;
    public readonly float x;
    public readonly List<List<ObstacleData>> ways;

    public static Band Make(BandKind kind, SplitMix64 random, float y, float x, float demand, string color)
    {
        var ways = kind switch
        {
            BandKind.Static => Statics(random, y, x, demand),
            BandKind.Mover => Movers(random, y, demand, color),
            BandKind.Rotator => Rotators(random, y, x, demand),
            BandKind.Scaler => Scalers(random, y, x, demand, color),
            _ => Scrollers(random, y, demand, color),
        };
        if (kind != BandKind.Static)
        {
            // Should no way of the band's own kind let the climb by, a plain gate stands in its place.
            ways.AddRange(Statics(random, y, x, demand * 0.5f).GetRange(0, 2));
        }
        // Pieces that would stand outside the course are left out: they would only be in the way of nothing.
        foreach (var way in ways)
        {
            way.RemoveAll(static p => MathF.Abs(p.Position.x) > 5.2f);
        }
        ways.RemoveAll(static w => w.Count == 0);
        return new Band(kind, y, x, ways);
    }

    // Two pieces frame the opening the climb goes through; a demanding band sets a third above it, so the way bends.
    private static List<List<ObstacleData>> Statics(SplitMix64 random, float y, float x, float d)
    {
        var size = Lerp(1.0f, 1.4f, d) * random.Range(0.9f, 1.1f);
        var width = Lerp(3.3f, 2.3f, d) * random.Range(0.9f, 1.1f);
        var left = random.Pick(Pieces.Ids);
        var right = random.Pick(Pieces.Ids);
        var side = random.Sign();
        var third = d > 0.5f;
        var ways = new List<List<ObstacleData>>();
        float[] shifts = [0f, 0.45f, -0.45f, 0.9f, -0.9f, 0f];
        for (var i = 0; i < shifts.Length; i++)
        {
            var open = i == shifts.Length - 1 ? width + 0.8f : width;
            var at = x + shifts[i];
            var way = new List<ObstacleData>
            {
                Pieces.Block(left, at - (open / 2f) - (size / 2f), y, size, 0f),
                Pieces.Block(right, at + (open / 2f) + (size / 2f), y, size, 45f * side),
            };
            if (third && i < shifts.Length - 1)
            {
                way.Add(Pieces.Block("Obstacle_3", at + (side * open * 0.45f), y + 2.4f, 0.7f + (0.3f * d), 0f));
            }
            ways.Add(way);
        }
        return ways;
    }

    // A slider across the course; a demanding band adds a second just above, sliding the other way round.
    private static List<List<ObstacleData>> Movers(SplitMix64 random, float y, float d, string color)
    {
        var id = d < 0.4f ? "Obstacle_1" : d < 0.65f ? "Obstacle_3" : "Obstacle_2";
        var curve = d < 0.55f ? LerpType.Liner : LerpType.EaseInOutQuad;
        var time = Lerp(3.0f, 1.6f, d) * random.Range(0.9f, 1.1f);
        var delay = Lerp(0.7f, 0.3f, d);
        var second = d > 0.55f;
        var starts = Shuffled(random, [-3f, -1.8f, -0.6f, 0.6f, 1.8f, 3f]);
        var ways = new List<List<ObstacleData>>();
        foreach (var start in starts)
        {
            var way = new List<ObstacleData> { Pieces.Mover(id, start, y, 3.6f, time, delay, curve, color) };
            if (second)
            {
                way.Add(Pieces.Mover(id, -start, y + 1.4f, 3.6f, time * 0.85f, delay, curve, color));
            }
            ways.Add(way);
        }
        return ways;
    }

    // A turnstile beside the climb, or a pair either side turning opposite ways.
    private static List<List<ObstacleData>> Rotators(SplitMix64 random, float y, float x, float d)
    {
        var id = d < 0.4f ? "Obstacle_1" : d < 0.65f ? "Obstacle_3" : "Obstacle_2";
        var speed = Lerp(80f, 160f, d) * random.Range(0.9f, 1.1f);
        var delay = Lerp(0.9f, 0.4f, d);
        var side = random.Sign();
        var pair = d > 0.5f && random.Chance(0.6f);
        var reach = random.Range(1.6f, 2.2f);
        var ways = new List<List<ObstacleData>>();
        foreach (var start in Shuffled(random, [0f, 30f, 60f, 90f, 120f, 150f]))
        {
            ways.Add(pair
                ? [
                    Pieces.Rotator(id, x - 2.3f, y, 90f, speed, delay, LerpType.EaseInOutQuad, start),
                    Pieces.Rotator(id, x + 2.3f, y, -90f, speed, delay, LerpType.EaseInOutQuad, start + 90f),
                ]
                : [Pieces.Rotator(id, x + (side * reach), y, 90f * side, speed, delay, LerpType.EaseInOutQuad, start)]);
        }
        return ways;
    }

    // Pulsers: a pair the climb goes between, or a row of three whose middle one it passes while small.
    private static List<List<ObstacleData>> Scalers(SplitMix64 random, float y, float x, float d, string color)
    {
        var max = Lerp(1.6f, 2.2f, d) * random.Range(0.95f, 1.05f);
        var delay = Lerp(0.55f, 0.3f, d);
        var ways = new List<List<ObstacleData>>();
        foreach (var time in Shuffled(random, [0.9f, 1.05f, 1.2f, 1.35f]))
        {
            var row = new List<ObstacleData>();
            for (var i = -1; i <= 1; i++)
            {
                row.Add(Pieces.Scaler(Pieces.Ids[i + 1], x + (i * 3f), y, 0.5f, max, time, delay, LerpType.EaseInOutQuad, color));
            }
            ways.Add(row);
        }
        var gap = Lerp(2.5f, 2.05f, d);
        foreach (var shift in Shuffled(random, [0f, 0.5f, -0.5f]))
        {
            ways.Add([
                Pieces.Scaler(Pieces.Ids[0], x + shift - gap, y, 0.5f, max, 1.1f, delay, LerpType.EaseInOutQuad, color),
                Pieces.Scaler(Pieces.Ids[1], x + shift + gap, y, 0.5f, max, 1.1f, delay, LerpType.EaseInOutQuad, color),
            ]);
        }
        return ways;
    }

    // An endless row across the whole course; where its gaps are when the climb comes is set by where it starts.
    private static List<List<ObstacleData>> Scrollers(SplitMix64 random, float y, float d, string color)
    {
        var (id, spacing) = d < 0.4f ? ("Obstacle_3", 3f) : d < 0.7f ? ("Obstacle_1", 2f) : ("Obstacle_2", 1.4f);
        var speed = Lerp(1.2f, 2.8f, d) * random.Range(0.9f, 1.1f);
        var direction = random.Chance(0.5f) ? ScrollType.LEFT : ScrollType.RIGHT;
        var ways = new List<List<ObstacleData>>();
        foreach (var k in Shuffled(random, [0f, 1f, 2f, 3f, 4f, 5f]))
        {
            ways.Add([Pieces.Scroller(id, spacing * k / 6f, y, speed, direction, color)]);
        }
        return ways;
    }

    private static float[] Shuffled(SplitMix64 random, float[] values)
    {
        for (var i = values.Length - 1; i > 0; i--)
        {
            var j = random.Below(i + 1);
            (values[i], values[j]) = (values[j], values[i]);
        }
        return values;
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
