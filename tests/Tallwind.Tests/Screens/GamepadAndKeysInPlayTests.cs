/*
 * Checks gamepad and keyboard input at two depths. The first tests hand a bare InputState to
 * PlayControls.Read and look at the actions it asks for, with no world running. The others start a
 * world through IngameFixture, give the input, step the host and watch the player's path or the
 * pause state. As a jump is judged by equality with the path of a recorded tap, both runs must
 * share the level and the ten frames before the input.
 */
using Tallwind.Platform;
using Tallwind.Tests.Gameplay;
using Tarnix;

namespace Tallwind.Tests.Screens;

/// <summary>
/// The gamepad and the player's keys in play, through the engine's input seam (this machine has no gamepad
/// device to drive the window with): what each asks for, that it jumps exactly as a tap does, and pausing.
/// </summary>
// A frame's allocation count, seen to pick up a few kilobytes now and then while every core is busy with
// other tests' worlds, is read while the process runs nothing else.
[Collection(ProcessWide.Name)]
public class GamepadAndKeysInPlayTests
{
    /// <summary>
    /// Loaded by the reference run and by the run under test alike, as their paths are compared for
    /// equality.
    /// </summary>
    private static readonly string Plain = IngameFixture.Level(items: IngameFixture.Item(3f, 30f));

    private static PauseViewController PauseOf(IngameFixture f) => f.views.gameObject.GetComponentInChildren<PauseViewController>()!;

    /// <summary>
    /// One frame's devices and what play reads from them. Keys: names pressed this frame. Pad: buttons pressed
    /// this frame, then "+" and the buttons held, then "@" and the stick's x. Expected: the actions asked, in order
    /// tap up, left, right, pause, checkpoint.
    /// </summary>
    [Theory]
    [InlineData("Space", "", "up")]
    [InlineData("Up", "", "up")]
    [InlineData("Left", "", "left")]
    [InlineData("Right", "", "right")]
    [InlineData("Escape", "", "pause")]
    [InlineData("C", "", "checkpoint")]
    [InlineData("Down", "", "")]
    [InlineData("W", "", "")]
    [InlineData("", "A", "up")]
    [InlineData("", "A+DpadLeft", "left")]
    [InlineData("", "A+DpadRight", "right")]
    [InlineData("", "A@-0.8", "left")]
    [InlineData("", "A@0.8", "right")]
    [InlineData("", "A@0.3", "up")]
    [InlineData("", "A@-0.5", "left")]
    [InlineData("", "LeftShoulder", "left")]
    [InlineData("", "RightShoulder", "right")]
    [InlineData("", "Start", "pause")]
    [InlineData("", "X", "checkpoint")]
    [InlineData("", "B", "")]
    [InlineData("", "DpadLeft", "")]
    [InlineData("", "+A@-1", "")]
    [InlineData("", "Y", "")]
    public void The_keys_and_the_gamepad_ask_for_the_play_actions(string keys, string pad, string expected)
    {
        var input = new InputState();
        // Dropping empty entries turns an empty text into no keys at all, where a plain split
        // would hand an empty name to Enum.Parse.
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            input.PressKey(Enum.Parse<Key>(k));
        }
        // With no pad text the gamepad is left unconnected, so the keyboard rows also show that
        // the keys need no pad.
        if (pad.Length > 0)
        {
            input.gamepad.SetConnected(true);
            // "A@-0.8" splits into "A" and "-0.8", while "A" alone gives one part and leaves the
            // stick centred.
            var stick = pad.Split('@');
            // "A+DpadLeft" gives "A" pressed and "DpadLeft" held. "+A" gives an empty first part
            // and "A" held, which is the row where a button held from before must ask for nothing.
            var parts = stick[0].Split('+');
            foreach (var b in parts[0].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                input.gamepad.Press(Enum.Parse<GamepadButton>(b));
            }
            if (parts.Length > 1)
            {
                // Held from before this frame: pressed, then the frame's presses cleared.
                var held = Enum.Parse<GamepadButton>(parts[1]);
                input.gamepad.Press(held);
                // Only a row without fresh presses has the held button's press taken back. In
                // "A+DpadLeft" the D-pad keeps its press as well, which asks for nothing by
                // itself, as the "DpadLeft" row shows.
                if (parts[0].Length == 0)
                {
                    input.gamepad.TakePress(held);
                }
            }
            if (stick.Length > 1)
            {
                // The invariant culture makes "-0.8" read the same on a machine whose decimal sign
                // is a comma. In the rows a stick at 0.3 still counts as centred, and one at -0.5
                // already counts as left.
                input.gamepad.SetLeftStick(new Vec2(float.Parse(stick[1], System.Globalization.CultureInfo.InvariantCulture), 0f));
            }
        }

        // The store is new and empty, so the bindings are the default ones.
        var asked = new PlayControls().Read(input, new KeyBindings(new MemoryKeyValueStore()));

        // The order here fixes the order of the names in the joined text.
        var names = new (bool asked, string name)[]
        {
            (asked.tapUp, "up"), (asked.jumpLeft, "left"), (asked.jumpRight, "right"), (asked.pause, "pause"), (asked.checkpoint, "checkpoint"),
        };
        // All the actions asked are joined, so an unwanted second one would read "up left" and
        // fail, and none at all gives the empty text.
        Assert.Equal(expected, string.Join(" ", names.Where(n => n.asked).Select(n => n.name)));
    }

    [Fact]
    public void A_rebound_action_answers_to_its_new_key_and_no_longer_to_the_old_one()
    {
        var store = new MemoryKeyValueStore();
        var bindings = new KeyBindings(store);
        bindings.Bind(ControlAction.JumpLeft, 0, Key.J);
        var controls = new PlayControls();

        // Each key gets an input state of its own, so that neither reading can be answered by the
        // other key.
        var j = new InputState();
        j.PressKey(Key.J);
        var left = new InputState();
        left.PressKey(Key.Left);

        Assert.True(controls.Read(j, bindings).jumpLeft);
        Assert.False(controls.Read(left, bindings).jumpLeft);
    }

    /// <summary>The player's path after a pointer press on a world x beside it (or none), from a fresh attempt.</summary>
    private static List<Vec3> PathAfterTap(float? offset, int frames = 90)
    {
        using var f = IngameFixture.Start(Plain);
        // Has to equal the frames stepped before the input in the tests that compare with this
        // path.
        f.host.Step(10);
        // The offset counts from the player's x, so 0 is a press on the player. Null is the run
        // without a press, used to show that a jump took place at all.
        if (offset is { } x)
        {
            f.TapWorld(f.player.transform.position.x + x, f.player.transform.position.y);
        }
        return Path(f, frames);
    }

    private static List<Vec3> Path(IngameFixture f, int frames)
    {
        var path = new List<Vec3>();
        for (var i = 0; i < frames; i++)
        {
            f.host.Step(1);
            path.Add(f.player.transform.position);
        }
        return path;
    }

    /// <summary>
    /// The texts are matched literally by the switch in the test below, and one that fits no case
    /// there is run as the rebound key.
    /// </summary>
    public static TheoryData<string, float> PadJumps => new()
    {
        { "A", 0f },
        { "A with the D-pad left", -20f },
        { "A with the stick right", 20f },
        { "left shoulder", -20f },
        { "right shoulder", 20f },
        { "a rebound key", 0f },
    };

    [Theory]
    [MemberData(nameof(PadJumps))]
    public void A_gamepad_press_or_a_rebound_key_jumps_exactly_as_the_tap_it_stands_for(string how, float tapOffset)
    {
        var expected = PathAfterTap(tapOffset);

        using var f = IngameFixture.Start(Plain);
        f.host.Step(10);
        var pad = f.engine.Input.gamepad;
        switch (how)
        {
            case "A":
                f.host.PressGamepad(GamepadButton.A);
                break;
            case "A with the D-pad left":
                pad.SetConnected(true);
                // Pressed and not released, so the D-pad still points left in the frame that reads
                // A.
                pad.Press(GamepadButton.DpadLeft);
                f.host.PressGamepad(GamepadButton.A);
                break;
            case "A with the stick right":
                pad.SetConnected(true);
                // 0.9 is well to the side. The slight 0.1 upwards, as a thumb would give, must not
                // change the jump.
                pad.SetLeftStick(new Vec2(0.9f, 0.1f));
                f.host.PressGamepad(GamepadButton.A);
                break;
            case "left shoulder":
                f.host.PressGamepad(GamepadButton.LeftShoulder);
                break;
            case "right shoulder":
                f.host.PressGamepad(GamepadButton.RightShoulder);
                break;
            default:
                // Bound on the running scene's own bindings, after ten frames of play, so the new
                // key has to work without a reload.
                SceneSingletons.Keys(f.engine)!.bindings.Bind(ControlAction.TapUp, 0, Key.W);
                f.host.PressKey(Key.W);
                break;
        }
        var actual = Path(f, expected.Count);

        Assert.Equal(expected, actual);
        // Rules out that the two paths agree only because nobody jumped.
        Assert.NotEqual(PathAfterTap(null), actual);
        Assert.False(f.engine.Input.primaryHeld, "the tap ends within its frame");
    }

    [Fact]
    public void Start_pauses_and_resumes_B_resumes_and_neither_jumps()
    {
        using var f = IngameFixture.Start(Plain);
        var pause = PauseOf(f);
        f.host.Step(10);
        var start = f.player.transform.position;

        f.host.PressGamepad(GamepadButton.Start);
        f.host.Step(1);
        Assert.True(pause.isPaused);
        f.host.PressGamepad(GamepadButton.Start);
        f.host.Step(1);
        Assert.False(pause.isPaused);

        // Paused a second time because B is tested only as a way out of the pause.
        f.host.PressGamepad(GamepadButton.Start);
        f.host.Step(1);
        Assert.True(pause.isPaused);
        f.host.PressGamepad(GamepadButton.B);
        f.host.Step(1);
        Assert.False(pause.isPaused);
        // Leaves time for a jump set off by one of the presses to show in the player's position.
        f.host.Step(30);

        Assert.Equal(start, f.player.transform.position);
        Assert.Equal(IngameState.Ingame_Playing, f.manager.IngameState);
    }

    [Fact]
    public void A_rebound_pause_key_pauses_and_Esc_still_does()
    {
        using var f = IngameFixture.Start(Plain);
        var pause = PauseOf(f);
        // Replaces the first key of the pause action. Esc has to go on working although that place
        // is now taken by P.
        SceneSingletons.Keys(f.engine)!.bindings.Bind(ControlAction.Pause, 0, Key.P);
        f.host.Step(10);

        f.host.PressKey(Key.P);
        f.host.Step(1);
        Assert.True(pause.isPaused);
        // P paused and Esc resumes, then Esc pauses too: both directions are tried with the key
        // that was not bound here.
        f.host.PressKey(Key.Escape);
        f.host.Step(1);
        Assert.False(pause.isPaused);
        f.host.PressKey(Key.Escape);
        f.host.Step(1);
        Assert.True(pause.isPaused);
    }

    [Fact]
    public void Unplugging_the_gamepad_during_play_pauses_and_plugging_it_in_again_does_not_resume()
    {
        using var f = IngameFixture.Start(Plain);
        var pause = PauseOf(f);
        var pad = f.engine.Input.gamepad;
        // Frames have to run with the gamepad connected first, because it is the change to
        // unconnected that pauses, not the lack of a gamepad.
        pad.SetConnected(true);
        f.host.Step(10);
        Assert.False(pause.isPaused);

        pad.SetConnected(false);
        f.host.Step(1);
        Assert.True(pause.isPaused);
        Assert.Equal(0f, f.engine.Time.timeScale);

        // Only a deliberate press may resume, so the pause has to outlast the return of the
        // gamepad.
        pad.SetConnected(true);
        f.host.Step(10);
        Assert.True(pause.isPaused);
    }

    [Fact]
    public void Unplugging_outside_an_attempt_being_played_pauses_nothing()
    {
        using var f = IngameFixture.Start(Plain);
        var pause = PauseOf(f);
        var pad = f.engine.Input.gamepad;
        pad.SetConnected(true);
        f.host.Step(2);
        // Ends the attempt while the gamepad is still connected, so that it is unplugged outside
        // play.
        f.manager.GameOver();
        f.host.Step(1);

        pad.SetConnected(false);
        f.host.Step(1);

        Assert.False(pause.isPaused);
        Assert.Equal(1f, f.engine.Time.timeScale);
    }

    [Fact]
    public void The_arrows_stay_jumps_in_play_and_no_focus_ring_shows()
    {
        var expected = PathAfterTap(-20f);

        using var f = IngameFixture.Start(Plain);
        f.host.Step(10);
        // Tab and Left are given with no step between them. The path must still equal that of the
        // tap alone, so Tab may neither delay the jump nor turn the arrow into a move of the
        // focus.
        f.host.PressKey(Key.Tab);
        f.host.PressKey(Key.Left);
        var actual = Path(f, expected.Count);

        Assert.Equal(expected, actual);
        Assert.False(SceneSingletons.Keys(f.engine)!.focus!.isShown);
    }

    [Fact]
    public void Frames_of_play_with_a_gamepad_connected_allocate_nothing()
    {
        using var f = IngameFixture.Start(Plain);
        // Connected so that the counted frames also go through the reading of a gamepad.
        f.engine.Input.gamepad.SetConnected(true);
        // The one-time allocations of a starting world are over before the count begins.
        f.host.Step(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.host.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
