/// <summary>The hit, collect and blast effects, and the per-scene objects that play them.</summary>
public static class EffectsContent
{
    /// <summary>Effects draw over the course and the player.</summary>
    public const int SortingOrder = 60;

    /// <summary>
    /// Each template pairs a name with a builder that is handed its engine when called, so these
    /// static fields hold no engine or scene object of their own. The builders must stay free of
    /// such state too, as the same three templates serve whichever engine asks.
    /// </summary>
    public static readonly Template ObstacleEffect = new("ObstacleEffect", BuildObstacleEffect);
    public static readonly Template CollectableItemEffect = new("CollectableItemEffect", BuildCollectEffect);
    /// <summary>
    /// Goes to `BlastPlarticles`, not to the `EffectManager` that takes the two templates above.
    /// </summary>
    public static readonly Template BlastBurst = new("BlastBurst", BuildBlastBurst);

    /// <summary>The effect pools of an in-game scene.</summary>
    public static EffectManager BuildEffectManager(Engine engine) =>
        engine.CreateObject("EffectManager").AddComponent(new EffectManager
        {
            obstacleEffectTemplate = ObstacleEffect,
            collectableItemEffectTemplate = CollectableItemEffect,
        });

    /// <summary>The blast bursts the player controller shows (its <c>blastParitcles</c>).</summary>
    public static BlastPlarticles BuildBlastParticles(Engine engine) =>
        engine.CreateObject("BlastParticles").AddComponent(new BlastPlarticles { blast = BlastBurst });

    /// <summary>The shake and flash of a lost life, on <paramref name="camera"/>: the flash rides along as its child.</summary>
    public static HitFeedbackHandler BuildHitFeedback(Engine engine, Camera camera)
    {
        var go = engine.CreateObject("HitFlash", camera.gameObject);
        // Local z 10 cancels the camera's own z of -10 (`GameplayContent.CameraPosition`), which
        // puts the flash at z = 0, the plane of the course. Move the camera in depth and this
        // offset has to follow.
        go.transform.localPosition = new Vec3(0f, 0f, 10f);
        // Far wider and taller than any view, so a shaken picture never shows its edge.
        var flash = go.AddComponent(new SpriteRenderer
        {
            sprite = new Sprite("hit_flash", new Vec2(40f, 40f), new ShapePart { kind = ShapeKind.Rectangle, size = new Vec2(40f, 40f) }),
            color = ColorRGBA.white.WithAlpha(0f),
            sortingOrder = FlashSortingOrder,
        });
        // Hidden twice over, by alpha 0 and by the disabled renderer: both must change before a
        // flash shows. The object itself stays active, since the handler added below lives on it.
        flash.enabled = false;
        return go.AddComponent(new HitFeedbackHandler { shaken = camera, flash = flash });
    }

    /// <summary>Over the course, the player and the effects; under the screens.</summary>
    private const int FlashSortingOrder = SortingOrder + 20;

    private static GameObject BuildObstacleEffect(Engine engine)
    {
        var go = engine.CreateObject("ObstacleEffect");
        // The sprite's declared size repeats the 2.4 of its largest part, the ring; change the two
        // together.
        var ring = go.AddComponent(new SpriteRenderer
        {
            sprite = new Sprite("hit_ring", new Vec2(2.4f, 2.4f),
                new ShapePart { kind = ShapeKind.Ring, size = new Vec2(2.4f, 2.4f), thickness = 0.22f },
                new ShapePart { kind = ShapeKind.Circle, size = new Vec2(1.1f, 1.1f), color = new ColorRGBA(1f, 1f, 1f, 0.35f) }),
            sortingOrder = SortingOrder,
        });
        // One order above the ring, so the dots draw over it. At speed 6 for 0.45 s a dot covers
        // about 2.7 units before gravity, well past the ring's radius of 1.2.
        var dots = engine.CreateObject("DotExplode", go).AddComponent(new ParticleEmitter
        {
            burst = 18,
            startLifetime = 0.45f,
            startSpeed = 6f,
            startSize = 0.3f,
            gravity = 4f,
            sortingOrder = SortingOrder + 1,
        });
        // Added last because it needs both the ring and the child's emitter, already built.
        go.AddComponent(new ObstacleEffectController { spriteDrawer = ring, dotExplodeParticle = dots });
        return go;
    }

    private static GameObject BuildCollectEffect(Engine engine)
    {
        var go = engine.CreateObject("CollectableItemEffect");
        // The diamond is 1.1 wide and 1.4 high, so its upper and lower tips, at 0.7 from the
        // middle, just reach the outer edge of the ring (1.4 / 2).
        var glow = go.AddComponent(new SpriteRenderer
        {
            sprite = new Sprite("collect_glow", new Vec2(1.4f, 1.4f),
                new ShapePart { kind = ShapeKind.Polygon, color = new ColorRGBA(0.55f, 0.95f, 1f, 0.9f), points = [new(0f, 0.7f), new(0.55f, 0f), new(0f, -0.7f), new(-0.55f, 0f)] },
                new ShapePart { kind = ShapeKind.Ring, size = new Vec2(1.4f, 1.4f), thickness = 0.12f, color = new ColorRGBA(1f, 1f, 1f, 0.8f) }),
            sortingOrder = SortingOrder,
        });
        var dots = engine.CreateObject("WhiteDotExplode", go).AddComponent(new ParticleEmitter
        {
            burst = 14,
            startLifetime = 0.4f,
            startSpeed = 4.5f,
            startSize = 0.22f,
            startColor = ColorRGBA.white,
            sortingOrder = SortingOrder + 1,
        });
        go.AddComponent(new CollectableItemEffectController { spriteDrawer = glow, whiteDotExplodeParticle = dots });
        return go;
    }

    private static GameObject BuildBlastBurst(Engine engine)
    {
        var go = engine.CreateObject("BlastBurst");
        // The emitter sits on the root itself, with no sprite beside it. The cap of 32 leaves room
        // for the whole burst of 28; raise the burst past it and the cap must grow too. Order 62
        // is above the other effects (60 and 61) and below the hit flash (80).
        var sparks = go.AddComponent(new ParticleEmitter
        {
            burst = 28,
            maxParticles = 32,
            startLifetime = 0.6f,
            startSpeed = 8f,
            startSize = 0.35f,
            gravity = 6f,
            startColor = new ColorRGBA(1f, 0.45f, 0.12f, 1f),
            shape = ShapeKind.Rectangle,
            sortingOrder = SortingOrder + 2,
        });
        // 0.1 s longer than the sparks' 0.6 s, so a burst that ends on this lifetime has no spark
        // left to cut short. Lengthen `startLifetime` and this needs to grow with it.
        go.AddComponent(new BlastBurstController { sparks = sparks, lifetime = 0.7f });
        return go;
    }
}
