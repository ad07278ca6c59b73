namespace Tallwind.Platform;

/// <summary>
/// Scenes by name and build position. A load at once replaces the current scene immediately; a
/// background load advances over a few frames (progress 0..1) and replaces the scene at the start of
/// the frame in which it completes.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly List<(string name, Action<Engine> build)> scenes = new();
    private SceneLoadOperation? pending;

    internal SceneManager(Engine engine) => this.engine = engine;

    /// <summary>Frames a background load takes; a real load of our scenes is that quick.</summary>
    public int backgroundLoadFrames { get; set; } = 8;

    public string activeSceneName { get; private set; } = "";

    /// <summary>Scenes loaded so far: a host that acts as a scene starts compares it from frame to frame.</summary>
    public int loads { get; private set; }
    public int activeSceneBuildIndex { get; private set; } = -1;
    public int sceneCountInBuild => scenes.Count;

    /// <summary>Adds a scene at the next build position.</summary>
    public void Register(string name, Action<Engine> build)
    {
        if (IndexOf(name) >= 0)
        {
            throw new InvalidOperationException($"Scene '{name}' is registered twice.");
        }
        scenes.Add((name, build));
    }

    public bool Exists(string name) => IndexOf(name) >= 0;

    public string NameAt(int buildIndex) => buildIndex >= 0 && buildIndex < scenes.Count ? scenes[buildIndex].name : "";

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= scenes.Count)
        {
            engine.Log.Error($"No scene at build position {buildIndex}.");
            return;
        }
        LoadScene(scenes[buildIndex].name);
    }

    /// <summary>Replaces the current scene at once; objects marked to survive stay.</summary>
    public void LoadScene(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            engine.Log.Error($"Scene '{name}' does not exist.");
            return;
        }
        using var world = engine.Enter();
        pending = null;
        engine.DestroySceneObjects();
        activeSceneName = name;
        loads++;
        activeSceneBuildIndex = index;
        try
        {
            scenes[index].build(engine);
        }
        catch (Exception e)
        {
            engine.Log.Error($"Scene '{name}' failed to build: {e}");
        }
    }

    /// <summary>Starts loading a scene in the background; poll the operation each frame.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name, Math.Max(1, backgroundLoadFrames));
        if (IndexOf(name) < 0)
        {
            engine.Log.Error($"Scene '{name}' does not exist.");
            op.Fail();
            return op;
        }
        pending = op;
        return op;
    }

    internal void AdvanceBackgroundLoad()
    {
        var op = pending;
        if (op is null)
        {
            return;
        }
        op.Advance();
        if (op.readyToActivate)
        {
            pending = null;
            LoadScene(op.sceneName);
            op.Complete();
        }
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < scenes.Count; i++)
        {
            if (scenes[i].name == name)
            {
                return i;
            }
        }
        return -1;
    }
}

/// <summary>A background scene load, polled once per frame.</summary>
public sealed class SceneLoadOperation
{
    private readonly int frames;
    private int elapsed;

    internal SceneLoadOperation(string sceneName, int frames)
    {
        this.sceneName = sceneName;
        this.frames = frames;
    }

    public string sceneName { get; }
    public float progress { get; private set; }
    public bool isDone { get; private set; }

    /// <summary>When false the load stops at 0.9 and waits.</summary>
    public bool allowSceneActivation { get; set; } = true;

    internal bool readyToActivate => !isDone && elapsed >= frames && allowSceneActivation;

    internal void Advance()
    {
        if (elapsed < frames)
        {
            elapsed++;
        }
        progress = Math.Min(0.9f, 0.9f * elapsed / frames);
    }

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
    }

    internal void Fail() => isDone = true;
}
