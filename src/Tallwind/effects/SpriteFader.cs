using System.Collections;

/// <summary>
/// Blinks a sprite: fades it out and back in, half a second each way, for as long as its object is active.
/// Each enabling starts over from the tint the sprite has then.
/// </summary>
public sealed class SpriteFader : Component
{
    private const float FadeSeconds = 0.5f;

    public SpriteRenderer? spriteRender;

    protected override void OnEnable()
    {
        spriteRender ??= gameObject.GetComponent<SpriteRenderer>();
        if (spriteRender is not null)
        {
            StartCoroutine(CRFading());
        }
    }

    private IEnumerator CRFading()
    {
        // Two frames' grace, so whatever enabled the object has set the sprite's tint by then.
        yield return null;
        yield return null;
        var start = spriteRender!.color;
        var end = start.WithAlpha(0f);
        if (!gameObject.activeInHierarchy)
        {
            yield break;
        }
        while (true)
        {
            // Summed in double, so thirty steps of 1/60 s make the half second.
            for (var t = 0.0; t < FadeSeconds;)
            {
                t += Time.deltaTime;
                spriteRender.color = ColorRGBA.Lerp(start, end, (float)(t / FadeSeconds));
                yield return null;
            }
            for (var t = 0.0; t < FadeSeconds;)
            {
                t += Time.deltaTime;
                spriteRender.color = ColorRGBA.Lerp(end, start, (float)(t / FadeSeconds));
                yield return null;
            }
            if (!gameObject.activeInHierarchy)
            {
                yield break;
            }
        }
    }
}
