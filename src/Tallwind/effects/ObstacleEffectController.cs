using System.Collections;

/// <summary>
/// The hit effect: a burst of dots in the obstacle's colour at once, then a ring of that colour that grows
/// and fades. It frees itself when done.
/// </summary>
public sealed class ObstacleEffectController : Component
{
    private const float Duration = 0.5f;

    public SpriteRenderer? spriteDrawer;
    public ParticleEmitter? dotExplodeParticle;

    private readonly WaitForSeconds delay = new(0.1f);

    public void PlayEffect(ColorRGBA obstacleColor)
    {
        if (spriteDrawer is not null)
        {
            spriteDrawer.enabled = false;
            spriteDrawer.color = obstacleColor;
        }
        if (dotExplodeParticle is not null)
        {
            // Detached, the burst stays where it began while the effect object is reused.
            dotExplodeParticle.transform.SetParent(null, worldPositionStays: true);
            dotExplodeParticle.startColor = obstacleColor;
            dotExplodeParticle.Play();
        }
        StartCoroutine(CRScaleAndFadeOut());
    }

    private IEnumerator CRScaleAndFadeOut()
    {
        yield return delay;
        var drawer = spriteDrawer;
        var start = ColorRGBA.clear;
        if (drawer is not null)
        {
            drawer.enabled = true;
            start = drawer.color;
        }
        var end = start.WithAlpha(0f);
        var t = 0f;
        while (true)
        {
            t += Time.deltaTime;
            var f = Math.Clamp(t / Duration, 0f, 1f);
            transform.localScale = new Vec3(f, f, 0f);
            if (drawer is not null)
            {
                drawer.color = ColorRGBA.Lerp(start, end, f);
            }
            yield return null;
            if (t >= Duration)
            {
                break;
            }
        }
        transform.localScale = new Vec3(1f, 1f, 0f);
        EffectParts.Reattach(dotExplodeParticle, transform);
        gameObject.SetActive(false);
    }
}
