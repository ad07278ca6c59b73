/// <summary>The playing sub-view: life icons and the item count.</summary>
public sealed class PlayingViewController : Component
{
    public void UpdateColectableItemCount(int currentCollectedItem, int totalItem)
    {
    }

    public void CreateLifeItems(int number)
    {
    }

    public void RemoveOneLife()
    {
    }
}
