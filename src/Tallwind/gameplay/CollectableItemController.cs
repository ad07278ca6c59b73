using System.Collections;

/// <summary>
/// One collectable item: a sprite with a ring that pulses while the item is shown. The player takes it by
/// touching it; it comes back when the items are restored after a lost life or a continue.
/// </summary>
public sealed class CollectableItemController : Component, ISleepable
{
    private const float FadingTime = 0.5f;

    public SpriteRenderer itemCircleRender = null!;
    public SpriteRenderer mainItemRender = null!;
    public CircleCollider2D circleCollider = null!;
    public Coroutine? cRFading;

    protected override void OnEnable()
    {
        StopCoroutine(cRFading);
        mainItemRender.enabled = true;
        itemCircleRender.enabled = true;
        circleCollider.enabled = true;
        itemCircleRender.color = ColorRGBA.white;
        cRFading = StartCoroutine(CRFading());
    }

    /// <summary>Called by the player when its item query finds this item.</summary>
    public void HandleHitPlayer()
    {
        StopCoroutine(cRFading);
        SceneSingletons.Ingame(engine)?.UpdateCollectedItem();
        var p = transform.position;
        SceneSingletons.Effects(engine)?.PlayCollectableItemEffect(new Vec2(p.x, p.y));
        gameObject.SetActive(false);
    }

    private IEnumerator CRFading()
    {
        yield return null;
        var start = itemCircleRender.color;
        var end = start.WithAlpha(0f);
        if (!gameObject.activeInHierarchy)
        {
            yield break;
        }
        while (true)
        {
            var t = 0f;
            while (t < FadingTime)
            {
                t += Time.deltaTime;
                itemCircleRender.color = Blend(start, end, t);
                yield return null;
            }
            t = 0f;
            while (t < FadingTime)
            {
                t += Time.deltaTime;
                itemCircleRender.color = Blend(end, start, t);
                yield return null;
            }
            if (!gameObject.activeInHierarchy)
            {
                yield break;
            }
        }
    }

    private static ColorRGBA Blend(ColorRGBA from, ColorRGBA to, float t)
    {
        var f = MathF.Min(t / FadingTime, 1f);
        return new ColorRGBA(from.r + (to.r - from.r) * f, from.g + (to.g - from.g) * f, from.b + (to.b - from.b) * f, from.a + (to.a - from.a) * f);
    }
}
