using Tarnix;

/// <summary>
/// Practice: a level played with checkpoints, apart from the player's progress. The player sets a checkpoint
/// (<see cref="SetCheckpoint"/>: the C key, the playing view's button) and every gem taken sets one; a hit brings the
/// attempt back to the last one as it stood at the end of that frame, and nothing is counted against the player.
/// Nothing of the course is copied: the attempt's inputs are kept by frame of the attempt (a frame in which the game's
/// clock ran), and going back builds the level afresh and plays them again, unseen and unheard, up to the checkpoint's
/// frame, behind a short fade; the same inputs on the same frames make the same course. The handler is made before
/// the attempt's scene, so each frame it runs ahead of the player; it lives across the attempt's reloads and ends
/// with any other scene.
/// </summary>
public sealed class PracticeHandler : Component
{
    /// <summary>Seconds of game time the view takes to go dark after a hit, and again to clear after going back.</summary>
    public const float FadeSeconds = 0.25f;

    /// <summary>Seconds the note of a new checkpoint stays.</summary>
    public const float NoteSeconds = 1f;

    // Frames the way back may run past the checkpoint's before it gives up: none should be needed.
    private const int SpareFrames = 600;

    // Room for some minutes of play before a log grows; it grows by doubling, never per frame.
    private const int TapCapacity = 4096;
    private const int MarkCapacity = 512;

    /// <summary>The level practised.</summary>
    public int level;

    /// <summary>Darkens the course while the attempt goes back; made by the in-game screen's content.</summary>
    public Image? cover;

    private int[] tapFrames = new int[TapCapacity];
    private float[] tapXs = new float[TapCapacity];
    private int tapCount;
    private int[] heldFrames = new int[MarkCapacity];
    private int heldCount;
    private int[] checkpointFrames = new int[MarkCapacity];
    private int checkpoints;

    private long countedFrame = -1;
    private bool checkpointAsked;
    private bool goingBack;
    private bool backAsked;
    private bool restoring;
    private bool catchingUp;
    private bool diverged;
    private int nextTap;
    private int nextHeld;
    private PlayerController? heldPlayer;
    private float fadeTime = -1f;
    private float noteTime = -1f;
    private Action? goBack;

    /// <summary>The attempt practised; an attempt still shown while the next is on its way is not.</summary>
    public IngameManager? driven { get; private set; }

    /// <summary>The attempt's frame under way, or the last one run: 0 is its first; -1 before it.</summary>
    public int attemptFrame { get; private set; } = -1;

    /// <summary>Checkpoints set on the way to where the attempt stands.</summary>
    public int checkpointCount => checkpoints;

    /// <summary>The attempt's frame the last checkpoint holds the end of; -1 without one (going back then starts the level again).</summary>
    public int lastCheckpoint => checkpoints > 0 ? checkpointFrames[checkpoints - 1] : -1;

    /// <summary>Whether the attempt is on its way back to a checkpoint: from the hit to the end of the replay.</summary>
    public bool isGoingBack => goingBack;

    /// <summary>Whether the unseen frames of the way back are running.</summary>
    public bool isCatchingUp => catchingUp;

    public static PracticeHandler? RegisteredFor(Engine engine) => SceneSingletons.Of<PracticeHandler>(engine);

    /// <summary>
    /// The checkpoint action, for any device's input to trigger: a checkpoint at the end of this frame when the attempt
    /// running is practice and one can be set now (<see cref="SetCheckpoint"/>).
    /// </summary>
    public static bool Checkpoint(Engine engine) => Driving(engine, SceneSingletons.Ingame(engine))?.SetCheckpoint() ?? false;

    /// <summary>The practice that plays <paramref name="attempt"/>, or null when it is no practice.</summary>
    public static PracticeHandler? Driving(Engine engine, IngameManager? attempt) =>
        attempt is not null && RegisteredFor(engine) is { } practice && practice.driven == attempt ? practice : null;

    /// <summary>
    /// Starts practising level <paramref name="level"/>: call just before the in-game scene is loaded, so this runs ahead
    /// of its player in every frame, and with no replay playing (<see cref="PracticeStart"/> does both for a screen).
    /// <paramref name="buildCover"/> makes the fade that hides a return to a checkpoint, the first time.
    /// </summary>
    public static PracticeHandler Begin(Engine engine, int level, Func<Engine, GameObject, Image> buildCover)
    {
        var practice = RegisteredFor(engine);
        if (practice is null)
        {
            var go = engine.CreateObject("Practice");
            go.DontDestroyOnLoad();
            practice = go.AddComponent<PracticeHandler>();
            practice.cover = buildCover(engine, go);
        }
        practice.level = level;
        practice.driven = null;
        practice.Forget();
        return practice;
    }

    /// <summary>Called once the in-game scene is built: its attempt is practice, a new one unless it is the way back.</summary>
    public static void OnIngameBuilt(Engine engine, IngameManager manager)
    {
        if (RegisteredFor(engine) is not { } practice)
        {
            return;
        }
        manager.Practise(practice.level);
        manager.keepsMusic = practice.restoring;
        practice.driven = manager;
        practice.attemptFrame = -1;
        practice.countedFrame = -1;
        if (!practice.restoring)
        {
            practice.Forget();
        }
    }

    /// <summary>Called as each scene starts to build: any scene but the attempt's own ends practice.</summary>
    public static void OnSceneBuilding(Engine engine, string sceneName)
    {
        if (sceneName is SceneNames.Ingame or SceneNames.Loading)
        {
            return;
        }
        if (RegisteredFor(engine) is { } practice)
        {
            engine.Destroy(practice.gameObject);
        }
    }

    protected override void Awake()
    {
        if (RegisteredFor(engine) is { } earlier && earlier != this)
        {
            engine.Destroy(earlier.gameObject);
        }
        engine.Registry.Set(this);
    }

    protected override void OnDestroy()
    {
        engine.Registry.Clear(this);
    }

    // Ahead of the player: a frame of the attempt is counted here, and on the way back its press is made here.
    protected override void Update()
    {
        if (driven is null || SceneSingletons.Ingame(engine) != driven || goingBack && !catchingUp)
        {
            return;
        }
        if (Time.deltaTime <= 0f || driven.IngameState != IngameState.Ingame_Playing)
        {
            // The clock stands (a pause): no frame of the attempt; or the attempt is over.
            return;
        }
        attemptFrame++;
        countedFrame = Time.frameCount;
        if (catchingUp)
        {
            Replay(attemptFrame);
        }
    }

    protected override void LateUpdate()
    {
        if (catchingUp)
        {
            if (heldPlayer is { isDestroyed: false })
            {
                heldPlayer.enabled = true;
            }
            heldPlayer = null;
            checkpointAsked = false;
            return;
        }
        if (countedFrame == Time.frameCount && !goingBack)
        {
            Record();
        }
        checkpointAsked = false;
        Animate();
    }

    /// <summary>
    /// Asks for a checkpoint at the end of this frame: the action the C key, the checkpoint button and a gem taken
    /// trigger. False when none can be set now (the attempt is not being played, the player is down, the game paused).
    /// </summary>
    public bool SetCheckpoint()
    {
        if (catchingUp || goingBack || driven is not { IngameState: IngameState.Ingame_Playing } || Time.timeScale <= 0f
            || SceneSingletons.Player(engine) is not { PlayerState: not PlayerState.Player_Died })
        {
            return false;
        }
        checkpointAsked = true;
        return true;
    }

    /// <summary>The player was hit: the view goes dark, and the attempt goes back to the last checkpoint.</summary>
    public void OnHit()
    {
        if (catchingUp)
        {
            // The way back parted from the way there: it cannot be trusted to have got anywhere.
            diverged = true;
            return;
        }
        if (goingBack)
        {
            return;
        }
        goingBack = true;
        fadeTime = 0f;
        ShowNote(false);
    }

    // What the player did in this frame of the attempt: a press that became a jump, a step the player did not take
    // (the game paused before it), a checkpoint.
    private void Record()
    {
        if (SceneSingletons.Player(engine) is not { } player || driven is null)
        {
            return;
        }
        var frame = Time.frameCount;
        if (player.lastTapFrame == frame)
        {
            if (tapCount == tapFrames.Length)
            {
                Array.Resize(ref tapFrames, tapCount * 2);
                Array.Resize(ref tapXs, tapCount * 2);
            }
            tapFrames[tapCount] = attemptFrame;
            tapXs[tapCount] = player.lastTapX;
            tapCount++;
        }
        if (player.lastStepFrame != frame)
        {
            Append(ref heldFrames, ref heldCount, attemptFrame);
        }
        if (checkpointAsked && driven.IngameState == IngameState.Ingame_Playing && player.PlayerState != PlayerState.Player_Died && lastCheckpoint < attemptFrame)
        {
            Append(ref checkpointFrames, ref checkpoints, attemptFrame);
            ShowNote(true);
        }
    }

    // On the way back, this frame's tap and held step as the attempt had them. A tap is its world x, not its
    // point on the screen, which a window made larger since would turn into another x.
    private void Replay(int frame)
    {
        while (nextTap < tapCount && tapFrames[nextTap] < frame)
        {
            nextTap++;
        }
        if (nextTap < tapCount && tapFrames[nextTap] == frame && SceneSingletons.Player(engine) is { } tapping)
        {
            tapping.TapAt(tapXs[nextTap]);
            nextTap++;
        }
        while (nextHeld < heldCount && heldFrames[nextHeld] < frame)
        {
            nextHeld++;
        }
        if (nextHeld < heldCount && heldFrames[nextHeld] == frame && SceneSingletons.Player(engine) is { enabled: true } player)
        {
            // As the pause held it: out of this frame's steps, back by the next.
            player.enabled = false;
            heldPlayer = player;
        }
    }

    private void Animate()
    {
        if (goingBack)
        {
            // Game time: a pause holds the fade, and the way back waits for the game to run again.
            fadeTime += Time.deltaTime;
            SetCover(MathF.Min(1f, fadeTime / FadeSeconds));
            if (fadeTime >= FadeSeconds && Time.timeScale > 0f && !backAsked)
            {
                backAsked = true;
                engine.AfterFrame(goBack ??= GoBack);
            }
        }
        else if (fadeTime >= 0f)
        {
            fadeTime += Time.deltaTime;
            var left = 1f - MathF.Min(1f, fadeTime / FadeSeconds);
            SetCover(left * left);
            if (left <= 0f)
            {
                fadeTime = -1f;
            }
        }
        if (noteTime >= 0f)
        {
            noteTime += Time.unscaledDeltaTime;
            if (noteTime >= NoteSeconds)
            {
                ShowNote(false);
            }
        }
    }

    // Between two frames: the level is built afresh and its frames up to the checkpoint's run unseen with the
    // attempt's inputs; the next frame the player sees is the one after the checkpoint.
    private void GoBack()
    {
        backAsked = false;
        if (isDestroyed || !goingBack)
        {
            return;
        }
        var target = lastCheckpoint;
        catchingUp = true;
        diverged = false;
        nextTap = 0;
        nextHeld = 0;
        restoring = true;
        engine.Scenes.LoadScene(SceneNames.Ingame);
        restoring = false;
        for (var i = 0; attemptFrame < target && !diverged && i <= target + SpareFrames; i++)
        {
            engine.RunUnseenFrame();
        }
        catchingUp = false;
        if (heldPlayer is { isDestroyed: false })
        {
            heldPlayer.enabled = true;
        }
        heldPlayer = null;
        goingBack = false;
        fadeTime = 0f;
        if (diverged || attemptFrame != target)
        {
            engine.Log.Error($"Practice could not go back to frame {target} of level {level} (it reached {attemptFrame}): it starts the level again.");
            engine.Scenes.LoadScene(SceneNames.Ingame);
            return;
        }
        tapCount = CountUpTo(tapFrames, tapCount, target);
        heldCount = CountUpTo(heldFrames, heldCount, target);
    }

    // A new attempt: nothing done yet, no checkpoint.
    private void Forget()
    {
        tapCount = 0;
        heldCount = 0;
        checkpoints = 0;
        attemptFrame = -1;
        countedFrame = -1;
        checkpointAsked = false;
        goingBack = false;
        fadeTime = -1f;
        SetCover(0f);
        ShowNote(false);
    }

    private void SetCover(float alpha)
    {
        if (cover is null)
        {
            return;
        }
        var shown = alpha > 0f;
        if (cover.gameObject.activeSelf != shown)
        {
            cover.gameObject.SetActive(shown);
        }
        cover.color = cover.color.WithAlpha(alpha);
    }

    private void ShowNote(bool shown)
    {
        noteTime = shown ? 0f : -1f;
        SceneSingletons.AttemptViews(engine)?.ShowCheckpointNote(shown);
    }

    private static void Append(ref int[] list, ref int count, int value)
    {
        if (count == list.Length)
        {
            Array.Resize(ref list, count * 2);
        }
        list[count++] = value;
    }

    // How many of the first count frames (in order) are at or before the frame.
    private static int CountUpTo(int[] frames, int count, int frame)
    {
        while (count > 0 && frames[count - 1] > frame)
        {
            count--;
        }
        return count;
    }
}
