/// <summary>
/// What the store knows of a level's times, by the level's identity: the player's best clear (its frames and run)
/// and the record the board last told. A value the store holds but cannot be read counts as not known.
/// </summary>
public static class LevelBests
{
    /// <summary>The identity of packaged level <paramref name="level"/>, or null when it cannot be read.</summary>
    public static string? IdentityOf(Engine engine, int level) =>
        LevelIdentity.OfText(engine.Resources.LoadText(LevelBuilder.ResourcePath(level)));

    /// <summary>The frames of the player's best clear of the level, or null when none is kept.</summary>
    public static int? BestFrames(IKeyValueStore store, string identity) =>
        RunKeeper.TryBest(store, identity, out var frames, out _) ? frames : null;

    /// <summary>The player's best run of the level, or null when none is kept.</summary>
    public static Run? BestRun(IKeyValueStore store, string identity) =>
        RunKeeper.TryBest(store, identity, out _, out var run) ? run : null;

    /// <summary>The record the board last told for the level, or null when it never did.</summary>
    public static KnownRecord? BoardBest(IKeyValueStore store, string identity) =>
        RunKeeper.TryBoardBest(store, identity, out var name, out var frames) ? new KnownRecord(name, frames) : null;

    /// <summary>Keeps what the board said the level's record is, for when it is away; a board without one leaves nothing kept.</summary>
    public static void KeepBoardBest(IKeyValueStore store, string identity, KnownRecord? record) =>
        store.SetString(
            PlayerStoreKey.BOARD_BEST + identity,
            record is { } r ? new System.Text.Json.Nodes.JsonObject { ["name"] = r.name, ["frames"] = r.frames }.ToJsonString() : "");
}
