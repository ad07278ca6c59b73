/// <summary>The look-ups of the services hub and its sound.</summary>
internal static partial class SceneSingletons
{
    public static Tarnix.ServicesManager? Services(Engine engine) => Of<Tarnix.ServicesManager>(engine);

    public static Tarnix.SoundManager? Sound(Engine engine) => Services(engine)?.soundManager;
}
