namespace Tallwind.Platform;

/// <summary>What the game knows of its window.</summary>
public sealed class WindowState
{
    /// <summary>
    /// Whether the window has the input focus. The window host keeps it current before each frame;
    /// hosts without a window leave it true.
    /// </summary>
    public bool isFocused { get; set; } = true;

    /// <summary>Whether the game has asked for its window to close; the window host ends the run after the frame.</summary>
    public bool closeRequested { get; private set; }

    /// <summary>Asks the host to close the window once this frame is over, the way closing it by hand does.</summary>
    public void RequestClose() => closeRequested = true;
}
