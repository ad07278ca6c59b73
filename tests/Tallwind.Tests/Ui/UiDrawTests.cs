/*
 * Checks what the interface sends to a painter: which calls, in what order, and with what
 * positions, sizes and colours. Each test builds a scene, sets fields on images, texts or buttons,
 * and reads the calls a RecordingPainter kept. Positions in those calls are pixels with y down,
 * while the scene is laid out in canvas units with y up, so at the default scale of 0.5 lengths
 * are halved and upward offsets lower y. Paint tags objects by colour for the order tests; Area
 * and IsConvex measure recorded polygons.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Ui;

public class UiDrawTests
{
    private static readonly ColorRGBA Red = new(1, 0, 0, 1);

    // At 540x960 a 400x200 image at the canvas centre covers pixels x 170..370, y 430..530.
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Default, 0.25f, 195f, 480f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 345f, 480f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Default, 0.5f, 270f, 505f, 200f, 50f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 270f, 455f, 200f, 50f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Default, 1f, 270f, 480f, 200f, 100f)]
    public void A_linear_fill_draws_the_filled_part_of_a_rectangle(FillMethod method, FillOrigin origin, float fill, float cx, float cy, float w, float h)
    {
        var ui = new UiScene();
        var image = ui.Box("bar", Vec2.zero, new Vec2(400, 200)).AddComponent<Image>();
        image.color = Red;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = fill;

        // Assert.Single fails on zero calls as well as on several, then hands back the one call.
        var call = Assert.Single(ui.Draw().Calls);

        Assert.Equal("Rect", call.kind);
        Approx.Equal(new Vec2(cx, cy), call.at);
        Approx.Equal(new Vec2(w, h), call.size);
        Assert.Equal(Red, call.color);
    }

    /// <summary>
    /// Angles are degrees clockwise from the top, so right is 90, bottom 180 and left 270. An
    /// anticlockwise fill ends at its origin instead of starting there: three quarters back from
    /// the left run from 270 - 270 = 0 to 270.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Default, true, 0.25f, 0f, 90f)]
    [InlineData(FillOrigin.Default, false, 0.25f, 270f, 360f)]
    [InlineData(FillOrigin.Bottom, true, 0.5f, 180f, 360f)]
    [InlineData(FillOrigin.Left, false, 0.75f, 0f, 270f)]
    public void A_radial_fill_of_a_circle_is_a_pie_from_its_origin(FillOrigin origin, bool clockwise, float fill, float start, float end)
    {
        var ui = new UiScene();
        var dial = ui.Box("dial", Vec2.zero, new Vec2(200, 200)).AddComponent<Image>();
        dial.shape = ImageShape.Circle;
        dial.fillOrigin = origin;
        dial.fillClockwise = clockwise;
        dial.fillAmount = fill;

        var ring = Assert.Single(ui.Draw().Calls);

        Assert.Equal("Ring", ring.kind);
        Approx.Equal(new Vec2(270, 480), ring.at);
        // The pair holds the inner and outer radius in pixels; an inner radius of 0 makes the ring
        // a solid pie.
        Approx.Equal(new Vec2(0, 50), ring.size);
        Approx.Equal(start, ring.a);
        Approx.Equal(end, ring.b);
    }

    /// <summary>
    /// The fills are multiples of 1/8, that is of 45 degrees, because only there does the share of
    /// the angle equal the share of a square's area in each case. For 0.125 the piece is a triangle
    /// from the centre to the corner, 50 * 50 / 2 = 1250, an eighth of 10000 square pixels.
    /// </summary>
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.625f)]
    [InlineData(0.875f)]
    public void A_radial_fill_of_a_square_covers_that_share_of_it_in_convex_pieces(float fill)
    {
        var ui = new UiScene();
        var square = ui.Box("square", Vec2.zero, new Vec2(200, 200)).AddComponent<Image>();
        square.fillAmount = fill;

        var pieces = ui.Draw().Of("Polygon").ToList();

        Assert.NotEmpty(pieces);
        // A fill beyond one half has an inward corner at the centre, so it can't be one convex
        // polygon and has to be split.
        Assert.All(pieces, p => Assert.True(IsConvex(p.points!), "a piece is not convex"));
        // The sum would come out too large if pieces overlapped and too small if they left gaps.
        Approx.Equal(fill * 100f * 100f, pieces.Sum(p => Area(p.points!)), 0.5f);
    }

    [Fact]
    public void An_empty_fill_or_a_transparent_image_draws_nothing()
    {
        var ui = new UiScene();
        ui.Box("empty", Vec2.zero, new Vec2(100, 100)).AddComponent<Image>().fillAmount = 0f;
        ui.Box("clear", Vec2.zero, new Vec2(100, 100)).AddComponent<Image>().color = ColorRGBA.clear;

        Assert.Empty(ui.Draw().Calls);
    }

    [Fact]
    public void A_partial_fill_of_a_sprite_is_drawn_whole_inside_a_clip()
    {
        var ui = new UiScene();
        var image = ui.Box("bar", Vec2.zero, new Vec2(400, 200)).AddComponent<Image>();
        image.sprite = Sprite.Disc("dot", Red);
        image.fillMethod = FillMethod.Horizontal;
        image.fillAmount = 0.5f;

        var calls = ui.Draw().Calls;

        // The order matters: the clip must be open before the shape is drawn and closed after it,
        // or it would cut whatever is drawn next.
        Assert.Equal(["PushClip", "Ellipse", "PopClip"], calls.Select(c => c.kind));
        Approx.Equal(new Vec2(170, 430), calls[0].at);
        Approx.Equal(new Vec2(100, 100), calls[0].size);
        // Ellipse calls record radii, so (100, 50) is the full 200x100 px disc; only the clip is
        // cut to half the width.
        Approx.Equal(new Vec2(100, 50), calls[1].size);
    }

    [Fact]
    public void Sprite_parts_are_scaled_into_the_rectangle_with_tinted_parts_taking_the_colour()
    {
        var ui = new UiScene();
        // The sprite is 2x1 units in a 200x100 px rectangle, so one unit is 100 px. The first
        // part's centre lands at 270 + 50 = 320 and 480 - 25 = 455, and the circle of size 0.2
        // gets a radius of 10.
        var sprite = new Sprite("face", new Vec2(2, 1),
            new ShapePart { kind = ShapeKind.Rectangle, offset = new Vec2(0.5f, 0.25f), size = new Vec2(1, 0.5f) },
            new ShapePart { kind = ShapeKind.Circle, offset = new Vec2(-0.5f, 0), size = new Vec2(0.2f, 0.2f), color = ColorRGBA.black, tinted = false });
        var image = ui.Box("face", Vec2.zero, new Vec2(400, 200)).AddComponent<Image>();
        image.sprite = sprite;
        image.color = new ColorRGBA(1, 0, 0, 0.5f);

        var calls = ui.Draw().Calls;

        Assert.Equal("Rect", calls[0].kind);
        Approx.Equal(new Vec2(320, 455), calls[0].at);
        Approx.Equal(new Vec2(100, 50), calls[0].size);
        Assert.Equal(new ColorRGBA(1, 0, 0, 0.5f), calls[0].color);
        Assert.Equal("Ellipse", calls[1].kind);
        Approx.Equal(new Vec2(220, 480), calls[1].at);
        Approx.Equal(new Vec2(10, 10), calls[1].size);
        // An untinted part keeps its own black but still takes the image's alpha of 0.5, so a
        // faded image fades as a whole.
        Assert.Equal(new ColorRGBA(0, 0, 0, 0.5f), calls[1].color);
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_and_each_hierarchy_depth_first()
    {
        var ui = new UiScene();
        var front = ui.Engine.CreateObject("front").AddComponent<Canvas>();
        front.sortingOrder = 2;
        var back = ui.Engine.CreateObject("back").AddComponent<Canvas>();
        back.drawBehindWorld = true;
        // The high order must not matter against the other canvases, because those behind the
        // world are drawn in a pass of their own.
        back.sortingOrder = 10;
        // Painted first but expected last, so creation order can't produce the right answer by
        // chance.
        Paint(ui.Box("front", Vec2.zero, Vec2.one, front.gameObject), 5);
        var a = ui.Box("a", Vec2.zero, Vec2.one);
        Paint(a, 1);
        Paint(ui.Box("a child", Vec2.zero, Vec2.one, a), 2);
        Paint(ui.Box("b", Vec2.zero, Vec2.one), 3);
        Paint(ui.Box("back", Vec2.zero, Vec2.one, back.gameObject), 0);

        var painter = new RecordingPainter(540, 960);
        ui.Engine.Ui.DrawBehindWorld(painter);
        // Marks the point between the two passes where the world would be drawn.
        painter.Calls.Add(new PaintCall("world", default, default, 0, 0, default));
        ui.Engine.Ui.Draw(painter);

        // Red times ten gives the tag back, and the "0" format rounds away the float error.
        Assert.Equal(["0", "world", "1", "2", "3", "5"], painter.Calls.Select(c => c.kind == "world" ? "world" : (c.color.r * 10).ToString("0")));
    }

    [Fact]
    public void A_canvas_inside_another_is_drawn_once_as_part_of_the_outer_one()
    {
        var ui = new UiScene();
        var panel = ui.Box("panel", new Vec2(-270, 0), new Vec2(540, 1920));
        var inner = panel.AddComponent<Canvas>();
        // Sorted as a canvas of its own, this order would put "inside" after "after"; nested, it
        // has no effect.
        inner.sortingOrder = 100;
        Paint(ui.Box("inside", Vec2.zero, new Vec2(100, 100), panel), 1);
        Paint(ui.Box("after", Vec2.zero, new Vec2(100, 100)), 2);

        var calls = ui.Draw().Calls;

        Assert.Equal(["1", "2"], calls.Select(c => (c.color.r * 10).ToString("0")));
        // The panel covers the left half of the canvas, so its centre is 270 units or 135 px. A
        // nested canvas that took the whole screen as its area would give 270 px.
        Approx.Equal(new Vec2(135, 480), calls[0].at);
    }

    [Fact]
    public void A_button_tints_its_image_while_pressed_and_while_not_interactable()
    {
        var ui = new UiScene();
        var button = ui.AddButton("b", Vec2.zero, new Vec2(200, 200), new List<string>());
        // With a white image the drawn colour equals the button's tint, so it can be compared
        // directly.
        button.gameObject.GetComponent<Image>()!.color = new ColorRGBA(1, 1, 1, 1);

        var normal = ui.Draw().Calls.Single().color;
        ui.PointerDown(Vec2.zero);
        var pressed = ui.Draw().Calls.Single().color;
        // The pointer is released first so that the disabled colour is not tested together with a
        // press.
        ui.PointerUp();
        button.interactable = false;
        var disabled = ui.Draw().Calls.Single().color;

        Assert.Equal(button.normalColor, normal);
        Assert.Equal(button.pressedColor, pressed);
        Assert.Equal(button.disabledColor, disabled);
    }

    /// <summary>
    /// At scale 0.5 the font is 20 px, and six characters at half that width make 60 px. Centred,
    /// the text starts at 270 - 30 = 240 and 480 - 10 = 470; at the lower right it starts at 370 -
    /// 60 = 310 and 530 - 20 = 510.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 170f, 430f)]
    [InlineData(TextAnchor.MiddleCenter, 240f, 470f)]
    [InlineData(TextAnchor.LowerRight, 310f, 510f)]
    public void Text_is_aligned_in_its_rectangle_at_the_canvas_scale(TextAnchor alignment, float x, float y)
    {
        var ui = new UiScene();
        var label = ui.Box("label", Vec2.zero, new Vec2(400, 200)).AddComponent<Text>();
        label.text = "ABCDEF";
        label.fontSize = 40;
        label.alignment = alignment;

        var call = Assert.Single(ui.Draw().Calls);

        Assert.Equal("ABCDEF", call.text);
        Approx.Equal(20f, call.size.y);
        Approx.Equal(new Vec2(x, y), call.at);
    }

    [Fact]
    public void Text_breaks_at_line_feeds_and_wraps_words_to_the_width()
    {
        var ui = new UiScene();
        var label = ui.Box("label", Vec2.zero, new Vec2(200, 400)).AddComponent<Text>();
        label.alignment = TextAnchor.UpperLeft;
        label.fontSize = 20; // 10 px: 5 px per character, 20 characters per 100 px line
        label.text = "one two three four five six\nseven";

        var lines = ui.Draw().Of("Text").ToList();

        // "one two three four" is 18 characters or 90 px; " five" would make it 115 px, over the
        // 100 available. "seven" stands alone because of the line feed, although it would fit
        // after "six".
        Assert.Equal(["one two three four", "five six", "seven"], lines.Select(l => l.text));
        // The 200 px high rectangle starts at 480 - 100 = 380, and each line adds the text size of
        // 10.
        Assert.Equal([380f, 390f, 400f], lines.Select(l => l.at.y));
    }

    [Fact]
    public void Text_scales_with_its_rectangle()
    {
        var ui = new UiScene();
        var panel = ui.Box("panel", Vec2.zero, new Vec2(400, 200));
        // The label has no RectTransform, so it is laid out in the panel's rectangle and takes on
        // its scale.
        var label = ui.Engine.CreateObject("label", panel).AddComponent<Text>();
        label.text = "AB";
        label.fontSize = 40;
        panel.transform.localScale = new Vec3(0.5f, 0.5f, 1);

        var call = Assert.Single(ui.Draw().Calls);

        // 40 units times 0.5 for the panel and 0.5 for the canvas make 10 px. Two characters are
        // then 10 px wide, so the centred text starts 5 px left of and above (270, 480).
        Approx.Equal(10f, call.size.y);
        Approx.Equal(new Vec2(265, 475), call.at);
    }

    /// <summary>
    /// Stores the tag in the red channel, so tags from 0 to 10 stay within the colour range. The
    /// alpha of 1 matters, as a transparent image isn't drawn.
    /// </summary>
    private static void Paint(GameObject go, int tag) => go.AddComponent<Image>().color = new ColorRGBA(tag / 10f, 0, 0, 1);

    /// <summary>
    /// Shoelace formula: the cross products of neighbouring corners, with the last joined to the
    /// first, add up to twice the signed area. The absolute value makes the result the same for
    /// either winding.
    /// </summary>
    private static float Area(Vec2[] p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            sum += a.x * b.y - b.x * a.y;
        }
        return MathF.Abs(sum) * 0.5f;
    }

    /// <summary>
    /// Walks the corners and compares which way each one turns; in a convex polygon they all turn
    /// the same way, whichever the winding.
    /// </summary>
    private static bool IsConvex(Vec2[] p)
    {
        var sign = 0;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            var c = p[(i + 2) % p.Length];
            var cross = (b.x - a.x) * (c.y - b.y) - (b.y - a.y) * (c.x - b.x);
            // Nearly straight corners and repeated points have no clear turn, so they are passed
            // over and leave the remembered direction as it is.
            if (MathF.Abs(cross) < 1e-3f)
            {
                continue;
            }
            var s = Math.Sign(cross);
            if (sign != 0 && s != sign)
            {
                return false;
            }
            sign = s;
        }
        return true;
    }
}
