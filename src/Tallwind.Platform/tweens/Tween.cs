namespace Tallwind.Platform;

public enum TweenKind
{
    /// <summary>The anchored position of a UI rectangle, or the local position of any other object.</summary>
    Move,

    /// <summary>The local scale.</summary>
    Scale,

    /// <summary>The alpha of an image, a text label or a sprite.</summary>
    Fade,

    /// <summary>The whole colour of an image, a text label or a sprite.</summary>
    Color,

    /// <summary>The z angle in degrees.</summary>
    Rotate,
}

public enum TweenLoop
{
    Once,
    Loop,

    /// <summary>There and back again; one cycle is both legs.</summary>
    PingPong,
}

/// <summary>
/// A small animation of one property of an object, part of the scene's content. It is found by its
/// <see cref="id"/> (<c>engine.Tweens.Restart(id)</c>) and advances by the engine clock in its per-frame
/// step, counted in whole engine ticks so a tween of one second ends after exactly sixty frames of 1/60 s.
/// A tween started during a frame begins to move in the next.
/// </summary>
public sealed class Tween : Component
{
    private string key = "";
    private bool registered;
    private bool everStarted;
    private long elapsedTicks;
    private long lastTicks;

    public string id
    {
        get => key;
        set
        {
            var next = value ?? "";
            if (registered && next != key)
            {
                engine.Tweens.Rekey(this, key, next);
            }
            key = next;
        }
    }

    public TweenKind kind { get; set; } = TweenKind.Move;

    /// <summary>The animated object; its own object when unset.</summary>
    public GameObject? target { get; set; }

    /// <summary>Move and Scale values (Move uses x and y on UI rectangles).</summary>
    public Vec3 fromVector { get; set; }
    public Vec3 toVector { get; set; }

    /// <summary>Fade alpha and Rotate angle values.</summary>
    public float fromValue { get; set; }
    public float toValue { get; set; }

    public ColorRGBA fromColor { get; set; } = ColorRGBA.white;
    public ColorRGBA toColor { get; set; } = ColorRGBA.white;

    /// <summary>Seconds of one leg.</summary>
    public float duration { get; set; } = 1f;

    /// <summary>Seconds before the first leg, waited again on every restart.</summary>
    public float delay { get; set; }

    public Ease ease { get; set; } = Ease.Linear;

    /// <summary>A curve of the caller's own, used instead of <see cref="ease"/> when set.</summary>
    public Func<float, float>? easeFunction { get; set; }

    public TweenLoop loop { get; set; } = TweenLoop.Once;

    /// <summary>Cycles played by Loop and PingPong; 0 or less plays for ever.</summary>
    public int loopCount { get; set; }

    public bool playOnEnable { get; set; } = true;

    /// <summary>Takes the start value from the object when the tween starts, instead of the from values.</summary>
    public bool startFromCurrent { get; set; }

    /// <summary>Shows the start value as soon as the tween starts, also during its delay.</summary>
    public bool applyFromOnStart { get; set; } = true;

    /// <summary>Runs on real time, unaffected by the time scale (menus shown while play is paused).</summary>
    public bool ignoreTimeScale { get; set; }

    /// <summary>Called once when the tween reaches its end; never for one that loops for ever.</summary>
    public Action? onComplete { get; set; }

    public bool isPlaying { get; private set; }
    public bool isComplete { get; private set; }

    /// <summary>Seconds since the tween started, its delay included.</summary>
    public float elapsed => (float)((double)elapsedTicks / Time.TicksPerSecond);

    protected override void Awake()
    {
        engine.Tweens.Register(this);
        registered = true;
    }

    protected override void OnEnable()
    {
        lastTicks = Now;
        if (playOnEnable)
        {
            Restart();
        }
    }

    protected internal override void Update()
    {
        if (!isPlaying)
        {
            return;
        }
        var now = Now;
        elapsedTicks += now - lastTicks;
        lastTicks = now;
        Evaluate();
    }

    protected override void OnDestroy()
    {
        if (registered)
        {
            engine.Tweens.Unregister(this);
            registered = false;
        }
    }

    /// <summary>Starts again from the beginning, delay included.</summary>
    public void Restart()
    {
        everStarted = true;
        isPlaying = true;
        isComplete = false;
        elapsedTicks = 0;
        lastTicks = Now;
        if (startFromCurrent)
        {
            TakeCurrentAsStart();
        }
        if (applyFromOnStart)
        {
            Apply(0f);
        }
    }

    /// <summary>Resumes a stopped tween where it stopped; one that never ran or has ended starts again.</summary>
    public void Play()
    {
        if (isPlaying)
        {
            return;
        }
        if (!everStarted || isComplete)
        {
            Restart();
            return;
        }
        isPlaying = true;
        lastTicks = Now;
    }

    /// <summary>Holds the tween where it is, without completing it.</summary>
    public void Stop() => isPlaying = false;

    private long Now => ignoreTimeScale ? Time.realTicks : Time.ticks;

    private void Evaluate()
    {
        var t = elapsedTicks - Time.ToTicks(delay);
        if (t < 0)
        {
            return;
        }
        var leg = Time.ToTicks(duration);
        if (leg <= 0)
        {
            Finish();
            return;
        }
        var cycle = loop == TweenLoop.PingPong ? 2 * leg : leg;
        if (loop == TweenLoop.Once || loopCount > 0)
        {
            var cycles = loop == TweenLoop.Once ? 1 : loopCount;
            if (t >= cycles * cycle)
            {
                Finish();
                return;
            }
        }
        var phase = t % cycle;
        var p = phase <= leg ? (double)phase / leg : (double)(cycle - phase) / leg;
        Apply((float)p);
    }

    private void Finish()
    {
        Apply(loop == TweenLoop.PingPong ? 0f : 1f);
        isPlaying = false;
        isComplete = true;
        try
        {
            onComplete?.Invoke();
        }
        catch (Exception e)
        {
            engine.Log.Error($"Tween '{key}' on '{gameObject.name}': completion failed: {e}");
        }
    }

    private void Apply(float p)
    {
        var go = target ?? gameObject;
        if (go.isDestroyed)
        {
            isPlaying = false;
            return;
        }
        var k = easeFunction is { } f ? f(p) : Easing.Evaluate(ease, p);
        switch (kind)
        {
            case TweenKind.Move:
                {
                    var v = Vec3.LerpUnclamped(fromVector, toVector, k);
                    if (go.GetComponent<RectTransform>() is { } rt)
                    {
                        rt.anchoredPosition = new Vec2(v.x, v.y);
                    }
                    else
                    {
                        go.transform.localPosition = v;
                    }
                    break;
                }
            case TweenKind.Scale:
                go.transform.localScale = Vec3.LerpUnclamped(fromVector, toVector, k);
                break;
            case TweenKind.Rotate:
                {
                    var e = go.transform.localEulerAngles;
                    go.transform.localEulerAngles = new Vec3(e.x, e.y, fromValue + (toValue - fromValue) * k);
                    break;
                }
            case TweenKind.Fade:
                SetColor(go, GetColor(go).WithAlpha(fromValue + (toValue - fromValue) * k));
                break;
            case TweenKind.Color:
                SetColor(go, LerpUnclamped(fromColor, toColor, k));
                break;
        }
    }

    private void TakeCurrentAsStart()
    {
        var go = target ?? gameObject;
        switch (kind)
        {
            case TweenKind.Move:
                fromVector = go.GetComponent<RectTransform>() is { } rt ? new Vec3(rt.anchoredPosition.x, rt.anchoredPosition.y, 0f) : go.transform.localPosition;
                break;
            case TweenKind.Scale:
                fromVector = go.transform.localScale;
                break;
            case TweenKind.Rotate:
                fromValue = go.transform.localEulerAngles.z;
                break;
            case TweenKind.Fade:
                fromValue = GetColor(go).a;
                break;
            case TweenKind.Color:
                fromColor = GetColor(go);
                break;
        }
    }

    private static ColorRGBA GetColor(GameObject go)
    {
        if (go.GetComponent<Graphic>() is { } g)
        {
            return g.color;
        }
        return go.GetComponent<SpriteRenderer>() is { } s ? s.color : ColorRGBA.white;
    }

    private static void SetColor(GameObject go, ColorRGBA c)
    {
        if (go.GetComponent<Graphic>() is { } g)
        {
            g.color = c;
        }
        else if (go.GetComponent<SpriteRenderer>() is { } s)
        {
            s.color = c;
        }
    }

    private static ColorRGBA LerpUnclamped(ColorRGBA a, ColorRGBA b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}
