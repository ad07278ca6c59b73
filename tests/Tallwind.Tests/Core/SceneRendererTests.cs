using Tallwind.Platform;
using Tallwind.Tests.Ui;

namespace Tallwind.Tests.Core;

/// <summary>What the world draw puts on screen, and in which order.</summary>
public class SceneRendererTests
{
    private readonly HeadlessHost host = new(screen: new ScreenInfo(540, 960));
    private readonly RecordingPainter painter = new(540, 960);

    private Engine engine => host.Engine;

    public SceneRendererTests()
    {
        var camera = engine.CreateObject("Main Camera");
        camera.tag = "MainCamera";
        camera.transform.position = new Vec3(0f, 0f, -10f);
        camera.AddComponent(new Camera { orthographicSize = 8f, backgroundColor = ColorRGBA.black });
    }

    [Fact]
    public void Sprites_draw_by_sorting_order_then_creation_with_emitters_merged_in_between()
    {
        Box("front", 5, Colour(1));
        Box("back", -1, Colour(2));
        Box("frontLater", 5, Colour(3));
        var sparks = engine.CreateObject("sparks").AddComponent(new ParticleEmitter { sortingOrder = 3, startColor = Colour(4), burst = 1, startLifetime = 5f });
        sparks.Play();
        host.Step(1);

        SceneRenderer.Draw(engine, painter);

        Assert.Equal(new[] { 0f, 2f, 4f, 1f, 3f }, painter.Calls.Select(c => MathF.Round(c.color.r * 10f)));
    }

    [Fact]
    public void A_sorting_order_changed_after_enabling_takes_effect_in_the_next_draw()
    {
        var first = Box("first", 0, Colour(1));
        Box("second", 0, Colour(2));
        SceneRenderer.Draw(engine, painter);
        painter.Calls.Clear();

        first.sortingOrder = 10;
        SceneRenderer.Draw(engine, painter);

        Assert.Equal(new[] { 0f, 2f, 1f }, painter.Calls.Select(c => MathF.Round(c.color.r * 10f)));
    }

    /// <summary>Few sprites, just past one sorted run, and a course's worth made far from drawing order.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(33)]
    [InlineData(100)]
    [InlineData(5000)]
    public void Many_sprites_made_out_of_drawing_order_draw_by_sorting_order_then_creation(int count)
    {
        var boxes = new List<SpriteRenderer>();
        for (var i = 0; i < count; i++)
        {
            boxes.Add(Box("box", (i * 7919 % 5) - 2, Numbered(i)));
        }
        SceneRenderer.Draw(engine, painter);
        Assert.Equal(boxes.Select((b, i) => i).OrderBy(i => boxes[i].sortingOrder).ThenBy(i => i), DrawnNumbers());

        // Half of them change their order: the next draw sorts again, ties still by creation.
        for (var i = 0; i < count; i += 2)
        {
            boxes[i].sortingOrder = -boxes[i].sortingOrder;
        }
        painter.Calls.Clear();
        SceneRenderer.Draw(engine, painter);
        Assert.Equal(boxes.Select((b, i) => i).OrderBy(i => boxes[i].sortingOrder).ThenBy(i => i), DrawnNumbers());
    }

    private static ColorRGBA Numbered(int n) => new(n / 8192f, 0f, 0f, 1f);

    private IEnumerable<int> DrawnNumbers() => painter.Calls.Where(c => c.kind == "Rect").Select(c => (int)MathF.Round(c.color.r * 8192f));

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(4.9f, 0f, true)]
    [InlineData(5.1f, 0f, false)]
    [InlineData(0f, 8.4f, true)]
    [InlineData(0f, -8.6f, false)]
    public void Sprites_outside_the_view_are_not_drawn(float x, float y, bool drawn)
    {
        var box = Box("box", 0, Colour(1));
        box.transform.position = new Vec3(x, y, 0f);

        SceneRenderer.Draw(engine, painter);

        Assert.Equal(drawn, painter.Calls.Count(c => c.kind == "Rect") == 1);
    }

    [Fact]
    public void A_rotated_scaled_sprite_is_drawn_at_its_world_place_in_view_pixels()
    {
        var box = Box("box", 0, Colour(1));
        box.transform.position = new Vec3(1f, 2f, 0f);
        box.transform.localEulerAngles = new Vec3(0f, 0f, 30f);
        box.transform.localScale = new Vec3(2f, 0.5f, 1f);

        SceneRenderer.Draw(engine, painter);

        // 960 pixels over 16 units: 60 pixels a unit, origin at the view's top left, y down, angles clockwise.
        var rect = painter.Calls.Single(c => c.kind == "Rect");
        Assert.Equal(270f + 60f, rect.at.x, 3);
        Assert.Equal(480f - 120f, rect.at.y, 3);
        Assert.Equal(120f, rect.size.x, 3);
        Assert.Equal(30f, rect.size.y, 3);
        Assert.Equal(-30f, rect.a, 3);
    }

    /// <summary>
    /// A camera drawn between two rows: its view's bottom edge on the lower row at the same scale, the world
    /// clipped to the rows, and its conversions across the view exactly those of a camera drawn over the whole view.
    /// </summary>
    [Fact]
    public void A_camera_drawn_between_two_rows_raises_its_view_clips_to_them_and_keeps_its_horizontal_conversions()
    {
        var camera = Camera.Main(engine)!;
        var box = Box("box", 0, Colour(1));
        box.transform.position = new Vec3(1f, -8f, 0f);
        var full = new List<float>();
        for (var x = 0f; x <= 540f; x += 0.37f)
        {
            full.Add(camera.ScreenToWorldPoint(new Vec3(x, 100f, 0f)).x);
        }

        camera.drawnBottom = 0.125f;
        camera.drawnTop = 0.75f;
        SceneRenderer.Draw(engine, painter);

        // 120 rows below the drawn part, 240 above it; the view's bottom edge (y = -8) lands on row 960 - 120.
        var clip = painter.Calls.Single(c => c.kind == "PushClip");
        Assert.Equal(new Vec2(0f, 240f), clip.at);
        Assert.Equal(new Vec2(540f, 600f), clip.size);
        Assert.Equal(840f, painter.Calls.Single(c => c.kind == "Rect").at.y, 3);
        Assert.Equal("PopClip", painter.Calls[^1].kind);
        Assert.Equal(120f, camera.WorldToScreenPoint(new Vec3(0f, -8f, 0f)).y, 3);
        var i = 0;
        for (var x = 0f; x <= 540f; x += 0.37f)
        {
            Assert.Equal(full[i++], camera.ScreenToWorldPoint(new Vec3(x, 100f, 0f)).x);
        }
    }

    private static ColorRGBA Colour(int tenth) => new(tenth / 10f, 0f, 0f, 1f);

    private SpriteRenderer Box(string name, int order, ColorRGBA colour) =>
        engine.CreateObject(name).AddComponent(new SpriteRenderer { sprite = Sprite.Box(name, ColorRGBA.white), color = colour, sortingOrder = order });
}
