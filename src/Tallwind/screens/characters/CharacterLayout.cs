/// <summary>Where the character screen's bars rest hidden and shown, in canvas units: the builder places them, the view slides them.</summary>
internal static class CharacterLayout
{
    public const float SlideTime = 0.5f;
    public const float TopShownY = -55f;
    public const float TopHiddenY = 150f;

    /// <summary>The bottom bar rests with its lower part below the bottom edge.</summary>
    public const float BottomShownY = -143f;

    public const float BottomHiddenY = -300f;
}
