namespace Tallwind.Platform;

/// <summary>
/// A painter that takes every call and draws nothing, for measuring what the game itself spends on a
/// frame's picture. Text is measured as half the line height a character.
/// </summary>
public sealed class DiscardingPainter(int width, int height) : IPainter
{
    public int width { get; } = width;
    public int height { get; } = height;

    public void Clear(ColorRGBA color)
    {
    }

    public void FillRect(Vec2 center, Vec2 size, float rotation, ColorRGBA color)
    {
    }

    public void FillRoundedRect(Vec2 center, Vec2 size, float roundness, ColorRGBA color)
    {
    }

    public void FillEllipse(Vec2 center, Vec2 radii, float rotation, ColorRGBA color)
    {
    }

    public void FillRing(Vec2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, ColorRGBA color)
    {
    }

    public void FillPolygon(ReadOnlySpan<Vec2> points, ColorRGBA color)
    {
    }

    public void DrawLine(Vec2 from, Vec2 to, float thickness, ColorRGBA color)
    {
    }

    public void DrawTexture(ImageData texture, Vec2 center, Vec2 size, float rotation, ColorRGBA tint)
    {
    }

    public void DrawText(string text, Vec2 topLeft, float size, ColorRGBA color)
    {
    }

    public Vec2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);

    public void PushClip(Vec2 topLeft, Vec2 size)
    {
    }

    public void PopClip()
    {
    }
}
