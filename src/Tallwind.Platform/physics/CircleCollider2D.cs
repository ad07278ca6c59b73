namespace Tallwind.Platform;

/// <summary>A circle; its world radius grows with the larger of the object's two world scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radiusValue = 0.5f;

    public CircleCollider2D()
        : base(isCircle: true)
    {
    }

    /// <summary>Radius in local units; a negative radius counts as 0 (a point).</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            MarkShapeChanged();
        }
    }

    internal override float LocalReach() => offset.magnitude + MathF.Max(0f, radiusValue);

    internal override bool BuildBounds(in Affine2 m)
    {
        // The lengths the map stretches local x and y by: the object's world scales, shear included.
        var scale = MathF.Max(MathF.Sqrt(m.m00 * m.m00 + m.m10 * m.m10), MathF.Sqrt(m.m01 * m.m01 + m.m11 * m.m11));
        var c = m.TransformPoint(offset);
        var r = MathF.Max(0f, radiusValue) * scale;
        worldCenter = c;
        worldRadius = r;
        minX = c.x - r;
        maxX = c.x + r;
        minY = c.y - r;
        maxY = c.y + r;
        return true;
    }
}
