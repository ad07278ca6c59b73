/// <summary>
/// The living background: six full-screen pictures stacked on a canvas behind the world, each faded out in
/// turn by its tween ("Image5" down to "Image0") to uncover the next, with drifting particles tinted to match.
/// One per run: the first is kept across scene loads and a later copy removes itself as it is created.
/// </summary>
public sealed class BackGroundViewHandler : Component
{
    public const int PictureCount = 6;

    public Image[] backgroundImages = [];
    public ColorRGBA[] colors = [];
    public ParticleEmitter? particles;
    public ColorRGBA color = ColorRGBA.white;
    public Canvas? canvas;

    private ParticleEmitter? particleMain;

    /// <summary>The registered background; null until the first one is created.</summary>
    public static BackGroundViewHandler Instance => SceneSingletons.Current<BackGroundViewHandler>()!;

    /// <summary>The background registered for this engine, or null.</summary>
    public static BackGroundViewHandler? RegisteredFor(Engine engine) => SceneSingletons.Of<BackGroundViewHandler>(engine);

    protected override void Awake()
    {
        if (RegisteredFor(engine) is { } registered && registered != this)
        {
            engine.Destroy(gameObject);
            return;
        }
        engine.Registry.Set(this);
        gameObject.DontDestroyOnLoad();
    }

    protected override void Start()
    {
        particleMain = particles;
        PointCanvasAt(Camera.Main(engine));
        color = ColorRGBA.white;
        engine.Tweens.Restart("Image5");
        changeParticleColors(5);
    }

    protected override void OnDestroy()
    {
        engine.Registry.Clear(this);
    }

    // Only what shows is drawn: the pictures from the top of the stack down to the first opaque one. The
    // others lie wholly under it, and each full-screen picture costs a software renderer a good part of a frame.
    protected override void LateUpdate()
    {
        if (backgroundImages.Length == 0 || backgroundImages[0].transform.parent is not { } stack)
        {
            return;
        }
        var covered = false;
        for (var i = stack.childCount - 1; i >= 0; i--)
        {
            if (stack.GetChild(i).gameObject.GetComponent<Image>() is not { } picture)
            {
                continue;
            }
            picture.enabled = !covered;
            covered |= picture.color.a >= 1f;
        }
    }

    /// <summary>Shows the background for the scene's camera (the scenes call it as they start).</summary>
    public void PointCanvasAt(Camera? camera)
    {
        if (canvas is not null)
        {
            canvas.worldCamera = camera;
        }
    }

    /// <summary>The particles take the colour that goes with picture <paramref name="colorNumber"/>.</summary>
    public void changeParticleColors(int colorNumber)
    {
        var emitter = particleMain ?? particles;
        if (emitter is null || colorNumber < 0 || colorNumber >= colors.Length)
        {
            return;
        }
        emitter.startColor = colors[colorNumber];
    }

    public void RunImage5() => RunImage(5);

    public void RunImage4() => RunImage(4);

    public void RunImage3() => RunImage(3);

    public void RunImage2() => RunImage(2);

    public void RunImage1() => RunImage(1);

    public void RunImage0() => RunImage(0);

    // Picture k has faded out over the one below it: it goes under the whole stack again, whole, and the
    // next picture (k - 1, or 5 after 0) starts fading.
    private void RunImage(int k)
    {
        if (k >= backgroundImages.Length)
        {
            return;
        }
        var next = k == 0 ? PictureCount - 1 : k - 1;
        var picture = backgroundImages[k];
        SendToBottom(picture.transform);
        engine.Tweens.Restart(TweenId(next));
        changeParticleColors(next);
        picture.color = color;
    }

    /// <summary>The identifier of the tween that animates picture <paramref name="k"/>.</summary>
    public static string TweenId(int k) => k switch
    {
        0 => "Image0",
        1 => "Image1",
        2 => "Image2",
        3 => "Image3",
        4 => "Image4",
        _ => "Image5",
    };

    // The first sibling is drawn first, under the others. Every other sibling moves last in its turn,
    // which leaves this one first and keeps the order of the rest.
    private static void SendToBottom(Transform picture)
    {
        if (picture.parent is not { } stack)
        {
            return;
        }
        var count = stack.childCount;
        var index = 0;
        for (var n = 0; n < count; n++)
        {
            var child = stack.GetChild(index);
            if (child == picture)
            {
                index++;
                continue;
            }
            child.SetAsLastSibling();
        }
    }
}
