/// <summary>The goal of a scene-per-level game that needs no contact: the scene is complete as soon as it starts.</summary>
public sealed class Goal_2 : Component
{
    public GameObject? level_complete;
    public int unlock;

    protected override void Start()
    {
        unlock = engine.Scenes.activeSceneBuildIndex + 1;
        new PlayerProfile(Store).LevelReached = unlock;
        level_complete?.SetActive(true);
    }
}
