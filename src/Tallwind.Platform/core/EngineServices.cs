namespace Tallwind.Platform;

/// <summary>What a host hands the engine: the clock, the store, resources, the view size and the outside world.</summary>
public sealed class EngineServices
{
    public required IFrameClock Clock { get; init; }
    public required IKeyValueStore Store { get; init; }
    public required IResources Resources { get; init; }
    public IGameLog Log { get; init; } = new GameLog();
    public ScreenInfo Screen { get; init; } = new(540, 960);
    public IScreenCapture Capture { get; init; } = new NoScreenCapture();
    public IPlatformServices Platform { get; init; } = new NoPlatformServices();
    public ServiceSeams Services { get; init; } = new();
}

/// <summary>The size in pixels of the game view (the letterboxed 9:16 area of the window).</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) => Resize(width, height);

    public int width { get; private set; }
    public int height { get; private set; }

    public void Resize(int newWidth, int newHeight)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
    }
}
