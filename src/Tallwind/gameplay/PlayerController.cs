using System.Collections;
using Tarnix;

/// <summary>
/// The player's object. While alive, every frame turns a tap into a jump towards the tapped side and then
/// asks, around its own position, whether it touches an item, an obstacle, the finish line or the start
/// line. It keeps the running life count, puts the player back at the bottom after a lost life, and tells
/// the play state machine when the level is completed or the last life is gone.
/// </summary>
public sealed class PlayerController : Component
{
    private const float ResetWait = 1.0f;
    private const float PauseAtFinish = 0.2f;

    /// <summary>The registered player of the running in-game scene; null outside it.</summary>
    public static PlayerController Instance => SceneSingletons.Current<PlayerController>()!;

    /// <summary>
    /// Raised with the new player state whenever it changes; with no handler it does nothing. Handlers belong to the
    /// world that adds them, and hear only that world's player.
    /// </summary>
    public static event Action<PlayerState> PlayerStateChanged
    {
        add => SceneSingletons.CurrentWorld(nameof(PlayerStateChanged)).Registry.GetOrAdd<StateBroadcast>().handlers += value;
        remove => SceneSingletons.CurrentWorld(nameof(PlayerStateChanged)).Registry.GetOrAdd<StateBroadcast>().handlers -= value;
    }

    public BlastPlarticles? blastParitcles;
    public float jumpingTime = 1.0f;
    public float maxJumpingXAmount = 8.0f;
    public float jumpingHeight = 5.0f;
    public float fallDownVelocity = -25.0f;
    public SpriteRenderer spriteDrawer = null!;
    public ParticleEmitter? trailsEffect;
    public int collectableItemLayer;
    public int obstacleLayer;
    public int finishLineLayer;
    public int StartLineLayer;
    public Coroutine? cRJumping;
    public float currentJumpVelocity;
    public int numberOfLifes;
    public bool isFlipped;

    /// <summary>The last frame whose per-frame step ran, and the last one in which a press became a jump, with the world x it aimed at.</summary>
    public long lastStepFrame { get; private set; } = -1;

    public long lastTapFrame { get; private set; } = -1;
    public float lastTapX { get; private set; }

    private bool tapQueued;
    private float queuedTapX;

    private PlayerState playerState = PlayerState.Player_Prepare;
    private readonly WaitForSeconds waitReset = new(ResetWait);
    private readonly WaitForSeconds waitPause = new(PauseAtFinish);
    private Action<IngameState>? onGameStateChanged;

    public PlayerState PlayerState
    {
        get => playerState;
        private set
        {
            if (playerState == value)
            {
                return;
            }
            playerState = value;
            engine.Registry.Get<StateBroadcast>()?.handlers?.Invoke(value);
        }
    }

    protected override void Awake()
    {
        if (SceneSingletons.Of<PlayerController>(engine) is { } earlier && earlier != this)
        {
            engine.Destroy(earlier.gameObject);
        }
        engine.Registry.Set(this);
    }

    protected override void OnEnable()
    {
        onGameStateChanged ??= GameManager_GameStateChanged;
        IngameManager.GameStateChanged += onGameStateChanged;
    }

    protected override void OnDisable()
    {
        if (onGameStateChanged is not null)
        {
            IngameManager.GameStateChanged -= onGameStateChanged;
        }
    }

    protected override void OnDestroy()
    {
        engine.Registry.Clear(this);
    }

    // Runs before the play state machine's start-up (the scene adds the player first): the start-up's
    // Ingame_Playing makes the player alive, and this step must not undo that.
    protected override void Start()
    {
        PlayerState = PlayerState.Player_Prepare;
        var characters = SceneSingletons.Services(engine)?.characterContainer;
        if (characters is not null)
        {
            var list = characters.CharacterInforControllers;
            var index = characters.SelectedCharacterIndex;
            if ((uint)index < (uint)list.Length)
            {
                spriteDrawer.sprite = list[index].CharacterSprite;
            }
        }
        currentJumpVelocity = jumpingHeight;
        setSize();
    }

    protected override void Update()
    {
        lastStepFrame = Time.frameCount;
        if (playerState != PlayerState.Player_Living)
        {
            tapQueued = false;
            return;
        }

        if (Input.GetMouseButtonDown(0) || tapQueued)
        {
            Tap();
        }

        QueryItem();
        // Once a life is lost in a frame the remaining queries of that frame are skipped, so the count
        // never goes below zero and the attempt ends once.
        if (QueryObstacle())
        {
            return;
        }
        QueryFinishLine();
        QueryStartLine();
    }

    public void PlayerLiving()
    {
        PlayerState = PlayerState.Player_Living;
        if (SceneSingletons.Ingame(engine) is { IsRevived: true })
        {
            ShowBody(true);
            transform.position = Vec3.zero;
        }
    }

    public void PlayerDied()
    {
        PlayerState = PlayerState.Player_Died;
        TakeScreenshot();
        spriteDrawer.enabled = false;
        trailsEffect?.gameObject.SetActive(false);
        StopJump();
    }

    public void PlayerCompletedLevel()
    {
        PlayerState = PlayerState.Player_CompletedLevel;
        PlaySound(SceneSingletons.Sound(engine)?.completedLevel);
        TakeScreenshot();
    }

    // The screenshot the player shares is of their own play; a watched replay or practice leaves the last one in place.
    private void TakeScreenshot()
    {
        if (SceneSingletons.Ingame(engine) is not ({ IsWatchingReplay: true } or { IsPractice: true }))
        {
            SceneSingletons.Services(engine)?.shareManager?.CreateScreenshot();
        }
    }

    public void GameManager_GameStateChanged(IngameState state)
    {
        switch (state)
        {
            case IngameState.Ingame_CompletedLevel:
                PlayerCompletedLevel();
                break;
            case IngameState.Ingame_Playing:
                PlayerLiving();
                break;
        }
    }

    public void SetNumberOfLifes(int lives) => numberOfLifes = lives;

    public void ChangeColor(ColorRGBA color) => spriteDrawer.color = color;

    /// <summary>
    /// Shrinks the player by the stored size bonus, in percent of its scale; a watched replay takes the size
    /// its taps were played with instead.
    /// </summary>
    public void setSize()
    {
        var reduction = new PlayerProfile(Store).SizeReduction;
        if (IReplayDriver.Playing(engine) is { } replay)
        {
            if (replay.sizeReduction == 0f)
            {
                return;
            }
            reduction = replay.sizeReduction;
        }
        var s = transform.localScale.x + reduction / -100f;
        transform.localScale = new Vec3(s, s, s);
    }

    /// <summary>After the finish line turned the player away: alive again 0.2 s later, without a broadcast.</summary>
    public IEnumerator ChangePlayerState()
    {
        yield return waitPause;
        playerState = PlayerState.Player_Living;
    }

    /// <summary>
    /// A tap in this frame's step aimed at world x <paramref name="worldX"/>, as a press the camera turned into that x:
    /// an attempt's own taps played again, whatever size the view has now.
    /// </summary>
    public void TapAt(float worldX)
    {
        tapQueued = true;
        queuedTapX = worldX;
    }

    private void Tap()
    {
        StopJump();
        var camera = Camera.Main(engine);
        var x = transform.position.x;
        var targetX = tapQueued ? queuedTapX : camera is null ? x : camera.ScreenToWorldPoint(Input.mousePosition).x;
        tapQueued = false;
        lastTapFrame = Time.frameCount;
        lastTapX = targetX;
        if (MathF.Abs(x - targetX) > maxJumpingXAmount)
        {
            targetX = targetX > x ? x + maxJumpingXAmount : x - maxJumpingXAmount;
        }
        isFlipped = false;
        cRJumping = StartCoroutine(CRJumping(targetX));
    }

    // Each query's radius is a quarter of the sprite's drawn width, re-read before each query, since a
    // scale change between them (a character bonus, a revive) must count at once.
    private Collider2D? Query(int layerMask)
    {
        var p = transform.position;
        var r = 0.5f * spriteDrawer.bounds.extents.x;
        return engine.Physics.OverlapCircle(new Vec2(p.x, p.y), r, layerMask);
    }

    private void QueryItem() =>
        Query(collectableItemLayer)?.gameObject.GetComponent<CollectableItemController>()?.HandleHitPlayer();

    /// <summary>True when the obstacle cost a life.</summary>
    private bool QueryObstacle()
    {
        if (Query(obstacleLayer) is not { } hit)
        {
            return false;
        }
        switch (ActivePowerUp.In(engine))
        {
            case PowerUpType.SHIELD:
                return false;
            case PowerUpType.BLAST:
                hit.gameObject.SetActive(false);
                blastParitcles?.setparticlePosition(transform.position);
                return false;
            default:
                var p = transform.position;
                var tint = hit.gameObject.GetComponent<SpriteRenderer>()?.color ?? ColorRGBA.white;
                SceneSingletons.Effects(engine)?.PlayObstacleEffect(new Vec2(p.x, p.y), tint);
                LoseLife();
                return true;
        }
    }

    private void QueryFinishLine()
    {
        if (Query(finishLineLayer) is not { } hit || SceneSingletons.Ingame(engine) is not { } manager)
        {
            return;
        }
        if (manager.totalCollectableItem == manager.collectedItem)
        {
            hit.gameObject.GetComponent<FinishLineController>()?.OnHitPlayer();
            PlayerCompletedLevel();
            manager.CompletedLevel();
            return;
        }
        StopJump();
        StartCoroutine(ChangePlayerState());
        playerState = PlayerState.Player_Prepare;
        var p = transform.position;
        var below = new Vec3(p.x, p.y - 30f, 0f);
        transform.position = Vec3.LerpUnclamped(new Vec3(p.x, p.y, 0f), below, 0.2f);
        SceneSingletons.AttemptViews(engine)?.ShowNotification();
    }

    // A shield does not help here: falling back onto the start line always costs a life.
    private void QueryStartLine()
    {
        if (Query(StartLineLayer) is not null)
        {
            LoseLife();
        }
    }

    private void LoseLife()
    {
        if (PracticeHandler.Driving(engine, SceneSingletons.Ingame(engine)) is { } practice)
        {
            // Lives are not counted in practice: the player goes back to the last checkpoint.
            PlaySound(SceneSingletons.Sound(engine)?.hitObstacle);
            PlayerDied();
            practice.OnHit();
            return;
        }
        numberOfLifes = Math.Max(0, numberOfLifes - 1);
        var manager = SceneSingletons.Ingame(engine);
        if (manager is not null)
        {
            manager.collectSoundIndex = 0;
        }
        var sound = SceneSingletons.Services(engine)?.soundManager;
        if (numberOfLifes > 0)
        {
            PlaySound(sound?.hitObstacle);
            PlayerDied();
            SceneSingletons.AttemptViews(engine)?.RemoveOneLife();
            StartCoroutine(CRWaitAndResetPosition());
        }
        else
        {
            PlaySound(sound?.levelFailed);
            PlayerDied();
            manager?.HandlePlayerOutOfLives();
        }
    }

    /// <summary>
    /// One jump: an arc from where the player stands to <paramref name="targetXPos"/> at the same height,
    /// rising <see cref="jumpingHeight"/> at its middle, then a fall that speeds up until the next tap.
    /// Leaving the screen at a side edge brings the player back at the other edge.
    /// </summary>
    public IEnumerator CRJumping(float targetXPos)
    {
        var p = transform.position;
        var startPos = new Vec2(p.x, p.y);
        var endPos = new Vec2(targetXPos, startPos.y);
        var timeCount = 0f;
        var pointTemp = Vec2.zero;
        var heightTemp = 0f;
        float height;
        while (true)
        {
            ActivateTrail();
            height = MathF.Sin(timeCount * 3.1415927f) * jumpingHeight;
            var onArc = startPos + (endPos - startPos) * timeCount;
            transform.position = new Vec3(onArc.x, onArc.y + height, 0f);
            // A jumping time of 0 or less is the limit of a very short arc: it is over after its first point.
            timeCount = jumpingTime > 0f ? timeCount + Time.deltaTime / jumpingTime : float.PositiveInfinity;
            yield return null;
            // The arc is placed a step ahead of its clock: in frames where time stands still (the pause panel, an
            // ad) it waits, or the first frame after would touch things a frame early, unlike the same taps unpaused.
            while (Time.deltaTime <= 0f)
            {
                yield return null;
            }

            var here = Position2();
            if (height > heightTemp)
            {
                heightTemp = height;
                pointTemp = here;
            }
            if (playerState == PlayerState.Player_CompletedLevel && jumpingHeight - height <= 0.1f)
            {
                yield break;
            }
            if (!isFlipped && Camera.Main(engine) is { } camera)
            {
                var vx = camera.WorldToViewportPoint(transform.position).x;
                var shift = vx < -0.01f ? 1f : vx >= 1.01f ? -1f : 0f;
                if (shift != 0f)
                {
                    isFlipped = true;
                    trailsEffect?.gameObject.SetActive(false);
                    var edgeX = WorldXOfViewport(camera, shift > 0f ? 1f : 0f);
                    transform.position = new Vec3(edgeX, here.y, 0f);
                    pointTemp = new Vec2(edgeX, here.y);
                    var vs = camera.WorldToViewportPoint(new Vec3(startPos.x, startPos.y, 0f)).x;
                    var ve = camera.WorldToViewportPoint(new Vec3(endPos.x, endPos.y, 0f)).x;
                    startPos = new Vec2(WorldXOfViewport(camera, vs + shift), startPos.y);
                    endPos = new Vec2(WorldXOfViewport(camera, ve + shift), endPos.y);
                }
            }
            if (!(timeCount <= 1f))
            {
                break;
            }
        }

        if (playerState == PlayerState.Player_CompletedLevel)
        {
            yield break;
        }
        currentJumpVelocity = fallDownVelocity / 3f;
        // An arc that never rose (a jumping time of 0 or less, no height) has no apex to fall away
        // from; the origin it started with would pull the fall sideways, so it falls straight down.
        if (!(heightTemp > 0f) && !isFlipped)
        {
            pointTemp = Position2();
        }
        var toApex = pointTemp - Position2();
        var length = toApex.magnitude;
        var dirTemp = (length > 0f ? toApex / length : Vec2.zero) + new Vec2(0f, 0.5f);
        while (true)
        {
            ActivateTrail();
            var dt = Time.deltaTime;
            var s = currentJumpVelocity * dt + fallDownVelocity * dt * dt * 0.5f;
            var moved = Position2() + dirTemp * s;
            transform.position = new Vec3(moved.x, moved.y, 0f);
            yield return null;

            dt = Time.deltaTime;
            dirTemp += (new Vec2(0f, 1f) - dirTemp) * MathF.Min(2f * dt, 1f);
            if (currentJumpVelocity < fallDownVelocity)
            {
                currentJumpVelocity = fallDownVelocity;
            }
            else
            {
                currentJumpVelocity += fallDownVelocity * dt;
            }
            if (Camera.Main(engine) is { } camera)
            {
                var vx = camera.WorldToViewportPoint(transform.position).x;
                if (vx < -0.01f || vx >= 1.01f)
                {
                    trailsEffect?.gameObject.SetActive(false);
                    transform.position = new Vec3(WorldXOfViewport(camera, vx < -0.01f ? 1f : 0f), transform.position.y, 0f);
                }
            }
            if (playerState == PlayerState.Player_CompletedLevel)
            {
                yield break;
            }
        }
    }

    private IEnumerator CRWaitAndResetPosition()
    {
        yield return waitReset;
        transform.position = Vec3.zero;
        ShowBody(true);
        SceneSingletons.Ingame(engine)?.ReactiveAllCollectableItems();
        PlayerLiving();
    }

    private Vec2 Position2()
    {
        var p = transform.position;
        return new Vec2(p.x, p.y);
    }

    private static float WorldXOfViewport(Camera camera, float viewportX) => camera.ViewportToWorldPoint(new Vec3(viewportX, 0f, 0f)).x;

    private void ActivateTrail()
    {
        if (trailsEffect is not null && !trailsEffect.gameObject.activeSelf)
        {
            trailsEffect.gameObject.SetActive(true);
        }
    }

    private void ShowBody(bool shown)
    {
        spriteDrawer.enabled = shown;
        trailsEffect?.gameObject.SetActive(shown);
    }

    private void StopJump()
    {
        if (cRJumping is not null)
        {
            StopCoroutine(cRJumping);
            cRJumping = null;
        }
    }

    private void PlaySound(SoundClip? clip)
    {
        if (clip is not null)
        {
            SceneSingletons.Sound(engine)?.PlayOneSound(clip);
        }
    }

    private sealed class StateBroadcast
    {
        public Action<PlayerState>? handlers;
    }
}
