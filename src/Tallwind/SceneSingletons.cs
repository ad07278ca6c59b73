/// <summary>
/// The game's registrations as one world holds them. <c>X.Instance</c> reads the world running on the calling
/// thread; code that holds its engine reads that engine's here, so it never depends on which world the thread
/// is in. A destroyed object still registered (a long-lived hub keeps its place) counts as absent. Each folder
/// adds the look-ups of its own types, so a look-up names nothing above the folder that declares it.
/// </summary>
internal static partial class SceneSingletons
{
    public static T? Of<T>(Engine engine)
        where T : Component =>
        engine.Registry.Get<T>() is { isDestroyed: false } live ? live : null;

    /// <summary>
    /// What is registered under the seam <typeparamref name="T"/> (an interface a higher folder's component
    /// implements), while that component lives.
    /// </summary>
    public static T? Seam<T>(Engine engine)
        where T : class =>
        engine.Registry.Get<T>() is { } held && held is not Component { isDestroyed: true } ? held : null;

    /// <summary>What the world of the calling thread has registered as <typeparamref name="T"/>; null outside any world.</summary>
    public static T? Current<T>()
        where T : class =>
        Engine.Current?.Registry.Get<T>();

    /// <summary>The world of the calling thread, for a static name that adds to it (a handler, a scene to load next).</summary>
    public static Engine CurrentWorld(string what) =>
        Engine.Current ?? throw new InvalidOperationException($"{what} belongs to a world, and none runs on this thread: enter one with engine.Enter().");
}
