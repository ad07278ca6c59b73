namespace Tallwind.Platform;

/// <summary>
/// A UI element whose drawing its owner supplies, for pictures the widgets cannot make (an editor's
/// markers over the world, previews of scene objects). It draws where the canvas order puts it.
/// </summary>
public sealed class PaintedGraphic : Graphic
{
    /// <summary>Draws in game-view pixels (origin top left, y down); given the element's own rectangle.</summary>
    public Action<IPainter, Rect>? paint;

    internal override void Draw(UiDrawContext context, in UiDrawItem item) => paint?.Invoke(context.painter, item.screen);
}
