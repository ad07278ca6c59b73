namespace Tallwind.Platform;

/// <summary>What the game knows of its window, and how it and the window agree that the game ends.</summary>
public sealed class WindowState
{
    private bool keptOpen;
    private bool quitAsked;

    /// <summary>
    /// Whether the window has the input focus. The window host keeps it current before each frame;
    /// hosts without a window leave it true.
    /// </summary>
    public bool isFocused { get; set; } = true;

    /// <summary>What was asked of the window for this frame; the host sets it before the frame.</summary>
    public CloseRequest closeRequest { get; private set; }

    /// <summary>Hands the frame about to run a request to close; a stronger one already given stays.</summary>
    public void RequestClose(CloseRequest request)
    {
        if (request > closeRequest)
        {
            closeRequest = request;
        }
    }

    /// <summary>Keeps the window open through this frame's <see cref="CloseRequest.Asked"/>, to ask the player first; an ending cannot be kept off.</summary>
    public void KeepOpen() => keptOpen = true;

    /// <summary>Ends the game once this frame is over, the way closing the window does.</summary>
    public void Quit() => quitAsked = true;

    /// <summary>
    /// For the host, after each frame: whether the game ends now (it quit, or a close request was not kept
    /// off). The frame's request is spent either way, so the next one asks again.
    /// </summary>
    public bool TakeEnd()
    {
        var ends = quitAsked || closeRequest == CloseRequest.Ending || (closeRequest == CloseRequest.Asked && !keptOpen);
        closeRequest = CloseRequest.None;
        keptOpen = false;
        return ends;
    }
}

/// <summary>Why the window is to close, ordered from the weakest.</summary>
public enum CloseRequest
{
    None,

    /// <summary>The player closed the window: the game ends unless something keeps it open to ask first.</summary>
    Asked,

    /// <summary>The system ends the program (a signal such as a logout's): the game ends after this frame whatever it holds, and keeps what it can.</summary>
    Ending,
}
