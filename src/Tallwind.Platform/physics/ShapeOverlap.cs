namespace Tallwind.Platform;

/// <summary>Exact overlap tests between circles and convex polygons of either winding; touching counts.</summary>
internal static class ShapeOverlap
{
    public static bool CircleCircle(Vec2 a, float ra, Vec2 b, float rb)
    {
        var dx = b.x - a.x;
        var dy = b.y - a.y;
        var r = ra + rb;
        return dx * dx + dy * dy <= r * r;
    }

    /// <summary>Separating axes: every edge normal, and the line from the nearest corner to the centre.</summary>
    public static bool CirclePolygon(Vec2 center, float radius, ReadOnlySpan<Vec2> polygon)
    {
        var n = polygon.Length;
        if (n == 0)
        {
            return false;
        }
        var nearest = polygon[0];
        var nearestDistance = float.PositiveInfinity;
        for (var i = 0; i < n; i++)
        {
            var a = polygon[i];
            var dx = center.x - a.x;
            var dy = center.y - a.y;
            var d = dx * dx + dy * dy;
            if (d < nearestDistance)
            {
                nearestDistance = d;
                nearest = a;
            }
            var b = polygon[i + 1 == n ? 0 : i + 1];
            var axis = new Vec2(a.y - b.y, b.x - a.x);
            if (CircleSeparated(center, radius, polygon, axis))
            {
                return false;
            }
        }
        if (nearestDistance <= radius * radius)
        {
            return true;
        }
        return !CircleSeparated(center, radius, polygon, center - nearest);
    }

    public static bool PolygonPolygon(ReadOnlySpan<Vec2> a, ReadOnlySpan<Vec2> b)
    {
        if (a.Length == 0 || b.Length == 0)
        {
            return false;
        }
        // Projections are taken relative to a corner, so shapes far up a tall level keep their precision.
        var origin = a[0];
        // The x and y axes separate flat or point-sized polygons (a zero scale), whose edges give no normal of their own.
        return !Separates(new Vec2(1f, 0f), a, b, origin) && !Separates(new Vec2(0f, 1f), a, b, origin)
            && !AnyEdgeSeparates(a, a, b, origin) && !AnyEdgeSeparates(b, a, b, origin);
    }

    private static bool Separates(Vec2 axis, ReadOnlySpan<Vec2> a, ReadOnlySpan<Vec2> b, Vec2 origin)
    {
        Project(a, origin, axis, out var minA, out var maxA);
        Project(b, origin, axis, out var minB, out var maxB);
        return maxA < minB || maxB < minA;
    }

    private static bool AnyEdgeSeparates(ReadOnlySpan<Vec2> edges, ReadOnlySpan<Vec2> a, ReadOnlySpan<Vec2> b, Vec2 origin)
    {
        var n = edges.Length;
        for (var i = 0; i < n; i++)
        {
            var p = edges[i];
            var q = edges[i + 1 == n ? 0 : i + 1];
            var axis = new Vec2(p.y - q.y, q.x - p.x);
            if ((axis.x != 0f || axis.y != 0f) && Separates(axis, a, b, origin))
            {
                return true;
            }
        }
        return false;
    }

    private static bool CircleSeparated(Vec2 center, float radius, ReadOnlySpan<Vec2> polygon, Vec2 axis)
    {
        var lengthSquared = axis.x * axis.x + axis.y * axis.y;
        if (lengthSquared == 0f)
        {
            return false; // a collapsed edge gives no direction to separate along
        }
        // The axis is left unnormalised, so the radius is stretched by its length instead.
        var reach = radius * MathF.Sqrt(lengthSquared);
        Project(polygon, center, axis, out var min, out var max);
        return reach < min || -reach > max;
    }

    private static void Project(ReadOnlySpan<Vec2> polygon, Vec2 origin, Vec2 axis, out float min, out float max)
    {
        min = max = Vec2.Dot(polygon[0] - origin, axis);
        for (var i = 1; i < polygon.Length; i++)
        {
            var d = Vec2.Dot(polygon[i] - origin, axis);
            if (d < min)
            {
                min = d;
            }
            else if (d > max)
            {
                max = d;
            }
        }
    }
}
