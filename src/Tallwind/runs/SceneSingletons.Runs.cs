/// <summary>The look-ups of the runs' seams.</summary>
internal static partial class SceneSingletons
{
    /// <summary>What keeps the player's cleared runs: a component of the services hub, or one registered as the seam; null when there is none.</summary>
    public static IRunKeeper? RunKeeper(Engine engine) =>
        Services(engine)?.gameObject.GetComponent<IRunKeeper>() ?? Seam<IRunKeeper>(engine);
}
