using Tarnix;

/// <summary>
/// An endless row: the container slides sideways at constant speed while each piece spins, and the piece
/// that reaches the check point at the leading end jumps back to the trailing end. The speed power-up
/// stops the row.
/// </summary>
public sealed class ScrollerObstacleController : MovingObstacleController, IObstacleSetUp<ScrollerObstacleData>, ISleepable
{
    public float scrollingSpeed = 10f;
    public ScrollType scrollType = ScrollType.LEFT;
    public ColorRGBA obstacleColor = new(1f, 0f, 0f, 1f);

    /// <summary>The moving container; its direct children are the pieces.</summary>
    public Transform containerTrans = null!;

    /// <summary>Layers on which the check box looks for pieces.</summary>
    public int obstacleLayer;

    public Transform? checkPointTrans;
    public Vec2 boxCastSize;
    public float obstacleDistance;
    public float childSnapSpace;

    private float saveScrollingSpeed;
    private bool canWrap;

    public float ScrollingSpeed => scrollingSpeed;
    public ScrollType ScrollType => scrollType;
    public ColorRGBA ObstacleColor => obstacleColor;

    /// <summary>Takes the level's values; runs before the scroller's first frame.</summary>
    public void OnSetup(ScrollerObstacleData data)
    {
        ObstacleParts.Place(transform, data.Position, data.Angles, data.Scale);
        scrollingSpeed = data.ScrollingSpeed;
        scrollType = data.ScrollType;
        obstacleColor = ObstacleParts.ColorOr(data.HexColor, obstacleColor);
        OnUpdateObstacleColor();
    }

    public void OnUpdateObstacleColor() => ObstacleParts.Tint(containerTrans.gameObject, obstacleColor);

    protected override ref float Motion => ref scrollingSpeed;

    protected override ref float SavedMotion => ref saveScrollingSpeed;

    /// <summary>Whether <paramref name="piece"/> is one of the container's direct children.</summary>
    public bool IsChild(GameObject piece) => piece.transform.parent == containerTrans;

    protected override void Start()
    {
        saveScrollingSpeed = scrollingSpeed;
        var n = containerTrans.childCount;
        colliders2D = new Collider2D?[n];
        if (n >= 2)
        {
            var p0 = containerTrans.GetChild(0).position;
            var p1 = containerTrans.GetChild(1).position;
            obstacleDistance = new Vec2(p1.x - p0.x, p1.y - p0.y).magnitude;
            childSnapSpace = (float)Math.Round((double)(obstacleDistance * (n - 1)), MidpointRounding.ToEven);
            canWrap = true;
        }
        else
        {
            // One piece gives no spacing: the row still slides, but nothing wraps.
            engine.Log.Error($"Scroller '{gameObject.name}' needs at least two pieces to repeat; it has {n}.");
        }
        if (n >= 1 && containerTrans.GetChild(0).gameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } firstSprite)
        {
            var extents = firstSprite.bounds.extents;
            boxCastSize = new Vec2(extents.x, extents.y);
        }

        var checkPoint = engine.CreateObject("CheckPoint", gameObject);
        checkPointTrans = checkPoint.transform;
        var k = obstacleDistance * MathF.Ceiling(n * 0.5f);
        checkPointTrans.localPosition = new Vec3(scrollType == ScrollType.LEFT ? -k : k, 0f, 0f);
        checkPointTrans.localEulerAngles = Vec3.zero;

        for (var i = 0; i < n; i++)
        {
            colliders2D[i] = containerTrans.GetChild(i).gameObject.GetComponent<Collider2D>();
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        var left = scrollType == ScrollType.LEFT;

        var p = containerTrans.localPosition;
        containerTrans.localPosition = new Vec3(p.x + (left ? -1f : 1f) * scrollingSpeed * dt, p.y, 0f);

        if (canWrap && checkPointTrans is not null && AnyPieceNear(checkPointTrans.position))
        {
            var at = checkPointTrans.position;
            // Only the row's own pieces are asked: another obstacle passing the check point must not stop the
            // row wrapping, and the row's frame then depends on nothing but itself.
            var hit = engine.Physics.OverlapBox(new Vec2(at.x, at.y), boxCastSize, 0f, obstacleLayer, colliders2D);
            if (hit is not null && IsChild(hit.gameObject))
            {
                var piece = hit.transform;
                var q = piece.localPosition;
                piece.localPosition = new Vec3(q.x + (left ? childSnapSpace : -childSnapSpace), q.y, 0f);
            }
        }

        // The power-up acts between the slide and the spin, so a speed power-up stops the spin at once and the slide from the next frame.
        ReactToPowerUp();

        var spin = (left ? 1f : -1f) * scrollingSpeed * 50f * dt;
        for (var i = 0; i < containerTrans.childCount; i++)
        {
            var piece = containerTrans.GetChild(i);
            var e = piece.localEulerAngles;
            piece.localEulerAngles = new Vec3(e.x, e.y, Wrap360(e.z + spin));
        }
    }

    /// <summary>Its parts as they are, plus the way a piece travels between the check point and the row's other end.</summary>
    public override float Reach()
    {
        var scale = transform.lossyScale;
        var stretch = MathF.Max(MathF.Abs(scale.x), MathF.Abs(scale.y));
        var travel = obstacleDistance * MathF.Ceiling(containerTrans.childCount * 0.5f) + 2f * obstacleDistance;
        return CourseSleep.PartsReach(transform) + travel * stretch;
    }

    /// <summary>The row and each of its pieces move every frame.</summary>
    public override int CatchUpWeight => 1 + containerTrans.childCount;

    // The same value as x % 360 (sign of zero included), without the remainder call for the one turn past
    // either end that a frame's spin reaches: subtracting 360 is exact there.
    internal static float Wrap360(float x)
    {
        if (x > -360f && x < 360f)
        {
            return x;
        }
        if (x >= 360f && x < 720f)
        {
            return x - 360f;
        }
        if (x < -360f && x > -720f)
        {
            return x + 360f;
        }
        return x % 360f;
    }

    // The box query can only answer with a piece of this row when a piece's box reaches the check box, so
    // the row asks the engine only then, which spares most rows a query on most frames. Most pieces are far
    // from the check box, and their cached query bounds say so without working out their exact corners.
    private bool AnyPieceNear(Vec3 checkPoint)
    {
        var hx = boxCastSize.x * 0.5f;
        var hy = boxCastSize.y * 0.5f;
        var near0 = new Vec2(checkPoint.x - hx, checkPoint.y - hy);
        var near1 = new Vec2(checkPoint.x + hx, checkPoint.y + hy);
        for (var i = 0; i < colliders2D.Length; i++)
        {
            if (colliders2D[i] is not { isActiveAndEnabled: true } piece || !piece.MayReachBox(near0, near1))
            {
                continue;
            }
            var b = piece.worldBounds;
            if (b.center.x - b.extents.x <= checkPoint.x + hx && b.center.x + b.extents.x >= checkPoint.x - hx
                && b.center.y - b.extents.y <= checkPoint.y + hy && b.center.y + b.extents.y >= checkPoint.y - hy)
            {
                return true;
            }
        }
        return false;
    }
}
