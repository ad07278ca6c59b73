namespace Tallwind.Platform;

/// <summary>
/// A scene object: a named node in the parent hierarchy that carries a transform and components.
/// Destruction is immediate; an object marked to survive scene loads outlives the scene it was made in.
/// </summary>
public sealed class GameObject
{
    // An array rather than a list around one: a large course holds hundreds of thousands of objects.
    private Component[] components = [];
    private int componentsCount;
    private bool activeSelfFlag = true;

    internal GameObject(Engine engine, string name)
    {
        this.engine = engine;
        this.name = name;
        transform = new Transform(this);
    }

    public Engine engine { get; }
    public string name { get; set; }
    public string tag { get; set; } = "Untagged";

    /// <summary>Collision layer 0..31, matched against query layer masks.</summary>
    public int layer { get; set; }

    public Transform transform { get; }
    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy { get; private set; } = true;
    public bool isDestroyed { get; private set; }

    /// <summary>Objects marked so are kept when a scene is loaded (only roots are considered).</summary>
    public bool survivesSceneLoad { get; private set; }

    internal int componentCount => componentsCount;

    internal Component ComponentAt(int index) => components[index];

    public void DontDestroyOnLoad() => survivesSceneLoad = true;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a component built elsewhere (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        Attach(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < componentsCount; i++)
        {
            if (components[i] is T match && !components[i].isDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        for (var i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> depth-first, this object first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }
        for (var i = 0; i < componentsCount; i++)
        {
            if (components[i] is T match && !components[i].isDestroyed)
            {
                results.Add(match);
            }
        }
        for (var i = 0; i < transform.childCount; i++)
        {
            transform.GetChild(i).gameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public GameObject? FindChild(string childName)
    {
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (child.name == childName)
            {
                return child;
            }
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (isDestroyed || activeSelfFlag == value)
        {
            return;
        }
        activeSelfFlag = value;
        RefreshActivation();
    }

    public bool CompareTag(string other) => tag == other;

    public override string ToString() => name;

    internal void OnParentChanged() => RefreshActivation();

    internal void RemoveComponent(Component component)
    {
        var index = Array.IndexOf(components, component, 0, componentsCount);
        if (index < 0)
        {
            return;
        }
        componentsCount--;
        Array.Copy(components, index + 1, components, index, componentsCount - index);
        components[componentsCount] = null!;
    }

    internal void MarkDestroyed() => isDestroyed = true;

    private void Attach(Component component)
    {
        if (isDestroyed)
        {
            throw new InvalidOperationException($"'{name}' is destroyed; no component can be added.");
        }
        if (componentsCount == components.Length)
        {
            // Grown as a list grows (four, then doubling), so adding to an object in play allocates when it did.
            Array.Resize(ref components, Math.Max(4, componentsCount * 2));
        }
        components[componentsCount++] = component;
        engine.Register(component, this);
        if (activeInHierarchy)
        {
            component.RunAwake();
            if (component.enabled)
            {
                component.RunEnable();
            }
        }
    }

    private void RefreshActivation()
    {
        var parentActive = transform.parent?.gameObject.activeInHierarchy ?? true;
        var now = activeSelfFlag && parentActive;
        if (now == activeInHierarchy)
        {
            return;
        }
        for (var i = 0; i < componentsCount; i++)
        {
            engine.Sleepers.WakeBeforeChange(components[i]);
        }
        activeInHierarchy = now;
        for (var i = 0; i < componentsCount; i++)
        {
            components[i].objectActive = now;
        }
        if (now)
        {
            // Awake and enable come before the children hear of it, so a parent is ready before its parts.
            for (var i = 0; i < componentsCount; i++)
            {
                var c = components[i];
                c.RunAwake();
                if (c.enabled && activeInHierarchy && !c.isDestroyed)
                {
                    c.RunEnable();
                }
            }
        }
        else
        {
            for (var i = 0; i < componentsCount; i++)
            {
                var c = components[i];
                if (c.enabled && !c.isDestroyed)
                {
                    c.RunDisable();
                }
                engine.Scheduler.StopAll(c);
            }
        }
        for (var i = 0; i < transform.childCount; i++)
        {
            transform.GetChild(i).gameObject.RefreshActivation();
        }
    }
}
