using Raylib_cs;

namespace Tallwind.Desktop;

/// <summary>
/// The portrait, resizable window and the pace of its frames. The game's own target frame rate sets how
/// long a frame lasts in real time; the game still steps a fixed time per frame, so a slower pace slows the
/// game rather than changing how far a jump goes.
/// </summary>
internal sealed class GameWindow : IDisposable, IWallClock
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public const string NoDisplayMessage = "No display to open a window on (DISPLAY is not set).";

    private readonly WindowInput input;
    private readonly ExitSignals signals;
    private readonly FramePacer pacer;
    private bool open;
    private bool closeSeen;

    private GameWindow(WindowInput input, ExitSignals signals)
    {
        this.input = input;
        this.signals = signals;
        pacer = new FramePacer(this);
    }

    /// <summary>The view's place in the window as it was last fitted.</summary>
    public ViewRect view { get; private set; }

    /// <summary>
    /// Whether the window system asked to close the window since the last call. raylib reports a request only
    /// until its next poll of the events, and the window polls many times a frame (ending a frame's drawing
    /// polls too), so each poll is followed by <see cref="NoteCloseRequest"/> and the request is kept here.
    /// </summary>
    public bool TakeCloseRequest()
    {
        NoteCloseRequest();
        var seen = closeSeen;
        closeSeen = false;
        return seen;
    }

    /// <summary>Keeps a close request the last poll of the events brought; call after every poll.</summary>
    public void NoteCloseRequest() => closeSeen |= Raylib.WindowShouldClose();

    public bool isFocused => Raylib.IsWindowFocused();

    internal static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Opens the window, or null (having said why) when it could not be opened.</summary>
    public static GameWindow? Open(WindowInput input, ExitSignals signals)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling hint: it only reaches the window's own framebuffer, where nothing but the
        // finished texture is drawn, and under a software renderer it costs more than the whole game.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Tallwind");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window.");
            return null;
        }
        var window = new GameWindow(input, signals) { open = true };
        input.ListenToWindowSystem();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DefaultWidth / 4, DefaultHeight / 4);
        // The window keeps its pace itself, polling the devices while it waits.
        Raylib.SetTargetFPS(0);
        // Everything is flat 2D: with culling off, shapes fill whichever way their corners run.
        Rlgl.DisableBackfaceCulling();
        window.FitView();
        return window;
    }

    /// <summary>Letterboxes the view into the window's current size; false while minimised, which keeps the last view.</summary>
    public bool FitView()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (width <= 0 || height <= 0)
        {
            return false;
        }
        view = ViewRect.Letterbox(width, height);
        return true;
    }

    public void ToggleBorderless() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Starts the pace: the first frame is due now.</summary>
    public void StartPacing()
    {
        input.Poll();
        pacer.Start();
    }

    /// <summary>
    /// Waits until the next frame is due, 1/<paramref name="targetFrameRate"/> s after the last one, polling
    /// the devices every couple of milliseconds so that a click shorter than a frame still counts. A close
    /// request or an exit signal cuts the wait short, so the game ends without waiting out a slow pace.
    /// </summary>
    public void WaitForNextFrame(int targetFrameRate) => pacer.WaitForNextFrame(targetFrameRate);

    /// <summary>Real seconds a frame lasts at the game's target frame rate; a rate of 0 or less leaves it to the window.</summary>
    internal static double FrameSecondsFor(int targetFrameRate) => FramePacer.FrameSecondsFor(targetFrameRate);

    double IWallClock.Now() => Raylib.GetTime();

    void IWallClock.WaitAndPoll(double seconds)
    {
        Raylib.WaitTime(seconds);
        Raylib.PollInputEvents();
        NoteCloseRequest();
        input.Poll();
    }

    bool IWallClock.interrupted => closeSeen || signals.requested;

    public void Dispose()
    {
        if (!open)
        {
            return;
        }
        open = false;
        Raylib.CloseWindow();
    }
}
