/*
 * Drives sliders, text fields and scrolling lists through a simulated pointer and keyboard, then
 * checks their values, events, focus, layout and drawing. MakeSlider, MakeField and ListFixture
 * build the widgets inside the UiScene of the running test. Pointer positions are canvas units
 * with the origin at the centre and y pointing up, so the expected numbers can be worked out from
 * the sizes given to the boxes. Typed text and key presses are followed by Host.Step, which runs
 * the frame that brings them to the focused field.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Ui;

public class WidgetInputTests
{
    /// <summary>
    /// The box spans -400 to 400 on both axes, so a pointer at p lies at the fraction (p + 400) /
    /// 800 along either one. The tests rely on these numbers, so a new size here changes their
    /// expected values.
    /// </summary>
    private static Slider MakeSlider(UiScene ui, SliderDirection direction = SliderDirection.LeftToRight)
    {
        var go = ui.Box("slider", Vec2.zero, new Vec2(800, 800));
        var slider = go.AddComponent<Slider>();
        slider.direction = direction;
        // The slider shows its value by moving this rectangle's anchorMax, which lets a test check
        // the picture as well as the number.
        slider.fillRect = RectTransform.Of(ui.Engine.CreateObject("fill", go));
        return slider;
    }

    [Fact]
    public void A_slider_follows_the_pointer_while_held_and_stops_when_released()
    {
        var ui = new UiScene();
        var slider = MakeSlider(ui);
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);

        // (-200 + 400) / 800 = 0.25: the press alone sets the value, before any move. The next
        // move gives (200 + 400) / 800 = 0.75, and its y of 300 has no effect on a horizontal
        // slider.
        ui.PointerDown(new Vec2(-200, 0));
        var pressed = slider.value;
        ui.PointerMove(new Vec2(200, 300));
        var dragged = slider.value;
        // 900 is outside the box, but a held slider still follows it, and the value stops at 1.
        ui.PointerMove(new Vec2(900, 0));
        var beyond = slider.value;
        ui.PointerUp();
        // Were the slider still held, this move would take it to 0 and add a fourth change.
        ui.PointerMove(new Vec2(-400, 0));

        Approx.Equal(0.25f, pressed);
        Approx.Equal(0.75f, dragged);
        Assert.Equal(1f, beyond);
        Assert.Equal(1f, slider.value);
        Assert.Equal([0.25f, 0.75f, 1f], changes);
        Approx.Equal(new Vec2(1, 1), slider.fillRect!.anchorMax);
        Assert.True(ui.Engine.UiConsumedPointer is false);
    }

    /// <summary>
    /// With a range of 0 to 8, x = 100 is 500 / 800 = 0.625 of the way from the left, giving 5, or
    /// 0.375 from the right, giving 3. Likewise y = -100 is 0.375 up from the bottom, giving 3, or
    /// 0.625 down from the top, giving 5.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 100f, 0f, 5f)]
    [InlineData(SliderDirection.RightToLeft, 100f, 0f, 3f)]
    [InlineData(SliderDirection.BottomToTop, 0f, -100f, 3f)]
    [InlineData(SliderDirection.TopToBottom, 0f, -100f, 5f)]
    public void A_slider_with_whole_numbers_maps_the_pointer_along_its_direction(SliderDirection direction, float x, float y, float expected)
    {
        var ui = new UiScene();
        var slider = MakeSlider(ui, direction);
        slider.maxValue = 8;
        slider.wholeNumbers = true;

        ui.PointerDown(new Vec2(x, y));

        Assert.Equal(expected, slider.value);
    }

    [Fact]
    public void A_slider_set_from_code_is_clamped_and_notifies_only_on_change()
    {
        var ui = new UiScene();
        var slider = MakeSlider(ui);
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);

        // 2 is clamped to 1 and notifies once. Setting 1 again changes nothing, so the listener
        // stays quiet and the list of changes remains [1].
        slider.value = 2f;
        slider.value = 1f;
        slider.SetValueWithoutNotify(0.5f);
        // NaN fails every ordered comparison, so a plain range check would not catch it; the
        // slider must keep 0.5 and not notify.
        slider.value = float.NaN;

        Assert.Equal([1f], changes);
        Assert.Equal(0.5f, slider.value);
        Approx.Equal(new Vec2(0.5f, 1f), slider.fillRect!.anchorMax);
    }

    /// <summary>
    /// A limit of 0 means no limit: the typing test uses it and keeps all four letters. The
    /// returned list collects the text of each onEndEdit call, so its length shows how often an
    /// edit ended.
    /// </summary>
    private static (InputField field, Text label, Text hint, List<string> ended) MakeField(UiScene ui, int limit = 0)
    {
        var go = ui.Box("field", Vec2.zero, new Vec2(600, 120));
        go.AddComponent<Image>();
        var label = ui.Engine.CreateObject("label", go).AddComponent<Text>();
        var hint = ui.Engine.CreateObject("hint", go).AddComponent<Text>();
        hint.text = "Enter a name";
        var field = go.AddComponent<InputField>();
        field.textComponent = label;
        field.placeholder = hint;
        field.characterLimit = limit;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        return (field, label, hint, ended);
    }

    /// <summary>
    /// The step must follow the input, or the field's text would be read before the frame that
    /// handles the typing.
    /// </summary>
    private static void Type(UiScene ui, string text)
    {
        ui.Input.Type(text);
        ui.Host.Step();
    }

    [Fact]
    public void A_tapped_field_takes_typing_and_backspace_and_enter_ends_the_edit_once()
    {
        var ui = new UiScene();
        var (field, label, hint, ended) = MakeField(ui);

        // No field has focus yet, so this text must go nowhere rather than wait for the tap.
        Type(ui, "lost");
        ui.Tap(Vec2.zero);
        // The tab is dropped, leaving "Anne"; Backspace then makes it "Ann", the text that Enter
        // reports.
        Type(ui, "Ann\te");
        var typed = field.text;
        var hintWhileTyped = hint.enabled;
        ui.Host.PressKey(Key.Backspace);
        ui.Host.Step();
        ui.Host.PressKey(Key.Enter);
        ui.Host.Step();
        Type(ui, "zz");

        Assert.Equal("Anne", typed);
        Assert.False(hintWhileTyped);
        Assert.Equal("Ann", field.text);
        Assert.Equal("Ann", label.text);
        Assert.Equal(["Ann"], ended);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void A_field_keeps_at_most_its_character_limit_and_never_splits_a_character()
    {
        var ui = new UiScene();
        var (field, _, _, _) = MakeField(ui, limit: 5);
        field.ActivateInputField();

        Type(ui, "abc");
        // The emoji takes two UTF-16 units. After "abcd" one place of five is left, so it is
        // refused whole instead of leaving half a surrogate pair; the plain "e" typed next still
        // fits.
        Type(ui, "d\U0001F600");
        var beforeTheLastPlace = field.text;
        Type(ui, "efg");
        var full = field.text;
        // The same rule holds for text set from code: 4 + 2 units exceed 5, so "0123" remains.
        field.text = "0123\U0001F600";
        var setFromCode = field.text;

        Assert.Equal("abcd", beforeTheLastPlace);
        Assert.Equal("abcde", full);
        Assert.Equal("0123", setFromCode);
    }

    [Fact]
    public void A_tap_elsewhere_ends_the_edit_and_closing_the_field_ends_it_silently()
    {
        var ui = new UiScene();
        var (field, _, hint, ended) = MakeField(ui);
        var (other, _, _, otherEnded) = MakeField(ui);
        // Both fields are made at the centre, so this one is moved to span y 340 to 460, clear of
        // the first at -60 to 60.
        other.gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vec2(0, 400);

        ui.Tap(Vec2.zero);
        Type(ui, "Bo");
        // This point misses both fields, so the tap only takes focus away and ends the edit with
        // "Bo".
        ui.Tap(new Vec2(0, -600));
        ui.Tap(new Vec2(0, 400));
        // Deactivating the focused field must clear the scene's focus without calling onEndEdit.
        other.gameObject.SetActive(false);
        ui.Host.Step();

        Assert.Equal(["Bo"], ended);
        Assert.Empty(otherEnded);
        Assert.False(other.isFocused);
        Assert.Null(ui.Engine.Ui.focusedField);
        Assert.False(hint.enabled);
    }

    private sealed class ListFixture
    {
        public ListFixture(int rows, bool inertia = false)
        {
            // A 600-unit viewport at the canvas centre over a list of 100-unit rows.
            var view = Ui.Box("list", Vec2.zero, new Vec2(600, 600));
            Scroll = view.AddComponent<ScrollRect>();
            Scroll.inertia = inertia;
            Content = ui_Content(view);
            Scroll.content = Content;
            for (var i = 0; i < rows; i++)
            {
                var row = Ui.AddButton("row" + i, Vec2.zero, Vec2.one, Taps, Content.gameObject);
                Rows.Add(row);
            }
            // Gives the rows and content their sizes before the first pointer event, since hits
            // and the scroll range depend on them.
            Ui.Engine.Ui.UpdateLayout();
        }

        /// <summary>
        /// Property initializers run before the constructor body, so Ui, Taps and Rows are ready
        /// when it uses them.
        /// </summary>
        public UiScene Ui { get; } = new();
        public ScrollRect Scroll { get; }
        public RectTransform Content { get; }
        public List<string> Taps { get; } = new();
        public List<Button> Rows { get; } = new();

        /// <summary>How far the content has been pushed up from its top-aligned place.</summary>
        public float Offset => Content.anchoredPosition.y;

        private RectTransform ui_Content(GameObject view)
        {
            var content = Ui.Engine.CreateObject("content", view).AddComponent<RectTransform>();
            // Anchors and pivot sit at the top edge, so the content hangs from the viewport's top
            // and a positive y pushes it up. With fitHeight, ten rows make it 1000 units high,
            // leaving 1000 - 600 = 400 to scroll.
            content.Set(new Vec2(0, 1), new Vec2(1, 1), new Vec2(0.5f, 1), Vec2.zero, Vec2.zero);
            var group = content.gameObject.AddComponent<LayoutGroup>();
            group.cellSize = new Vec2(0, 100);
            group.fitHeight = true;
            return content;
        }

        public void Drag(float fromY, params float[] toY)
        {
            Ui.PointerDown(new Vec2(0, fromY));
            foreach (var y in toY)
            {
                Ui.PointerMove(new Vec2(0, y));
            }
            Ui.PointerUp();
        }
    }

    /// <summary>
    /// The normalized position is 1 at the top and 0 at the end: 300 of 400 scrolled gives 1 - 300
    /// / 400 = 0.25. Four rows are shorter than the viewport, so they cannot move and stay at 1.
    /// </summary>
    [Theory]
    [InlineData(10, 300f, 300f, 0.25f)]
    [InlineData(10, 900f, 400f, 0f)]
    [InlineData(10, -200f, 0f, 1f)]
    [InlineData(4, 300f, 0f, 1f)]
    public void Dragging_a_list_scrolls_its_content_within_the_ends(int rows, float dragUp, float offset, float normalized)
    {
        var list = new ListFixture(rows);

        list.Ui.PointerDown(new Vec2(0, -100));
        list.Ui.PointerMove(new Vec2(0, -100 + dragUp / 2));
        list.Ui.PointerMove(new Vec2(0, -100 + dragUp));
        var held = list.Offset;
        list.Ui.PointerUp();

        Approx.Equal(offset, held);
        Approx.Equal(offset, list.Offset);
        Approx.Equal(normalized, list.Scroll.verticalNormalizedPosition);
        Assert.Empty(list.Taps);
    }

    [Fact]
    public void The_normalized_position_places_the_content_and_is_kept_in_range()
    {
        var list = new ListFixture(10);

        list.Scroll.verticalNormalizedPosition = 0.5f;
        var half = list.Offset;
        // -3 is clamped to 0, the far end, which is offset 400.
        list.Scroll.verticalNormalizedPosition = -3f;
        var end = list.Offset;
        // Eight rows leave 800 - 600 = 200 to scroll, so the next step must pull the content back
        // from 400.
        list.Rows[9].gameObject.SetActive(false);
        list.Rows[8].gameObject.SetActive(false);
        list.Ui.Host.Step();

        Approx.Equal(200f, half);
        Approx.Equal(400f, end);
        Approx.Equal(200f, list.Offset);
    }

    [Fact]
    public void A_button_in_a_list_fires_when_a_tap_is_released_but_not_after_a_scroll()
    {
        var list = new ListFixture(10);

        // Row 0 spans y 200 to 300. A move of 8 units is small enough to remain a tap, so the list
        // stays still and the button fires after the release.
        list.Ui.PointerDown(new Vec2(0, 250));
        list.Ui.PointerMove(new Vec2(0, 258));
        var beforeRelease = list.Taps.Count;
        list.Ui.PointerUp();
        var afterTap = list.Offset;
        // A move of 50 in all is a scroll, so row 0 must not fire again. Row 1 now spans 150 to
        // 250, and the tap at 200 lands on it.
        list.Drag(250f, 260f, 300f);
        list.Ui.Tap(new Vec2(0, 200));
        list.Ui.Host.Step();

        Assert.Equal(0, beforeRelease);
        Assert.Equal(0f, afterTap);
        Assert.Equal(["row0", "row1"], list.Taps);
        Approx.Equal(50f, list.Offset);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_are_neither_hit_nor_drawn()
    {
        var list = new ListFixture(10);
        // Row 6 lies here, from -300 to -400, but the viewport ends at -300.
        list.Ui.Tap(new Vec2(0, -350));
        list.Ui.Host.Step();
        var painter = list.Ui.Draw();
        var clip = painter.Of("PushClip").Single();

        Assert.Empty(list.Taps);
        // Rows 0 to 5 fill the 600 units. The clip is 300 wide for 600 units, so the painter works
        // at half the canvas scale.
        Assert.Equal(6, painter.Of("Rect").Count());
        Approx.Equal(new Vec2(120, 330), clip.at);
        Approx.Equal(new Vec2(300, 300), clip.size);
    }

    [Fact]
    public void A_flicked_list_glides_on_and_stops_at_its_end()
    {
        var list = new ListFixture(10, inertia: true);

        list.Ui.PointerDown(new Vec2(0, -100));
        list.Ui.PointerMove(new Vec2(0, -80));
        list.Ui.PointerMove(new Vec2(0, -40));
        list.Ui.PointerMove(new Vec2(0, 0));
        var held = list.Offset;
        list.Ui.PointerUp();
        list.Ui.Host.Step(5);
        var gliding = list.Offset;
        // Enough frames for the glide to run out; the velocity must then be exactly 0, not merely
        // small.
        list.Ui.Host.Step(600);

        Approx.Equal(100f, held);
        Assert.True(gliding > held + 10f, $"no glide: {gliding}");
        Approx.Equal(400f, list.Offset);
        Assert.Equal(0f, list.Scroll.velocity);
    }

    [Fact]
    public void A_glide_that_reaches_the_end_stops_there_at_once()
    {
        var list = new ListFixture(10, inertia: true);

        // The drag covers 500 units where only 400 can be scrolled, so the list is at its end on
        // release and no speed may be left over.
        list.Ui.PointerDown(new Vec2(0, -250));
        list.Ui.PointerMove(new Vec2(0, 0));
        list.Ui.PointerMove(new Vec2(0, 250));
        list.Ui.PointerUp();

        Approx.Equal(400f, list.Offset);
        Assert.Equal(0f, list.Scroll.velocity);
    }
}
