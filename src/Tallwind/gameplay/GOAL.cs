/// <summary>
/// The goal of a scene-per-level game, reached by contact: the player's arrival records the next level as
/// reached and shows the level-complete panel. Only a player tagged "Player" counts.
/// </summary>
public sealed class GOAL : Component
{
    public GameObject? level_complete;
    public int unlock;

    protected override void Start()
    {
        Time.timeScale = 1f;
        unlock = engine.Scenes.activeSceneBuildIndex + 1;
        level_complete?.SetActive(false);
    }

    /// <summary>Called by the scene's contact source when another object enters the goal's trigger volume.</summary>
    public void OnTriggerEnter(GameObject other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }
        new PlayerProfile(Store).LevelReached = unlock;
        level_complete?.SetActive(true);
    }
}
