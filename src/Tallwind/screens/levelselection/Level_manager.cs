/// <summary>
/// Level selection of a scene-per-level game: button i opens level i + 1, and only the levels up to the one
/// the goal markers have reached can be tapped.
/// </summary>
public sealed class Level_manager : Component
{
    public const string LevelReachedKey = PlayerStoreKey.LEVEL_REACHED;

    public Button[] levelButtons = [];

    protected override void Start()
    {
        var reached = new PlayerProfile(Store).LevelReached;
        for (var i = 0; i < levelButtons.Length; i++)
        {
            if (i + 1 > reached && levelButtons[i] is { } button)
            {
                button.interactable = false;
            }
        }
    }

    public void LoadLevel(string Name) => engine.Scenes.LoadScene(Name);
}
