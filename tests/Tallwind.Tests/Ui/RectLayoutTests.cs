/*
 * Checks where the layout code puts rectangles, in canvas units with y up and in screen pixels
 * with y down. Each test builds its own UiScene, whose default 540x960 screen gives a 1080x1920
 * canvas at scale 0.5, places objects on it and compares the computed rectangles through Approx.
 * Rectangles are read straight after the fields are set, without running a frame; only the layout
 * group needs an explicit UpdateLayout first.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Ui;

public class RectLayoutTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rectangle on the 1080x1920 canvas (x, y, w, h; y up);
    // plain numbers, so each case is a test of its own
    public static TheoryData<string, float[], float[]> Layouts() => new()
    {
        { "stretch", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [0, 0, 1080, 1920] },
        { "stretch with insets", [0, 0, 1, 1, 0.5f, 0.5f, -10, -10, -40, -60], [10, 20, 1040, 1860] },
        { "top-left corner", [0, 1, 0, 1, 0, 1, 20, -30, 200, 100], [20, 1790, 200, 100] },
        { "bottom-right corner", [1, 0, 1, 0, 1, 0, -20, 30, 200, 100], [860, 30, 200, 100] },
        { "centre, offset", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, -50, 300, 200], [490, 810, 300, 200] },
        { "centre, pivot top-right", [0.5f, 0.5f, 0.5f, 0.5f, 1, 1, 0, 0, 100, 100], [440, 860, 100, 100] },
        { "top bar stretched across", [0, 1, 1, 1, 0.5f, 1, 0, -100, -100, 150], [50, 1670, 980, 150] },
        { "bottom bar stretched, pivot left", [0, 0, 1, 0, 0, 0, 10, 20, -100, 150], [10, 20, 980, 150] },
    };

    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot lies at anchoredPosition from the
    /// matching point between the anchors. In "stretch with insets" the width is 1080 - 40 = 1040
    /// and the pivot is at 540 - 10 = 530, so the left edge is 530 - 520 = 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_position_and_size_place_the_rectangle_in_its_parent(string name, float[] v, float[] r)
    {
        // The name only labels the case in the test output; the discard counts as a use of the
        // parameter.
        _ = name;
        var expected = new Rect(r[0], r[1], r[2], r[3]);
        var ui = new UiScene();
        var rt = ui.Engine.CreateObject("r", ui.Canvas.gameObject).AddComponent<RectTransform>();
        rt.Set(new Vec2(v[0], v[1]), new Vec2(v[2], v[3]), new Vec2(v[4], v[5]), new Vec2(v[6], v[7]), new Vec2(v[8], v[9]));

        Approx.Equal(expected, rt.GetCanvasRect());
        Approx.Equal(expected.size, rt.rect.size);
    }

    /// <summary>
    /// The parent's 400 units shrink to 200 about its centre (540, 960), which puts its top right
    /// corner at (640, 1060). The child hangs from that corner by its own top right pivot: at scale
    /// 1 it measures 100 * 0.5 = 50 and starts at x 590, at scale 2 it measures 100 and starts at
    /// 540.
    /// </summary>
    [Theory]
    [InlineData(1f, 590f, 1010f, 50f)]
    [InlineData(2f, 540f, 960f, 100f)]
    public void A_parent_scale_shrinks_its_children_about_its_pivot_and_a_child_scale_nests_in_it(float childScale, float x, float y, float size)
    {
        var ui = new UiScene();
        var parent = ui.Box("parent", Vec2.zero, new Vec2(400, 400));
        parent.transform.localScale = new Vec3(0.5f, 0.5f, 1f);
        var child = ui.Engine.CreateObject("child", parent).AddComponent<RectTransform>();
        child.Set(Vec2.one, Vec2.one, Vec2.one, Vec2.zero, new Vec2(100, 100));
        child.transform.localScale = new Vec3(childScale, childScale, 1f);

        Approx.Equal(new Rect(440, 860, 200, 200), parent.GetComponent<RectTransform>()!.GetCanvasRect());
        Approx.Equal(new Rect(x, y, size, size), child.GetCanvasRect());
        // The local rect keeps the unscaled size, whatever the two scales are.
        Approx.Equal(new Vec2(100, 100), child.rect.size);
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the area is the screen
    /// divided by it, so the side with room to spare grows past the reference. 1000x1920 gives
    /// min(0.9259, 1), hence a height of 1920 / 0.9259 = 2073.6.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(1080, 1800, 0.9375f, 1152f, 1920f)]
    [InlineData(1000, 1920, 0.9259259f, 1080f, 2073.6f)]
    public void The_canvas_scales_the_whole_reference_area_into_the_game_view(int width, int height, float scale, float areaW, float areaH)
    {
        var ui = new UiScene(width, height);

        Approx.Equal(scale, ui.Canvas.scaleFactor, 1e-5f);
        Approx.Equal(new Vec2(areaW, areaH), ui.Canvas.canvasArea.size, 0.05f);
    }

    [Theory]
    [InlineData(540, 960, 10f, 15f, 100f, 50f)]
    [InlineData(1080, 1920, 20f, 30f, 200f, 100f)]
    public void Screen_rectangles_are_pixels_from_the_top_left(int width, int height, float x, float y, float w, float h)
    {
        var ui = new UiScene(width, height);
        var rt = ui.Engine.CreateObject("corner", ui.Canvas.gameObject).AddComponent<RectTransform>();
        // Anchor and pivot are both the top left corner, so 20 right and 30 down become (10, 15)
        // pixels at scale 0.5. The y turns positive because screen rectangles count downwards.
        rt.Set(new Vec2(0, 1), new Vec2(0, 1), new Vec2(0, 1), new Vec2(20, -30), new Vec2(200, 100));

        Approx.Equal(new Rect(x, y, w, h), rt.GetScreenRect());
    }

    [Fact]
    public void Objects_without_a_rect_transform_fill_their_parent_and_pass_it_on()
    {
        var ui = new UiScene();
        var panel = ui.Box("panel", new Vec2(100, 0), new Vec2(300, 300));
        var plain = ui.Engine.CreateObject("plain", panel);
        var inner = ui.Engine.CreateObject("inner", plain).AddComponent<RectTransform>();
        // The anchors cover the left half of the parent. As "plain" has no rectangle of its own,
        // that means the panel's 490..790 by 810..1110, so the width is 150.
        inner.Set(Vec2.zero, new Vec2(0.5f, 1f), new Vec2(0.5f, 0.5f), Vec2.zero, Vec2.zero);

        Approx.Equal(new Rect(490, 810, 150, 300), inner.GetCanvasRect());
    }

    [Fact]
    public void Offsets_set_the_corners_relative_to_the_anchors()
    {
        var ui = new UiScene();
        var rt = ui.Engine.CreateObject("r", ui.Canvas.gameObject).AddComponent<RectTransform>();
        // No anchors are set, so the expected size also relies on a new RectTransform stretching
        // over its parent: 1080 - 10 - 30 = 1040 wide and 1920 - 20 - 40 = 1860 high.
        rt.offsetMin = new Vec2(10, 20);
        rt.offsetMax = new Vec2(-30, -40);

        Approx.Equal(new Rect(10, 20, 1040, 1860), rt.GetCanvasRect());
        Approx.Equal(new Vec2(10, 20), rt.offsetMin);
        Approx.Equal(new Vec2(-30, -40), rt.offsetMax);
    }

    [Fact]
    public void A_layout_group_stacks_active_children_from_the_top_and_fits_its_height()
    {
        var ui = new UiScene();
        var content = ui.Engine.CreateObject("content", ui.Canvas.gameObject).AddComponent<RectTransform>();
        content.Set(new Vec2(0, 1), new Vec2(1, 1), new Vec2(0.5f, 1), Vec2.zero, new Vec2(0, 0));
        var group = content.gameObject.AddComponent<LayoutGroup>();
        group.columns = 2;
        group.cellSize = new Vec2(300, 100);
        group.spacing = new Vec2(20, 10);
        group.paddingTop = 5;
        group.paddingBottom = 5;
        group.fitHeight = true;
        var rows = new RectTransform[5];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = RectTransform.Of(ui.Engine.CreateObject("row" + i, content.gameObject));
        }
        // An inactive child takes up no cell, so row 2 moves into the second column of the first
        // line.
        rows[1].gameObject.SetActive(false);

        // No frame runs in this test, so the layout pass is called by hand once the children and
        // the group's fields are in place.
        ui.Engine.Ui.UpdateLayout();

        // Four active children in two columns of 300 centred in 1080: columns start at 230 and 550.
        Approx.Equal(new Rect(230, 1920 - 105, 300, 100), rows[0].GetCanvasRect());
        Approx.Equal(new Rect(550, 1920 - 105, 300, 100), rows[2].GetCanvasRect());
        // Measured from the top, 5 of padding and a 100 cell end the first line at 105; a gap of
        // 10 and another cell end the second at 215.
        Approx.Equal(new Rect(230, 1920 - 215, 300, 100), rows[3].GetCanvasRect());
        Approx.Equal(new Rect(550, 1920 - 215, 300, 100), rows[4].GetCanvasRect());
        // The bottom padding makes the fitted height 220. The pivot at the top edge keeps that
        // edge at 1920, so the content grows downwards from its initial height of zero.
        Approx.Equal(new Rect(0, 1920 - 220, 1080, 220), content.GetCanvasRect());
    }
}
