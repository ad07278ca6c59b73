/// <summary>Where the in-game views' sliding parts rest hidden and shown, in canvas units: the builder places them, the views slide them.</summary>
internal static class IngameLayout
{
    public const float SlideTime = 0.5f;

    /// <summary>The life row and the item count hang from the top edge; here they sit just above it, out of sight.</summary>
    public const float BarHiddenY = 100f;

    public const float LivesShownY = 0f;
    public const float ItemsShownY = 2f;

    /// <summary>The end-of-level texts slide in their clipping slots; here they are out of sight above.</summary>
    public const float TextHiddenY = 100f;

    public const float TextShownY = 0f;
    public const float ShareHiddenY = -200f;
    public const float ShareShownY = 87f;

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

    /// <summary>The pause button hangs from the top right corner, under the diamond counter and left of the course bar.</summary>
    public static readonly Vec2 PauseButtonPosition = new(-110f, -190f);

    public const float PauseButtonSize = 120f;

    /// <summary>Practice's checkpoint button stands in the bottom right corner, where no power-up is.</summary>
    public static readonly Vec2 CheckpointButtonPosition = new(-160f, 190f);

    public const float CheckpointButtonSize = 180f;

    /// <summary>Over the course, under the view manager's canvas (its pause panel among them).</summary>
    public const int PracticeCoverSortingOrder = ScreensContent.CanvasSortingOrder - 10;
}
