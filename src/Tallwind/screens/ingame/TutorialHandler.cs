/// <summary>The tutorial hint switch: once the player has completed a level for the first time, the hint stays away.</summary>
public sealed class TutorialHandler : Component
{
    protected override void Awake()
    {
        if (new PlayerProfile(Store).TutorialDismissed)
        {
            gameObject.SetActive(false);
        }
    }
}
