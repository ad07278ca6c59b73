namespace Tallwind.Platform;

public sealed partial class Engine
{
    private TweenRegistry? tweens;

    /// <summary>The tweens by identifier, for restarting the scene's animations by name.</summary>
    public TweenRegistry Tweens => tweens ??= new TweenRegistry();
}
