using System.Collections;
using Tarnix;

/// <summary>
/// Slides its obstacle back and forth between two world x limits measured from the course centre line,
/// resting at each end. The speed power-up freezes it where it stands.
/// </summary>
public sealed class MoverObstacleController : MovingObstacleController, IObstacleSetUp<MoverObstacleData>, IEditorMarks, ISleepable
{
    public float limitLeftXAxis = -2f;
    public float limitRightXAxis = 2f;
    public float movingTime = 2f;
    public float movingDelay = 0.25f;
    public LerpType lerpType = LerpType.Liner;
    public ColorRGBA obstacleColor = new(1f, 0f, 0f, 1f);

    /// <summary>Editor only: whether the limit markers are drawn.</summary>
    public bool isDrawCubes = true;

    /// <summary>Width and height of the moving body; only the width bounds the travel.</summary>
    public Vec2 objectSize = new(0.65f, 0.65f);

    /// <summary>The moving time as set up, put back when no power-up runs: a value kept, not an action.</summary>
    public float saveMovngTime;
    public float leftPoint;
    public float rightPoint;

    private WaitForSeconds? waitMovingDelay;

    public float LimitLeftXAxis => limitLeftXAxis;
    public float LimitRightXAxis => limitRightXAxis;
    public float MovingTime => movingTime;
    public float MovingDelay => movingDelay;
    public LerpType LerpType => lerpType;
    public ColorRGBA ObstacleColor => obstacleColor;

    /// <summary>Takes the level's values; runs before the mover's first frame.</summary>
    public void OnSetup(MoverObstacleData data)
    {
        ObstacleParts.Place(transform, data.Position, data.Angles, data.Scale);
        limitLeftXAxis = data.LimitLeftXAxis;
        limitRightXAxis = data.LimitRightXAxis;
        movingTime = data.MovingTime;
        movingDelay = data.MovingDelay;
        lerpType = data.LerpType;
        obstacleColor = ObstacleParts.ColorOr(data.HexColor, obstacleColor);
        OnUpdateObstacleColor();
    }

    public void OnUpdateObstacleColor() => ObstacleParts.Tint(gameObject, obstacleColor);

    /// <summary>Quarter-unit boxes at the two limits at the obstacle's height, and a box of the moving body around it.</summary>
    public void DrawEditorMarks(IEditorMarkPainter marks)
    {
        if (!isDrawCubes)
        {
            return;
        }
        var p = transform.position;
        var marker = new Vec2(0.25f, 0.25f);
        marks.WireBox(new Vec2(limitLeftXAxis, p.y), marker, 0f);
        marks.WireBox(new Vec2(limitRightXAxis, p.y), marker, 0f);
        marks.WireBox(new Vec2(p.x, p.y), objectSize, transform.eulerAngles.z);
    }

    protected override void Start()
    {
        SaveMotion(searchDescendants: true);
        var half = objectSize.x * 0.5f;
        if (MathF.Abs(limitLeftXAxis) > half)
        {
            leftPoint = -(MathF.Abs(limitLeftXAxis) - half);
        }
        if (MathF.Abs(limitRightXAxis) > half)
        {
            rightPoint = MathF.Abs(limitRightXAxis) - half;
        }
        waitMovingDelay = new WaitForSeconds(movingDelay);
        if (leftPoint != 0f || rightPoint != 0f)
        {
            StartCoroutine(CRLoopMoving());
        }
    }

    protected override ref float Motion => ref movingTime;

    protected override ref float SavedMotion => ref saveMovngTime;

    // The legs are written out in one sequence so a running mover allocates nothing. movingTime is read
    // each frame, so the speed power-up cuts a leg short where the body stands.
    private IEnumerator CRLoopMoving()
    {
        if (!gameObject.activeInHierarchy)
        {
            yield break;
        }
        while (true)
        {
            var t = 0f;
            var x0 = transform.position.x;
            while (t < movingTime)
            {
                t += Time.deltaTime;
                MoveTowards(x0, rightPoint, t);
                yield return null;
            }
            yield return waitMovingDelay;

            t = 0f;
            x0 = transform.position.x;
            while (t < movingTime)
            {
                t += Time.deltaTime;
                MoveTowards(x0, leftPoint, t);
                yield return null;
            }
            yield return waitMovingDelay;

            if (!gameObject.activeInHierarchy)
            {
                yield break;
            }
        }
    }

    private void MoveTowards(float x0, float targetX, float t)
    {
        var f = ObstacleParts.Clamp01(EasyType.MatchedLerpType(lerpType, t / movingTime));
        transform.position = new Vec3(x0 + (targetX - x0) * f, transform.position.y, 0f);
    }
}
