/// <summary>The colours of the splash, home and level-selection screens, beside the shared screen palette.</summary>
public static class FlowPalette
{
    public static readonly ColorRGBA HomeSky = new(0.06f, 0.07f, 0.17f, 1f);
    public static readonly ColorRGBA SplashTop = new(0.30f, 0.12f, 0.52f, 1f);
    public static readonly ColorRGBA SplashBottom = new(0.04f, 0.05f, 0.14f, 1f);
    public static readonly ColorRGBA TitleShadow = new(0.93f, 0.25f, 0.58f, 1f);
    public static readonly ColorRGBA Off = new(0.42f, 0.45f, 0.56f, 1f);
    public static readonly ColorRGBA LevelOpen = new(0.18f, 0.86f, 1f, 1f);
    public static readonly ColorRGBA LevelLocked = new(0.24f, 0.27f, 0.40f, 1f);
}
