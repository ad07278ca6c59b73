/// <summary>The level editor's layout in canvas reference units (1080x1920, y up), written once for the builder and the controller.</summary>
public static class LevelEditorLayout
{
    public const float TopBarHeight = 200f;
    public const float ButtonHeight = 100f;
    public const float ButtonGap = 7f;
    public const float StatusHeight = 70f;

    public const float PanelWidth = 360f;
    public const float RowHeight = 84f;
    public const int ObjectRows = 10;
    public const float HelpHeight = 600f;

    public const float PaletteHeight = 280f;
    public const int PaletteColumns = 8;
    public const float CellGap = 6f;

    public const float ButtonFont = 26f;
    public const float LabelFont = 26f;
    public const float FieldFont = 30f;

    /// <summary>The part of the view the panels leave free, as fractions of the reference area from its bottom left.</summary>
    public static Rect FreeArea(Vec2 reference) => new(
        0f,
        PaletteHeight / reference.y,
        (reference.x - PanelWidth) / reference.x,
        (reference.y - TopBarHeight - PaletteHeight) / reference.y);
}
