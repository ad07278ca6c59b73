namespace Tallwind.Platform;

/// <summary>
/// The listeners of a widget event (a tap, a new value). Listeners run in the order added; one that
/// throws is logged and the others still run. Adding or removing during a call takes effect from the next.
/// </summary>
public sealed class UiEvent
{
    private readonly Component? owner;
    private Action[] listeners = [];

    public UiEvent(Component? owner = null) => this.owner = owner;

    public int listenerCount => listeners.Length;

    public void AddListener(Action listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action listener)
    {
        var i = Array.IndexOf(listeners, listener);
        if (i >= 0)
        {
            listeners = [.. listeners.AsSpan(0, i), .. listeners.AsSpan(i + 1)];
        }
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        var current = listeners;
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i]();
            }
            catch (Exception e) when (UiEventLog.Report(owner, e))
            {
            }
        }
    }
}

/// <summary>The listeners of a widget event that carries a value.</summary>
public sealed class UiEvent<T>
{
    private readonly Component? owner;
    private Action<T>[] listeners = [];

    public UiEvent(Component? owner = null) => this.owner = owner;

    public int listenerCount => listeners.Length;

    public void AddListener(Action<T> listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.IndexOf(listeners, listener);
        if (i >= 0)
        {
            listeners = [.. listeners.AsSpan(0, i), .. listeners.AsSpan(i + 1)];
        }
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        var current = listeners;
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i](value);
            }
            catch (Exception e) when (UiEventLog.Report(owner, e))
            {
            }
        }
    }
}

internal static class UiEventLog
{
    /// <summary>Logs a failing listener when its widget is in a scene; a detached widget lets it propagate.</summary>
    public static bool Report(Component? owner, Exception e)
    {
        if (owner is null || owner.isDestroyed)
        {
            return false;
        }
        GameObject go;
        try
        {
            go = owner.gameObject;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        go.engine.Log.Error($"{owner.GetType().Name} on '{go.name}': a listener failed: {e}");
        return true;
    }
}
