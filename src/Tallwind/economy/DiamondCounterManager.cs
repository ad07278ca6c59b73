/// <summary>Owns every change of the diamond balance and shows it.</summary>
public sealed class DiamondCounterManager : Component
{
    public void AddCoinsDiamonds(int val)
    {
    }

    public void deductCoinsDiamonds(int val)
    {
    }
}
