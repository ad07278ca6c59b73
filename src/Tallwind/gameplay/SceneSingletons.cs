/// <summary>
/// The registered singletons as seen from one engine. A registration left behind by another engine (an
/// earlier test, a closed window) or by a destroyed object counts as absent.
/// </summary>
internal static class SceneSingletons
{
    public static T? Of<T>(T? instance, Engine engine)
        where T : Component =>
        instance is { isDestroyed: false } && instance.engine == engine ? instance : null;

    public static ViewManager? Views(Engine engine) => Of(ViewManager.Instance, engine);

    public static Tarnix.ServicesManager? Services(Engine engine) => Of(Tarnix.ServicesManager.Instance, engine);

    public static Tarnix.SoundManager? Sound(Engine engine) => Services(engine)?.soundManager;

    public static EffectManager? Effects(Engine engine) => Of(EffectManager.Instance, engine);

    public static IngameManager? Ingame(Engine engine) => Of(IngameManager.Instance, engine);

    public static PlayerController? Player(Engine engine) => Of(PlayerController.Instance, engine);

    public static PlayingViewController? PlayingView(Engine engine) => Views(engine)?.ingameViewControl?.playingViewControl;
}
