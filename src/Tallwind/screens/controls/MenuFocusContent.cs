/// <summary>The focus ring's canvas: over every other, ads included, and never in the way of a tap.</summary>
public static class MenuFocusContent
{
    public const int CanvasSortingOrder = 2000;

    public static MenuFocusHandler Build(Engine engine, GameObject parent)
    {
        var go = engine.CreateObject("FocusRing", parent);
        go.AddComponent(new Canvas { sortingOrder = CanvasSortingOrder });
        var layer = UiKit.Fill(engine, go, "Ring").gameObject;
        var ring = layer.AddComponent(new PaintedGraphic { raycastTarget = false });
        return go.AddComponent(new MenuFocusHandler { ring = ring });
    }
}
