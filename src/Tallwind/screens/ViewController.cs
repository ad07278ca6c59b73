/// <summary>
/// A screen or sub-screen. <see cref="OnShow"/> runs right after the view is activated; a view puts its
/// animated parts back to their hidden places when it is disabled, so the next OnShow animates them in again.
/// </summary>
public abstract class ViewController : Component
{
    public virtual void OnShow()
    {
    }
}
