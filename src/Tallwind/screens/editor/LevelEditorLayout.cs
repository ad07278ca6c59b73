/// <summary>
/// The level editor's layout in canvas reference units (y up), written once for the builder and the controller.
/// The editor has a wide window of its own: buttons and the status line along the top, the palette (or the
/// level list) on the left, the course in the middle and the fields on the right. The reference area is the
/// window's own size, so at 100 % one unit is one pixel and the sizes below are the text's real sizes.
/// </summary>
public static class LevelEditorLayout
{
    /// <summary>The editor's window; the game's stays portrait.</summary>
    public static readonly WindowShape Shape = new(1280, 800);

    public static readonly Vec2 Reference = new(Shape.width, Shape.height);

    public const float TopBarHeight = 92f;
    public const float ButtonHeight = 44f;
    public const float ButtonGap = 6f;
    public const float StatusHeight = 34f;

    public const float PaletteWidth = 320f;
    public const int PaletteColumns = 2;
    public const float CellHeight = 100f;
    public const float CellGap = 6f;
    public const float CellNameHeight = 22f;
    public const float ListRowHeight = 32f;

    public const float PanelWidth = 360f;
    public const float RowHeight = 36f;
    public const float LabelWidth = 160f;
    public const int ObjectRows = 10;
    public const float HelpHeight = ObjectRows * RowHeight;

    public const float ButtonFont = 20f;
    public const float StatusFont = 19f;
    public const float TitleFont = 21f;
    public const float LabelFont = 17f;
    public const float FieldFont = 19f;
    public const float CellNameFont = 16f;

    /// <summary>The part of the view the panels leave free, as fractions of the reference area from its bottom left.</summary>
    public static Rect FreeArea() => new(
        PaletteWidth / Reference.x,
        0f,
        (Reference.x - PaletteWidth - PanelWidth) / Reference.x,
        (Reference.y - TopBarHeight) / Reference.y);
}
