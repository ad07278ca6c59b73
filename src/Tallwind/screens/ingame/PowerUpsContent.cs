using Tarnix;

/// <summary>The power-up panel of the in-game screen: shield, brake and blast, each with its dial and its stock.</summary>
public static class PowerUpsContent
{
    private static readonly Vec2 Bottom = new(0.5f, 0f);
    private static readonly Vec2 Center = UiKit.Center;

    /// <summary>Builds the panel, shown, onto <paramref name="canvas"/>; the in-game view shows and hides it with play.</summary>
    public static PowerUpsViewHandler Build(Engine engine, GameObject canvas)
    {
        // The panel fills the playing view's bottom bar, below the drawn world.
        var panel = UiKit.Rect(engine, canvas, "PowerUpsView", Bottom, new Vec2(0.5f, 0f), Vec2.zero, new Vec2(960f, IngameLayout.BottomBarHeight));
        var handler = panel.gameObject.AddComponent<PowerUpsViewHandler>();
        var shield = PowerUpButton(engine, panel.gameObject, "Shield", "SHIELD", Icons.Shield(ColorRGBA.white), ScreensPalette.Green, -IngameLayout.PowerUpSpacing, handler.ShieldBUttonClicked);
        var speed = PowerUpButton(engine, panel.gameObject, "Speed", "BRAKE", Icons.Brake(ColorRGBA.white), ScreensPalette.Cyan, 0f, handler.SpeedBUttonClicked);
        var blast = PowerUpButton(engine, panel.gameObject, "Blast", "BLAST", Icons.Blast(ColorRGBA.white), ScreensPalette.Orange, IngameLayout.PowerUpSpacing, handler.BlastBUttonClicked);
        handler.shieldButton = shield.button;
        handler.speedButton = speed.button;
        handler.blastButton = blast.button;
        handler.shieldFillImage = shield.fill;
        handler.speedFillImage = speed.fill;
        handler.blastFillImage = blast.fill;
        handler.shieldText = shield.count;
        handler.speedText = speed.count;
        handler.blastText = blast.count;
        return handler;
    }

    private static (Button button, Image fill, Text count) PowerUpButton(Engine engine, GameObject parent, string name, string caption, Sprite icon, ColorRGBA color, float x, Action onClick)
    {
        var button = UiKit.RoundButton(engine, parent, name + "Button", icon, color, new Vec2(0.5f, 0f), new Vec2(x, IngameLayout.PowerUpBottom + IngameLayout.PowerUpDiameter * 0.5f), IngameLayout.PowerUpDiameter, onClick);
        var go = button.gameObject;
        // The dial of the remaining time: a translucent disc over the button that empties round the clock.
        var fillRect = UiKit.Fill(engine, go, "Fill");
        var fill = fillRect.gameObject.AddComponent(new Image { color = new ColorRGBA(1f, 1f, 1f, 0.45f), shape = ImageShape.Circle, fillMethod = FillMethod.Radial360 });
        fillRect.gameObject.SetActive(false);
        var badge = UiKit.Rect(engine, go, "Badge", new Vec2(0.85f, 0.85f), Center, Vec2.zero, new Vec2(IngameLayout.PowerUpBadge, IngameLayout.PowerUpBadge));
        UiKit.Panel(badge.gameObject, ScreensPalette.Ink, ImageShape.Circle);
        var count = UiKit.Label(UiKit.Fill(engine, badge.gameObject, "Count").gameObject, "5", StockBadge.FontSize, ScreensPalette.Text);
        var captionHeight = IngameLayout.PowerUpCaptionSize + 8f;
        UiKit.Label(engine, parent, name + "Caption", caption, IngameLayout.PowerUpCaptionSize, ScreensPalette.Text, new Vec2(0.5f, 0f), new Vec2(x, IngameLayout.PowerUpCaptionBottom + captionHeight * 0.5f), new Vec2(260f, captionHeight));
        return (button, fill, count);
    }
}
