using Tarnix;

/// <summary>
/// A lost life felt on screen: the picture shakes and a pale flash covers the course for a moment. Both are
/// drawing only (the camera's <see cref="Camera.drawOffset"/> and a sprite over the course), so where the camera
/// stands, and where a tap lands, never changes. With reduced motion on, neither happens.
/// </summary>
public sealed class HitFeedbackHandler : Component
{
    public const float ShakeSeconds = 0.35f;
    public const float FlashSeconds = 0.25f;

    /// <summary>World units the picture moves at most, at the start of a shake.</summary>
    public float shakeAmount = 0.22f;

    public float flashAlpha = 0.4f;
    public Camera? shaken;
    public SpriteRenderer? flash;

    private Action<PlayerState>? onPlayerStateChanged;
    private float shakeLeft;
    private float flashLeft;

    /// <summary>Whether the picture is moved by a shake in this frame.</summary>
    public bool isShaking => shakeLeft > 0f;

    /// <summary>Whether the flash shows in this frame.</summary>
    public bool isFlashing => flash is { enabled: true } && flashLeft > 0f;

    protected override void OnEnable()
    {
        onPlayerStateChanged ??= OnPlayerStateChanged;
        PlayerController.PlayerStateChanged += onPlayerStateChanged;
    }

    protected override void OnDisable()
    {
        if (onPlayerStateChanged is not null)
        {
            PlayerController.PlayerStateChanged -= onPlayerStateChanged;
        }
        StopAll();
    }

    /// <summary>Shakes and flashes, unless motion is reduced.</summary>
    public void Play()
    {
        if (new AssistSettings(Store).ReducedMotion)
        {
            StopAll();
            return;
        }
        shakeLeft = ShakeSeconds;
        flashLeft = FlashSeconds;
        if (flash is not null)
        {
            flash.enabled = true;
        }
    }

    // After the camera has followed, so the shake rides on the frame's own view.
    protected override void LateUpdate()
    {
        var dt = Time.deltaTime;
        if (shakeLeft > 0f)
        {
            shakeLeft = MathF.Max(0f, shakeLeft - dt);
            var fade = shakeLeft / ShakeSeconds;
            var t = ShakeSeconds - shakeLeft;
            var a = shakeAmount * fade;
            SetOffset(new Vec2(a * (float)SimMath.Sin(t * 83f), a * 0.6f * (float)SimMath.Sin((t * 61f) + 1.3f)));
        }
        else
        {
            SetOffset(Vec2.zero);
        }
        if (flash is not null && flash.enabled)
        {
            flashLeft = MathF.Max(0f, flashLeft - dt);
            flash.color = ColorRGBA.white.WithAlpha(flashAlpha * (flashLeft / FlashSeconds));
            if (flashLeft <= 0f)
            {
                flash.enabled = false;
            }
        }
    }

    private void OnPlayerStateChanged(PlayerState state)
    {
        if (state == PlayerState.Player_Died)
        {
            Play();
        }
    }

    private void SetOffset(Vec2 offset)
    {
        if (shaken is not null)
        {
            shaken.drawOffset = offset;
        }
    }

    private void StopAll()
    {
        shakeLeft = 0f;
        flashLeft = 0f;
        SetOffset(Vec2.zero);
        if (flash is not null)
        {
            flash.enabled = false;
        }
    }
}
