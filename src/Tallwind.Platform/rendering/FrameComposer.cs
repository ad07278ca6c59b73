namespace Tallwind.Platform;

/// <summary>One layer of the frame's picture, drawn over the layers before it.</summary>
public delegate void FrameLayer(Engine engine, IPainter painter);

/// <summary>
/// The picture of one frame, bottom layer first. The window and the headless host both draw every frame
/// through it, so what a test records is what the window shows. Overlays that must cover the whole game
/// join on top with <see cref="Add"/>.
/// </summary>
public sealed class FrameComposer
{
    private readonly List<FrameLayer> layers = new()
    {
        Background,
        CanvasesBehindWorld,
        World,
        CanvasesOverWorld,
    };

    private readonly IGameLog log;
    private string? lastFailure;

    internal FrameComposer(IGameLog log) => this.log = log;

    /// <summary>Puts a layer on top of every layer so far.</summary>
    public void Add(FrameLayer layer) => layers.Add(layer);

    public void Compose(Engine engine, IPainter painter)
    {
        for (var i = 0; i < layers.Count; i++)
        {
            try
            {
                layers[i](engine, painter);
            }
            catch (Exception e)
            {
                // Once per kind of failure: the frame goes on, the log is not flooded at 60 lines a second.
                var text = e.ToString();
                if (text != lastFailure)
                {
                    lastFailure = text;
                    log.Error($"Drawing failed: {text}");
                }
            }
        }
    }

    private static void Background(Engine engine, IPainter painter) =>
        painter.Clear(engine.Rendering.MainCamera?.backgroundColor ?? ColorRGBA.black);

    private static void CanvasesBehindWorld(Engine engine, IPainter painter) => engine.Ui.DrawBehindWorld(painter);

    private static void World(Engine engine, IPainter painter)
    {
        if (engine.Rendering.MainCamera is { } camera)
        {
            SceneRenderer.DrawWorld(engine, camera, painter);
        }
    }

    private static void CanvasesOverWorld(Engine engine, IPainter painter) => engine.Ui.Draw(painter);
}
