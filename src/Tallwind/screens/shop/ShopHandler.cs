using System.Globalization;
using Tarnix;

/// <summary>
/// The power-up shop, a panel of the view manager: each buy button sells one shield, brake (speed) or blast
/// for the price bound to it in the scene. A balance equal to the price is enough; a smaller one shows the
/// not-enough-diamonds dialogue and changes nothing.
/// </summary>
public sealed class ShopHandler : ViewController
{
    /// <summary>The brakes in stock.</summary>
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
        var profile = new PlayerProfile(Store);
        ShowStock(SpeedText, profile.PowerUps(PowerUpType.SPEED));
        ShowStock(shieldText, profile.PowerUps(PowerUpType.SHIELD));
        ShowStock(balstText, profile.PowerUps(PowerUpType.BLAST));
        ShowBalance();
    }

    public void BuyShield(int cost) => Buy(PowerUpType.SHIELD, cost);

    public void BuySpeed(int cost) => Buy(PowerUpType.SPEED, cost);

    public void BuyBlast(int cost) => Buy(PowerUpType.BLAST, cost);

    /// <summary>The shop's close button.</summary>
    public void CloseBtn()
    {
        SceneSingletons.Views(engine)?.PlayClickButtonSound();
        gameObject.SetActive(false);
    }

    private void Buy(PowerUpType kind, int cost)
    {
        var views = SceneSingletons.Views(engine);
        views?.PlayClickButtonSound();
        var profile = new PlayerProfile(Store);
        if (profile.Diamonds < cost)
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
        profile.AddPowerUps(kind, 1);
        UpdatePowerUpTexts();
    }

    private void ShowBalance() => Show(balanceText, new PlayerProfile(Store).Diamonds);

    private static void ShowStock(Text? label, int count)
    {
        if (label is not null)
        {
            StockBadge.Show(label, count);
        }
    }

    private static void Show(Text? label, int value)
    {
        if (label is not null)
        {
            label.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
