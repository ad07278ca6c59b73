using System.Collections;
using Tarnix;

/// <summary>
/// Keeps the living player in view: the camera follows the player's height plus a fixed offset with a
/// critically damped glide, after every other step of the frame. Its x and z never change.
/// </summary>
public sealed class CameraController : Component
{
    private const float SnapTime = 0.5f;

    public float smoothTime = 0.3f;
    public Vec3 offset;
    public Vec3 velocity;

    protected override void Start()
    {
        if (SceneSingletons.Player(engine) is { } player)
        {
            offset = transform.position - player.transform.position;
        }
    }

    protected override void LateUpdate()
    {
        if (SceneSingletons.Player(engine) is not { } player || player.PlayerState != PlayerState.Player_Living)
        {
            return;
        }
        var current = transform.position;
        var targetY = player.transform.position.y + offset.y;
        var vy = velocity.y;
        var y = SmoothDamp(current.y, targetY, ref vy, smoothTime, Time.deltaTime);
        velocity = new Vec3(0f, vy, 0f);
        transform.position = new Vec3(current.x, y, current.z);
    }

    /// <summary>Glides to the follow height in 0.5 s.</summary>
    public void ResetPosition() => StartCoroutine(CRSnaping());

    /// <summary>One axis of the critically damped spring, without a speed limit; never passes the target.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        if (!(dt > 0f))
        {
            return current; // no time passed: nothing moves, and nothing divides by zero below
        }
        var omega = 2f / MathF.Max(0.0001f, smoothTime);
        var k = omega * dt;
        var e = 1f / (1f + k + 0.48f * k * k + 0.235f * k * k * k);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * e;
        var result = target + (change + temp) * e;
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }

    private IEnumerator CRSnaping()
    {
        var start = transform.position;
        var player = SceneSingletons.Player(engine);
        var target = new Vec3(start.x, (player is null ? start.y - offset.y : player.transform.position.y) + offset.y, start.z);
        var t = 0f;
        do
        {
            t += Time.deltaTime;
            transform.position = start + (target - start) * MathF.Min(t / SnapTime, 1f);
            yield return null;
        }
        while (t < SnapTime);
    }
}
