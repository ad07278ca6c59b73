using System.Collections;

/// <summary>
/// One blast burst: fires its sparks when shown and hides itself once they have died, so the next round of
/// blasts can show it again. It fires a frame after it is shown, once it has been moved to the blast.
/// </summary>
public sealed class BlastBurstController : Component
{
    public ParticleEmitter? sparks;
    public float lifetime = 0.7f;

    private WaitForSeconds? wait;

    protected override void OnEnable() => StartCoroutine(CRBurst());

    private IEnumerator CRBurst()
    {
        wait ??= new WaitForSeconds(lifetime);
        yield return null;
        sparks?.Play();
        yield return wait;
        gameObject.SetActive(false);
    }
}
