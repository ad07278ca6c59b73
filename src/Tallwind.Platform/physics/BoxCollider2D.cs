namespace Tallwind.Platform;

/// <summary>A rectangle in the object's local space; rotation and scale make it an oriented box in the world.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vec2 sizeValue = Vec2.one;

    public BoxCollider2D()
        : base(isCircle: false) => worldPoints = new Vec2[4];

    /// <summary>Width and height in local units.</summary>
    public Vec2 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            MarkShapeChanged();
        }
    }

    internal override bool BuildBounds(in Affine2 m)
    {
        SetBoxBounds(m, offset, MathF.Abs(sizeValue.x) * 0.5f, MathF.Abs(sizeValue.y) * 0.5f);
        return true;
    }

    internal override float LocalReach() => offset.magnitude + new Vec2(sizeValue.x * 0.5f, sizeValue.y * 0.5f).magnitude;

    internal override void BuildPoints(in Affine2 m)
    {
        var c = offset;
        var hx = sizeValue.x * 0.5f;
        var hy = sizeValue.y * 0.5f;
        worldPoints[0] = m.TransformPoint(new Vec2(c.x - hx, c.y - hy));
        worldPoints[1] = m.TransformPoint(new Vec2(c.x + hx, c.y - hy));
        worldPoints[2] = m.TransformPoint(new Vec2(c.x + hx, c.y + hy));
        worldPoints[3] = m.TransformPoint(new Vec2(c.x - hx, c.y + hy));
    }
}
