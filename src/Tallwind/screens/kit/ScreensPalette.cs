/// <summary>The colours of the screens: dark translucent panels and a few bright accents.</summary>
public static class ScreensPalette
{
    public static readonly ColorRGBA Panel = new(0.05f, 0.06f, 0.13f, 0.84f);
    public static readonly ColorRGBA PanelEdge = new(1f, 1f, 1f, 0.10f);
    /// <summary>
    /// Slightly see-through; the leaderboard window takes a copy with full alpha.
    /// </summary>
    public static readonly ColorRGBA Card = new(0.06f, 0.07f, 0.15f, 0.94f);
    /// <summary>Secondary buttons ("NO THANKS", "LATER"): a faint light plate.</summary>
    public static readonly ColorRGBA Quiet = new(1f, 1f, 1f, 0.12f);
    /// <summary>
    /// Laid over a whole parent by UiKit.Backdrop: the alpha dims what lies below but leaves it
    /// visible.
    /// </summary>
    public static readonly ColorRGBA Backdrop = new(0.02f, 0.02f, 0.06f, 0.62f);
    /// <summary>
    /// Fully opaque, so unlike the backdrop it hides what it covers.
    /// </summary>
    public static readonly ColorRGBA Cover = new(0.03f, 0.03f, 0.07f, 1f);
    public static readonly ColorRGBA Text = new(0.96f, 0.97f, 1f, 1f);
    public static readonly ColorRGBA TextDim = new(0.70f, 0.74f, 0.86f, 1f);
    /// <summary>
    /// Holds the same value as FlowPalette.LevelOpen, but the two are separate: changing one leaves
    /// the other as it was.
    /// </summary>
    public static readonly ColorRGBA Cyan = new(0.18f, 0.86f, 1f, 1f);
    public static readonly ColorRGBA Magenta = new(1f, 0.30f, 0.62f, 1f);
    public static readonly ColorRGBA Yellow = new(1f, 0.82f, 0.22f, 1f);
    public static readonly ColorRGBA Green = new(0.30f, 0.92f, 0.50f, 1f);
    public static readonly ColorRGBA Orange = new(1f, 0.55f, 0.18f, 1f);
    public static readonly ColorRGBA Red = new(1f, 0.32f, 0.36f, 1f);
    public static readonly ColorRGBA Violet = new(0.58f, 0.44f, 1f, 1f);
    public static readonly ColorRGBA Spent = new(1f, 1f, 1f, 0.18f);
    /// <summary>
    /// UiKit tints the labels and icons of its text and round buttons with this, so a button's
    /// colour has to contrast with near-black.
    /// </summary>
    public static readonly ColorRGBA Ink = new(0.06f, 0.07f, 0.14f, 1f);
}
