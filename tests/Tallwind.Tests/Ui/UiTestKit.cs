/*
 * Shared helpers for the interface tests: a painter that records, a scene to build on and
 * comparisons with a tolerance. A test creates a UiScene, adds objects with Box or AddButton,
 * moves time or the pointer, and calls Draw to get the recorded calls. Pointer helpers take
 * offsets from the canvas centre and turn them into screen pixels before they reach the input.
 * Positions given to input have y up, while those the painter receives have y down.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Ui;

/// <summary>One drawing call as the painter received it.</summary>
internal sealed record PaintCall(string kind, Vec2 at, Vec2 size, float a, float b, ColorRGBA color, string? text = null, Vec2[]? points = null);

/// <summary>Keeps every call; text is measured as half the size per character, so widths are easy to predict.</summary>
internal sealed class RecordingPainter : IPainter
{
    public RecordingPainter(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public List<PaintCall> Calls { get; } = new();
    public int width { get; }
    public int height { get; }

    public IEnumerable<PaintCall> Of(string kind) => Calls.Where(c => c.kind == kind);

    public void Clear(ColorRGBA color) => Calls.Add(new("Clear", default, default, 0, 0, color));

    public void FillRect(Vec2 center, Vec2 size, float rotation, ColorRGBA color) => Calls.Add(new("Rect", center, size, rotation, 0, color));

    /// <summary>
    /// Keeps the roundness in the field where the other shapes keep their rotation.
    /// </summary>
    public void FillRoundedRect(Vec2 center, Vec2 size, float roundness, ColorRGBA color) => Calls.Add(new("RoundedRect", center, size, roundness, 0, color));

    /// <summary>
    /// The size field holds radii here, half of what a rectangle of the same extent records.
    /// </summary>
    public void FillEllipse(Vec2 center, Vec2 radii, float rotation, ColorRGBA color) => Calls.Add(new("Ellipse", center, radii, rotation, 0, color));

    /// <summary>
    /// The size field holds the inner radius as x and the outer as y; a and b are the start and end
    /// angles.
    /// </summary>
    public void FillRing(Vec2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, ColorRGBA color) =>
        Calls.Add(new("Ring", center, new Vec2(innerRadius, outerRadius), startAngle, endAngle, color));

    /// <summary>
    /// The points are copied because a span can't be stored in an object, and the memory behind it
    /// may be reused after the call.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vec2> points, ColorRGBA color) => Calls.Add(new("Polygon", default, default, 0, 0, color, points: points.ToArray()));

    /// <summary>
    /// The two end points go into the position and size fields, and the thickness into a.
    /// </summary>
    public void DrawLine(Vec2 from, Vec2 to, float thickness, ColorRGBA color) => Calls.Add(new("Line", from, to, thickness, 0, color));

    public void DrawTexture(ImageData texture, Vec2 center, Vec2 size, float rotation, ColorRGBA tint) => Calls.Add(new("Texture", center, size, rotation, 0, tint));

    /// <summary>
    /// The position is the top left corner of the text, not its centre, and the text size is kept
    /// as the y of the size field.
    /// </summary>
    public void DrawText(string text, Vec2 topLeft, float size, ColorRGBA color) => Calls.Add(new("Text", topLeft, new Vec2(0, size), 0, 0, color, text));

    public Vec2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);

    /// <summary>
    /// The clip is recorded by its top left corner, unlike filled shapes, which are recorded by
    /// their centre. Nothing is cut: calls inside a clip are kept with their full size.
    /// </summary>
    public void PushClip(Vec2 topLeft, Vec2 size) => Calls.Add(new("PushClip", topLeft, size, 0, 0, default));

    public void PopClip() => Calls.Add(new("PopClip", default, default, 0, 0, default));
}

/// <summary>A headless engine with one canvas, and helpers to place rectangles and use the pointer in canvas units.</summary>
internal sealed class UiScene
{
    public UiScene(int width = 540, int height = 960)
    {
        // The host must exist before the canvas, because Engine is read from it.
        Host = new HeadlessHost(screen: new ScreenInfo(width, height));
        Canvas = Engine.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public Canvas Canvas { get; }
    public InputState Input => Engine.Input;

    /// <summary>A rectangle anchored at the middle of its parent, centred on <paramref name="center"/> (offset from the parent's centre).</summary>
    public GameObject Box(string name, Vec2 center, Vec2 size, GameObject? parent = null)
    {
        // Without a parent the box goes directly under the scene's canvas.
        var go = Engine.CreateObject(name, parent ?? Canvas.gameObject);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on one point the anchor span is zero, so sizeDelta is the size itself.
        rt.anchorMin = rt.anchorMax = new Vec2(0.5f, 0.5f);
        rt.anchoredPosition = center;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>
    /// A box with an image and a button whose clicks add its name to the log. Buttons that share
    /// one list therefore leave their clicks in the order they happened.
    /// </summary>
    public Button AddButton(string name, Vec2 center, Vec2 size, List<string> log, GameObject? parent = null)
    {
        var go = Box(name, center, size, parent);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(() => log.Add(name));
        return button;
    }

    /// <summary>Screen position (pixels, origin bottom left, as input reports it) of a canvas point.</summary>
    public Vec2 ScreenOf(Vec2 canvasPoint) => canvasPoint * Canvas.scaleFactor;

    /// <summary>Canvas point of a position relative to the canvas centre.</summary>
    public Vec2 FromCenter(Vec2 offset) => Canvas.canvasArea.center + offset;

    /// <summary>A press and release in one scripted frame, as the headless host plays taps.</summary>
    public void Tap(Vec2 offsetFromCenter)
    {
        Host.Press(ScreenOf(FromCenter(offsetFromCenter)));
        Host.Step();
    }

    /// <summary>
    /// Presses and runs one frame so that the interface sees it. The pointer stays down until
    /// PointerUp, which lets a test look at the pressed state or drag in between.
    /// </summary>
    public void PointerDown(Vec2 offsetFromCenter)
    {
        Input.PressPrimary(ScreenOf(FromCenter(offsetFromCenter)));
        Engine.Frame();
    }

    public void PointerMove(Vec2 offsetFromCenter)
    {
        Input.MovePrimary(ScreenOf(FromCenter(offsetFromCenter)));
        Engine.Frame();
    }

    public void PointerUp()
    {
        Input.ReleasePrimary();
        Engine.Frame();
    }

    /// <summary>
    /// Draws the current state without advancing a frame, into a new painter, so calls from earlier
    /// draws don't mix in. The pass behind the world comes first, and both passes end up in one
    /// list.
    /// </summary>
    public RecordingPainter Draw()
    {
        var painter = new RecordingPainter(Engine.Screen.width, Engine.Screen.height);
        Engine.Ui.DrawBehindWorld(painter);
        Engine.Ui.Draw(painter);
        return painter;
    }
}

internal static class Approx
{
    /// <summary>
    /// The tolerance is absolute and inclusive. A NaN fails, because comparing it with the
    /// tolerance is false.
    /// </summary>
    public static void Equal(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the distance between the points, so errors on both axes count together.
    /// </summary>
    public static void Equal(Vec2 expected, Vec2 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Checks each of the four numbers by itself, so one wrong edge can't be offset by another.
    /// </summary>
    public static void Equal(Rect expected, Rect actual, float tolerance = 1e-3f) =>
        Assert.True(
            MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
}
