using System.Collections;

/// <summary>The finish line: placed above the level's highest element, it shows falling dots when the level is completed.</summary>
public sealed class FinishLineController : Component
{
    public ParticleEmitter dotsFallEffect = null!;

    private WaitForSeconds? waitEffect;

    /// <summary>Places the line at (pos.x, pos.y, 0) with its effect hidden.</summary>
    public void OnSetup(Vec2 pos)
    {
        transform.position = new Vec3(pos.x, pos.y, 0f);
        dotsFallEffect.gameObject.SetActive(false);
    }

    /// <summary>Called by the player when it reaches the line with every item taken.</summary>
    public void OnHitPlayer()
    {
        dotsFallEffect.gameObject.SetActive(true);
        StartCoroutine(CRWaitAndDisableEffect());
    }

    private IEnumerator CRWaitAndDisableEffect()
    {
        dotsFallEffect.Play();
        var lifetime = dotsFallEffect.startLifetime;
        if (waitEffect is null || waitEffect.seconds != lifetime)
        {
            waitEffect = new WaitForSeconds(lifetime);
        }
        yield return waitEffect;
        dotsFallEffect.gameObject.SetActive(false);
    }
}
