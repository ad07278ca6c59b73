namespace Tallwind.Platform;

public sealed partial class Engine
{
    /// <summary>
    /// Whether the game's window has the input focus. The window host keeps it current before each frame;
    /// hosts without a window leave it true.
    /// </summary>
    public bool isFocused { get; set; } = true;
}
