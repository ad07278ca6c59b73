/// <summary>Where the home screen's animated parts rest hidden and shown, in canvas units: the builder places them, the view slides them.</summary>
internal static class HomeLayout
{
    public const float SlideTime = 0.5f;
    public const float TopBarHiddenY = 100f;
    public const float BottomHiddenY = -130f;
    public const float BottomShownY = 66f;

    /// <summary>The shop button is larger, so it rests a little lower to line up with the others' tops.</summary>
    public const float ShopShownY = 56f;

    public const float SettingHiddenX = -500f;
    public const float SettingShownX = 51f;

    /// <summary>The side buttons have no entry: their hidden place is where they stay.</summary>
    public const float SideButtonsX = 150f;

    /// <summary>Where the bottom buttons sink to while the home screen is left.</summary>
    public const float LeaveY = -150f;
}
