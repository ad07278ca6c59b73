using Tallwind.Platform;

namespace Tallwind.Tests.Core;

/// <summary>Scripted presses: one frame numbering for every host, and places worked out when the press comes.</summary>
public class InputScriptTests
{
    private readonly HeadlessHost host = new(screen: new ScreenInfo(540, 960));
    private readonly List<string> seen = new();

    public InputScriptTests()
    {
        var camera = host.Engine.CreateObject("Main Camera");
        camera.tag = "MainCamera";
        camera.AddComponent(new Camera { orthographicSize = 8f });
        camera.transform.position = new Vec3(-3f, 1f, -10f);
        var watcher = host.Engine.CreateObject("watcher").AddComponent<InputWatcher>();
        watcher.seen = seen;
        host.Step(); // the watcher's first frame
        // The camera moves after the press is scripted: a world point is aimed when the press comes.
        camera.transform.position = new Vec3(2f, 5f, -10f);
    }

    public static TheoryData<ScriptPointKind, float, float, string> Places => new()
    {
        { ScriptPointKind.ViewPixels, 100f, 200f, "100,200" },
        { ScriptPointKind.FromTopLeft, 0.25f, 0.75f, "135,240" },
        // Half the view is 4.5 world units wide: x 4.25 is three quarters across, at the camera's height.
        { ScriptPointKind.WorldX, 4.25f, 0f, "405,480" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_press_is_down_in_its_frame_alone_where_its_point_lands_then(ScriptPointKind kind, float x, float y, string pixels)
    {
        host.PressAt(3, new ScriptPoint(kind, new Vec2(x, y)));

        host.Step(3);

        Assert.Equal(new[] { "1:-", "2:-", $"3:press {pixels}", "4:-" }, seen);
    }

    [Fact]
    public void A_script_lets_go_only_of_what_it_pressed_so_a_held_mouse_stays_held()
    {
        var script = new InputScript();
        script.Press(2, ScriptPoint.ViewPixels(new Vec2(10f, 10f)));
        var input = host.Engine.Input;

        input.PressPrimary(new Vec2(50f, 50f));
        script.BeforeFrame(1, host.Engine);
        Assert.True(input.primaryHeld);

        script.BeforeFrame(2, host.Engine);
        script.BeforeFrame(3, host.Engine);
        Assert.False(input.primaryHeld);
    }

    [Fact]
    public void Steps_of_a_frame_already_run_are_dropped_and_those_of_one_frame_come_in_the_order_given()
    {
        host.PressAt(1, new Vec2(1f, 1f));
        host.PressAt(3, new Vec2(30f, 30f));
        host.PressAt(3, new Vec2(31f, 31f));
        host.PressAt(2, new Vec2(20f, 20f));

        host.Step(3);

        Assert.Equal(new[] { "1:-", "2:press 20,20", "3:press 31,31", "4:-" }, seen);
    }

    private sealed class InputWatcher : Component
    {
        public List<string> seen = null!;

        protected override void Update() =>
            seen.Add(Input.primaryPressed ? $"{Time.frameCount}:press {Input.primaryPosition.x},{Input.primaryPosition.y}" : $"{Time.frameCount}:-");
    }
}
