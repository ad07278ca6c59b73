/// <summary>The look-ups of the screens' registrations.</summary>
internal static partial class SceneSingletons
{
    public static ViewManager? Views(Engine engine) => Of<ViewManager>(engine);

    /// <summary>The keys and the gamepad as play and the menus read them.</summary>
    public static KeyboardInputHandler? Keys(Engine engine) => Of<KeyboardInputHandler>(engine);

    public static PlayingViewController? PlayingView(Engine engine) => Views(engine)?.ingameViewControl?.playingViewControl;
}
