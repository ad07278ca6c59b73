using Tarnix;

/// <summary>The in-game power-up panel: spends stock and says which power-up is active.</summary>
public sealed class PowerUpsViewHandler : Component
{
    public PowerUpType powerUpType = PowerUpType.NONE;
}
