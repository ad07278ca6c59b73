namespace Tarnix;

/// <summary>The state of the player's object, announced by <c>PlayerStateChanged</c>.</summary>
public enum PlayerState
{
    Player_Prepare = 0,
    Player_Living = 1,
    Player_Died = 2,
    Player_CompletedLevel = 3,
}
