namespace Tallwind.Platform;

/// <summary>What the game knows of its window.</summary>
public sealed class WindowState
{
    /// <summary>
    /// Whether the window has the input focus. The window host keeps it current before each frame;
    /// hosts without a window leave it true.
    /// </summary>
    public bool isFocused { get; set; } = true;
}
