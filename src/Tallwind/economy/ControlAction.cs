/// <summary>What a player does in play with a key or a gamepad button; the controls page lists them in this order.</summary>
public enum ControlAction
{
    TapUp,
    JumpLeft,
    JumpRight,
    Pause,
    Checkpoint,
}
