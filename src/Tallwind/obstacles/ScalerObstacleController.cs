using System.Collections;
using Tarnix;

/// <summary>
/// Pulses its obstacle between a smallest and a largest scale, resting after growing and after shrinking.
/// The speed power-up holds it at the size it has reached.
/// </summary>
public sealed class ScalerObstacleController : MovingObstacleController, IObstacleSetUp<ScalerObstacleData>, IEditorMarks, ISleepable
{
    public Vec2 minScale = Vec2.one;
    public Vec2 maxScale = Vec2.one;
    public float scalingTime = 1f;
    public float scaleDelay = 0.25f;
    public LerpType lerpType = LerpType.Liner;
    public ColorRGBA obstacleColor = new(1f, 0f, 0f, 1f);

    private float saveScalingTime;
    private WaitForSeconds? waitScaleDelay;

    public Vec2 MinScale => minScale;
    public Vec2 MaxScale => maxScale;
    public float ScalingTime => scalingTime;
    public float ScaleDelay => scaleDelay;
    public LerpType LerpType => lerpType;
    public ColorRGBA ObstacleColor => obstacleColor;

    /// <summary>Takes the level's values and starts at the smallest scale; runs before the scaler's first frame.</summary>
    public void OnSetup(ScalerObstacleData data)
    {
        transform.position = new Vec3(data.Position.x, data.Position.y, 0f);
        transform.eulerAngles = data.Angles;
        minScale = data.MinScale;
        transform.localScale = new Vec3(minScale.x, minScale.y, 0f);
        maxScale = data.MaxScale;
        scalingTime = data.ScalingTime;
        scaleDelay = data.ScaleDelay;
        lerpType = data.LerpType;
        obstacleColor = ObstacleParts.ColorOr(data.HexColor, obstacleColor);
        OnUpdateObstacleColor();
    }

    public void OnUpdateObstacleColor() => ObstacleParts.Tint(gameObject, obstacleColor);

    /// <summary>A box of the largest scale around the obstacle.</summary>
    public void DrawEditorMarks(IEditorMarkPainter marks)
    {
        var p = transform.position;
        marks.WireBox(new Vec2(p.x, p.y), maxScale, transform.eulerAngles.z);
    }

    protected override void Start()
    {
        SaveMotion(searchDescendants: false);
        waitScaleDelay = new WaitForSeconds(scaleDelay);
        StartCoroutine(CRLoopScaling());
    }

    /// <summary>Its parts as they are, grown from the scale it has to the larger of its two scales.</summary>
    public override float Reach()
    {
        var now = MathF.Min(MathF.Abs(transform.localScale.x), MathF.Abs(transform.localScale.y));
        var most = MathF.Max(MathF.Max(MathF.Abs(minScale.x), MathF.Abs(minScale.y)), MathF.Max(MathF.Abs(maxScale.x), MathF.Abs(maxScale.y)));
        // A part shrunk to nothing tells nothing of how large it grows: such a scaler is counted as reaching everywhere.
        return now > 1e-6f ? CourseSleep.PartsReach(transform) * MathF.Max(1f, most / now) : float.PositiveInfinity;
    }

    protected override ref float Motion => ref scalingTime;

    protected override ref float SavedMotion => ref saveScalingTime;

    // Grow and shrink are written out in one sequence so a running scaler allocates nothing.
    private IEnumerator CRLoopScaling()
    {
        var small = new Vec3(minScale.x, minScale.y, 1f);
        var large = new Vec3(maxScale.x, maxScale.y, 1f);
        if (!gameObject.activeInHierarchy)
        {
            yield break;
        }
        while (true)
        {
            var t = 0f;
            while (t < scalingTime)
            {
                t += Time.deltaTime;
                transform.localScale = small + (large - small) * Factor(t);
                yield return null;
            }
            yield return waitScaleDelay;

            t = 0f;
            while (t < scalingTime)
            {
                t += Time.deltaTime;
                transform.localScale = large + (small - large) * Factor(t);
                yield return null;
            }
            yield return waitScaleDelay;

            if (!gameObject.activeInHierarchy)
            {
                yield break;
            }
        }
    }

    private float Factor(float t) => ObstacleParts.Clamp01(EasyType.MatchedLerpType(lerpType, t / scalingTime));
}
