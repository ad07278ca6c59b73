/*
 * Builds small scenes of overlapping widgets, taps points measured from the centre of the view,
 * and checks which buttons fired. Each button made by AddButton adds its name to the test's log,
 * so the log gives both the buttons hit and their order. Tap plays the press through the engine,
 * so components update during it as well. Engine.UiConsumedPointer and Ui.HitTest then tell
 * whether the interface took the tap and which object lay under it.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Ui;

public class HitTestTests
{
    /// <summary>
    /// What is done to the top button before the tap; Usable has no case in the switch because the
    /// button is left as it was made.
    /// </summary>
    public enum TopState
    {
        Usable,
        ObjectInactive,
        ComponentDisabled,
        NotInteractable,
    }

    /// <summary>
    /// An inactive object or a disabled component lets the tap through to the button below, while a
    /// non-interactable button still takes it and nothing fires.
    /// </summary>
    [Theory]
    [InlineData(TopState.Usable, "top")]
    [InlineData(TopState.ObjectInactive, "bottom")]
    [InlineData(TopState.ComponentDisabled, "bottom")]
    [InlineData(TopState.NotInteractable, "")]
    public void Only_the_top_most_button_under_a_tap_fires_and_a_non_interactable_one_blocks(TopState state, string fired)
    {
        var ui = new UiScene();
        var log = new List<string>();
        ui.AddButton("bottom", Vec2.zero, new Vec2(400, 200), log);
        // Shifted 50 to the right, it spans x from -150 to 250 and the bottom one -200 to 200, so
        // the tap at x = 20 is inside both.
        var top = ui.AddButton("top", new Vec2(50, 0), new Vec2(400, 200), log);
        switch (state)
        {
            case TopState.ObjectInactive:
                top.gameObject.SetActive(false);
                break;
            case TopState.ComponentDisabled:
                top.enabled = false;
                break;
            case TopState.NotInteractable:
                top.interactable = false;
                break;
        }

        ui.Tap(new Vec2(20, 0));

        Assert.Equal(fired, string.Join(",", log));
        // Holds in all four states, even when nothing fired: some widget was under the tap.
        Assert.True(ui.Engine.UiConsumedPointer);
    }

    [Fact]
    public void A_child_is_on_top_of_its_parent_and_a_later_sibling_on_top_of_the_child()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var parent = ui.AddButton("parent", Vec2.zero, new Vec2(600, 600), log);
        ui.AddButton("child", Vec2.zero, new Vec2(200, 200), log, parent.gameObject);
        ui.AddButton("sibling", new Vec2(0, 250), new Vec2(600, 200), log);

        // The child reaches 100 from the centre and the sibling covers y from 150 to 350. So y = 0
        // hits the child, 120 falls between the two onto the parent, 260 is on both parent and
        // sibling, and the corner at (250, -250) is the parent alone.
        ui.Tap(new Vec2(0, 0));
        ui.Tap(new Vec2(0, 120));
        ui.Tap(new Vec2(0, 260));
        ui.Tap(new Vec2(250, -250));

        Assert.Equal(["child", "parent", "sibling", "parent"], log);
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_on_top_whatever_the_creation_order()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var upper = ui.Engine.CreateObject("upper").AddComponent<Canvas>();
        upper.sortingOrder = 5;
        ui.AddButton("on upper", Vec2.zero, new Vec2(300, 300), log, upper.gameObject);
        var lower = ui.Engine.CreateObject("lower").AddComponent<Canvas>();
        ui.AddButton("on lower", Vec2.zero, new Vec2(300, 300), log, lower.gameObject);

        ui.Tap(Vec2.zero);
        // Only the number changes between the taps, and the lower canvas keeps its default order,
        // so the swap can't come from creation order.
        upper.sortingOrder = -1;
        ui.Tap(Vec2.zero);

        Assert.Equal(["on upper", "on lower"], log);
    }

    [Fact]
    public void A_tap_fires_the_button_in_the_frame_of_the_press_before_components_update_and_stays_in_the_input()
    {
        var ui = new UiScene();
        var log = new List<string>();
        ui.AddButton("b", Vec2.zero, new Vec2(300, 300), log);
        var probe = ui.Engine.CreateObject("probe").AddComponent<PressProbe>();
        probe.log = log;

        ui.Tap(Vec2.zero);

        // The order of the entries is the point: the listener ran first, and Update in the same
        // frame still saw the press, already marked as consumed.
        Assert.Equal(["b", "update saw press, ui consumed True"], log);
    }

    [Fact]
    public void A_tap_beside_every_widget_is_not_consumed()
    {
        var ui = new UiScene();
        var log = new List<string>();
        ui.AddButton("b", Vec2.zero, new Vec2(300, 300), log);

        ui.Tap(new Vec2(0, 400));

        Assert.Empty(log);
        Assert.False(ui.Engine.UiConsumedPointer);
        // The button ends 150 from the centre, so the point at 400 has no widget under it.
        Assert.Null(ui.Engine.Ui.HitTest(ui.ScreenOf(ui.FromCenter(new Vec2(0, 400)))));
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "behind")]
    public void A_backdrop_image_blocks_taps_only_when_it_is_a_raycast_target(bool raycastTarget, string fired)
    {
        var ui = new UiScene();
        var log = new List<string>();
        ui.AddButton("behind", Vec2.zero, new Vec2(300, 300), log);
        var backdrop = ui.Engine.CreateObject("backdrop", ui.Canvas.gameObject).AddComponent<Image>();
        backdrop.raycastTarget = raycastTarget;

        ui.Tap(Vec2.zero);

        Assert.Equal(fired, string.Join(",", log));
        // True in both cases: either the backdrop stops the tap or the button behind it takes it.
        Assert.True(ui.Engine.UiConsumedPointer);
    }

    [Fact]
    public void A_tap_on_a_button_label_that_takes_taps_goes_to_the_button()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var button = ui.AddButton("b", Vec2.zero, new Vec2(300, 100), log);
        var label = ui.Engine.CreateObject("label", button.gameObject).AddComponent<Text>();
        label.raycastTarget = true;

        ui.Tap(Vec2.zero);

        Assert.Equal(["b"], log);
        // The hit object is the label itself, so the click must have gone from there up to the
        // button that is its parent.
        Assert.Equal(label.gameObject, ui.Engine.Ui.HitTest(ui.ScreenOf(ui.FromCenter(Vec2.zero))));
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_next_one_still_runs()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var button = ui.AddButton("b", Vec2.zero, new Vec2(300, 300), log);
        // Placed between two working listeners, so "after" in the log shows that the exception
        // ended only its own listener.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => log.Add("after"));

        ui.Tap(Vec2.zero);

        Assert.Equal(["b", "after"], log);
        Assert.Contains(ui.Host.Log.Lines, l => l.Contains("boom"));
    }

    /// <summary>
    /// Notes in Update whether the press is still visible. The log must be set before the first
    /// press, as it starts out null and is touched only in a frame where the button goes down.
    /// </summary>
    private sealed class PressProbe : Component
    {
        public List<string> log = null!;

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0))
            {
                log.Add($"update saw press, ui consumed {engine.UiConsumedPointer}");
            }
        }
    }
}
