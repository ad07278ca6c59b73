namespace Tallwind.Platform;

public sealed partial class Engine
{
    private Physics2D? physics;

    /// <summary>Overlap queries over the colliders enabled in this engine's active objects.</summary>
    public Physics2D Physics => physics ??= new Physics2D(this);

    /// <summary>The last transform version handed out; each change of placement takes the next one.</summary>
    internal long placementChanges;
}
