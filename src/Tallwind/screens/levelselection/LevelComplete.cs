using System.Globalization;

/// <summary>
/// The level-complete step of a scene-per-level game: in the scene "Level" + n it unlocks level n + 1 and
/// goes on to the scene that follows in the build order.
/// </summary>
public sealed class LevelComplete : Component
{
    public int LevelAmount = 50;
    public int currentLevel;

    protected override void Start()
    {
        var scene = engine.Scenes.activeSceneName;
        for (var i = 1; i <= LevelAmount; i++)
        {
            if (scene == "Level" + i.ToString(CultureInfo.InvariantCulture))
            {
                currentLevel = i;
                SaveMyGame();
            }
        }
    }

    public void SaveMyGame()
    {
        if (currentLevel + 1 <= LevelAmount)
        {
            new PlayerProfile(Store).SetLegacyLevelFlag((currentLevel + 1).ToString(CultureInfo.InvariantCulture), 1);
        }
        LoadNextLevel();
    }

    public void LoadNextLevel() => engine.Scenes.LoadScene(engine.Scenes.activeSceneBuildIndex + 1);
}
