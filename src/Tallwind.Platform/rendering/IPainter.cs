namespace Tallwind.Platform;

/// <summary>
/// Draws 2D primitives into the game view. Coordinates are game-view pixels with the origin at the
/// top left and y growing downwards; angles are degrees, clockwise on screen. The window implements
/// it; everything the game shows is drawn through it.
/// </summary>
public interface IPainter
{
    int width { get; }
    int height { get; }

    void Clear(ColorRGBA color);

    void FillRect(Vec2 center, Vec2 size, float rotation, ColorRGBA color);

    /// <summary>A rectangle with corners rounded by <paramref name="roundness"/> 0..1 of the shorter side's half.</summary>
    void FillRoundedRect(Vec2 center, Vec2 size, float roundness, ColorRGBA color);

    void FillEllipse(Vec2 center, Vec2 radii, float rotation, ColorRGBA color);

    /// <summary>A ring or a part of one, from <paramref name="startAngle"/> to <paramref name="endAngle"/> (degrees, 0 = up, clockwise).</summary>
    void FillRing(Vec2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, ColorRGBA color);

    /// <summary>A convex polygon, corners in order.</summary>
    void FillPolygon(ReadOnlySpan<Vec2> points, ColorRGBA color);

    void DrawLine(Vec2 from, Vec2 to, float thickness, ColorRGBA color);

    void DrawTexture(ImageData texture, Vec2 center, Vec2 size, float rotation, ColorRGBA tint);

    /// <summary>Text with its top-left corner at <paramref name="topLeft"/>; <paramref name="size"/> is the line height in pixels.</summary>
    void DrawText(string text, Vec2 topLeft, float size, ColorRGBA color);

    Vec2 MeasureText(string text, float size);

    /// <summary>Restricts drawing to a rectangle until the matching <see cref="PopClip"/> (scroll lists).</summary>
    void PushClip(Vec2 topLeft, Vec2 size);

    void PopClip();
}
