/// <summary>
/// Pools of the hit and collect effects of one in-game scene. An effect is free while its object is
/// inactive; the first free one in list order is reused, and a new one is made only when none is free.
/// </summary>
public sealed class EffectManager : Component
{
    public Template? collectableItemEffectTemplate;
    public Template? obstacleEffectTemplate;

    public readonly List<CollectableItemEffectController> listCollectableItemEffect = new();
    public readonly List<ObstacleEffectController> listObstacleEffect = new();

    /// <summary>The manager of the running in-game scene; the newest one wins.</summary>
    public static EffectManager Instance => SceneSingletons.Current<EffectManager>()!;

    protected override void Awake()
    {
        if (SceneSingletons.Of<EffectManager>(engine) is { } older && older != this)
        {
            engine.Destroy(older.gameObject);
        }
        engine.Registry.Set(this);
    }

    protected override void OnDestroy()
    {
        engine.Registry.Clear(this);
    }

    /// <summary>Plays the collect effect at a world point.</summary>
    public void PlayCollectableItemEffect(Vec2 pos)
    {
        var effect = FirstIdle(listCollectableItemEffect);
        if (effect is null)
        {
            if (collectableItemEffectTemplate is null)
            {
                return;
            }
            effect = MakeIdle<CollectableItemEffectController>(collectableItemEffectTemplate, pos);
            listCollectableItemEffect.Add(effect);
        }
        effect.transform.position = new Vec3(pos.x, pos.y, 0f);
        effect.gameObject.SetActive(true);
        effect.PlayEffect();
    }

    /// <summary>Plays the hit effect at a world point in the colour of the obstacle touched.</summary>
    public void PlayObstacleEffect(Vec2 pos, ColorRGBA obstacleColor)
    {
        var effect = FirstIdle(listObstacleEffect);
        if (effect is null)
        {
            if (obstacleEffectTemplate is null)
            {
                return;
            }
            effect = MakeIdle<ObstacleEffectController>(obstacleEffectTemplate, pos);
            listObstacleEffect.Add(effect);
        }
        effect.transform.position = new Vec3(pos.x, pos.y, 0f);
        effect.gameObject.SetActive(true);
        effect.PlayEffect(obstacleColor);
    }

    private static T? FirstIdle<T>(List<T> pool)
        where T : Component
    {
        for (var i = 0; i < pool.Count; i++)
        {
            if (!pool[i].gameObject.activeInHierarchy)
            {
                return pool[i];
            }
        }
        return null;
    }

    private T MakeIdle<T>(Template template, Vec2 pos)
        where T : Component
    {
        var go = template.Create(engine, new Vec3(pos.x, pos.y, 0f));
        go.SetActive(false);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{template.name}' has no {typeof(T).Name}.");
    }
}
