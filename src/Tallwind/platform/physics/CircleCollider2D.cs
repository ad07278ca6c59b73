namespace Tallwind.Platform;

/// <summary>A circle; its world radius grows with the larger of the object's two world scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radiusValue = 0.5f;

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

    internal override bool isCircle => true;

    internal override void BuildWorldShape(in Affine2 m)
    {
        worldCenter = m.TransformPoint(offset);
        worldRadius = MathF.Max(0f, radiusValue) * LargerAxisScale(m);
    }
}
