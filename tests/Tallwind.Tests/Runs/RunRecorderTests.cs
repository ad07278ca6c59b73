using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Runs;

/// <summary>
/// The window's run recorder: an attempt played as a player plays it (taps through the pointer, the pause panel in
/// the middle, a power-up from the panel, a revive with its video) is recorded as a run that plays back on a side
/// world to the same end in the same frames.
/// </summary>
public sealed class RunRecorderTests
{
    private sealed class Attempt
    {
        public readonly HeadlessHost host;
        public readonly AdScreen screen;

        public Attempt(MemoryKeyValueStore? store = null)
        {
            var services = new ServiceSeams();
            services.UseSimulatedAds(new AdNetworkSettings { loadSeconds = 0f, rewardedSeconds = 1f, closableAfterSeconds = 0.5f });
            screen = services.AdScreen;
            host = new HeadlessHost(store: store ?? new MemoryKeyValueStore(), resources: GameResources.Packaged(), services: services);
            GameScenes.Register(Engine);
            GameScenes.Start(Engine, SceneNames.Ingame);
            Step(1);
        }

        public Engine Engine => host.Engine;
        public IngameManager Ingame => SceneSingletons.Ingame(Engine)!;

        /// <summary>Where the player stood after each run frame, with its lives and the attempt's state.</summary>
        public readonly List<string> lived = new();

        public void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                host.Step(1);
                Note(Engine, lived);
            }
        }

        public ViewManager Views => ViewManager.RegisteredFor(Engine)!;

        public void TapWorld(float x)
        {
            host.PressAt(host.NextFrame, ScriptPoint.WorldX(x));
            Step(1);
        }

        // A button takes its press as it is let go, in the frame after.
        public void TapButton(GameObject button)
        {
            var r = RectTransform.Of(button).GetScreenRect();
            host.Press(new Vec2(r.center.x, Engine.Screen.height - r.center.y));
            Step(2);
        }

        public void TapEvery(int frames, float x, Func<bool> until, int most)
        {
            for (var i = 0; i < most && !until(); i++)
            {
                TapWorld(x);
                Step(frames - 1);
            }
            Assert.True(until());
        }
    }

    private static void Note(Engine engine, List<string> lived)
    {
        if (engine.Time.deltaTime > 0f && SceneSingletons.Player(engine) is { } player)
        {
            var p = player.transform.position;
            lived.Add($"{lived.Count}: {p.x:R} {p.y:R} {player.numberOfLifes} {player.PlayerState} {SceneSingletons.Ingame(engine)?.IngameState} {SceneSingletons.Ingame(engine)?.collectedItem}");
        }
    }

    // Pauses begun and ended between two taps on the way up to the finish.
    private const int PauseCycles = 6;

    private sealed class KeptRuns : Component, IRunKeeper
    {
        public readonly List<RunClear> kept = new();

        public void Keep(RunClear clear) => kept.Add(clear);
    }

    [Fact]
    public void A_players_attempt_with_a_pause_a_power_up_and_a_revive_plays_back_to_the_same_end_in_the_same_frames()
    {
        var a = new Attempt();
        var keeper = ServicesManager.RegisteredFor(a.Engine)!.gameObject.AddComponent<KeptRuns>();
        a.Step(5);
        a.TapButton(a.Views.powerUpsViewHandler!.speedButton!.gameObject);
        a.TapWorld(4f);
        a.Step(20);
        // Paused between two taps, for half a second of the clock standing still.
        a.TapButton(a.Engine.Find("PauseButton")!);
        a.Step(30);
        a.TapButton(a.Engine.Find("ResumeButton")!);
        // Against the right wall until the lives are gone and the revive is offered, then its video watched to its end.
        a.TapEvery(25, 4f, () => a.Ingame.IngameState == IngameState.Ingame_Revive, 200);
        a.Step(40);
        a.TapButton(a.Views.IngameViewController.reviveViewControl!.reviveBtnTrans!.gameObject);
        for (var i = 0; i < 120 && a.screen.current is null; i++)
        {
            a.Step(1);
        }
        Assert.NotNull(a.screen.current);
        for (var i = 0; i < 600 && (a.screen.current is not null || a.Ingame.IngameState != IngameState.Ingame_Playing); i++)
        {
            a.Step(1);
        }
        Assert.Equal(IngameState.Ingame_Playing, a.Ingame.IngameState);
        a.Step(10);
        // Straight up to the finish, pausing again and again on the way: the frame each pause begins in is lived in full.
        for (var i = 0; i < 100 && a.Ingame.IngameState != IngameState.Ingame_CompletedLevel; i++)
        {
            a.TapWorld(0f);
            for (var pause = 0; pause < PauseCycles && a.Ingame.IngameState == IngameState.Ingame_Playing; pause++)
            {
                a.TapButton(a.Engine.Find("PauseButton")!);
                a.TapButton(a.Engine.Find("ResumeButton")!);
            }
            a.Step(3);
        }
        Assert.Equal(IngameState.Ingame_CompletedLevel, a.Ingame.IngameState);

        var clear = RunRecorder.RegisteredFor(a.Engine)!.clear;
        Assert.NotNull(clear);
        Assert.Equal(1, clear.levelNumber);
        Assert.Equal(ShippedLevelIndex.IdentityOf(1), clear.levelIdentity);
        Assert.Equal(clear.levelIdentity, clear.run.level);
        Assert.Equal(SimulationVersion.Current, clear.run.simulationVersion);
        Assert.Equal([RunInputKind.PowerUp], clear.run.inputs.Where(i => i.kind == RunInputKind.PowerUp).Select(i => i.kind));
        Assert.Single(clear.run.inputs, i => i.kind == RunInputKind.Revive);
        if (SceneSingletons.RunKeeper(a.Engine) == keeper)
        {
            Assert.Equal([clear], keeper.kept);
        }

        // Through the written form, as a store or the board holds it.
        Assert.True(RunJson.TryRead(RunJson.Write(clear.run), out var run, out var problem), problem);
        var outcome = RunPlayer.Play(GameResources.Packaged().LoadText("Levels/1")!, run, RunLimits.Default);

        Assert.True(outcome.completed, outcome.reason);
        Assert.Equal(clear.frames, outcome.frames);
        Assert.True(outcome.revived);
        Assert.Equal([PowerUpType.SPEED], outcome.powerUps);
        Assert.Equal(3, outcome.livesLost);

        // Frame for frame as it was played, not only to the same end.
        var replayed = new List<string>();
        var simulation = new GameSimulation(new SimulationOptions(GameResources.Packaged().LoadText("Levels/1")!, [], 20_000, 1.0 / 60.0, new MemoryKeyValueStore(), null) { Run = run });
        simulation.Begin();
        while (simulation.RunFrames < clear.frames && !simulation.Done)
        {
            simulation.StepFrame();
            Note(simulation.Engine, replayed);
        }
        Assert.Equal(a.lived.Take(clear.frames), replayed);
    }

    [Fact]
    public void A_clear_with_an_assist_on_is_no_record_and_is_not_kept()
    {
        var store = new MemoryKeyValueStore();
        new AssistSettings(store).ExtraLives = true;
        var a = new Attempt(store);

        a.TapEvery(25, 0f, () => a.Ingame.IngameState == IngameState.Ingame_CompletedLevel, 100);

        Assert.Null(RunRecorder.RegisteredFor(a.Engine)!.clear);
        Assert.NotEmpty(RunRecorder.RegisteredFor(a.Engine)!.recorded);
    }
}
