/// <summary>
/// The living background: a canvas behind the world with the six pictures stacked (picture 5 on top), one
/// fade tween per picture, and the drifting particles. Built once per run and kept across scene loads.
/// </summary>
public static class BackgroundContent
{
    /// <summary>Seconds a picture stays whole before it starts to fade, and seconds the fade takes.</summary>
    public const float HoldSeconds = 5f;

    public const float FadeSeconds = 2.5f;

    /// <summary>Behind every other canvas that draws behind the world.</summary>
    public const int CanvasSortingOrder = -100;

    /// <summary>Under every sprite of every scene.</summary>
    public const int ParticleSortingOrder = -1000;

    /// <summary>The background of this run: the one already built, or a new one.</summary>
    public static BackGroundViewHandler Build(Engine engine)
    {
        if (BackGroundViewHandler.RegisteredFor(engine) is { } existing)
        {
            return existing;
        }
        var root = engine.CreateObject("BackGroundView");
        var canvas = root.AddComponent(new Canvas { drawBehindWorld = true, sortingOrder = CanvasSortingOrder });
        var stack = UiKit.Fill(engine, root, "Pictures").gameObject;
        var particles = BuildParticles(engine, root);
        var handler = new BackGroundViewHandler
        {
            canvas = canvas,
            particles = particles,
            colors = (ColorRGBA[])BackgroundPictures.ParticleColors.Clone(),
        };
        var images = new Image[BackGroundViewHandler.PictureCount];
        for (var k = 0; k < images.Length; k++)
        {
            images[k] = BuildPicture(engine, stack, k, handler);
        }
        handler.backgroundImages = images;
        root.AddComponent(handler);
        root.AddComponent(new BackgroundParticlesController { background = handler });
        return handler;
    }

    private static Image BuildPicture(Engine engine, GameObject stack, int k, BackGroundViewHandler handler)
    {
        var go = UiKit.Fill(engine, stack, "Image" + k).gameObject;
        var sprite = new Sprite("background_" + k, Vec2.one, new ShapePart { kind = ShapeKind.Texture, texture = BackgroundPictures.Picture(k) });
        var image = go.AddComponent(new Image { sprite = sprite });
        go.AddComponent(new Tween
        {
            id = BackGroundViewHandler.TweenId(k),
            kind = TweenKind.Fade,
            fromValue = 1f,
            toValue = 0f,
            delay = HoldSeconds,
            duration = FadeSeconds,
            ease = Ease.InOutSine,
            playOnEnable = false,
            onComplete = k switch
            {
                0 => handler.RunImage0,
                1 => handler.RunImage1,
                2 => handler.RunImage2,
                3 => handler.RunImage3,
                4 => handler.RunImage4,
                _ => handler.RunImage5,
            },
        });
        return image;
    }

    private static ParticleEmitter BuildParticles(Engine engine, GameObject root) =>
        engine.CreateObject("BackgroundParticles", root).AddComponent(new ParticleEmitter
        {
            rate = 4f,
            burst = 0,
            maxParticles = 40,
            startLifetime = 7f,
            startSpeed = 0.35f,
            startSize = 0.3f,
            gravity = -0.12f,
            radius = 9f,
            spread = 180f,
            sortingOrder = ParticleSortingOrder,
            playOnEnable = true,
        });
}
