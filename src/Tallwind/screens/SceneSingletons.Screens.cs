/// <summary>The look-ups of the screens' registrations.</summary>
internal static partial class SceneSingletons
{
    public static ViewManager? Views(Engine engine) => Of<ViewManager>(engine);

    public static PlayingViewController? PlayingView(Engine engine) => Views(engine)?.ingameViewControl?.playingViewControl;
}
