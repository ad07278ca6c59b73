using System.Collections;

namespace Tallwind.Platform;

/// <summary>
/// A behaviour attached to a scene object. The engine calls, in order: Awake (once, when the object is
/// first active), OnEnable, Start (once, just before the first Update), Update every frame, LateUpdate
/// after the frame's timed sequences, OnDisable, and OnDestroy.
/// </summary>
public abstract class Component
{
    private bool enabledFlag = true;
    private GameObject? owner;

    // Kept from the object when attached: components reach them every frame, and the hop through the
    // object would touch it each time.
    private Transform? ownTransform;
    private Engine? ownEngine;

    public GameObject gameObject => owner ?? throw NotAttached();
    public Transform transform => ownTransform ?? throw NotAttached();
    public Engine engine => ownEngine ?? throw NotAttached();

    /// <summary>Shortcuts to the engine's services, so components read like the behaviour they hold.</summary>
    public Time Time => engine.Time;
    public InputState Input => engine.Input;
    public IKeyValueStore Store => engine.Store;

    public bool isDestroyed { get; private set; }
    internal bool awoken;
    internal bool started;
    internal bool startQueued;

    // The component's running sequences, so stopping them on deactivation looks only at its own.
    internal List<Coroutine>? runningSequences;
    internal long order;

    /// <summary>Whether its start-up step has run.</summary>
    public bool hasStarted => started;

    /// <summary>Whether the engine has set it aside (see <see cref="Sleepers"/>).</summary>
    public bool isAsleep => ownEngine is { } e && e.IsAsleep(this);

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value || isDestroyed)
            {
                return;
            }
            ownEngine?.Sleepers.WakeBeforeChange(this);
            enabledFlag = value;
            OnEnabledSet(value);
            if (owner is null || !owner.activeInHierarchy)
            {
                return;
            }
            if (value)
            {
                RunEnable();
            }
            else
            {
                RunDisable();
            }
        }
    }

    /// <summary>
    /// While set, the frame passes over this component's Update and LateUpdate; it keeps its place in their
    /// order, so clearing it lets the component run at its usual point again, in the same frame if that point
    /// is still to come.
    /// </summary>
    protected internal bool updatesPaused { get; set; }

    /// <summary>Told of every change of <see cref="enabled"/>, whether or not the object is active.</summary>
    private protected virtual void OnEnabledSet(bool value)
    {
    }

    public bool isActiveAndEnabled => enabledFlag && !isDestroyed && objectActive;

    // The object's activeInHierarchy, set by the object whenever that changes: the frame asks every
    // component each frame, and reading it here spares a visit to the object.
    internal bool objectActive;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Starts a timed sequence; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => engine.Scheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? handle)
    {
        if (handle is not null)
        {
            engine.Scheduler.Stop(handle);
        }
    }

    public void StopAllCoroutines() => engine.Scheduler.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once, <paramref name="delaySeconds"/> of scaled time from now.</summary>
    public void Invoke(Action action, float delaySeconds) => engine.Scheduler.Invoke(this, action, delaySeconds);

    public void CancelInvoke() => engine.Scheduler.CancelInvokes(this);

    internal void Attach(GameObject go)
    {
        owner = go;
        ownTransform = go.transform;
        ownEngine = go.engine;
        objectActive = go.activeInHierarchy;
    }

    private InvalidOperationException NotAttached() => new($"{GetType().Name} is not attached to an object.");

    internal void RunAwake()
    {
        if (awoken || isDestroyed)
        {
            return;
        }
        awoken = true;
        engine.Guard(this, static c => c.Awake());
    }

    internal void RunEnable()
    {
        if (!started && !startQueued)
        {
            startQueued = true;
            engine.QueueStart(this);
        }
        engine.Guard(this, static c => c.OnEnable());
    }

    internal void RunDisable() => engine.Guard(this, static c => c.OnDisable());

    internal void RunStart()
    {
        started = true;
        engine.Guard(this, static c => c.Start());
    }

    internal void RunDestroy()
    {
        if (isDestroyed)
        {
            return;
        }
        engine.Sleepers.Forget(this);
        if (awoken && enabledFlag && owner is not null && owner.activeInHierarchy)
        {
            RunDisable();
        }
        engine.Scheduler.StopAll(this);
        engine.Scheduler.CancelInvokes(this);
        isDestroyed = true;
        if (awoken)
        {
            engine.Guard(this, static c => c.OnDestroy());
        }
        engine.Unregister(this);
    }
}
