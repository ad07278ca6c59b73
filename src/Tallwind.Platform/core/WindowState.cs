namespace Tallwind.Platform;

/// <summary>What the game knows of its window, and how it and the window agree that the game ends.</summary>
public sealed class WindowState
{
    private bool keptOpen;
    private bool quitAsked;
    private WindowShape shaped = WindowShape.Portrait;

    /// <summary>
    /// Whether the window has the input focus. The window host keeps it current before each frame;
    /// hosts without a window leave it true.
    /// </summary>
    public bool isFocused { get; set; } = true;

    /// <summary>
    /// The shape the scene on screen is drawn for. A scene that needs another (the editor's wide one) sets it
    /// as it is built and puts the game's back as it goes; the host resizes the window and the view at once,
    /// within the frame, so the scene lays itself out for the view it will be drawn in.
    /// </summary>
    public WindowShape shape
    {
        get => shaped;
        set
        {
            if (value == shaped || value.width <= 0 || value.height <= 0)
            {
                return;
            }
            shaped = value;
            Reshaped?.Invoke(value);
        }
    }

    /// <summary>The host's answer to a new <see cref="shape"/>: fit the window and the game view to it.</summary>
    public Action<WindowShape>? Reshaped { get; set; }

    /// <summary>
    /// The host's answer to long work inside one frame (the build of a large course): handed the part done, 0..1,
    /// now and then, it may show the window a picture of the progress so the window keeps its pace. It must leave
    /// the world as it is: the work goes on within the same frame, so the game plays as if nothing was shown.
    /// </summary>
    public Action<float>? Busy { get; set; }

    /// <summary>Tells the host how far long work within this frame has come, 0..1; nothing without a window.</summary>
    public void ReportBusy(float done) => Busy?.Invoke(done);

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

/// <summary>A window's size at 100 % scale, which is also the shape (the aspect) of the game view inside it.</summary>
public readonly record struct WindowShape(int width, int height)
{
    /// <summary>The game's own: a portrait phone's shape.</summary>
    public static readonly WindowShape Portrait = new(540, 960);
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
