/// <summary>The diamond counter: the balance at the top right, over every screen.</summary>
public static class DiamondCounterContent
{
    private static readonly Vec2 TopRight = new(1f, 1f);
    private static readonly Vec2 Center = UiKit.Center;

    public const float FontSize = 60f;

    /// <summary>Font size times digits that still fits the count's width on one line: five digits at full size.</summary>
    public const float FittingSizeTimesLength = 300f;

    public static DiamondCounterManager Build(Engine engine, GameObject canvas)
    {
        var rect = UiKit.Rect(engine, canvas, "DiamondCounter", TopRight, new Vec2(1f, 1f), new Vec2(-28f, -14f), new Vec2(270f, 86f));
        UiKit.Panel(rect.gameObject, ScreensPalette.Panel, roundness: 0.6f);
        UiKit.Picture(engine, rect.gameObject, "Icon", Icons.Diamond(ScreensPalette.Cyan), new Vec2(-90f, 0f), new Vec2(56f, 56f));
        var text = UiKit.Label(engine, rect.gameObject, "Count", "0", FontSize, ScreensPalette.Text, Center, new Vec2(30f, 0f), new Vec2(190f, 80f), TextAnchor.MiddleRight);
        return rect.gameObject.AddComponent(new DiamondCounterManager { diamondText = text });
    }
}
