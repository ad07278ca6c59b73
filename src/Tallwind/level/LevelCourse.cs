/// <summary>The course of an attempt as the level folders make it: the level build, and a trial's file name.</summary>
public sealed class LevelCourse : ILevelCourse
{
    /// <summary>The one course; it holds nothing, so every world shares it.</summary>
    public static readonly LevelCourse Instance = new();

    private LevelCourse()
    {
    }

    public LevelBuildResult Build(IngameManager manager, int levelNumber) => LevelBuilder.Build(manager, levelNumber);

    public string? OutsideName(Engine engine) => LevelTrialHandler.RegisteredFor(engine)?.levelName;
}
