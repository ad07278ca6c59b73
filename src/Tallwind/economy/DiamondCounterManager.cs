using System.Globalization;

/// <summary>Owns every change of the diamond balance and shows it. The balance is never cached: each operation reads the store.</summary>
public sealed class DiamondCounterManager : Component
{
    public Text? diamondText;

    protected override void Start() => SetDiamondText();

    public void SetDiamondText()
    {
        if (diamondText is not null)
        {
            diamondText.text = Store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS, 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void AddCoinsDiamonds(int val)
    {
        Store.SetInt(PlayerStoreKey.PLAYER_DIAMONDS, Store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS, 0) + val);
        SetDiamondText();
    }

    /// <summary>Takes diamonds without checking the balance; the buyer checks first.</summary>
    public void deductCoinsDiamonds(int val)
    {
        Store.SetInt(PlayerStoreKey.PLAYER_DIAMONDS, Store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS, 0) - val);
        SetDiamondText();
    }
}
