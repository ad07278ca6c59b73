namespace Tallwind.Platform;

/// <summary>
/// A 2D shape in the play plane that overlap queries find while it is enabled in an active object.
/// Its layer is its object's layer. The world shape is cached and rebuilt only when the transform's
/// version or one of the collider's own settings changes.
/// </summary>
public abstract class Collider2D : Component
{
    private Vec2 offsetValue;
    private long shapeVersion = -1;

    // World shape, valid for shapeVersion: a circle, or a convex polygon of worldPointCount points.
    internal Vec2 worldCenter;
    internal float worldRadius;
    internal Vec2[] worldPoints = [];
    internal int worldPointCount;
    internal float minX, minY, maxX, maxY;

    /// <summary>False for an empty polygon or a shape made non-finite by its transform: such a collider touches nothing.</summary>
    internal bool hasShape;

    // Bookkeeping of Physics2D: index in its dense list, last query that looked at it, grid placement.
    internal int slot = -1;
    internal long queryStamp;
    internal Placement placement;
    internal int cellX0, cellY0, cellX1, cellY1;

    internal enum Placement : byte
    {
        None,
        Grid,
        Wide,
    }

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vec2 offset
    {
        get => offsetValue;
        set
        {
            offsetValue = value;
            MarkShapeChanged();
        }
    }

    internal abstract bool isCircle { get; }

    /// <summary>The axis-aligned box around the shape in world space.</summary>
    public Bounds worldBounds
    {
        get
        {
            EnsureShape();
            var z = transform.position.z;
            if (!hasShape)
            {
                var at = transform.localToWorld.TransformPoint(offsetValue);
                return new Bounds { center = new Vec3(at.x, at.y, z), extents = Vec3.zero };
            }
            return new Bounds
            {
                center = new Vec3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, z),
                extents = new Vec3((maxX - minX) * 0.5f, (maxY - minY) * 0.5f, 0f),
            };
        }
    }

    protected sealed override void OnEnable() => engine.Physics.Add(this);

    protected sealed override void OnDisable() => engine.Physics.Remove(this);

    /// <summary>Writes the world shape for the map <paramref name="m"/> into the cached fields.</summary>
    internal abstract void BuildWorldShape(in Affine2 m);

    /// <summary>Call when a setting that shapes the collider changes.</summary>
    internal void MarkShapeChanged()
    {
        shapeVersion = -1;
        if (slot >= 0)
        {
            engine.Physics.MarkStale(this);
        }
    }

    /// <summary>Rebuilds the world shape and its box if the transform moved or a setting changed.</summary>
    internal void EnsureShape()
    {
        var t = transform;
        var version = t.version;
        if (version == shapeVersion)
        {
            return;
        }
        shapeVersion = version;
        BuildWorldShape(t.localToWorld);
        if (isCircle)
        {
            minX = worldCenter.x - worldRadius;
            maxX = worldCenter.x + worldRadius;
            minY = worldCenter.y - worldRadius;
            maxY = worldCenter.y + worldRadius;
            hasShape = true;
        }
        else
        {
            hasShape = worldPointCount > 0;
            minX = minY = float.PositiveInfinity;
            maxX = maxY = float.NegativeInfinity;
            for (var i = 0; i < worldPointCount; i++)
            {
                var p = worldPoints[i];
                minX = MathF.Min(minX, p.x);
                maxX = MathF.Max(maxX, p.x);
                minY = MathF.Min(minY, p.y);
                maxY = MathF.Max(maxY, p.y);
            }
        }
        // NaN or infinite placements (a broken transform) must not turn into hits everywhere.
        hasShape &= float.IsFinite(minX) && float.IsFinite(maxX) && float.IsFinite(minY) && float.IsFinite(maxY);
    }

    /// <summary>The lengths the map stretches local x and y by; the larger one scales a circle.</summary>
    internal static float LargerAxisScale(in Affine2 m) =>
        MathF.Max(MathF.Sqrt(m.m00 * m.m00 + m.m10 * m.m10), MathF.Sqrt(m.m01 * m.m01 + m.m11 * m.m11));
}
