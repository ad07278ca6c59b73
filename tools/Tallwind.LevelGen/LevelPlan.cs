using Tarnix;

namespace Tallwind.LevelGen;

/// <summary>
/// The shipped levels: eight groups of five. The first five groups meet one obstacle kind each, alone (static
/// pieces, sliders, turnstiles, pulsers, conveyor rows); the last three mix them. Within the run of forty the
/// course grows longer, the bands closer, the motions quicker and the openings narrower, and the gems move
/// off the straight line so the climb must weave to take them all.
/// </summary>
internal static class LevelPlan
{
    public const int PerGroup = 5;

    private enum Band
    {
        Static,
        Mover,
        Rotator,
        Scaler,
        Scroller,
    }

    /// <summary>
    /// A group: its background, obstacle tints and band kinds, and how demanding its bands are and how many
    /// there are, from its first level to its last. Kinds differ in how hard one band is (a static opening is
    /// threaded more often than a slider is waited out), so each group's range is set where its kind sits.
    /// </summary>
    private sealed record Group(string top, string bottom, string[] colors, Band[] bands, float demandFrom, float demandTo, int bandsFrom, int bandsTo);

    private static readonly Group[] Groups =
    [
        new("2B2D6E", "12142E", ["FF3B5C"], [Band.Static], 0.0f, 0.3f, 3, 5),
        new("3A1F5C", "140B24", ["FF3B5C", "FFB020", "FF5E3A"], [Band.Mover], 0.45f, 0.85f, 5, 7),
        new("0F3B4A", "06161C", ["3DDC97"], [Band.Rotator], 0.1f, 0.44f, 6, 8),
        new("4A1D3B", "1A0A16", ["2EC4F1", "3DDC97", "FFD23F"], [Band.Scaler], 0.3f, 0.6f, 7, 9),
        new("1E3A5F", "0A1424", ["FF7A00", "E83F6F", "7B61FF"], [Band.Scroller], 0.5f, 0.9f, 8, 10),
        new("1F4A2B", "0A1F10", ["FFB020", "FF3B5C"], [Band.Static, Band.Mover, Band.Rotator], 0.45f, 0.7f, 9, 11),
        new("4A3A12", "1F1806", ["2EC4F1", "E83F6F", "FF7A00"], [Band.Scroller, Band.Scaler, Band.Mover], 0.5f, 0.8f, 10, 12),
        new("4A1414", "1F0808", ["FFD23F", "7B61FF", "3DDC97", "FF3B5C"], [Band.Static, Band.Mover, Band.Rotator, Band.Scaler, Band.Scroller], 0.6f, 0.85f, 11, 13),
    ];

    public static int Count => Groups.Length * PerGroup;

    /// <summary>The group (0-based) a level number belongs to.</summary>
    public static int GroupOf(int number) => (number - 1) / PerGroup;

    public static IReadOnlyList<LevelData> All()
    {
        var levels = new List<LevelData>(Count);
        for (var n = 1; n <= Count; n++)
        {
            levels.Add(Make(n));
        }
        return levels;
    }

    private static LevelData Make(int number)
    {
        var g = GroupOf(number);
        var group = Groups[g];
        var withinGroup = ((number - 1) % PerGroup) / (float)(PerGroup - 1);
        var overall = (number - 1) / (float)(Count - 1);
        var demand = Lerp(group.demandFrom, group.demandTo, withinGroup);
        var lives = number <= 10 ? 3 : number <= 25 ? 4 : 5;
        var course = new CourseBuilder(number, lives, group.top, group.bottom);
        if (number == 1)
        {
            return FirstSteps(course);
        }
        var bands = (int)MathF.Round(Lerp(group.bandsFrom, group.bandsTo, withinGroup));
        var spacing = 5.6f - (1.4f * overall);
        for (var b = 0; b < bands; b++)
        {
            var kind = group.bands[(b + number) % group.bands.Length];
            var color = group.colors[b % group.colors.Length];
            var side = b % 2 == 0 ? -1 : 1;
            var opening = Lay(course, kind, demand, side, color);
            course.Climb(spacing / 2f);
            // Gems sit where the next opening is not, so each one is a detour of its own; pairs split left and right
            // (on every band of the first group, which also earns a new player the first purchase in the shop).
            if (g == 0 || (overall > 0.3f && b % 3 == 2))
            {
                course.Item(-2.6f, -0.8f);
                course.Item(2.6f, 0.8f);
            }
            else
            {
                course.Item(Math.Clamp(opening + (side * course.Pick(1.2f, 1.2f + (2.2f * demand))), -3.8f, 3.8f));
            }
            course.Climb(spacing / 2f);
        }
        return course.Level;
    }

    /// <summary>The first level: gems in a column straight up, and only two blocks well to the sides, so a tap is all there is to learn.</summary>
    private static LevelData FirstSteps(CourseBuilder course)
    {
        for (var b = 0; b < 7; b++)
        {
            course.Item(0f);
            if (b is 2 or 3)
            {
                course.Block(b == 2 ? "Obstacle_1" : "Obstacle_3", b == 2 ? -3.6f : 3.6f, 1.5f);
            }
            course.Climb(4f);
        }
        return course.Level;
    }

    /// <summary>Lays one band at the course's next height and gives back the x of its way through.</summary>
    private static float Lay(CourseBuilder c, Band kind, float d, int side, string color)
    {
        switch (kind)
        {
            case Band.Static:
                {
                    // Two pieces frame an opening; later a third stands above it, so the way through bends.
                    var gap = side * c.Pick(0.3f, 2.2f);
                    var width = Lerp(4.2f, 2.3f, d);
                    var size = Lerp(1.0f, 1.5f, d);
                    var ids = new[] { "Obstacle_1", "Obstacle_2", "Obstacle_3" };
                    c.Block(ids[(int)(d * 2.9f)], gap - (width / 2f) - (size / 2f), 0f, size);
                    c.Block(ids[2 - (int)(d * 2.9f)], gap + (width / 2f) + (size / 2f), 0f, size, 45f * side);
                    if (d > 0.45f)
                    {
                        c.Block("Obstacle_3", gap + (side * width * 0.3f), 2.4f, 0.7f + (0.3f * d));
                    }
                    return gap;
                }
            case Band.Mover:
                {
                    var id = d < 0.35f ? "Obstacle_1" : d < 0.7f ? "Obstacle_3" : "Obstacle_2";
                    var curve = d < 0.5f ? LerpType.Liner : LerpType.EaseInOutQuad;
                    c.Mover(id, side * 3f, 3.6f, Lerp(3.2f, 1.4f, d), Lerp(0.8f, 0.25f, d), curve, color);
                    if (d > 0.5f)
                    {
                        c.Mover(id, -side * 3f, 3.6f, Lerp(2.6f, 1.2f, d), Lerp(0.6f, 0.2f, d), curve, color, 1.4f);
                    }
                    return 0f;
                }
            case Band.Rotator:
                {
                    var id = d < 0.35f ? "Obstacle_1" : d < 0.7f ? "Obstacle_3" : "Obstacle_2";
                    var speed = Lerp(70f, 170f, d);
                    var delay = Lerp(1.0f, 0.3f, d);
                    if (d < 0.45f)
                    {
                        var x = side * c.Pick(1.4f, 2.4f);
                        c.Rotator(id, x, 90f * side, speed, delay, LerpType.EaseInOutQuad);
                        return -x;
                    }
                    c.Rotator(id, -2.3f, 90f, speed, delay, LerpType.EaseInOutQuad);
                    c.Rotator(id, 2.3f, -90f, speed, delay, LerpType.EaseInOutQuad, 90f);
                    return 0f;
                }
            case Band.Scaler:
                {
                    var max = Lerp(1.6f, 2.3f, d);
                    var time = Lerp(1.4f, 0.9f, d);
                    var delay = Lerp(0.6f, 0.3f, d);
                    var ids = new[] { "Obstacle_1", "Obstacle_2", "Obstacle_3" };
                    if (d < 0.45f)
                    {
                        c.Scaler(ids[0], -2.25f, 0.5f, max, time, delay, LerpType.EaseInOutQuad, color);
                        c.Scaler(ids[1], 2.25f, 0.5f, max, time, delay, LerpType.EaseInOutQuad, color);
                        return side * 4.4f;
                    }
                    for (var i = -1; i <= 1; i++)
                    {
                        c.Scaler(ids[i + 1], i * 3f, 0.5f, max, time, delay, LerpType.EaseInOutQuad, color);
                    }
                    return side * 1.5f;
                }
            default:
                {
                    var id = d < 0.35f ? "Obstacle_3" : d < 0.7f ? "Obstacle_1" : "Obstacle_2";
                    c.Scroller(id, Lerp(1.0f, 3.2f, d), side < 0 ? ScrollType.LEFT : ScrollType.RIGHT, color);
                    return 0f;
                }
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
