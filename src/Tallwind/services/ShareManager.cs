namespace Tarnix;

/// <summary>Screenshots of the drawn frame, shared later from the end-of-level view.</summary>
public sealed class ShareManager : Component
{
    public void CreateScreenshot()
    {
    }
}
