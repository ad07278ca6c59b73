namespace Tallwind.Platform;

/// <summary>
/// Owns the scene objects and runs one frame in a fixed order: (0) completions the outside services
/// posted since the last frame and the end of an ad whose time has run, (1) before-first-frame steps due, the
/// UI's input and the before-updates handlers, (2) every enabled component's per-frame step in creation order,
/// (3) timed sequences and delayed calls that are due, (4) after-frame steps, (5) drawing,
/// (6) sequences waiting for the end of the frame; then the store commits what the frame wrote.
/// </summary>
public sealed class Engine
{
    private readonly List<GameObject> roots = new();
    private readonly OrderedList<Component> updaters = new();
    private readonly OrderedList<Component> lateUpdaters = new();
    private readonly List<Component> startQueue = new();
    private readonly Dictionary<Type, (bool update, bool late)> overrides = new();
    private Component[] phaseBuffer = new Component[64];
    private long nextOrder;
    private int destroyedSinceCompact;
    private UiSystem? ui;
    private Physics2D? physics;
    private TweenRegistry? tweens;
    private Sleepers? sleepers;
    private readonly List<Action> afterFrame = new();
    private Action[] afterFrameBuffer = new Action[2];
    private bool unseen;

    // The world of this thread: several engines run at once in one process, each on its own thread, and
    // what the game registers by name belongs to the one that is running.
    [ThreadStatic]
    private static Engine? current;

    public Engine(EngineServices services)
    {
        Clock = services.Clock;
        Log = services.Log;
        Store = services.Store;
        Resources = services.Resources;
        Screen = services.Screen;
        Capture = services.Capture;
        Time = new Time();
        Input = new InputState();
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Audio = new AudioMixer();
        Platform = services.Platform;
        Services = services.Services;
        Completions = new CompletionQueue(Log);
        Services.AdScreen.Attach(Time);
        Composer = new FrameComposer(Log);
    }

    public IFrameClock Clock { get; }
    public IGameLog Log { get; }
    public IKeyValueStore Store { get; }
    public IResources Resources { get; }
    public ScreenInfo Screen { get; }
    public IScreenCapture Capture { get; }
    public IPlatformServices Platform { get; }
    public Time Time { get; }
    public InputState Input { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public AudioMixer Audio { get; }
    public RenderRegistry Rendering { get; } = new();
    public WindowState Window { get; } = new();

    /// <summary>The canvases and widgets; made on first use, so a scene without UI pays nothing.</summary>
    public UiSystem Ui => ui ??= new UiSystem(this);

    /// <summary>
    /// Whether a UI element took this frame's press. The press stays in <see cref="Input"/> either way:
    /// taps on buttons count as jumps too, so gameplay reads the input directly.
    /// </summary>
    public bool UiConsumedPointer => ui?.consumedPointer ?? false;

    /// <summary>Overlap queries over the colliders enabled in this engine's active objects.</summary>
    public Physics2D Physics => physics ??= new Physics2D(this);

    /// <summary>The tweens by identifier, for restarting the scene's animations by name.</summary>
    public TweenRegistry Tweens => tweens ??= new TweenRegistry();

    /// <summary>Components set aside while nothing needs them every frame.</summary>
    public Sleepers Sleepers => sleepers ??= new Sleepers(this);

    /// <summary>
    /// Raised in each frame after the starts and the UI's input, before the per-frame steps: the place to put
    /// components to sleep or wake them, so the steps of this frame see the change.
    /// </summary>
    public event Action? BeforeUpdates;

    /// <summary>Between the start and the end of <see cref="Frame"/>.</summary>
    internal bool inFrame { get; private set; }

    /// <summary>From the per-frame steps to the end of the frame, when components may have run this frame already.</summary>
    internal bool inFrameSteps { get; private set; }

    private bool updatesDone;

    /// <summary>
    /// The frame whose per-frame steps run next: this one until its steps are done, then the next. A change
    /// made now is first seen by the per-frame steps of that frame (those still to run in this frame's steps
    /// see it at once, which is this frame's for any component made after the one changing it).
    /// </summary>
    public long nextUpdatesFrame => inFrame && !updatesDone ? Time.frameCount : Time.frameCount + 1;

    /// <summary>Ad networks, HTTP, the share sheet, the address opener and analytics, as the host provides them.</summary>
    public ServiceSeams Services { get; }

    /// <summary>Results handed back from other threads, run at the start of the next frame.</summary>
    public CompletionQueue Completions { get; }

    /// <summary>The layers every frame is drawn in, bottom first; hosts draw through it.</summary>
    public FrameComposer Composer { get; }

    /// <summary>Called in the drawing phase with the engine: a host with somewhere to draw composes the frame here.</summary>
    public Action<Engine>? Draw { get; set; }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>
    /// The engine running on the calling thread: the one whose frame, component step or scene build is under
    /// way, or the one entered last with <see cref="Enter"/>; null outside any.
    /// </summary>
    public static Engine? Current => current;

    /// <summary>What this world has registered: the game's singletons and broadcasts live here, one set per engine.</summary>
    public WorldRegistry Registry { get; } = new();

    /// <summary>Makes this engine the calling thread's world until the scope is disposed, which puts back the one before.</summary>
    public WorldScope Enter()
    {
        var scope = new WorldScope(current);
        current = this;
        return scope;
    }

    internal static void SetCurrent(Engine? engine) => current = engine;

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name);
        roots.Add(go);
        if (parent is not null)
        {
            go.transform.SetParent(parent.transform);
        }
        return go;
    }

    /// <summary>Destroys the object, its children and their components at once.</summary>
    public void Destroy(GameObject go)
    {
        if (go.isDestroyed)
        {
            return;
        }
        for (var i = go.transform.childCount - 1; i >= 0; i--)
        {
            Destroy(go.transform.GetChild(i).gameObject);
        }
        for (var i = go.componentCount - 1; i >= 0; i--)
        {
            go.ComponentAt(i).RunDestroy();
        }
        go.MarkDestroyed();
        if (go.transform.parent is { } parent)
        {
            parent.DetachChild(go.transform);
        }
        else
        {
            var index = roots.LastIndexOf(go);
            if (index >= 0)
            {
                roots.RemoveAt(index);
            }
        }
    }

    public void Destroy(Component component)
    {
        component.RunDestroy();
        component.gameObject.RemoveComponent(component);
    }

    /// <summary>The first active object with this name, searched depth-first from the roots.</summary>
    public GameObject? Find(string name)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (FindIn(roots[i], name) is { } hit)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>Every live component of type T in active objects, in creation order.</summary>
    public void FindAll<T>(List<T> results)
        where T : class
    {
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(results);
        }
    }

    /// <summary>Runs one frame with the duration the clock gives, then the work asked for once it is over (<see cref="AfterFrame"/>).</summary>
    public void Frame()
    {
        var previous = current;
        current = this;
        try
        {
            RunFrame();
            RunAfterFrame();
        }
        finally
        {
            current = previous;
        }
    }

    /// <summary>
    /// Runs <paramref name="job"/> once the frame under way is over, before the host's next one (at once when no frame
    /// runs): the place for work that runs frames of its own (<see cref="RunUnseenFrame"/>). Work asked for in an
    /// unseen frame waits for the end of the host's next frame.
    /// </summary>
    public void AfterFrame(Action job)
    {
        if (inFrame)
        {
            afterFrame.Add(job);
            return;
        }
        using (Enter())
        {
            RunGuarded(job);
        }
    }

    /// <summary>Whether the frame running is one of <see cref="RunUnseenFrame"/>'s.</summary>
    public bool inUnseenFrame => unseen;

    /// <summary>
    /// Whether nobody ever watches this world (a side world that only plays a run): what only shows, such as
    /// particles, may rest. Never set for a world that is drawn.
    /// </summary>
    public bool unwatched { get; set; }

    /// <summary>
    /// Runs one frame between the host's: a step of the clock like any other, but drawn nowhere and heard nowhere, and
    /// fed no input but what its own steps press. A world catches up this way with a moment it has lived before,
    /// behind a cover. Only between frames (from <see cref="AfterFrame"/> work, or outside any frame).
    /// </summary>
    public void RunUnseenFrame()
    {
        if (inFrame)
        {
            throw new InvalidOperationException("An unseen frame runs only between frames.");
        }
        var previous = current;
        current = this;
        unseen = true;
        Audio.hushed = true;
        try
        {
            RunFrame();
        }
        finally
        {
            unseen = false;
            Audio.hushed = false;
            current = previous;
        }
    }

    private void RunFrame()
    {
        Time.Advance(Clock.NextFrameSeconds());
        inFrame = true;
        sleepers?.RecordFrame();
        Scenes.AdvanceBackgroundLoad();
        Completions.RunPosted();
        Services.AdScreen.RunDue();
        RunStarts();
        // An unseen frame has no pointer for the UI to follow, and nothing of it is shown: its layout waits for a seen one.
        if (!unseen)
        {
            ui?.ProcessInput();
        }
        RunBeforeUpdates();
        inFrameSteps = true;
        RunPhase(updaters, late: false);
        updatesDone = true;
        Scheduler.RunDue();
        RunPhase(lateUpdaters, late: true);
        if (!unseen)
        {
            Audio.Advance(Time.unscaledDeltaTime);
            Draw?.Invoke(this);
        }
        Scheduler.RunEndOfFrame();
        Store.EndFrame();
        Input.EndFrame();
        CompactIfNeeded();
        inFrameSteps = false;
        updatesDone = false;
        inFrame = false;
    }

    /// <summary>The last transform version handed out; each change of placement takes the next one.</summary>
    internal long placementChanges;

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    /// <summary>Keeps the root list to the objects without a parent, in the order they became roots.</summary>
    internal void OnReparented(GameObject go, bool wasRoot, bool isRoot)
    {
        if (wasRoot && !isRoot)
        {
            // Objects are usually parented right after they are made, so look from the end.
            var index = roots.LastIndexOf(go);
            if (index >= 0)
            {
                roots.RemoveAt(index);
            }
        }
        else if (!wasRoot && isRoot)
        {
            roots.Add(go);
        }
    }

    internal void Register(Component component, GameObject go)
    {
        component.Attach(go);
        component.order = nextOrder++;
        var type = component.GetType();
        if (!overrides.TryGetValue(type, out var kinds))
        {
            kinds = (Overrides(type, nameof(Component.Update)), Overrides(type, nameof(Component.LateUpdate)));
            overrides[type] = kinds;
        }
        if (kinds.update)
        {
            updaters.Append(component, component.order);
        }
        if (kinds.late)
        {
            lateUpdaters.Append(component, component.order);
        }
    }

    /// <summary>Whether the component's type has a per-frame step and an after-frame step of its own.</summary>
    internal (bool update, bool late) StepsOf(Component component) => overrides[component.GetType()];

    /// <summary>Whether the component sleeps; asking makes no sleepers where none were ever needed.</summary>
    internal bool IsAsleep(Component component) => sleepers is { } s && s.IsAsleep(component);

    internal void Unregister(Component component) => destroyedSinceCompact++;

    internal void QueueStart(Component component) => startQueue.Add(component);

    /// <summary>Runs a component callback; a fault is logged and the frame goes on.</summary>
    internal void Guard(Component component, Action<Component> step)
    {
        // A component's moment may come outside a frame (an object made in a test's arrange step, a scene a
        // tool loads): it still runs in its own world.
        var previous = current;
        current = this;
        try
        {
            step(component);
        }
        catch (Exception e)
        {
            Log.Error($"{component.GetType().Name} on '{component.gameObject.name}' failed: {e}");
        }
        finally
        {
            current = previous;
        }
    }

    internal void Guard(Component? component, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"Delayed call on '{component?.gameObject.name}' failed: {e}");
        }
    }

    internal bool Guard(Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            Log.Error($"Wait condition failed: {e}");
            return true;
        }
    }

    /// <summary>Removes every scene object that does not survive scene loads.</summary>
    internal void DestroySceneObjects()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (i < roots.Count && !roots[i].survivesSceneLoad)
            {
                Destroy(roots[i]);
            }
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.DeclaringType != typeof(Component);
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeInHierarchy)
        {
            return null;
        }
        if (go.name == name)
        {
            return go;
        }
        for (var i = 0; i < go.transform.childCount; i++)
        {
            if (FindIn(go.transform.GetChild(i).gameObject, name) is { } hit)
            {
                return hit;
            }
        }
        return null;
    }

    private void RunStarts()
    {
        var count = startQueue.Count;
        if (count == 0)
        {
            return;
        }
        var batch = Snapshot(startQueue, count);
        startQueue.RemoveRange(0, count);
        for (var i = 0; i < count; i++)
        {
            var c = batch[i];
            batch[i] = null!;
            c.startQueued = false;
            if (c.started || !c.isActiveAndEnabled)
            {
                continue; // disabled before its first frame: it queues again when enabled
            }
            c.RunStart();
        }
    }

    private void RunAfterFrame()
    {
        var count = afterFrame.Count;
        if (count == 0)
        {
            return;
        }
        if (afterFrameBuffer.Length < count)
        {
            afterFrameBuffer = new Action[Math.Max(count, afterFrameBuffer.Length * 2)];
        }
        afterFrame.CopyTo(0, afterFrameBuffer, 0, count);
        afterFrame.RemoveRange(0, count);
        for (var i = 0; i < count; i++)
        {
            var job = afterFrameBuffer[i];
            afterFrameBuffer[i] = null!;
            RunGuarded(job);
        }
    }

    private void RunGuarded(Action job)
    {
        try
        {
            job();
        }
        catch (Exception e)
        {
            Log.Error($"Work after a frame failed: {e}");
        }
    }

    private void RunBeforeUpdates()
    {
        if (BeforeUpdates is { } handlers)
        {
            try
            {
                handlers();
            }
            catch (Exception e)
            {
                Log.Error($"A before-updates step failed: {e}");
            }
        }
        sleepers?.ApplyTo(updaters, lateUpdaters);
    }

    private void RunPhase(OrderedList<Component> list, bool late)
    {
        // The lists change only between phases (sleepers leave and come back before the steps, the destroyed
        // go after the frame) and by components made now, which go on the end: the first count entries stay
        // as they were, so the phase walks the list itself rather than a copy.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            // Sleepers are out of the lists by now: they leave before the steps and may not fall asleep during them.
            if (!c.started || c.updatesPaused || !c.isActiveAndEnabled)
            {
                continue;
            }
            try
            {
                if (late)
                {
                    c.LateUpdate();
                }
                else
                {
                    c.Update();
                }
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} on '{c.gameObject.name}' failed: {e}");
            }
        }
    }

    private Component[] Snapshot(List<Component> list, int count)
    {
        EnsureBuffer(count);
        list.CopyTo(0, phaseBuffer, 0, count);
        return phaseBuffer;
    }

    private void EnsureBuffer(int count)
    {
        if (phaseBuffer.Length < count)
        {
            phaseBuffer = new Component[Math.Max(count, phaseBuffer.Length * 2)];
        }
    }

    private void CompactIfNeeded()
    {
        if (destroyedSinceCompact == 0)
        {
            return;
        }
        destroyedSinceCompact = 0;
        updaters.RemoveWhere(static c => c.isDestroyed);
        lateUpdaters.RemoveWhere(static c => c.isDestroyed);
        startQueue.RemoveAll(static c => c.isDestroyed);
    }
}
