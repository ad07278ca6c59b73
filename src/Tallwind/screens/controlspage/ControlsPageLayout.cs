/// <summary>Where the controls page's parts sit on its card, in canvas units from the card's centre: the builder places them, the tests find them by these names.</summary>
internal static class ControlsPageLayout
{
    public static readonly Vec2 CardSize = new(980f, 1360f);
    public const float HeaderY = 390f;
    public const float FirstRowY = 270f;
    public const float RowStep = 140f;
    public const float LabelX = -300f;
    public const float LabelWidth = 320f;
    public static readonly float[] SlotX = [-30f, 180f];
    public static readonly Vec2 SlotSize = new(190f, 104f);
    public const float PadX = 385f;
    public const float PadWidth = 190f;
    public const float MessageY = -450f;
    public const float ResetY = -580f;

    /// <summary>The name of the button of one key slot.</summary>
    public static string SlotName(ControlAction action, int slot) => $"{action}Key{slot + 1}";
}
