/// <summary>
/// The program's icon: Sunny's face on the splash's night sky, with a course bar below, so a launcher
/// shows the hero the game opens on. Drawn through a painter like every other picture of the game.
/// </summary>
public static class GameIcon
{
    /// <summary>Pixels on each side; window systems and launchers scale it down from here.</summary>
    public const int Size = 256;

    /// <summary>Fills the whole painter with the icon.</summary>
    public static void Draw(IPainter painter)
    {
        var size = new Vec2(painter.width, painter.height);
        var center = size * 0.5f;
        painter.Clear(FlowPalette.SplashBottom);
        SpriteDrawing.Draw(painter, SplashContent.Gradient("icon_sky", FlowPalette.SplashTop, FlowPalette.SplashBottom), center, size, 0f, ColorRGBA.white);
        painter.FillRect(new Vec2(size.x * 0.5f, size.y * 0.9f), new Vec2(size.x * 1.1f, size.y * 0.1f), -6f, ScreensPalette.Magenta);
        // Sunny nearly fills the icon: at launcher sizes the eyes are what reads.
        SpriteDrawing.Draw(painter, Characters.DefaultLook(), new Vec2(center.x, size.y * 0.46f), size * 0.7f, 0f, ColorRGBA.white);
    }
}
