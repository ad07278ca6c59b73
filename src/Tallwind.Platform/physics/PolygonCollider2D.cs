namespace Tallwind.Platform;

/// <summary>
/// A convex polygon given by its corners in local coordinates, in either winding. Without points it
/// touches nothing. A non-convex outline is tested as if it were convex and may report false hits.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vec2[] localPoints = [];
    private Vec2 localCenter;
    private Vec2 localHalfSize;

    public PolygonCollider2D()
        : base(isCircle: false)
    {
    }

    /// <summary>The corners in local coordinates; setting copies them, so later edits of the source change nothing.</summary>
    public ReadOnlySpan<Vec2> points
    {
        get => localPoints;
        set
        {
            localPoints = value.ToArray();
            worldPoints = new Vec2[localPoints.Length];
            if (localPoints.Length > 0)
            {
                var min = localPoints[0];
                var max = min;
                foreach (var p in localPoints)
                {
                    min = new Vec2(MathF.Min(min.x, p.x), MathF.Min(min.y, p.y));
                    max = new Vec2(MathF.Max(max.x, p.x), MathF.Max(max.y, p.y));
                }
                localCenter = (min + max) * 0.5f;
                localHalfSize = (max - min) * 0.5f;
            }
            MarkShapeChanged();
        }
    }

    internal override bool BuildBounds(in Affine2 m)
    {
        SetBoxBounds(m, localCenter + offset, localHalfSize.x, localHalfSize.y);
        return localPoints.Length > 0;
    }

    internal override float LocalReach() => (localCenter + offset).magnitude + localHalfSize.magnitude;

    internal override void BuildPoints(in Affine2 m)
    {
        var c = offset;
        for (var i = 0; i < localPoints.Length; i++)
        {
            worldPoints[i] = m.TransformPoint(localPoints[i] + c);
        }
    }
}
