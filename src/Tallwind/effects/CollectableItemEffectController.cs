/*
 * Plays one pooled pickup effect: PlayEffect hides the sprite and fires the burst, then a
 * coroutine shrinks the object, restores it and deactivates it, which frees it for EffectManager.
 */
using System.Collections;

/// <summary>The collect effect: white dots burst out, then the item's picture shrinks away. It frees itself when done.</summary>
public sealed class CollectableItemEffectController : Component
{
    private const float Duration = 0.5f;

    public SpriteRenderer? spriteDrawer;
    public ParticleEmitter? whiteDotExplodeParticle;

    private readonly WaitForSeconds delay = new(0.1f);

    public void PlayEffect()
    {
        if (spriteDrawer is not null)
        {
            spriteDrawer.enabled = false;
        }
        if (whiteDotExplodeParticle is not null)
        {
            // Detached, the burst keeps its size while this object shrinks.
            whiteDotExplodeParticle.transform.SetParent(null, worldPositionStays: true);
            whiteDotExplodeParticle.Play();
        }
        StartCoroutine(CRWaitAndScale());
    }

    private IEnumerator CRWaitAndScale()
    {
        yield return delay;
        if (spriteDrawer is not null)
        {
            spriteDrawer.enabled = true;
        }
        var t = 0f;
        while (true)
        {
            t += Time.deltaTime;
            // At t = 0.25 the scale is 0.5; the clamp keeps a late frame from turning it negative.
            var s = 1f - Math.Clamp(t / Duration, 0f, 1f);
            transform.localScale = new Vec3(s, s, 0f);
            yield return null;
            if (t >= Duration)
            {
                break;
            }
        }
        // PlayEffect sets no scale, so the next use depends on this reset.
        transform.localScale = new Vec3(1f, 1f, 0f);
        EffectParts.Reattach(whiteDotExplodeParticle, transform);
        gameObject.SetActive(false);
    }
}
