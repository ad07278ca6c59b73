/// <summary>
/// The course an attempt is played on, as the attempt asks for it: the level folders, above play, build it. The
/// in-game scene's builder hands the attempt one (<see cref="IngameManager.course"/>).
/// </summary>
public interface ILevelCourse
{
    /// <summary>Reads level <paramref name="levelNumber"/> and places it for <paramref name="manager"/>; nothing is placed when the result is refused.</summary>
    LevelBuildResult Build(IngameManager manager, int levelNumber);

    /// <summary>The name the player knows the level by when it came from outside the game (a file), or null.</summary>
    string? OutsideName(Engine engine);
}
