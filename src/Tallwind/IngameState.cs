namespace Tarnix;

/// <summary>The state of one level attempt, announced by <c>GameStateChanged</c>.</summary>
public enum IngameState
{
    Ingame_Playing = 0,
    Ingame_Revive = 1,
    Ingame_GameOver = 2,
    Ingame_CompletedLevel = 3,
}
