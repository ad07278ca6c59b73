using System.Text;
using Tallwind.Desktop;
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Core;

/// <summary>
/// A running world held still and copied: every copy, however it was made, plays on frame for frame as the run it
/// was taken from, and the run itself goes on as if nothing had happened.
/// </summary>
public sealed class WorldSnapshotTests
{
    private const int Watched = 240;

    /// <summary>A shipped level in the real scene, its shipped replay's taps waiting in the host's input script.</summary>
    private sealed class Attempt
    {
        public readonly HeadlessHost host;

        public Attempt(int level)
        {
            var resources = GameResources.Packaged();
            var store = new MemoryKeyValueStore();
            var overlay = new OverlayResources(resources);
            overlay.Set(LevelBuilder.ResourcePath(1), resources.LoadText($"Levels/{level}")!);
            host = new HeadlessHost(1.0 / 60.0, store, overlay);
            GameScenes.Register(host.Engine);
            GameScenes.Start(host.Engine, SceneNames.Ingame);
            Assert.True(InputScriptReader.TryReadTaps(resources.LoadText($"Replays/{level}")!, out var taps, out var problem), problem);
            var first = host.NextFrame;
            foreach (var tap in taps)
            {
                host.PressAt(first + tap.frame, ScriptPoint.WorldX(tap.x));
            }
        }

        /// <summary>Runs frames until the next frame to run is <paramref name="frame"/>.</summary>
        public void PlayTo(long frame) => host.Step((int)(frame - host.NextFrame));

        /// <summary>Each of the next frames as <c>simulate --trace</c> sees it: the player, the attempt, the camera and every obstacle.</summary>
        public List<string> Watch(int frames)
        {
            var lines = new List<string>();
            var obstacles = new List<ObstacleIdentifier>();
            for (var i = 0; i < frames; i++)
            {
                host.Step(1);
                var engine = host.Engine;
                using var world = engine.Enter();
                engine.Sleepers.CatchUpAll();
                var player = SceneSingletons.Player(engine)!;
                var ingame = SceneSingletons.Ingame(engine)!;
                var line = new StringBuilder();
                line.Append($"{engine.Time.frameCount} {player.transform.position} {player.PlayerState} {ingame.IngameState} {player.numberOfLifes} {ingame.collectedItem} {Camera.Main(engine)!.transform.position}");
                obstacles.Clear();
                engine.FindAll(obstacles);
                foreach (var o in obstacles)
                {
                    var t = o.transform;
                    line.Append($" | {o.ObstacleID} {t.position.x:R},{t.position.y:R} {t.eulerAngles.z:R} {t.localScale.x:R},{t.localScale.y:R}");
                }
                lines.Add(line.ToString());
            }
            return lines;
        }
    }

    [Theory]
    [InlineData(7, 200)]
    [InlineData(22, 700)]
    [InlineData(37, 1500)]
    [InlineData(40, 2600)]
    public void A_world_held_mid_run_plays_on_frame_for_frame_as_the_run_it_was_taken_from(int level, int frame)
    {
        var alone = new Attempt(level);
        alone.PlayTo(frame);
        var expected = alone.Watch(Watched);

        var run = new Attempt(level);
        run.PlayTo(frame - 37);
        var earlier = WorldSnapshot<Attempt>.Take(run);
        var spentCopy = earlier.Copy();
        spentCopy.world.host.Step(10);
        run.PlayTo(frame);
        var held = WorldSnapshot<Attempt>.Take(run);
        var recycled = WorldSnapshot<Attempt>.Take(run, recycle: earlier);

        var copy = held.Copy();
        var copyTrace = copy.world.Watch(Watched);
        // Taps the run never made, then back to the held frame: nothing of them may stay.
        var astray = Astray(copy.world);
        copy.Rewind();
        var rewoundTrace = copy.world.Watch(Watched);
        // Put back again after a collection that moved the objects, which a rewind compares as they lie.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        copy.Rewind();
        var rewoundAfterCollection = copy.world.Watch(Watched);
        var fitted = held.Copy(reuse: spentCopy);
        var fittedTrace = fitted.world.Watch(Watched);
        Astray(fitted.world);
        fitted.Rewind();
        var fittedRewound = fitted.world.Watch(Watched);
        var recycledTrace = recycled.Copy().world.Watch(Watched);
        var runTrace = run.Watch(Watched);

        Assert.NotEqual(expected.Take(120), astray);
        Assert.Equal(expected, runTrace);
        Assert.Equal(expected, copyTrace);
        Assert.Equal(expected, rewoundTrace);
        Assert.Equal(expected, rewoundAfterCollection);
        Assert.Equal(expected, fittedTrace);
        Assert.Equal(expected, fittedRewound);
        Assert.Equal(expected, recycledTrace);
    }

    private static List<string> Astray(Attempt attempt)
    {
        for (var f = 1; f <= 90; f += 6)
        {
            attempt.host.PressAt(attempt.host.NextFrame + f, ScriptPoint.WorldX(f % 4 == 1 ? -3.5f : 3.5f));
        }
        return attempt.Watch(120);
    }

    private sealed class Holder : Component
    {
        public object? held;
    }

    private sealed class Handle : System.Runtime.InteropServices.SafeHandle
    {
        public Handle()
            : base(IntPtr.Zero, ownsHandle: false)
        {
        }

        public override bool IsInvalid => true;

        protected override bool ReleaseHandle() => true;
    }

    // A table keyed by object identity, a native handle, work running outside the frames.
    public static TheoryData<Func<object>, string> Uncopyable => new()
    {
        { () => new Dictionary<object, int> { [new object()] = 1 }, "hash by identity" },
        { () => new Handle(), "native pointer or handle" },
        { () => new TaskCompletionSource().Task, "outside the world's frames" },
    };

    [Theory]
    [MemberData(nameof(Uncopyable))]
    public void A_world_holding_what_cannot_be_copied_faithfully_is_refused_with_the_reason(Func<object> make, string reason)
    {
        var host = new HeadlessHost();
        host.Engine.CreateObject("holder").AddComponent<Holder>().held = make();

        var refused = Assert.Throws<NotSupportedException>(() => WorldSnapshot<HeadlessHost>.Take(host));

        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_snapshot_or_copy_given_away_to_be_used_again_refuses_to_be_used_itself()
    {
        var host = new HeadlessHost();
        host.Engine.CreateObject("holder").AddComponent<Holder>().held = new List<int> { 1, 2, 3 };
        var given = WorldSnapshot<HeadlessHost>.Take(host);
        var copy = given.Copy();
        WorldSnapshot<HeadlessHost>.Take(host, recycle: given);
        var other = WorldSnapshot<HeadlessHost>.Take(host);
        other.Copy(reuse: copy);

        Assert.Throws<InvalidOperationException>(() => given.Copy());
        Assert.Throws<InvalidOperationException>(() => copy.Rewind());
    }
}
