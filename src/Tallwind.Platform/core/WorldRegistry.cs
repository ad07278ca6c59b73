namespace Tallwind.Platform;

/// <summary>
/// What one world (one engine) has registered by type: the game's singletons, its broadcasts and the
/// little state a scene hands the next. Each type has a fixed slot, so a read is an array index, with no
/// lookup and no allocation; only the world's own thread touches it.
/// </summary>
public sealed class WorldRegistry
{
    private object?[] slots = new object?[16];

    /// <summary>The registered <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>()
        where T : class
    {
        var index = Slot<T>.Index;
        var held = slots;
        return (uint)index < (uint)held.Length ? (T?)held[index] : null;
    }

    /// <summary>Registers <paramref name="value"/> in place of whatever was registered (null clears).</summary>
    public void Set<T>(T? value)
        where T : class
    {
        var index = Slot<T>.Index;
        if (index >= slots.Length)
        {
            Array.Resize(ref slots, Math.Max(index + 1, slots.Length * 2));
        }
        slots[index] = value;
    }

    /// <summary>Clears the registration only if <paramref name="value"/> is the registered one; true when it was.</summary>
    public bool Clear<T>(T value)
        where T : class
    {
        if (!ReferenceEquals(Get<T>(), value))
        {
            return false;
        }
        Set<T>(null);
        return true;
    }

    /// <summary>The registered <typeparamref name="T"/>, made and registered on first use.</summary>
    public T GetOrAdd<T>()
        where T : class, new()
    {
        if (Get<T>() is { } held)
        {
            return held;
        }
        var made = new T();
        Set(made);
        return made;
    }

    private static int slotCount;

    // One slot number per type for the whole process: a number, not state, so every world agrees on it.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }
}

/// <summary>
/// Makes an engine the world of the calling thread until disposed, then puts back the one before. Frames,
/// component steps and scene builds enter their engine by themselves; code outside them (a test's arrange
/// step, a tool) enters with <c>using var world = engine.Enter();</c>.
/// </summary>
public readonly struct WorldScope : IDisposable
{
    private readonly Engine? previous;

    internal WorldScope(Engine? previous) => this.previous = previous;

    public void Dispose() => Engine.SetCurrent(previous);
}
