using System.Globalization;
using System.Text;
using Tallwind.Desktop;
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Flow;

/// <summary>
/// Practice on a shipped level played by its packaged replay: a hit goes back to the last checkpoint, and from there
/// the course runs exactly as it ran the first time, frame for frame: the player, the camera, every obstacle's
/// place, turn and scale, which parts of the course sleep, and the items taken.
/// </summary>
public sealed class PracticeTests
{
    private const int Level = 38;

    private readonly FlowFixture f = new(resources: GameResources.Packaged());
    private readonly List<(int frame, float x)> taps;

    public PracticeTests()
    {
        Assert.True(InputScriptReader.TryReadTaps(GameResources.Packaged().LoadText($"Replays/{Level}")!, out var read, out var problem), problem);
        taps = read.Select(t => (t.frame, t.x)).ToList();
    }

    private IngameManager Ingame => SceneSingletons.Ingame(f.Engine)!;

    private PracticeHandler Practice => PracticeHandler.RegisteredFor(f.Engine)!;

    /// <summary>
    /// The attempt's frames as a trace, from practice begun at the level's start: the replay's taps are pressed in
    /// their frames of the attempt, except from <paramref name="stopTapping"/> until the attempt has gone back (the
    /// player falls until something hits it); C may set a checkpoint, Esc pause the game for 20 frames, and the view
    /// grow to twice its pixels.
    /// </summary>
    private Dictionary<int, string> Play(int stopTapping = int.MaxValue, int checkpointKeyAt = -1, int pauseAt = -1, int resizeAt = -1, List<(int frame, string moment)>? wentBack = null)
    {
        var trace = new Dictionary<int, string>();
        PracticeStart.Begin(f.Engine, Level);
        f.Engine.Scenes.LoadScene(SceneNames.Ingame);
        var stopped = false;
        for (var i = 0; i < 6000 && Ingame.IngameState != IngameState.Ingame_CompletedLevel; i++)
        {
            var next = Practice.attemptFrame + 1;
            var playing = !Practice.isGoingBack;
            if (playing && next >= stopTapping && wentBack is { Count: 0 })
            {
                stopped = true;
            }
            if (playing && !stopped && taps.Exists(t => t.frame == next))
            {
                f.Host.PressAt(f.Host.NextFrame, ScriptPoint.WorldX(taps.Find(t => t.frame == next).x));
            }
            if (playing && next == checkpointKeyAt)
            {
                f.Host.PressKey(Key.C);
            }
            if (playing && next == resizeAt && wentBack is not { Count: > 0 })
            {
                // The window made larger: the same view, twice the pixels.
                f.Engine.Screen.Resize(2 * f.Engine.Screen.width, 2 * f.Engine.Screen.height);
            }
            var paused = playing && next == pauseAt;
            if (paused)
            {
                f.Host.PressKey(Key.Escape);
            }
            var wasGoingBack = Practice.isGoingBack;
            f.Step(1);
            if (paused)
            {
                f.Step(20);
                f.Host.PressKey(Key.Escape);
                f.Step(1);
            }
            if (wasGoingBack && !Practice.isGoingBack)
            {
                // The moment gone back to, as it stands before the next frame.
                wentBack?.Add((Practice.attemptFrame, Snapshot()));
                stopped = false;
                continue;
            }
            if (!Practice.isGoingBack && Practice.attemptFrame >= 0)
            {
                trace[Practice.attemptFrame] = Snapshot();
            }
        }
        Assert.Equal(IngameState.Ingame_CompletedLevel, Ingame.IngameState);
        return trace;
    }

    private string Snapshot()
    {
        var s = new StringBuilder();
        var player = SceneSingletons.Player(f.Engine)!;
        var camera = Camera.Main(f.Engine)!;
        var follow = camera.gameObject.GetComponent<CameraController>()!;
        s.Append(CultureInfo.InvariantCulture, $"player {F(player.transform.position)} {player.PlayerState} {player.isFlipped} {F(player.currentJumpVelocity)} {player.spriteDrawer.enabled}");
        s.Append(CultureInfo.InvariantCulture, $" camera {F(camera.transform.position)} {F(follow.velocity)}");
        s.Append(CultureInfo.InvariantCulture, $" items {Ingame.collectedItem}:");
        foreach (var item in Ingame.listCollectableItemControl)
        {
            s.Append(item.gameObject.activeSelf ? '1' : '0');
        }
        var obstacles = new List<ObstacleController>();
        f.Engine.FindAll(obstacles);
        foreach (var o in obstacles)
        {
            var t = o.transform;
            s.Append(CultureInfo.InvariantCulture, $"\n {o.gameObject.name} {F(t.position)} {F(t.eulerAngles.z)} {F(t.localScale)} {o.gameObject.activeInHierarchy} {o.isAsleep}");
        }
        return s.ToString();
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string F(Vec3 v) => $"{F(v.x)},{F(v.y)},{F(v.z)}";

    [Theory]
    [InlineData(1000, -1, -1, -1)]
    [InlineData(1500, 1420, -1, -1)]
    [InlineData(1200, -1, 700, -1)]
    [InlineData(600, 560, 300, -1)]
    [InlineData(1000, -1, -1, 990)]
    public void After_a_hit_the_attempt_runs_on_from_the_last_checkpoint_exactly_as_it_ran_from_there_the_first_time(int stopTapping, int checkpointKeyAt, int pauseAt, int resizeAt)
    {
        var once = Play(checkpointKeyAt: checkpointKeyAt, pauseAt: pauseAt, resizeAt: resizeAt);
        var wentBack = new List<(int frame, string moment)>();

        var again = Play(stopTapping, checkpointKeyAt, pauseAt, resizeAt, wentBack);

        var (c, moment) = Assert.Single(wentBack);
        Assert.True(c >= 0 && c < stopTapping, $"went back to frame {c}");
        Assert.True(checkpointKeyAt < 0 || c >= checkpointKeyAt, $"went back to frame {c}, before the checkpoint set at {checkpointKeyAt}");
        Assert.Equal(once[c], moment);
        var last = once.Keys.Max();

        Assert.Equal(last, again.Keys.Max());
        for (var frame = c + 1; frame <= last; frame++)
        {
            Assert.True(once[frame] == again[frame], $"frame {frame} after going back to {c}:\n{once[frame]}\n---\n{again[frame]}");
        }
    }
}
