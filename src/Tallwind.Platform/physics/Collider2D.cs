namespace Tallwind.Platform;

/// <summary>
/// A 2D shape in the play plane that overlap queries find while it is enabled in an active object.
/// Its layer is its object's layer. World values are cached against the transform's version and worked
/// out only when a query looks at the collider; the grid holds it by a looser box that its moves are
/// checked against (see <see cref="Physics2D"/>).
/// </summary>
public abstract class Collider2D : Component
{
    private Vec2 offsetValue;
    private long boundsVersion = -1;
    private long pointsVersion = -1;

    /// <summary>A circle, or else a convex polygon (a box is one of four corners).</summary>
    internal readonly bool isCircle;

    // Bounds for the grid: exact for circles and boxes, the turned local box of a polygon.
    internal float minX, minY, maxX, maxY;

    /// <summary>False for an empty polygon or a shape made non-finite by its transform: such a collider touches nothing.</summary>
    internal bool hasShape;

    // Circle kinds: centre and radius in the world, set with the bounds.
    internal Vec2 worldCenter;
    internal float worldRadius;

    // Polygon kinds: the corners in the world, set by EnsurePoints.
    internal Vec2[] worldPoints = [];

    // Bookkeeping of Physics2D: index in its dense list, last query that looked at it, grid placement and
    // the box the placement covers, which holds the shape until its moves have used up the grid's margin.
    internal int slot = -1;
    internal float heldMinX, heldMinY, heldMaxX, heldMaxY;
    internal bool held;
    internal long queryStamp;
    internal Placement placement;
    internal int cellX0, cellY0, cellX1, cellY1;

    internal enum Placement : byte
    {
        None,
        Grid,
        Wide,
    }

    private protected Collider2D(bool isCircle) => this.isCircle = isCircle;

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

    /// <summary>The axis-aligned box around the shape in world space.</summary>
    public Bounds worldBounds
    {
        get
        {
            var t = transform;
            EnsureBounds(t);
            var z = t.position.z;
            if (!hasShape)
            {
                var at = t.localToWorld.TransformPoint(offsetValue);
                return new Bounds { center = new Vec3(at.x, at.y, z), extents = Vec3.zero };
            }
            float x0 = minX, y0 = minY, x1 = maxX, y1 = maxY;
            if (!isCircle)
            {
                // The grid's bounds of a turned polygon are loose; these are the corners' own.
                EnsurePoints(t);
                x0 = y0 = float.PositiveInfinity;
                x1 = y1 = float.NegativeInfinity;
                foreach (var p in worldPoints)
                {
                    x0 = MathF.Min(x0, p.x);
                    x1 = MathF.Max(x1, p.x);
                    y0 = MathF.Min(y0, p.y);
                    y1 = MathF.Max(y1, p.y);
                }
            }
            return new Bounds
            {
                center = new Vec3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, z),
                extents = new Vec3((x1 - x0) * 0.5f, (y1 - y0) * 0.5f, 0f),
            };
        }
    }

    /// <summary>
    /// False only when <see cref="worldBounds"/> is sure to stay clear of the box from <paramref name="min"/> to
    /// <paramref name="max"/> (edges touching count as reaching); answered from the cached query bounds, so a
    /// caller can skip the exact corners of the many colliders nowhere near.
    /// </summary>
    /// <summary>
    /// The shape the overlap queries test, in world units: for a circle its centre and radius (and no corners),
    /// for a box or polygon its corners in order. For drawing colliders as they really are.
    /// </summary>
    public ReadOnlySpan<Vec2> GetWorldShape(out Vec2 circleCenter, out float circleRadius)
    {
        var t = transform;
        EnsureBounds(t);
        circleCenter = default;
        circleRadius = 0f;
        if (isCircle)
        {
            circleCenter = hasShape ? worldCenter : t.localToWorld.TransformPoint(offsetValue);
            circleRadius = hasShape ? worldRadius : 0f;
            return default;
        }
        EnsurePoints(t);
        return worldPoints;
    }

    public bool MayReachBox(Vec2 min, Vec2 max)
    {
        if (held && (heldMinX > max.x || heldMaxX < min.x || heldMinY > max.y || heldMaxY < min.y))
        {
            return false; // the grid's box still holds the shape, so nothing needs working out
        }
        EnsureBounds(transform);
        if (!hasShape)
        {
            return true; // the exact answer is a point; not worth a shortcut
        }
        // The query bounds hold the exact box up to rounding; the margin, far above a few float steps of the
        // values involved, keeps the answer on the safe side.
        var margin = 1e-5f * (MathF.Abs(minX) + MathF.Abs(maxX) + MathF.Abs(minY) + MathF.Abs(maxY)) + 1e-6f;
        return !(minX - margin > max.x || maxX + margin < min.x || minY - margin > max.y || maxY + margin < min.y);
    }

    /// <summary>Raised each time the collider is switched off, also while its object is inactive.</summary>
    public event Action? SwitchedOff;

    private protected sealed override void OnEnabledSet(bool value)
    {
        if (!value)
        {
            SwitchedOff?.Invoke();
        }
    }

    protected sealed override void OnEnable() => engine.Physics.Add(this);

    protected sealed override void OnDisable() => engine.Physics.Remove(this);

    /// <summary>Sets the bounds (and a circle's centre and radius) for the map <paramref name="m"/>; false when there is no shape.</summary>
    internal abstract bool BuildBounds(in Affine2 m);

    /// <summary>How far from the object's origin the shape reaches, in local units, however the object turns.</summary>
    internal abstract float LocalReach();

    /// <summary>Writes the polygon's world corners for the map <paramref name="m"/>.</summary>
    internal virtual void BuildPoints(in Affine2 m)
    {
    }

    /// <summary>Call when a setting that shapes the collider changes.</summary>
    internal void MarkShapeChanged()
    {
        boundsVersion = -1;
        pointsVersion = -1;
        if (slot >= 0)
        {
            engine.Physics.MarkStale(this);
        }
    }

    internal void EnsureBounds(Transform t)
    {
        var version = t.version;
        if (version == boundsVersion)
        {
            return;
        }
        boundsVersion = version;
        // NaN or infinite placements (a broken transform) must not turn into hits everywhere.
        hasShape = BuildBounds(t.localToWorld)
            && float.IsFinite(minX) && float.IsFinite(maxX) && float.IsFinite(minY) && float.IsFinite(maxY);
    }

    internal void EnsurePoints(Transform t)
    {
        var version = t.version;
        if (version != pointsVersion)
        {
            pointsVersion = version;
            BuildPoints(t.localToWorld);
        }
    }

    /// <summary>Bounds of a local box (centre, half-size) under the map: exact for a box, loose around a turned polygon.</summary>
    private protected void SetBoxBounds(in Affine2 m, Vec2 localCenter, float hx, float hy)
    {
        var c = m.TransformPoint(localCenter);
        var ex = MathF.Abs(m.m00) * hx + MathF.Abs(m.m01) * hy;
        var ey = MathF.Abs(m.m10) * hx + MathF.Abs(m.m11) * hy;
        minX = c.x - ex;
        maxX = c.x + ex;
        minY = c.y - ey;
        maxY = c.y + ey;
    }
}
