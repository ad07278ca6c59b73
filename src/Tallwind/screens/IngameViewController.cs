/// <summary>The screen of the in-game scene, following the play state.</summary>
public sealed class IngameViewController : Component
{
    public PlayingViewController? playingViewControl;

    public PlayingViewController PlayingViewControl => playingViewControl!;
}
