/*
 * Sets the assists either by tapping through the settings page or by writing the store directly,
 * then checks their effect on scenes, pace, lives, drawing and replays. Most tests use the fixture
 * f, whose in-memory store is the only thing carried over when a second game is built on it.
 * Assists have to be stored before an attempt starts. The later tests compare two worlds or two
 * runs that differ only in the player's look, so that any difference comes from the assist. The
 * helper types at the end supply those paired worlds and a clock that moves only when waited on.
 */
using Tallwind.Desktop;
using Tallwind.Platform;
using Tallwind.Tests.Screens;
using Tallwind.Tests.Ui;
using Tarnix;

namespace Tallwind.Tests.Flow;

/// <summary>
/// The assists through the real scenes: the page that sets them and the ways out of it, what the store keeps, the
/// window's pace at each speed, extra lives and the assisted mark of an attempt, reduced motion on screen, and runs
/// that stay the same runs whatever the player's look.
/// </summary>
public sealed class AssistsTests
{
    // Two lives and one item above the start: a lone jump falls back onto the start line.
    private const string FallingLevel = """{"NumberOfLifes":2,"ListCollectableItemData":[{"Position":{"x":0,"y":4,"z":0}}]}""";

    private readonly FlowFixture f;

    public AssistsTests() => f = Fixture(new MemoryKeyValueStore());

    /// <summary>
    /// Passing the same store to two fixtures imitates closing the game and starting it again.
    /// </summary>
    private static FlowFixture Fixture(MemoryKeyValueStore store) => new(store: store, resources: new LevelResources().Level(1, FallingLevel));

    private IngameManager Ingame => SceneSingletons.Ingame(f.Engine)!;
    private PlayerController Player => SceneSingletons.Player(f.Engine)!;

    /// <summary>
    /// Goes the way a player does, from home to the settings to the assists page, and takes the
    /// game as a parameter so that a restarted one can be opened too.
    /// </summary>
    private static AssistsViewController OpenPage(FlowFixture game)
    {
        game.Start(SceneNames.Home);
        game.Seconds(1.5);
        game.Tap(game.Home.settingBtnTrans!);
        Assert.True(game.Home.SettingView!.activeSelf);
        game.Tap(game.Engine.Find("AssistsButton")!.GetComponent<RectTransform>()!);
        var page = game.Home.assistsView!;
        Assert.True(page.gameObject.activeInHierarchy);
        return page;
    }

    private static string Word(AssistsViewController.AssistSwitch? assist) => assist!.word.text;

    /// <summary>
    /// Loads the level directly, without passing through home. Assists must be in the store before
    /// this call to count for the attempt.
    /// </summary>
    private void PlayLevelOne()
    {
        f.Start(SceneNames.Ingame);
        Assert.Equal(IngameState.Ingame_Playing, Ingame.IngameState);
    }

    /// <summary>
    /// Returns on the frame the life is lost, so a test can watch what follows at once. Callers
    /// that need the next life must wait before jumping again.
    /// </summary>
    private void JumpAndFall()
    {
        f.Host.PressWorld(new Vec2(0f, Camera.Main(f.Engine)!.transform.position.y));
        f.Step(1);
        Assert.True(f.Host.StepUntil(() => Player.PlayerState != PlayerState.Player_Living, 300));
    }

    /// <summary>
    /// Each tap moves the speed by 10 between 50 and 100, and taps past an end do nothing. Three
    /// slower and one faster give 80, seven slower stop at 50, and five slower then nine faster
    /// stop at 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false, false, 100)]
    [InlineData(2, 0, true, false, false, 80)]
    [InlineData(3, 1, false, true, true, 80)]
    [InlineData(7, 0, true, true, true, 50)]
    [InlineData(5, 9, false, false, true, 100)]
    public void Assists_set_on_the_page_are_saved_and_come_back_in_a_game_started_on_the_same_store(int slower, int faster, bool lives, bool motion, bool look, int speed)
    {
        var page = OpenPage(f);
        for (var i = 0; i < slower; i++)
        {
            f.Tap(page.slowerBtn!);
        }
        for (var i = 0; i < faster; i++)
        {
            f.Tap(page.fasterBtn!);
        }
        if (lives)
        {
            f.Tap(page.extraLivesSwitch!.button);
        }
        if (motion)
        {
            f.Tap(page.reducedMotionSwitch!.button);
        }
        if (look)
        {
            f.Tap(page.colourBlindLookSwitch!.button);
        }

        // In the row without taps the speed key may never be written, so the fallback makes it
        // read as full speed.
        Assert.Equal(speed, f.Store.GetInt(AssistSettings.GameSpeedKey, AssistSettings.FullSpeed));
        Assert.Equal(lives ? 1 : 0, f.Store.GetInt(AssistSettings.ExtraLivesKey));
        Assert.Equal(motion ? 1 : 0, f.Store.GetInt(AssistSettings.ReducedMotionKey));
        Assert.Equal(look ? 1 : 0, f.Store.GetInt(AssistSettings.ColourBlindLookKey));

        // A second game on the same store must show the saved values, not ones still held in the
        // first game's objects.
        var again = Fixture(f.Store);
        var shown = OpenPage(again);
        Assert.Equal(speed + "%", shown.gameSpeedTxt!.text);
        // Each button goes dead at its own end: slower at 50, faster at 100.
        Assert.Equal((speed > 50, speed < 100), (shown.slowerBtn!.interactable, shown.fasterBtn!.interactable));
        Assert.Equal(lives ? "ON" : "OFF", Word(shown.extraLivesSwitch));
        Assert.Equal(motion ? "ON" : "OFF", Word(shown.reducedMotionSwitch));
        Assert.Equal(look ? "ON" : "OFF", Word(shown.colourBlindLookSwitch));
        Assert.Equal(motion ? AssistSettings.ReducedParticleStride : 1, again.Engine.Rendering.particleStride);
    }

    /// <summary>
    /// Speeds are held to 50 to 100 and rounded to the nearest ten with halves going up: 75 reads
    /// as 80 and 64 as 60. The smallest int must not wrap round to a fast speed. A switch is on
    /// only for a stored 1, so 7, -1 and 2 all read as OFF.
    /// </summary>
    [Theory]
    [InlineData(37, 7, 50, "OFF")]
    [InlineData(500, 1, 100, "ON")]
    [InlineData(75, -1, 80, "OFF")]
    [InlineData(64, 0, 60, "OFF")]
    [InlineData(int.MinValue, 2, 50, "OFF")]
    public void A_stored_value_no_control_could_have_written_reads_as_the_nearest_setting(int storedSpeed, int storedSwitch, int speed, string word)
    {
        f.Store.SetInt(AssistSettings.GameSpeedKey, storedSpeed);
        f.Store.SetInt(AssistSettings.ExtraLivesKey, storedSwitch);
        var page = OpenPage(f);
        Assert.Equal(speed + "%", page.gameSpeedTxt!.text);
        Assert.Equal(word, Word(page.extraLivesSwitch));
        // The frame rate follows the corrected speed, not the stored number: a stored 75 gives 80
        // percent of the full rate.
        Assert.Equal(speed * AssistSettings.FullFrameRate / 100, new AssistSettings(f.Store).FrameRate);
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("Esc")]
    public void The_page_is_left_for_the_settings_under_it_and_Esc_then_leaves_those(string way)
    {
        var page = OpenPage(f);
        if (way == "Esc")
        {
            f.Host.PressKey(Key.Escape);
            f.Step(1);
        }
        else
        {
            // The page's close button is taken from its back key handler, so the button and Esc
            // are tested as two ways into the same exit.
            f.Tap(f.Engine.Find("AssistsView")!.GetComponentInChildren<BackKeyHandler>()!.button!);
        }
        Assert.False(page.gameObject.activeSelf);
        // One press must close only the upper page; the settings below stay open until the second
        // Esc.
        Assert.True(f.Home.SettingView!.activeSelf);

        // Lets a frame pass so that the next Esc counts as a new press.
        f.Step(1);
        f.Host.PressKey(Key.Escape);
        f.Step(1);
        Assert.False(f.Home.SettingView.activeSelf);
        Assert.Equal(SceneNames.Home, f.Scene);
    }

    [Theory]
    [InlineData(50)]
    [InlineData(60)]
    [InlineData(70)]
    [InlineData(80)]
    [InlineData(90)]
    [InlineData(100)]
    public void A_slower_game_paces_fewer_frames_a_wall_second_each_still_a_sixtieth_of_game_time(int speed)
    {
        f.Store.SetInt(AssistSettings.GameSpeedKey, speed);
        PlayLevelOne();
        var clock = new FakeWallClock();
        var pacer = new FramePacer(clock);
        pacer.Start();
        var frames = 0;
        // Stops just short of a second because the waits are summed in floating point: a total a
        // hair under 1.0 would otherwise let in one frame too many.
        while (clock.now < 0.999)
        {
            f.Step(1);
            Assert.Equal(1f / 60f, f.Engine.Time.deltaTime, 6);
            frames++;
            // The pacer's wait is what moves the fake clock on. At 70 percent, 42 waits of 1/42 s
            // fill the second.
            pacer.WaitForNextFrame(f.Engine.Time.targetFrameRate);
        }
        Assert.Equal(60 * speed / 100, frames);

        // The screens after the attempt keep the normal pace.
        f.Engine.Scenes.LoadScene(SceneNames.LevelManager);
        // The load is requested, not immediate, so frames are stepped before the scene is checked.
        f.Step(2);
        Assert.Equal(SceneNames.LevelManager, f.Scene);
        Assert.Equal(60, f.Engine.Time.targetFrameRate);
    }

    /// <summary>Each assist alone, and none.</summary>
    public static TheoryData<string?> EachAssist => new() { null, AssistSettings.GameSpeedKey, AssistSettings.ExtraLivesKey, AssistSettings.ReducedMotionKey, AssistSettings.ColourBlindLookKey };

    [Theory]
    [MemberData(nameof(EachAssist))]
    public void An_attempt_started_with_an_assist_on_is_assisted_never_a_record_and_its_end_says_so(string? assist)
    {
        if (assist is not null)
        {
            // The speed key holds a percentage, while the other three are switches stored as 1.
            f.Store.SetInt(assist, assist == AssistSettings.GameSpeedKey ? 70 : 1);
        }
        var lives = assist == AssistSettings.ExtraLivesKey ? 2 + AssistSettings.ExtraLifeCount : 2;
        PlayLevelOne();

        Assert.Equal(assist is not null, Ingame.assisted);
        Assert.Equal(assist is null, Ingame.IsPlayersOwnPlay);
        // The extra lives must reach the manager and the player alike, and the playing view must
        // draw an icon for each.
        Assert.Equal((lives, lives), (Ingame.numberOfLifes, Player.numberOfLifes));
        Assert.Equal(lives, SceneSingletons.PlayingView(f.Engine)!.listLifeItemControlTemp.Count);

        // Uses up every life, extra ones included; each wait lets the next life begin before
        // another jump.
        for (var i = 0; i < lives; i++)
        {
            JumpAndFall();
            f.Seconds(1.2);
        }
        Assert.Equal(IngameState.Ingame_GameOver, Ingame.IngameState);
        var end = f.Views.IngameViewController.endGameViewControl!;
        Assert.True(end.gameObject.activeInHierarchy);
        Assert.Equal("LEVEL FAILED !", end.levelResultTxt!.text);
        Assert.Equal(assist is not null, end.assistedMark!.activeInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lost_life_shakes_and_flashes_the_picture_but_never_with_reduced_motion_and_never_moves_the_camera(bool reduced)
    {
        new AssistSettings(f.Store).ReducedMotion = reduced;
        PlayLevelOne();
        var feedback = f.Find<HitFeedbackHandler>()!;
        var camera = Camera.Main(f.Engine)!;
        JumpAndFall();
        Assert.Equal(PlayerState.Player_Died, Player.PlayerState);

        var shaken = false;
        var flashed = false;
        // Taken after the fall, once the camera has finished following the jump. The shake may
        // only change drawOffset, so this height must stay exactly equal.
        var cameraY = camera.transform.position.y;
        for (var i = 0; i < 30; i++)
        {
            // Gathered over 30 frames, as a single frame of a shake or flash may happen to show
            // nothing.
            shaken |= camera.drawOffset != Vec2.zero;
            flashed |= feedback.isFlashing && feedback.flash!.color.a > 0f;
            Assert.Equal(cameraY, camera.transform.position.y);
            f.Step(1);
        }
        Assert.Equal((!reduced, !reduced), (shaken, flashed));
        // Both effects must have ended by themselves within those frames, leaving no offset
        // behind.
        Assert.Equal(Vec2.zero, camera.drawOffset);
        Assert.False(feedback.isFlashing);
    }

    [Fact]
    public void Reduced_motion_draws_a_third_of_the_particles_while_every_particle_and_the_run_stay_as_they_were()
    {
        var plain = new SideBySide(reduced: false);
        var reduced = new SideBySide(reduced: true);
        var hidden = 0;
        for (var frame = 0; frame < 240; frame++)
        {
            // Taps on frames 5, 25, 45 and so on, at the same moment in both worlds.
            if (frame % 20 == 5)
            {
                plain.Tap();
                reduced.Tap();
            }
            plain.host.Step(1);
            reduced.host.Step(1);
            // Checked before the counting, which reads only the plain world's emitters and so
            // relies on both worlds holding the same particles.
            Assert.Equal(plain.State(), reduced.State());

            var expectedHidden = 0;
            foreach (var emitter in plain.host.Engine.Rendering.Emitters)
            {
                var alive = 0;
                foreach (var p in emitter.Particles)
                {
                    alive += p.life > 0f ? 1 : 0;
                }
                // The drawn share is rounded up for each emitter separately. With a stride of 3,
                // an emitter with 7 alive draws (7 + 2) / 3 = 3 and hides 4.
                expectedHidden += alive - ((alive + AssistSettings.ReducedParticleStride - 1) / AssistSettings.ReducedParticleStride);
            }
            // Other ellipses and rectangles are drawn in both worlds and cancel out in the
            // subtraction, leaving just the hidden particles.
            Assert.Equal(expectedHidden, plain.ParticleShapes - reduced.ParticleShapes);
            hidden += expectedHidden;
            // Empties the recorded calls so that the next frame is counted alone.
            plain.painter.Calls.Clear();
            reduced.painter.Calls.Clear();
        }
        // Guards against a run with so few particles that the comparison would pass without
        // testing anything.
        Assert.True(hidden > 100, $"only {hidden} particles were left undrawn");
    }

    [Theory]
    [InlineData(36)]
    [InlineData(40)]
    public void A_shipped_replay_traces_the_same_in_the_colour_blind_look_with_reduced_motion(int level)
    {
        var looks = new MemoryKeyValueStore();
        // The object is not kept: its setters write to the store, and the simulation reads the
        // settings from there.
        new AssistSettings(looks) { ReducedMotion = true, ColourBlindLook = true };
        Assert.Equal(Trace(level, new MemoryKeyValueStore()), Trace(level, looks));
    }

    [Fact]
    public void In_the_colour_blind_look_every_obstacle_kind_wears_a_mark_no_other_kind_wears_and_keeps_its_size_and_colliders()
    {
        // One kind can have several templates with different marks, so a set is kept for each
        // kind.
        var marksByKind = new Dictionary<ObstacleType, HashSet<string>>();
        var plainGame = new HeadlessHost();
        var lookGame = new HeadlessHost();
        // Must be set before the templates are created, since the sprites are compared as created.
        new AssistSettings(lookGame.Engine.Store).ColourBlindLook = true;
        var everyKind = GameplayTemplates.Obstacles();
        foreach (var templates in ObstacleKinds.All.Select(kind => everyKind[kind]))
        {
            foreach (var template in templates)
            {
                var plain = Drawers(plainGame.Engine, template);
                var look = Drawers(lookGame.Engine, template);
                Assert.Equal(plain.Count, look.Count);
                for (var i = 0; i < plain.Count; i++)
                {
                    var (before, after) = (plain[i].sprite!, look[i].sprite!);
                    Assert.Equal(before.size, after.size);
                    Assert.Equal(plain[i].color, look[i].color);
                    Assert.Equal(plain[i].gameObject.GetComponent<Collider2D>()?.GetType(), look[i].gameObject.GetComponent<Collider2D>()?.GetType());
                    // The look may only add: the plain parts must come first and unchanged, and
                    // whatever follows them is the mark.
                    Assert.Equal(before.parts, after.parts.Take(before.parts.Count));
                    // Reduces the added parts to a comparable text: a tinted part becomes "fill",
                    // another its kind and number of points. Positions and colours are left out,
                    // so two kinds whose marks differ only in those would count as the same.
                    var mark = string.Join(" ", after.parts.Skip(before.parts.Count).Select(p => p.tinted ? "fill" : p.kind + ":" + (p.points?.Length ?? 0)));
                    Assert.NotEqual("", mark);
                    (marksByKind.TryGetValue(template.ObstacleType, out var set) ? set : marksByKind[template.ObstacleType] = new HashSet<string>()).Add(mark);
                }
            }
        }
        Assert.Equal(5, marksByKind.Count);
        // Compares every pair of kinds; one shared mark would leave two kinds that a player could
        // not tell apart by shape.
        foreach (var (kind, marks) in marksByKind)
        {
            foreach (var (other, otherMarks) in marksByKind)
            {
                if (kind != other)
                {
                    Assert.Empty(marks.Intersect(otherMarks));
                }
            }
        }
    }

    /// <summary>
    /// Creates the obstacle inside the engine's world and includes inactive children, so both
    /// engines give lists that match index by index.
    /// </summary>
    private static List<SpriteRenderer> Drawers(Engine engine, ObstacleTemplate template)
    {
        using var world = engine.Enter();
        var go = template.Create(engine);
        var drawers = new List<SpriteRenderer>();
        go.GetComponentsInChildren(drawers, includeInactive: true);
        return drawers;
    }

    /// <summary>
    /// Plays the packaged taps for the level and returns everything the simulation wrote, at 60
    /// steps a second for at most 7200 steps (120 s).
    /// </summary>
    private static string Trace(int level, MemoryKeyValueStore store)
    {
        var resources = GameResources.Packaged();
        Assert.True(InputScriptReader.TryReadTaps(resources.LoadText($"Replays/{level}")!, out var taps, out var problem), problem);
        var trace = new StringWriter();
        var simulation = new GameSimulation(new SimulationOptions(resources.LoadText($"Levels/{level}")!, taps, 60 * 120, 1.0 / 60.0, store, trace));
        simulation.Run();
        // Without this check, two runs that failed in the same way would also have equal traces.
        Assert.Equal(IngameState.Ingame_CompletedLevel, simulation.Ingame?.IngameState);
        return trace.ToString();
    }

    /// <summary>An open climb (nothing to hit, so nothing shakes or flashes) in the packaged game, in a world of its own, drawn every frame.</summary>
    private sealed class SideBySide
    {
        public readonly RecordingPainter painter = new(540, 960);

        /// <summary>What the world drew that a particle could be: ellipses and rectangles.</summary>
        public int ParticleShapes => painter.Calls.Count(c => c.kind is "Ellipse" or "Rect");
        public readonly HeadlessHost host;

        /// <summary>
        /// The setting is stored before the host and scene are built, so the world runs with it
        /// from its first frame. Only level 1 is overlaid; all other resources are the packaged
        /// ones.
        /// </summary>
        public SideBySide(bool reduced)
        {
            var store = new MemoryKeyValueStore();
            new AssistSettings(store).ReducedMotion = reduced;
            var resources = new OverlayResources(GameResources.Packaged());
            resources.Set("Levels/1", """{"NumberOfLifes":3,"ListCollectableItemData":[{"Position":{"x":0,"y":400,"z":0}}]}""");
            host = new HeadlessHost(store: store, resources: resources, screen: new ScreenInfo(540, 960), painter: painter);
            GameScenes.Register(host.Engine);
            GameScenes.Start(host.Engine, SceneNames.Ingame);
        }

        /// <summary>
        /// Aims at the player's column and the camera's height, so the press stays in view as the
        /// climb goes on.
        /// </summary>
        public void Tap() => host.PressWorld(new Vec2(SceneSingletons.Player(host.Engine)!.transform.position.x, Camera.Main(host.Engine)!.transform.position.y));

        /// <summary>Where the player, the camera and every particle are.</summary>
        public string State()
        {
            var e = host.Engine;
            var s = new System.Text.StringBuilder();
            s.Append(SceneSingletons.Player(e)!.transform.position).Append(Camera.Main(e)!.transform.position);
            foreach (var emitter in e.Rendering.Emitters)
            {
                // Dead particles are written too, so a change in how particles are simulated would
                // show even where nothing is drawn.
                foreach (var p in emitter.Particles)
                {
                    s.Append(p.position).Append(p.life);
                }
            }
            return s.ToString();
        }
    }

    /// <summary>
    /// Time passes only through WaitAndPoll, so the work of a frame costs nothing and the frame
    /// count depends on the pacer alone, whatever the speed of the machine.
    /// </summary>
    private sealed class FakeWallClock : IWallClock
    {
        public double now;

        public double Now() => now;

        public void WaitAndPoll(double seconds) => now += seconds;

        public bool interrupted => false;
    }
}
