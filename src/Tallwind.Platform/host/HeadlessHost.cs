namespace Tallwind.Platform;

/// <summary>
/// Runs the engine without a window or audio device, a fixed time per frame, with scripted pointer
/// presses and keys. Tests and command-line tools drive the game through it. Unless given otherwise it is a
/// side world: a throw-away store in memory, silence, ad networks that never fill, no board and no HTTP, no
/// screenshots, so whatever its game does (a level completed, a score) stays inside it. Any number run at
/// once, each on its own thread.
/// </summary>
public sealed class HeadlessHost
{
    private readonly InputScript script = new();

    /// <param name="painter">Where each frame is drawn, through the same layers as the window; none draws nothing.</param>
    public HeadlessHost(double frameSeconds = 1.0 / 60.0, IKeyValueStore? store = null, IResources? resources = null, IGameLog? log = null, ScreenInfo? screen = null, IPlatformServices? platform = null, ServiceSeams? services = null, IScreenCapture? capture = null, IPainter? painter = null)
    {
        Log = log as GameLog ?? new GameLog(echo: false);
        Platform = platform ?? new NoPlatformServices();
        Engine = new Engine(new EngineServices
        {
            Clock = new FixedStepClock(frameSeconds),
            Store = store ?? new MemoryKeyValueStore(),
            Resources = resources ?? new NoResources(),
            Log = log ?? Log,
            Screen = screen ?? new ScreenInfo(540, 960),
            Platform = Platform,
            Services = services ?? new ServiceSeams(),
            Capture = capture ?? new NoScreenCapture(),
        });
        // The view follows the scene's window shape as a window would, so a wide scene lays out wide here too.
        var view = Engine.Screen;
        Engine.Window.Reshaped = shape => view.Resize(shape.width, shape.height);
        if (painter is not null)
        {
            Engine.Draw = engine => engine.Composer.Compose(engine, painter);
        }
    }

    public Engine Engine { get; }
    public GameLog Log { get; }
    public IPlatformServices Platform { get; }

    /// <summary>Whether the game has ended as a window would close: it quit, or a close request was not kept off.</summary>
    public bool ended { get; private set; }

    /// <summary>The number of the next frame to run (the engine's frame count is this after it runs).</summary>
    public long NextFrame => Engine.Time.frameCount + 1;

    /// <summary>Presses the primary pointer at a game-view pixel position in the given frame.</summary>
    public void PressAt(long frame, Vec2 screenPosition) => script.Press(frame, ScriptPoint.ViewPixels(screenPosition));

    /// <summary>Presses the primary pointer in the given frame where the script point lands then.</summary>
    public void PressAt(long frame, ScriptPoint point) => script.Press(frame, point);

    public void PressKeyAt(long frame, Key key) => script.PressKey(frame, key);

    /// <summary>Presses the primary pointer in the next frame.</summary>
    public void Press(Vec2 screenPosition) => PressAt(NextFrame, screenPosition);

    /// <summary>Presses the primary pointer on a world point, as seen by the main camera.</summary>
    public void PressWorld(Vec2 world)
    {
        var camera = Engine.Rendering.MainCamera ?? throw new InvalidOperationException("There is no camera to aim through.");
        var screen = camera.WorldToScreenPoint(world);
        Press(new Vec2(screen.x, screen.y));
    }

    public void PressKey(Key key) => PressKeyAt(NextFrame, key);

    /// <summary>Presses a gamepad button in the given frame (the gamepad is connected from then on); it is let go before the next.</summary>
    public void PressGamepadAt(long frame, GamepadButton button) => script.PressGamepad(frame, button);

    public void PressGamepad(GamepadButton button) => PressGamepadAt(NextFrame, button);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds or the limit passes; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        // The condition is asked between frames, about this host's world.
        using var world = Engine.Enter();
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            RunFrame();
        }
        return condition();
    }

    public void StepSeconds(double seconds)
    {
        var frames = (int)Math.Round(seconds / ((FixedStepClock)Engine.Clock).frameSeconds);
        Step(frames);
    }

    /// <summary>There is no device to hold anything down: whatever a test pressed is let go before the next frame.</summary>
    private void RunFrame()
    {
        Engine.Input.ReleasePrimary();
        script.BeforeFrame(NextFrame, Engine);
        Engine.Frame();
        ended |= Engine.Window.TakeEnd();
    }
}
