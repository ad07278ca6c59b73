using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tallwind.Desktop;

/// <summary>
/// The game in a window: opens the store and the window side by side, builds the engine over them and
/// runs its frames. Each frame reads the devices into the engine's input, runs one fixed 1/60 s engine
/// frame (drawn into the presenter's texture), presents it, then waits out the game's target frame rate.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    /// <summary>The game's step per frame, whatever the pace of the window.</summary>
    private const double FrameSeconds = 1.0 / 60.0;

    /// <summary>The longest the game waits at exit for its own board service to stop; past it, the service ends with the process.</summary>
    internal static readonly TimeSpan BoardStopBound = TimeSpan.FromSeconds(0.5);

    private readonly DesktopOptions options;
    private readonly string dataFolder;
    private readonly string? screenshotPath;
    private readonly InputScript? script;
    private readonly GameLog log = new();
    private readonly HttpClientRequests http = new();
    private readonly ScreenInfo screen = new(GameWindow.DefaultWidth, GameWindow.DefaultHeight);
    private readonly WindowInput input = new();
    // Taken before anything starts, so that from the first moment a signal ends the game the orderly way.
    private readonly ExitSignals signals = ExitSignals.Listen();
    private readonly DataFolderLock folderLock;
    private readonly string? refusal;
    private Task<IKeyValueStore>? storeOpening;
    private GameWindow? window;
    private FramePresenter? presenter;
    private Task<BoardHosting>? boarding;
    private readonly TaskCompletionSource firstFrameShown = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private string levelFileText = "";
    private RaylibScreenCapture? capture;
    private IAudioOutput? audio;
    private Engine? engine;

    private DesktopHost(DesktopOptions options, string dataFolder, string? screenshotPath, InputScript? script, DataFolderLock folderLock, string? refusal)
    {
        this.options = options;
        this.dataFolder = dataFolder;
        this.screenshotPath = screenshotPath;
        this.script = script;
        this.folderLock = folderLock;
        this.refusal = refusal;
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
        InputScript? script = null;
        if (options.Script is { } scriptFile && !TryReadScript(scriptFile, out script))
        {
            return Cli.UsageError;
        }
        var levelText = "";
        if (options.LevelFile is { } levelFile && !LevelReader.TryReadFile(levelFile, LevelLimits.Game, out levelText, out var levelProblem))
        {
            WindowsConsole.Error.WriteLine($"error: {levelProblem}");
            WindowsConsole.Error.WriteLine(Cli.Usage);
            return Cli.UsageError;
        }
        if (!GameWindow.HasDisplay())
        {
            // InitWindow would take the whole process down without a word.
            WindowsConsole.Error.WriteLine(GameWindow.NoDisplayMessage);
            return 1;
        }
        if (!DataFolderLock.TryAcquire(dataFolder!, out var folderLock, out var refusal))
        {
            WindowsConsole.Error.WriteLine(refusal);
        }
        using var host = new DesktopHost(options, dataFolder!, screenshot, script, folderLock, refusal.Length > 0 ? refusal : null) { levelFileText = levelText };
        return host.Run();
    }

    /// <summary>
    /// The player's store: one SQLite file in the data folder. It never fails to open: a damaged file is
    /// set aside, an unusable folder keeps values in memory, and it logs and reports either itself. Its last
    /// good copy is never replaced by a store with less progress.
    /// </summary>
    internal static IKeyValueStore OpenStore(string dataFolder, IGameLog log) => SqliteKeyValueStore.Open(dataFolder, log.Info, StoredProgress.Loss);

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
            WindowsConsole.Error.WriteLine($"error: {option} '{path}': {e.Message}");
            WindowsConsole.Error.WriteLine(Cli.Usage);
            return false;
        }
    }

    private static bool TryReadScript(string file, out InputScript? script)
    {
        script = null;
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            WindowsConsole.Error.WriteLine($"error: cannot read the script '{file}': {e.Message}");
            WindowsConsole.Error.WriteLine(Cli.Usage);
            return false;
        }
        if (!InputScriptReader.TryReadWindowScript(text, Environment.CurrentDirectory, out var parsed, out var error))
        {
            WindowsConsole.Error.WriteLine($"error: {file}: {error}");
            WindowsConsole.Error.WriteLine(Cli.Usage);
            return false;
        }
        script = parsed;
        return true;
    }

    public void Dispose()
    {
        // The board's stop, the store's last commit with its copy and the window's close need nothing of
        // one another, so they run side by side and the game is gone when the slowest is done.
        var stopStarted = Stopwatch.GetTimestamp();
        var boardStopping = BeginStoppingBoard();
        var store = engine?.Store ?? (storeOpening is { IsCompletedSuccessfully: true } opened ? opened.Result : null);
        var storeClosing = store is null ? Task.CompletedTask : Task.Run(() =>
        {
            store.Checkpoint();
            (store as IDisposable)?.Dispose();
        });
        CloseWindow();
        storeClosing.GetAwaiter().GetResult();
        // Only once the store is closed may another copy take the folder.
        folderLock.Dispose();
        signals.Dispose();
        AwaitBoard(boardStopping, stopStarted);
    }

    private void CloseWindow()
    {
        if (window is null)
        {
            return;
        }
        capture?.Dispose();
        presenter?.Dispose();
        (audio as IDisposable)?.Dispose();
        http.Dispose();
        input.Dispose();
        window.Dispose();
        window = null;
    }

    private int Run()
    {
        // Whoever reads a player's log first needs to know which build wrote it.
        log.Info($"Tallwind {GameVersion.Text} ({RuntimeInformation.RuntimeIdentifier})");
        // A copy refused the folder touches nothing in it, the board's files included, and only shows why.
        if (refusal is null)
        {
            // The board service starts once the first frame is on screen: the game starts without it and the
            // leaderboard takes it when it is up, a fraction of a second later, well before the splash is over.
            // Started beside the window's opening, its start-up took the processor from the first frame's.
            boarding = firstFrameShown.Task.ContinueWith(
                _ => BoardHosting.StartAsync(dataFolder, options.Board, log),
                CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion,
                TaskScheduler.Default).Unwrap();
            // The store's checks and the window's start-up both take a good part of the time to the first
            // frame, and neither needs the other: the store opens on a worker while the window opens here.
            storeOpening = Task.Run(() => OpenStore(dataFolder, log));
        }
        else
        {
            storeOpening = Task.FromResult<IKeyValueStore>(new MemoryKeyValueStore());
        }
        // The editor opens wide from its first frame; the game's scenes are portrait.
        var writesGameLevels = options.Edit is not null && LevelEditorSession.IsSourceCheckout(Environment.CurrentDirectory);
        var firstShape = options.Edit is null ? WindowShape.Portrait : LevelEditorLayout.Shape;
        window = GameWindow.Open(input, signals, firstShape);
        if (window is null)
        {
            return 1;
        }

        // Our own line says it when there is no sound card; raylib's warnings would only repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        audio = RaylibAudioOutput.Open(log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        var supersampling = new SupersampleChoice(DisplaySettings.Load(dataFolder, log).supersample, GlRenderer.Read());
        log.Info($"Renderer {(supersampling.renderer.Length > 0 ? supersampling.renderer : "unknown")}: drawing at {supersampling.factor}x, {supersampling.reason}.");
        presenter = new FramePresenter(screen, supersampling, log);
        capture = new RaylibScreenCapture(presenter.painter, () => presenter.target);
        presenter.Fit(window.view);
        var platform = new DesktopPlatformServices(dataFolder, log);
        var services = new ServiceSeams { Opener = platform, Http = http };
        services.UseSimulatedAds(AdNetworkSettings.Load(dataFolder, log));
        engine = new Engine(new EngineServices
        {
            Clock = new FixedStepClock(FrameSeconds),
            // Both can stand aside for a level played apart from the player's progress.
            Store = new DivertibleKeyValueStore(storeOpening.GetAwaiter().GetResult()),
            // Only our designers' editor, in a source checkout, reads the project's level files before they are built.
            Resources = new OverlayResources(writesGameLevels ? new ProjectLevelResources(GameResources.Packaged()) : GameResources.Packaged()),
            Log = log,
            Screen = screen,
            Capture = capture,
            Platform = platform,
            Services = services,
        });
        capture.Attach(engine);
        engine.Audio.output = audio;
        engine.Draw = presenter.Draw;
        engine.Window.shape = firstShape;
        var shaping = window;
        // Within the frame that asks: the scene being built lays itself out for the view it is drawn in.
        engine.Window.Reshaped = shape =>
        {
            shaping.Reshape(shape);
            presenter.Fit(shaping.view);
        };
        // A large course is built within one frame: meanwhile the window shows the loading cover's progress at its
        // pace and keeps its events, and the frame goes on as if nothing was shown.
        var busyWindow = window;
        var busyGame = engine;
        var busyPresenter = presenter;
        engine.Window.Busy = done =>
        {
            if (busyPresenter.PresentBusy(ViewManager.RegisteredFor(busyGame)?.loadingViewControl, done, GameWindow.FrameSecondsFor(busyGame.Time.targetFrameRate)))
            {
                busyWindow.NoteCloseRequest();
                input.Poll();
            }
        };
        var notice = NoticeView.Create(engine);
        if (refusal is null)
        {
            AttachBoardWhenUp(engine, notice);
            OpenFirstScene(engine);
        }
        else
        {
            notice.Show(refusal);
        }

        var shotsWritten = true;
        window.StartPacing();
        while (true)
        {
            if (window.FitView())
            {
                presenter.Fit(window.view);
            }
            engine.Window.isFocused = window.isFocused;
            if (LevelFilePlay.PlayDropped(engine) is { } dropProblem)
            {
                log.Error(dropProblem);
                notice.Show(dropProblem);
            }
            if (input.ApplyTo(engine.Input, window.view))
            {
                window.ToggleBorderless();
            }
            var frame = engine.Time.frameCount + 1;
            script?.BeforeFrame(frame, engine);
            var closing = signals.requested ? CloseRequest.Ending : window.TakeCloseRequest() ? CloseRequest.Asked : CloseRequest.None;
            engine.Window.RequestClose(closing);
            var began = Raylib.GetTime();
            engine.Frame();
            presenter.Present();
            presenter.FrameTook(Raylib.GetTime() - began, GameWindow.FrameSecondsFor(engine.Time.targetFrameRate));
            window.NoteCloseRequest();
            if (frame == 1)
            {
                // How long a player waits to see the game is worth knowing from any log.
                log.Info($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start");
                // Drawn once the game is on screen: the icon's 20 ms stay out of the time to the first frame.
                WindowIcon.Set(presenter.painter);
                firstFrameShown.TrySetResult();
            }
            if (script is not null && !script.AfterFrame(frame, capture, Console.Error))
            {
                shotsWritten = false;
            }
            if (engine.Window.TakeEnd())
            {
                log.Info(closing switch
                {
                    CloseRequest.Ending => $"{signals.signal} received: the game ends.",
                    CloseRequest.Asked => "The window was closed: the game ends.",
                    _ => "The player quit the game.",
                });
                break;
            }
            input.Poll();
            if (options.Frames is { } limit && frame >= limit)
            {
                break;
            }
            if (refusal is not null && !notice.isShowing)
            {
                break; // shown for its time: this copy has nothing else to do
            }
            window.WaitForNextFrame(engine.Time.targetFrameRate);
        }
        var lastShotWritten = screenshotPath is null || ScreenshotFile.TryWrite(capture, screenshotPath, Console.Error);
        return lastShotWritten && shotsWritten && refusal is null ? 0 : 1;
    }

    /// <summary>The splash, which leads home; or, with --level or --level-file, straight into play on that level.</summary>
    private void OpenFirstScene(Engine game)
    {
        GameScenes.Register(game);
        GhostWorlds.Use(game);
        if (options.Edit is { } edited)
        {
            LevelEditorContent.Open(game, edited, "", Path.Combine(dataFolder, LevelEditorSession.PlayerLevelsFolderName), writesGameLevels: LevelEditorSession.IsSourceCheckout(Environment.CurrentDirectory));
            return;
        }
        if (options.LevelFile is not null)
        {
            if (LevelTrialHandler.TryPlayFile(game, levelFileText, options.LevelFile, out var problem))
            {
                return;
            }
            log.Error(problem);
        }
        if (options.Level is { } level)
        {
            GameScenes.StartAtLevel(game, level);
            return;
        }
        GameScenes.Start(game, GameScenes.Splash);
    }

    /// <summary>Hands the board to the game on the frame loop once its service is up, and says on screen what went wrong with it.</summary>
    private void AttachBoardWhenUp(Engine game, NoticeView notice)
    {
        var starting = boarding!;
        starting.ContinueWith(
            done => game.Completions.Post(() =>
            {
                if (done.IsCanceled)
                {
                    return;
                }
                if (done.IsFaulted)
                {
                    log.Error($"The leaderboard's board did not start: {done.Exception!.GetBaseException().Message}");
                    return;
                }
                var hosting = done.Result;
                game.Services.Board = hosting.Board;
                if (hosting.Problem is { } problem)
                {
                    notice.ShowAlso(problem);
                }
            }),
            TaskScheduler.Default);
    }

    /// <summary>Starts stopping the game's own board service, if it runs, once whatever started it has finished.</summary>
    private Task? BeginStoppingBoard()
    {
        var starting = boarding;
        boarding = null;
        // A game that ends before its first frame never started its board.
        if (firstFrameShown.TrySetCanceled())
        {
            return null;
        }
        return starting is null ? null : Task.Run(async () => await (await starting).DisposeAsync());
    }

    /// <summary>
    /// Waits for the board service to stop, at most <see cref="BoardStopBound"/> from the start of the stop,
    /// since a player closing the window or a logout does not wait on the board.
    /// </summary>
    private void AwaitBoard(Task? stopping, long startedAt)
    {
        if (stopping is null)
        {
            return;
        }
        try
        {
            var left = BoardStopBound - Stopwatch.GetElapsedTime(startedAt);
            if (!stopping.Wait(left > TimeSpan.Zero ? left : TimeSpan.Zero))
            {
                log.Info("The leaderboard's service did not stop within half a second; it ends with the game.");
            }
        }
        catch (AggregateException e)
        {
            log.Error($"The leaderboard's service did not stop cleanly: {e.GetBaseException().Message}");
        }
    }
}
