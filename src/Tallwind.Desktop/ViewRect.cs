using System.Numerics;

namespace Tallwind.Desktop;

/// <summary>Where the game view sits in the window, in window pixels.</summary>
internal readonly record struct ViewRect(int x, int y, int w, int h)
{
    /// <summary>The largest 9:16 rectangle centred in a window of the given size.</summary>
    public static ViewRect Letterbox(int windowWidth, int windowHeight) => Letterbox(windowWidth, windowHeight, WindowShape.Portrait);

    /// <summary>The largest rectangle of <paramref name="shape"/>'s aspect centred in a window of the given size.</summary>
    public static ViewRect Letterbox(int windowWidth, int windowHeight, WindowShape shape)
    {
        int w, h;
        if ((long)windowWidth * shape.height <= (long)windowHeight * shape.width)
        {
            w = windowWidth;
            h = Math.Min(windowHeight, (int)Math.Round(windowWidth * (double)shape.height / shape.width));
        }
        else
        {
            h = windowHeight;
            w = Math.Min(windowWidth, (int)Math.Round(windowHeight * (double)shape.width / shape.height));
        }
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return new ViewRect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point as a game-view pixel (origin bottom left, y up), and whether it lies in the view.</summary>
    public Vec2 ToGameView(Vector2 window, out bool inside)
    {
        var px = window.X - x;
        var py = h - (window.Y - y);
        inside = px >= 0f && px < w && py > 0f && py <= h;
        return new Vec2(Math.Clamp(px, 0f, w), Math.Clamp(py, 0f, h));
    }
}
