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
            var text = new PlayerProfile(Store).Diamonds.ToString(CultureInfo.InvariantCulture);
            diamondText.text = text;
            // Smaller as digits are added, so a large balance stays on one line inside the counter.
            diamondText.fontSize = Math.Min(DiamondCounterContent.FontSize, DiamondCounterContent.FittingSizeTimesLength / text.Length);
        }
    }

    public void AddCoinsDiamonds(int val)
    {
        var profile = new PlayerProfile(Store);
        profile.Diamonds += val;
        SetDiamondText();
    }

    /// <summary>Takes diamonds without checking the balance; the buyer checks first.</summary>
    public void deductCoinsDiamonds(int val)
    {
        var profile = new PlayerProfile(Store);
        profile.Diamonds -= val;
        SetDiamondText();
    }
}
