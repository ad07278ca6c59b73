using Raylib_cs;

namespace Tallwind.Desktop;

/// <summary>
/// The resizable window and the pace of its frames. It is portrait for the game and takes the shape a scene
/// asks for (the editor's wide one), remembering the size the player gave each shape. The game's own target frame rate sets how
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
    private readonly Dictionary<WindowShape, (int width, int height)> sizes = new();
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

    /// <summary>The shape the view keeps: the game's portrait one, or the one the scene on screen asked for.</summary>
    public WindowShape shape { get; private set; } = WindowShape.Portrait;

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
    public static GameWindow? Open(WindowInput input, ExitSignals signals, WindowShape shape)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling hint: it only reaches the window's own framebuffer, where nothing but the
        // finished texture is drawn, and under a software renderer it costs more than the whole game.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(shape.width, shape.height, "Tallwind");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window.");
            return null;
        }
        var window = new GameWindow(input, signals) { open = true, shape = shape };
        input.ListenToWindowSystem();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DefaultWidth / 4, DefaultHeight / 4);
        // The window keeps its pace itself, polling the devices while it waits.
        Raylib.SetTargetFPS(0);
        // Everything is flat 2D: with culling off, shapes fill whichever way their corners run.
        Rlgl.DisableBackfaceCulling();
        var (width, height) = FitOnScreen(shape);
        if (width != shape.width || height != shape.height)
        {
            Raylib.SetWindowSize(width, height);
        }
        window.FitView();
        return window;
    }

    /// <summary>
    /// Takes <paramref name="next"/>'s shape: the window goes to the size the player last gave that shape (at
    /// first the shape's own, made smaller to fit the screen), and the view is fitted to it at once. A window
    /// made full screen or maximised keeps its size; the view is letterboxed in it.
    /// </summary>
    public void Reshape(WindowShape next)
    {
        if (next == shape)
        {
            return;
        }
        var keepsSize = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowState(ConfigFlags.FullscreenMode) || Raylib.IsWindowState(ConfigFlags.MaximizedWindow);
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (!keepsSize && width > 0 && height > 0)
        {
            sizes[shape] = (width, height);
        }
        shape = next;
        if (!keepsSize)
        {
            (width, height) = sizes.TryGetValue(next, out var given) ? given : FitOnScreen(next);
            Raylib.SetWindowSize(width, height);
        }
        // The window system may take a poll to report the new size; the view is fitted to the asked one now.
        if (width > 0 && height > 0)
        {
            view = ViewRect.Letterbox(width, height, shape);
        }
    }

    /// <summary>
    /// The shape's size, or the largest of its aspect that fits the screen (with room for a task bar) when the
    /// screen is smaller. The game's own portrait window opens at its size as it always has.
    /// </summary>
    internal static (int width, int height) FitOnScreen(WindowShape shape)
    {
        if (shape == WindowShape.Portrait)
        {
            return (shape.width, shape.height);
        }
        var monitor = Raylib.GetCurrentMonitor();
        return FitWithin(shape, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <inheritdoc cref="FitOnScreen"/>
    internal static (int width, int height) FitWithin(WindowShape shape, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return (shape.width, shape.height);
        }
        const int TaskBar = 80;
        var scale = Math.Min(1.0, Math.Min((double)screenWidth / shape.width, (double)(screenHeight - TaskBar) / shape.height));
        return (Math.Max(1, (int)(shape.width * scale)), Math.Max(1, (int)(shape.height * scale)));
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
        view = ViewRect.Letterbox(width, height, shape);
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
