using System.Collections;
using Tarnix;

/// <summary>
/// Turns its obstacle about z in eased steps with a rest after each. The speed power-up makes the steps
/// empty; the shield power-up switches its colliders off, so the player passes through.
/// </summary>
public sealed class RotatorObstacleController : MovingObstacleController, IObstacleSetUp<RotatorObstacleData>, ISleepable
{
    public float rotateAngle = 90f;
    public float rotatingSpeed = 100f;
    public float rotatingDelay = 0.5f;
    public LerpType lerpType = LerpType.Liner;

    private float saveRotateAngle;
    private WaitForSeconds? waitRotatingDelay;

    public float RotateAngle => rotateAngle;
    public float RotatingSpeed => rotatingSpeed;
    public float RotatingDelay => rotatingDelay;
    public LerpType LerpType => lerpType;

    /// <summary>Takes the level's values; a rotator keeps its template's colours.</summary>
    public void OnSetup(RotatorObstacleData data)
    {
        ObstacleParts.Place(transform, data.Position, data.Angles, data.Scale);
        rotateAngle = data.RotateAngle;
        rotatingSpeed = data.RotatingSpeed;
        rotatingDelay = data.RotatingDelay;
        lerpType = data.LerpType;
    }

    protected override void Start()
    {
        SaveMotion(searchDescendants: false);
        waitRotatingDelay = new WaitForSeconds(rotatingDelay);
        StartCoroutine(CRLoopRotating());
    }

    protected override void OnShieldPowerUp() => ObstacleParts.SetEnabled(colliders2D, false);

    protected override ref float Motion => ref rotateAngle;

    protected override ref float SavedMotion => ref saveRotateAngle;

    private IEnumerator CRLoopRotating()
    {
        // The step time is fixed by the set-up values. A speed of 0 makes it unbounded (the rotator keeps
        // its orientation); 0 / 0 makes it empty rather than NaN.
        var stepTime = MathF.Abs(rotateAngle) / rotatingSpeed;
        if (float.IsNaN(stepTime))
        {
            stepTime = 0f;
        }
        while (true)
        {
            if (!gameObject.activeInHierarchy)
            {
                yield break;
            }
            var t = 0f;
            var start = transform.eulerAngles;
            // The turn stays the same through a step, so its half-angle pair is worked out once.
            var (w1, z1) = HalfTurn(rotateAngle);
            while (t < stepTime)
            {
                t += Time.deltaTime;
                var f = ObstacleParts.Clamp01(EasyType.MatchedLerpType(lerpType, t / stepTime));
                transform.eulerAngles = new Vec3(start.x, start.y, NlerpZ(start.z, w1, z1, f));
                yield return null;
            }
            yield return waitRotatingDelay;
        }
    }

    /// <summary>
    /// The z angle of the normalised linear interpolation from the orientation <paramref name="fromZ"/> to
    /// <paramref name="fromZ"/> + <paramref name="turn"/>, along the shorter arc, in 0..360 degrees.
    /// </summary>
    internal static float NlerpZ(float fromZ, float turn, float f)
    {
        var (w1, z1) = HalfTurn(turn);
        return NlerpZ(fromZ, w1, z1, f);
    }

    // Relative to the start the two orientations are the identity and a half-angle pair (on the shorter arc);
    // the blend of both, normalised, is again a turn about z whose angle atan2 recovers.
    private static (double w1, double z1) HalfTurn(float turn)
    {
        var half = turn * (Math.PI / 360.0);
        var (z1, w1) = SimMath.SinCos(half);
        return w1 < 0.0 ? (-w1, -z1) : (w1, z1);
    }

    private static float NlerpZ(float fromZ, double w1, double z1, float f)
    {
        var w = (1.0 - f) + f * w1;
        var z = f * z1;
        var degrees = fromZ + 2.0 * SimMath.Atan2(z, w) * (180.0 / Math.PI);
        degrees %= 360.0;
        if (degrees < 0.0)
        {
            degrees += 360.0;
        }
        return (float)degrees;
    }
}
