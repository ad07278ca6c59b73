namespace Tallwind.Platform;

public sealed partial class Engine
{
    /// <summary>Overlap queries over the colliders enabled in this engine's active objects.</summary>
    public Physics2D Physics { get; } = new();
}
