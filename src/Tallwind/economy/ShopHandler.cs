using System.Globalization;

/// <summary>
/// The power-up shop, a panel of the view manager: each buy button sells one shield, brake (speed) or blast
/// for the price bound to it in the scene. A balance equal to the price is enough; a smaller one shows the
/// not-enough-diamonds dialogue and changes nothing.
/// </summary>
public sealed class ShopHandler : ViewController
{
    private const int StartingStock = 5;

    public Text? SpeedText;
    public Text? balstText;
    public Text? shieldText;

    /// <summary>The balance as the shop shows it; the shop may cover the diamond counter.</summary>
    public Text? balanceText;

    protected override void OnEnable()
    {
        // Whichever screen opens the shop, it comes up over that screen's view.
        transform.SetAsLastSibling();
        ShowBalance();
    }

    protected override void Start() => UpdatePowerUpTexts();

    /// <summary>Opening the shop refreshes the stock it shows.</summary>
    public override void OnShow() => UpdatePowerUpTexts();

    /// <summary>Shows the stock of each power-up (5 each on a fresh store).</summary>
    public void UpdatePowerUpTexts()
    {
        Show(SpeedText, Store.GetInt(PlayerStoreKey.SPEED_COUNT, StartingStock));
        Show(shieldText, Store.GetInt(PlayerStoreKey.SHIELD_COUNT, StartingStock));
        Show(balstText, Store.GetInt(PlayerStoreKey.BLAST_COUNT, StartingStock));
        ShowBalance();
    }

    public void BuyShield(int cost) => Buy(PlayerStoreKey.SHIELD_COUNT, cost);

    public void BuySpeed(int cost) => Buy(PlayerStoreKey.SPEED_COUNT, cost);

    public void BuyBlast(int cost) => Buy(PlayerStoreKey.BLAST_COUNT, cost);

    /// <summary>The shop's close button.</summary>
    public void CloseBtn()
    {
        SceneSingletons.Views(engine)?.PlayClickButtonSound();
        gameObject.SetActive(false);
    }

    private void Buy(string key, int cost)
    {
        var views = SceneSingletons.Views(engine);
        views?.PlayClickButtonSound();
        if (Store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS, 0) < cost)
        {
            views?.ShowNotEnoughDiamond();
            return;
        }
        // Every change of the balance goes through the diamond counter, which also refreshes its label.
        if (views?.diamondCounterManager is not { } counter)
        {
            engine.Log.Error("The shop cannot sell: no diamond counter.");
            return;
        }
        counter.deductCoinsDiamonds(cost);
        Store.SetInt(key, Store.GetInt(key, StartingStock) + 1);
        UpdatePowerUpTexts();
    }

    private void ShowBalance() => Show(balanceText, Store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS, 0));

    private static void Show(Text? label, int value)
    {
        if (label is not null)
        {
            label.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
