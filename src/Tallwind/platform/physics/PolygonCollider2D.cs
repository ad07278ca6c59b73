namespace Tallwind.Platform;

/// <summary>
/// A convex polygon given by its corners in local coordinates, in either winding. Without points it
/// touches nothing. A non-convex outline is tested as if it were convex and may report false hits.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vec2[] localPoints = [];

    /// <summary>The corners in local coordinates; setting copies them, so later edits of the source change nothing.</summary>
    public ReadOnlySpan<Vec2> points
    {
        get => localPoints;
        set
        {
            localPoints = value.ToArray();
            if (worldPoints.Length != localPoints.Length)
            {
                worldPoints = new Vec2[localPoints.Length];
            }
            MarkShapeChanged();
        }
    }

    internal override bool isCircle => false;

    internal override void BuildWorldShape(in Affine2 m)
    {
        var c = offset;
        for (var i = 0; i < localPoints.Length; i++)
        {
            worldPoints[i] = m.TransformPoint(localPoints[i] + c);
        }
        worldPointCount = localPoints.Length;
    }
}
