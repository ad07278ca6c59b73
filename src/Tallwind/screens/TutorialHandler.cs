/// <summary>The tutorial hint switch: once the player has completed a level for the first time, the hint stays away.</summary>
public sealed class TutorialHandler : Component
{
    protected override void Awake()
    {
        if (Store.GetInt(PlayerStoreKey.FIRST_TIME, 1) == 2)
        {
            gameObject.SetActive(false);
        }
    }
}
