using System.Globalization;

/// <summary>The count in a power-up's round badge, in the shop and on the buttons in play.</summary>
internal static class StockBadge
{
    public const float FontSize = 40f;

    /// <summary>Font size times characters that still fits inside the badge's circle; the pixel font's glyphs are a little over half their size wide.</summary>
    private const float FittingSizeTimesLength = 100f;

    /// <summary>Writes the count, smaller as digits are added, so a large stock stays inside the badge on one line.</summary>
    public static void Show(Text label, int count)
    {
        var text = count.ToString(CultureInfo.InvariantCulture);
        label.text = text;
        label.fontSize = Math.Min(FontSize, FittingSizeTimesLength / text.Length);
    }
}
