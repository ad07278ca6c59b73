using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Tallwind.Desktop;

/// <summary>
/// The game in a window: a portrait, resizable window with the 9:16 game view letterboxed inside it.
/// Each frame reads the devices into the engine's input, runs one fixed 1/60 s engine frame (which draws
/// into a render texture through the painter), then presents that texture. A slow machine slows the
/// game down rather than changing how far a jump goes.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Texture pixels per view pixel on each axis: the anti-aliasing of shapes.</summary>
    public const int Supersample = 2;

    public const string NoDisplayMessage = "No display to open a window on (DISPLAY is not set).";

    private const float NoticeSeconds = 6f;
    private const double PollSeconds = 0.002;

    private readonly DesktopOptions options;
    private readonly string dataFolder;
    private readonly string? screenshotPath;
    private readonly GameLog log = new();
    private readonly HttpClientRequests http = new();
    private readonly ScreenInfo screen = new(DefaultWidth, DefaultHeight);
    private readonly WindowInput input = new();
    private readonly List<string> noticeLines = new();
    private WindowScript? script;
    private Task<BoardHosting>? boarding;
    private BoardHosting? boardHosting;
    private bool scriptShotFailed;
    private RaylibPainter? painter;
    private RaylibScreenCapture? capture;
    private IAudioOutput? audio;
    private RenderTarget? target;
    private Engine? engine;
    private ViewRect view;
    private bool windowOpen;
    private string? lastDrawError;
    private string? notice;
    private string? lastRecovery;
    private float noticeUntil;
    private int noticeLayoutWidth;

    private DesktopHost(DesktopOptions options, string dataFolder, string? screenshotPath)
    {
        this.options = options;
        this.dataFolder = dataFolder;
        this.screenshotPath = screenshotPath;
    }

    /// <summary>Runs the window for the command line's options; the process exit code.</summary>
    public static int Play(DesktopOptions options)
    {
        if (!TryFullPath("--data-dir", options.DataDir ?? DesktopPlatformServices.DefaultDataFolder(), out var dataFolder)
            || !TryFullPath("--screenshot", options.Screenshot, out var screenshot))
        {
            return Cli.UsageError;
        }
        // A fault in what the command line names is reported before anything about the machine.
        WindowScript? script = null;
        if (options.Script is { } scriptFile && !TryReadScript(scriptFile, out script))
        {
            return Cli.UsageError;
        }
        if (!HasDisplay())
        {
            // InitWindow would take the whole process down without a word.
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }
        using var host = new DesktopHost(options, dataFolder!, screenshot) { script = script };
        return host.Run();
    }

    /// <summary>
    /// The player's store: one SQLite file in the data folder. It never fails to open: a damaged file is
    /// set aside, an unusable folder keeps values in memory, and it logs and reports either itself.
    /// </summary>
    internal static IKeyValueStore OpenStore(string dataFolder, IGameLog log) => SqliteKeyValueStore.Open(dataFolder, log.Info);

    private static bool TryFullPath(string option, string? path, out string? fullPath)
    {
        fullPath = null;
        if (path is null)
        {
            return true;
        }
        try
        {
            fullPath = Path.GetFullPath(path);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Console.Error.WriteLine($"error: {option} '{path}': {e.Message}");
            Console.Error.WriteLine(Cli.Usage);
            return false;
        }
    }

    private static bool TryReadScript(string file, out WindowScript? script)
    {
        script = null;
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot read the script '{file}': {e.Message}");
            Console.Error.WriteLine(Cli.Usage);
            return false;
        }
        if (!WindowScript.TryParse(text, Environment.CurrentDirectory, out var parsed, out var error))
        {
            Console.Error.WriteLine($"error: {file}: {error}");
            Console.Error.WriteLine(Cli.Usage);
            return false;
        }
        script = parsed;
        return true;
    }

    internal static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>The largest 9:16 rectangle centred in a window of the given size.</summary>
    internal static ViewRect Letterbox(int windowWidth, int windowHeight)
    {
        int w, h;
        if ((long)windowWidth * 16 <= (long)windowHeight * 9)
        {
            w = windowWidth;
            h = Math.Min(windowHeight, (int)Math.Round(windowWidth * 16 / 9.0));
        }
        else
        {
            h = windowHeight;
            w = Math.Min(windowWidth, (int)Math.Round(windowHeight * 9 / 16.0));
        }
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return new ViewRect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point as a game-view pixel (origin bottom left, y up), and whether it lies in the view.</summary>
    internal static Vec2 ToGameView(ViewRect view, Vector2 window, out bool inside)
    {
        var x = window.X - view.x;
        var y = view.h - (window.Y - view.y);
        inside = x >= 0f && x < view.w && y > 0f && y <= view.h;
        return new Vec2(Math.Clamp(x, 0f, view.w), Math.Clamp(y, 0f, view.h));
    }

    public void Dispose()
    {
        StopBoard();
        if (!windowOpen)
        {
            return;
        }
        engine?.Store.Save();
        (engine?.Store as IDisposable)?.Dispose();
        capture?.Dispose();
        painter?.Dispose();
        target?.Dispose();
        (audio as IDisposable)?.Dispose();
        http.Dispose();
        input.Dispose();
        Raylib.CloseWindow();
        windowOpen = false;
    }

    private int Run()
    {
        // Whoever reads a player's log first needs to know which build wrote it.
        log.Info($"Tallwind {GameVersion.Text} ({RuntimeInformation.RuntimeIdentifier})");
        // The board service starts while the window opens; the first scene waits for it.
        boarding = Task.Run(() => BoardHosting.StartAsync(dataFolder, options.Board, log));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling hint: it only reaches the window's own framebuffer, where nothing but the
        // finished texture is drawn, and under a software renderer it costs more than the whole game.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Tallwind");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window.");
            return 1;
        }
        windowOpen = true;
        input.ListenToWindowSystem();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DefaultWidth / 4, DefaultHeight / 4);
        // The loop below keeps the 60 frames a second itself, polling the devices while it waits.
        Raylib.SetTargetFPS(0);
        // Everything is flat 2D: with culling off, shapes fill whichever way their corners run.
        Rlgl.DisableBackfaceCulling();

        // Our own line says it when there is no sound card; raylib's warnings would only repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        audio = RaylibAudioOutput.Open(log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        painter = new RaylibPainter();
        WindowIcon.Set(painter);
        capture = new RaylibScreenCapture(painter, () => target);
        FitView();
        var platform = new DesktopPlatformServices(dataFolder, log);
        boardHosting = boarding.GetAwaiter().GetResult();
        if (boardHosting.Problem is { } boardProblem)
        {
            ShowNotice(boardProblem);
        }
        engine = new Engine(new EngineServices
        {
            Clock = new FixedStepClock(FrameSeconds),
            Store = OpenStore(dataFolder, log),
            Resources = GameResources.Packaged(),
            Log = log,
            Screen = screen,
            Capture = capture,
            Platform = platform,
            Services = new ServiceSeams { Opener = platform, Http = http, Board = boardHosting.Board },
        });
        capture.Attach(engine);
        engine.Audio.output = audio;
        engine.Time.targetFrameRate = 60;
        engine.Draw = DrawFrame;
        OpenFirstScene(engine);

        var frames = 0;
        input.Poll();
        var nextFrame = Raylib.GetTime();
        while (!Raylib.WindowShouldClose())
        {
            FitView();
            WatchStore(engine.Store);
            engine.Window.isFocused = Raylib.IsWindowFocused();
            if (input.ApplyTo(engine.Input, view))
            {
                Raylib.ToggleBorderlessWindowed();
            }
            script?.BeforeFrame(frames + 1, engine.Input, screen);
            engine.Frame();
            Present();
            if (script is not null && !script.AfterFrame(frames + 1, capture, Console.Error))
            {
                scriptShotFailed = true;
            }
            input.Poll();
            frames++;
            if (options.Frames is { } limit && frames >= limit)
            {
                break;
            }
            nextFrame = WaitForNextFrame(nextFrame + FrameSeconds);
        }
        return WriteScreenshot() && !scriptShotFailed ? 0 : 1;
    }

    /// <summary>
    /// Waits until the next frame is due, polling the devices every couple of milliseconds so that a
    /// click shorter than a frame still counts. A late frame is not made up for: the game slows instead.
    /// </summary>
    private double WaitForNextFrame(double due)
    {
        var now = Raylib.GetTime();
        if (now > due + FrameSeconds)
        {
            return now;
        }
        while (now < due)
        {
            Raylib.WaitTime(Math.Min(PollSeconds, due - now));
            Raylib.PollInputEvents();
            input.Poll();
            now = Raylib.GetTime();
        }
        return due;
    }

    /// <summary>The splash, which leads home; or, with --level, straight into play on that level.</summary>
    private void OpenFirstScene(Engine game)
    {
        GameScenes.Register(game);
        if (options.Level is { } level)
        {
            GameScenes.StartAtLevel(game, level);
            return;
        }
        GameScenes.Start(game, GameScenes.Splash);
    }

    /// <summary>Keeps the render texture the size of the letterboxed view, so text is drawn at full resolution.</summary>
    private void FitView()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (width <= 0 || height <= 0)
        {
            return; // minimised: keep the last view
        }
        view = Letterbox(width, height);
        if (target is not null && target.width == view.w && target.height == view.h)
        {
            return;
        }
        target?.Dispose();
        target = new RenderTarget(view.w, view.h, Supersample);
        screen.Resize(view.w, view.h);
    }

    /// <summary>
    /// The engine's drawing phase: the camera's background, the canvases behind the world, the world,
    /// the canvases over it, then any notice on top.
    /// </summary>
    private void DrawFrame(Engine game)
    {
        if (painter is null || target is null)
        {
            return;
        }
        painter.Begin(target);
        try
        {
            painter.Clear(game.Rendering.MainCamera?.backgroundColor ?? ColorRGBA.black);
            game.Ui.DrawBehindWorld(painter);
            // The scene renderer clears to the camera's colour first, which would wipe the canvases behind.
            painter.ignoreClears = true;
            SceneRenderer.Draw(game, painter);
            painter.ignoreClears = false;
            game.Ui.Draw(painter);
            DrawNotice(game);
        }
        catch (Exception e)
        {
            // Once per kind of failure: the frame goes on, the log is not flooded at 60 lines a second.
            var text = e.ToString();
            if (text != lastDrawError)
            {
                lastDrawError = text;
                log.Error($"Drawing failed: {text}");
            }
        }
        finally
        {
            painter.ignoreClears = false;
            painter.End();
        }
    }

    private void Present()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        if (target is not null)
        {
            var texture = target.texture.Texture;
            // Render textures are stored bottom row first: a negative source height turns them upright.
            var source = new Rectangle(0f, 0f, texture.Width, -texture.Height);
            var dest = new Rectangle(view.x, view.y, view.w, view.h);
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, Color.White);
        }
        Raylib.EndDrawing();
    }

    private bool WriteScreenshot()
    {
        if (screenshotPath is null)
        {
            return true;
        }
        var image = capture?.CaptureFrame();
        if (image is null)
        {
            Console.Error.WriteLine($"Cannot write the screenshot '{screenshotPath}': nothing was drawn.");
            return false;
        }
        if (!image.TrySavePng(screenshotPath, out var error))
        {
            Console.Error.WriteLine($"Cannot write the screenshot '{screenshotPath}': {error}");
            return false;
        }
        return true;
    }

    /// <summary>Stops the game's own board service, if it runs, once whatever started it has finished.</summary>
    private void StopBoard()
    {
        var hosting = boardHosting ?? boarding?.GetAwaiter().GetResult();
        boarding = null;
        boardHosting = null;
        hosting?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>Shows what the store says when it had to recover (it has logged it), once per message.</summary>
    private void WatchStore(IKeyValueStore store)
    {
        if (store.RecoveryMessage is { } message && !ReferenceEquals(message, lastRecovery))
        {
            lastRecovery = message;
            ShowNotice(message);
        }
    }

    /// <summary>Shows a message over the game; one that comes while another shows is added to it.</summary>
    private void ShowNotice(string text)
    {
        notice = notice is null ? text : notice + " " + text;
        noticeUntil = -1f; // starts counting at the first frame it is drawn in
        noticeLayoutWidth = 0;
    }

    /// <summary>A message over the game for a few seconds, such as the store saying it recovered.</summary>
    private void DrawNotice(Engine game)
    {
        if (notice is null || painter is null)
        {
            return;
        }
        var now = game.Time.unscaledTime;
        if (noticeUntil < 0f)
        {
            noticeUntil = now + NoticeSeconds;
        }
        if (now >= noticeUntil)
        {
            notice = null;
            return;
        }
        var size = MathF.Max(10f, MathF.Round(painter.height / 48f));
        var margin = size;
        if (noticeLayoutWidth != painter.width)
        {
            noticeLayoutWidth = painter.width;
            WrapNotice(notice, size, painter.width - 2f * margin);
        }
        var band = (noticeLines.Count + 1) * size;
        painter.FillRect(new Vec2(painter.width * 0.5f, band * 0.5f), new Vec2(painter.width, band), 0f, new ColorRGBA(0f, 0f, 0f, 0.75f));
        for (var i = 0; i < noticeLines.Count; i++)
        {
            painter.DrawText(noticeLines[i], new Vec2(margin, size * 0.5f + i * size), size, ColorRGBA.white);
        }
    }

    private void WrapNotice(string text, float size, float width)
    {
        noticeLines.Clear();
        var line = new StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && painter!.MeasureText(candidate, size).x > width)
            {
                noticeLines.Add(line.ToString());
                line.Clear().Append(word);
            }
            else
            {
                line.Clear().Append(candidate);
            }
        }
        if (line.Length > 0)
        {
            noticeLines.Add(line.ToString());
        }
    }
}

/// <summary>Where the game view sits in the window, in window pixels.</summary>
internal readonly record struct ViewRect(int x, int y, int w, int h);
