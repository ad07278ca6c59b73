/// <summary>What a level build came to: built, or refused with the reason to show and log.</summary>
public readonly record struct LevelBuildResult(bool built, bool pastLastLevel, string reason)
{
    public static LevelBuildResult Built => new(true, false, "");

    public static LevelBuildResult Refused(string reason) => new(false, false, reason);
}
