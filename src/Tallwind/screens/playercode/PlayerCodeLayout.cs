/// <summary>Where the player-code pages put their parts, in canvas units: the builder places them, nothing moves them.</summary>
internal static class PlayerCodeLayout
{
    public static readonly Vec2 CardSize = new(900f, 1040f);

    public const float TitleY = -110f;

    /// <summary>The export page: what the code is, the code in three lines of groups, the copy button and its answer.</summary>
    public const float ExportNoteY = 250f;
    public const float CodeY = 20f;
    public static readonly Vec2 CodeSize = new(820f, 240f);
    public const float CodeFontSize = 44f;
    public const int GroupsPerLine = 5;
    public const float CopyY = -200f;
    public const float CopiedY = -300f;
    public const float WarningY = -420f;

    /// <summary>The import page: the field (two lines, so a code with its dashes fits), the answer, the button.</summary>
    public const float ImportNoteY = 260f;
    public const float FieldY = 70f;
    public static readonly Vec2 FieldSize = new(800f, 190f);
    public const float FieldFontSize = 38f;
    public const int FieldLimit = 120;
    public const float AnswerY = -90f;
    public const float ConfirmY = -230f;
    public const float ImportWarningY = -390f;
}
