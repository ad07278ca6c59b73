using System.Collections;

/// <summary>
/// Sends its object to a target: each frame it closes part of the remaining distance, a larger part as time
/// goes on, so it eases in and sits on the target after a second; after two seconds it hides itself.
/// </summary>
public sealed class MoveParticles : Component
{
    private const float TravelSeconds = 2f;

    /// <summary>The object whose local position is the destination.</summary>
    public GameObject? target;

    protected override void Start() => StartCoroutine(startparitcletoMove());

    private IEnumerator startparitcletoMove()
    {
        // Summed in double: sixty float steps of 1/60 s fall just short of one second.
        var t = 0.0;
        while (true)
        {
            t += Time.deltaTime;
            if (target is { isDestroyed: false } destination)
            {
                var current = transform.localPosition;
                transform.localPosition = current + (destination.transform.localPosition - current) * (float)Math.Min(t, 1.0);
            }
            yield return null;
            if (t >= TravelSeconds)
            {
                transform.localPosition = Vec3.zero;
                gameObject.SetActive(false);
                yield break;
            }
        }
    }
}
