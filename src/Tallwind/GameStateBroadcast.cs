using Tarnix;

/// <summary>
/// One world's handlers of its attempt's state, raised by the play state machine on every change. Its public
/// name is <c>IngameManager.GameStateChanged</c>; the services, which sit below play, add to the same list here,
/// so every handler hears the change in the order it was added.
/// </summary>
internal sealed class GameStateBroadcast
{
    public Action<IngameState>? handlers;

    /// <summary>The broadcast of the world running on the calling thread.</summary>
    public static GameStateBroadcast Current() =>
        SceneSingletons.CurrentWorld("GameStateChanged").Registry.GetOrAdd<GameStateBroadcast>();
}
