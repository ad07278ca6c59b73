/// <summary>Where the assists page puts its rows and controls, in canvas units: the builder places them, nothing moves them.</summary>
internal static class AssistsLayout
{
    public static readonly Vec2 CardSize = new(900f, 1040f);

    public const float TitleY = -110f;

    /// <summary>The rows from the top: game speed, extra lives, reduced motion, the colour-blind look.</summary>
    public const float FirstRowY = 250f;

    public const float RowSpacing = 165f;
    public const float NoteY = -390f;

    public const float LabelX = -150f;
    public static readonly Vec2 LabelSize = new(500f, 100f);
    public const float LabelFontSize = 48f;

    public const float SwitchX = 300f;
    public static readonly Vec2 SwitchSize = new(190f, 110f);

    public const float SlowerX = 135f;
    public const float SpeedValueX = 255f;
    public const float FasterX = 375f;
    public static readonly Vec2 StepSize = new(100f, 100f);
}
