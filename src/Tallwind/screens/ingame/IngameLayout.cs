/// <summary>Where the in-game views' sliding parts rest hidden and shown, in canvas units: the builder places them, the views slide them.</summary>
internal static class IngameLayout
{
    public const float SlideTime = 0.5f;

    /// <summary>
    /// The playing view's chrome stands in a bar along each edge, and the world is drawn only between them
    /// (<see cref="WorldDrawnBottom"/>, <see cref="WorldDrawnTop"/>), so no life, count or button ever stands
    /// over the course. The top bar holds the life row, the item count, the diamond counter and the course
    /// bar; the bottom bar the power-ups. Free for another control without covering the course, in canvas
    /// units from the left and the bottom: the top bar between the item count and the diamond counter (x 675
    /// to 777, y 1810 to 1900), and the bottom bar right of the blast button and its stock badge (x 925 to 1070, y 60 to 200).
    /// </summary>
    public const float TopBarHeight = 110f;

    public const float BottomBarHeight = 210f;
    public const float ReferenceHeight = 1920f;

    /// <summary>The world camera's drawn rows: its view's bottom edge on the bottom bar, so what the camera sees low down (the start line after a fall) is never under a button; the farthest part of the course ahead is what the bars leave out.</summary>
    public const float WorldDrawnBottom = BottomBarHeight / ReferenceHeight;

    public const float WorldDrawnTop = 1f - TopBarHeight / ReferenceHeight;

    /// <summary>One row of hearts, never two: <see cref="PlayingViewController.MaxLifeIcons"/> cells fit the row's width.</summary>
    public const float LifeRowX = 28f;

    public const float LifeRowWidth = 372f;
    public const float LifeCell = 64f;
    public const float LifeSpacing = 8f;

    /// <summary>The item count's panel, centred in the top bar.</summary>
    public const float ItemsPanelWidth = 260f;

    public const float ItemsPanelHeight = 84f;

    /// <summary>The course bar: a thin line along the top bar's lower edge.</summary>
    public const float CourseBarHeight = 6f;

    public const float CourseBarInset = 2f;

    /// <summary>The power-up buttons and their captions, inside the bottom bar.</summary>
    public const float PowerUpDiameter = 130f;

    public const float PowerUpSpacing = 300f;
    public const float PowerUpBottom = 60f;
    public const float PowerUpBadge = 72f;
    public const float PowerUpCaptionSize = 32f;
    public const float PowerUpCaptionBottom = 14f;

    /// <summary>The life row and the item count hang from the top edge; here they sit just above it, out of sight.</summary>
    public const float BarHiddenY = 100f;

    public const float LivesShownY = 0f;

    /// <summary>The watched replay's label, under the life row and the item count.</summary>
    public const float ReplayLabelY = -150f;
    public const float ItemsShownY = 2f;

    /// <summary>The end-of-level texts slide in their clipping slots; here they are out of sight above.</summary>
    public const float TextHiddenY = 100f;

    public const float TextShownY = 0f;
    public const float ShareHiddenY = -200f;
    public const float ShareShownY = 87f;

    /// <summary>The end view's times, between the card's lower edge and the share button: their middle, width and row height.</summary>
    public const float TimesY = 367f;
    public const float TimesWidth = 960f;
    public const float TimesRow = 52f;

    /// <summary>The life count beside its icon, before the item count's panel: up to seven characters at full size, smaller beyond.</summary>
    public const float LifeCountFontSize = 56f;

    public const int LifeCountFullSizeLength = 7;

    /// <summary>The end view's second line: the next level, or a level file's name, smaller as it grows so it stays on one line.</summary>
    public const float NextLevelFontSize = 60f;

    /// <summary>The end view's result, and the font size times characters that fits its line ("LEVEL COMPLETED !" at full size).</summary>
    public const float ResultFontSize = 80f;

    public const float ResultFittingSizeTimesLength = 1360f;

    /// <summary>Font size times characters that still fits the line's width, for the widest letters.</summary>
    public const float NextLevelFittingSizeTimesLength = 1250f;
    public const float LifeCountSmallFontSize = 38f;

    /// <summary>The pause button hangs from the top right corner into the top bar, between the item count and the diamond counter.</summary>
    public static readonly Vec2 PauseButtonPosition = new(-354f, -60f);

    public const float PauseButtonSize = 84f;

    /// <summary>Practice's checkpoint button stands in the bottom bar's right corner, right of the blast button's badge.</summary>
    public static readonly Vec2 CheckpointButtonPosition = new(-83f, 130f);

    public const float CheckpointButtonSize = 130f;

    /// <summary>Over the course, under the view manager's canvas (its pause panel among them).</summary>
    public const int PracticeCoverSortingOrder = ViewManager.CanvasSortingOrder - 10;
}
