/*
 * Checks the order in which one frame's picture is painted by recording the painter's calls
 * instead of drawing. Each test builds a small scene through the helpers at the end, steps the
 * host, and then reads the recorded kinds and colors. Every part of the scene has a color of its
 * own, and that is how a call is traced back to what made it.
 */
using Tallwind.Platform;
using Tallwind.Tests.Ui;

namespace Tallwind.Tests.Core;

/// <summary>What one frame's picture is made of, and in which order, as a host with a painter draws it.</summary>
public class FrameComposerTests
{
    /// <summary>
    /// The colors must all differ: four of the five recorded calls are plain "Rect" calls, so color
    /// alone tells them apart.
    /// </summary>
    private static readonly ColorRGBA Sky = new(0.1f, 0.2f, 0.3f, 1f);
    private static readonly ColorRGBA Behind = new(0.2f, 0f, 0f, 1f);
    private static readonly ColorRGBA World = new(0.4f, 0f, 0f, 1f);
    private static readonly ColorRGBA Over = new(0.6f, 0f, 0f, 1f);
    private static readonly ColorRGBA Overlay = new(0.8f, 0f, 0f, 1f);

    /// <summary>
    /// The field initializer runs before the constructor body, so the host receives this very
    /// painter and the tests can read its calls.
    /// </summary>
    private readonly RecordingPainter painter = new(540, 960);
    private readonly HeadlessHost host;

    public FrameComposerTests() => host = new HeadlessHost(screen: new ScreenInfo(540, 960), painter: painter);

    private Engine engine => host.Engine;

    [Fact]
    public void A_frame_is_the_sky_then_the_canvases_behind_the_world_then_the_world_then_the_canvases_over_it_then_overlays()
    {
        AddCamera();
        // Made in the opposite order to the one they are drawn in.
        Panel(Over, behindWorld: false);
        var go = engine.CreateObject("block");
        // The box sprite is white, so the color recorded for it is the renderer's own.
        go.AddComponent(new SpriteRenderer { sprite = Sprite.Box("block", ColorRGBA.white), color = World });
        Panel(Behind, behindWorld: true);
        // A layer added to the composer draws after the canvases, those over the world included.
        engine.Composer.Add((_, p) => p.FillRect(Vec2.zero, Vec2.one, 0f, Overlay));

        host.Step();

        Assert.Equal(new[] { "Clear", "Rect", "Rect", "Rect", "Rect" }, painter.Calls.Select(c => c.kind));
        Assert.Equal(new[] { Sky, Behind, World, Over, Overlay }, painter.Calls.Select(c => c.color));
    }

    [Fact]
    public void Without_a_camera_the_frame_is_black_under_the_canvases()
    {
        Panel(Over, behindWorld: false);

        host.Step();

        // The black comes first, in the place where the camera's background color would be.
        Assert.Equal(new[] { ColorRGBA.black, Over }, painter.Calls.Select(c => c.color));
    }

    [Fact]
    public void A_layer_that_fails_is_logged_once_and_the_layers_over_it_still_draw()
    {
        // Added before the working layer and so drawn under it: if the exception ended the frame,
        // the overlay would be missing.
        engine.Composer.Add((_, _) => throw new InvalidOperationException("broken layer"));
        engine.Composer.Add((_, p) => p.FillRect(Vec2.zero, Vec2.one, 0f, Overlay));

        // The layer fails in each of the three frames, yet one log line is expected against three
        // overlay rectangles.
        host.Step(3);

        Assert.Single(host.Log.Lines, l => l.Contains("broken layer", StringComparison.Ordinal));
        Assert.Equal(3, painter.Of("Rect").Count(c => c.color == Overlay));
    }

    private void AddCamera()
    {
        var camera = engine.CreateObject("Main Camera");
        camera.tag = "MainCamera";
        camera.transform.position = new Vec3(0f, 0f, -10f);
        camera.AddComponent(new Camera { backgroundColor = Sky });
    }

    /// <summary>
    /// Each call makes a canvas of its own holding one image, so it adds one rectangle to a frame.
    /// The flag alone decides on which side of the world it lands.
    /// </summary>
    private void Panel(ColorRGBA color, bool behindWorld)
    {
        var root = engine.CreateObject(behindWorld ? "behind" : "over");
        root.AddComponent(new Canvas { drawBehindWorld = behindWorld });
        var panel = engine.CreateObject("panel", root);
        RectTransform.Of(panel).Set(new Vec2(0.4f, 0.4f), new Vec2(0.6f, 0.6f), new Vec2(0.5f, 0.5f), Vec2.zero, Vec2.zero);
        panel.AddComponent(new Image { color = color });
    }
}
