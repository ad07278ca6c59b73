/// <summary>
/// Colours of the course. Obstacles are saturated against the dark background; movers, scrollers and
/// scalers take their tint from the level file, the others keep these.
/// </summary>
public static class GameplayPalette
{
    /// <summary>The light edge every course shape carries, so shapes stay crisp on any background colour.</summary>
    public static readonly ColorRGBA Outline = new(0.96f, 0.97f, 1f, 1f);

    public static readonly ColorRGBA Background = new(0.07f, 0.07f, 0.14f, 1f);

    public static readonly ColorRGBA Crimson = new(0.95f, 0.16f, 0.3f, 1f);
    public static readonly ColorRGBA Tangerine = new(1f, 0.5f, 0.1f, 1f);
    public static readonly ColorRGBA Lemon = new(1f, 0.86f, 0.12f, 1f);
    public static readonly ColorRGBA Lime = new(0.45f, 0.95f, 0.2f, 1f);
    public static readonly ColorRGBA Aqua = new(0.1f, 0.85f, 0.95f, 1f);
    public static readonly ColorRGBA Violet = new(0.62f, 0.3f, 1f, 1f);
    public static readonly ColorRGBA Magenta = new(1f, 0.2f, 0.8f, 1f);

    public static readonly ColorRGBA Gem = new(0.35f, 0.9f, 1f, 1f);
    public static readonly ColorRGBA GemShine = new(0.85f, 1f, 1f, 1f);
    public static readonly ColorRGBA StartLine = new(0.35f, 0.4f, 0.6f, 1f);
    public static readonly ColorRGBA FinishDark = new(0.12f, 0.12f, 0.2f, 1f);
    public static readonly ColorRGBA FinishLight = new(0.96f, 0.97f, 1f, 1f);
    public static readonly ColorRGBA Trail = new(1f, 1f, 1f, 0.55f);
    public static readonly ColorRGBA Confetti = new(1f, 0.86f, 0.3f, 1f);
}
