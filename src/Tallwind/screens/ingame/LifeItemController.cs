/// <summary>One life icon of the playing view; its picture is visible while the life is still there.</summary>
public sealed class LifeItemController : Component
{
    public Image? enableLifeImg;

    public void ActiveLife(bool active)
    {
        if (enableLifeImg is not null)
        {
            enableLifeImg.enabled = active;
        }
    }
}
