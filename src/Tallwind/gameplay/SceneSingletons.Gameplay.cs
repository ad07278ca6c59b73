/// <summary>The look-ups of the attempt: its play state machine and its player.</summary>
internal static partial class SceneSingletons
{
    public static IngameManager? Ingame(Engine engine) => Of<IngameManager>(engine);

    public static PlayerController? Player(Engine engine) => Of<PlayerController>(engine);

    /// <summary>The views the attempt reports to, whichever folder above shows them.</summary>
    public static IAttemptViews? AttemptViews(Engine engine) => Seam<IAttemptViews>(engine);
}
