using System.Globalization;
using System.Text;
using Tallwind.Platform;
using Tallwind.Testing;
using Tarnix;

namespace Tallwind.Tests.Gameplay;

/// <summary>
/// The course far from play sleeps, and a part that slept stands exactly where it would stand had it run
/// every frame: a run with the course asleep and one with it always awake see the same course and the
/// same play, frame for frame, through a climb, a fall back, and power-ups taken and ended.
/// </summary>
[Slow]
public sealed class CourseSleepTests
{
    private const int Rows = 150;

    [Fact]
    public async Task A_course_that_sleeps_far_from_play_plays_exactly_like_one_always_awake()
    {
        // Each run is a world of its own, so the two play side by side.
        var awakeRun = Task.Run(() => Play(sleeps: false));
        var sleeping = Play(sleeps: true);
        var awake = await awakeRun;

        Assert.Equal(awake.snapshots.Count, sleeping.snapshots.Count);
        for (var i = 0; i < awake.snapshots.Count; i++)
        {
            var (frame, expected) = awake.snapshots[i];
            var lines = expected.Split('\n');
            var seen = sleeping.snapshots[i].text.Split('\n');
            for (var k = 0; k < lines.Length; k++)
            {
                Assert.True(lines[k] == seen[k], $"frame {frame}, line {k}: {lines[k]} awake, {seen[k]} asleep");
            }
        }
        Assert.Equal(0, awake.mostAsleep);
        Assert.True(sleeping.mostAsleep > Rows * 7 / 2, $"at most {sleeping.mostAsleep} parts slept");
        Assert.True(sleeping.wokenOnTheWay);
        // The play itself was at stake: items were taken and lives lost on the way.
        Assert.Contains(awake.snapshots, s => !s.text.Contains("items 0 ", StringComparison.Ordinal));
        Assert.DoesNotContain("lives 1000000 ", awake.snapshots[^1].text, StringComparison.Ordinal);
    }

    private sealed record Played(List<(int frame, string text)> snapshots, int mostAsleep, bool wokenOnTheWay);

    /// <summary>
    /// The player carried up the course at a run with a sway, dropped back near the bottom and carried up
    /// again, with a speed and a shield power-up on the way; snapshots every 61 frames and around the drop.
    /// </summary>
    private static Played Play(bool sleeps)
    {
        var run = Course(sleeps);
        var snapshots = new List<(int, string)>();
        var mostAsleep = 0;
        var woken = false;
        var previous = 0;
        for (var frame = 0; frame < 3600; frame++)
        {
            var height = frame < 2000 ? frame * 0.35f : (frame - 2000) * 0.2f + 40f;
            run.player.transform.position = new Vec3(MathF.Sin(frame * 0.05f) * 3f, height, 0f);
            switch (frame)
            {
                case 400:
                    run.state.Set(PowerUpType.SPEED, 5f);
                    break;
                case 700:
                case 1900:
                    run.state.Set(PowerUpType.NONE, 0f);
                    break;
                case 1500:
                    run.state.Set(PowerUpType.SHIELD, 5f);
                    break;
            }
            run.host.Step(1);
            // Climbing, the view never shows a part still catching up; right after the drop it may, for a moment.
            if (sleeps && frame % 7 == 0 && frame is < 2000 or > 2120)
            {
                ViewShowsNoSleeper(run, frame);
            }
            var count = run.host.Engine.Sleepers.count;
            mostAsleep = Math.Max(mostAsleep, count);
            woken |= count < previous;
            previous = count;
            if (frame % 61 == 0 || frame is 2000 or 2001)
            {
                run.host.Engine.Sleepers.CatchUpAll();
                snapshots.Add((frame, Snapshot(run)));
            }
        }
        return new Played(snapshots, mostAsleep, woken);
    }

    [Fact]
    public void What_the_player_can_touch_is_awake_and_far_parts_sleep()
    {
        var run = Course(sleeps: true);
        run.player.enabled = false;
        run.player.transform.position = new Vec3(0f, 300f, 0f);
        run.host.Step(240);

        var obstacles = new List<ObstacleController>();
        run.host.Engine.FindAll(obstacles);
        var parts = new List<Component>(obstacles);
        parts.AddRange(run.scene.ingameManager.listCollectableItemControl);
        foreach (var part in parts)
        {
            var y = part.transform.position.y;
            if (MathF.Abs(y - 300f) < CourseSleep.TouchMargin)
            {
                Assert.False(part.isAsleep, $"{part.gameObject.name} at {y} sleeps by the player");
            }
            else if (MathF.Abs(y - 300f) > 120f)
            {
                Assert.True(part.isAsleep, $"{part.gameObject.name} at {y} is awake far from play");
            }
        }
    }

    /// <summary>An obstacle whose kind has not declared that it may sleep: it stands still, reacting to nothing.</summary>
    private sealed class UndeclaredObstacle : ObstacleController
    {
        protected override ReadOnlySpan<Collider2D?> ReactingColliders => [];

        protected override void OnNoPowerUp()
        {
        }
    }

    [Fact]
    public void A_part_of_a_kind_that_has_not_declared_it_may_sleep_stays_awake_far_from_play()
    {
        var run = Course(sleeps: true);
        var far = run.host.Engine.CreateObject("undeclared");
        far.transform.position = new Vec3(0f, 600f, 0f);
        var undeclared = far.AddComponent<UndeclaredObstacle>();
        run.player.enabled = false;
        run.player.transform.position = new Vec3(0f, 10f, 0f);

        run.host.Step(120);

        Assert.False(undeclared.isAsleep);
        Assert.True(run.host.Engine.Sleepers.count > Rows * 7 / 2, $"only {run.host.Engine.Sleepers.count} parts sleep");
        Assert.DoesNotContain(run.host.Log.Lines, line => line.Contains("failed", StringComparison.Ordinal));
    }

    private static void ViewShowsNoSleeper(Run run, int frame)
    {
        var camera = Camera.Main(run.host.Engine)!;
        var low = camera.transform.position.y - camera.orthographicSize;
        var high = camera.transform.position.y + camera.orthographicSize;
        var obstacles = new List<ObstacleController>();
        run.host.Engine.FindAll(obstacles);
        foreach (var o in obstacles)
        {
            var y = o.transform.position.y;
            var reach = o.Reach();
            Assert.False(o.isAsleep && y + reach >= low && y - reach <= high, $"frame {frame}: {o.gameObject.name} at {y} is in view asleep");
        }
    }

    private sealed record Run(HeadlessHost host, GameplayScene scene, PlayerController player, PowerUpState state);

    private static Run Course(bool sleeps)
    {
        var (host, scene) = GameplayOnlyScene.Start(StressCourse.Level(Rows, lives: 1000000), frames: 1);
        var keepers = new List<CourseSleep>();
        host.Engine.FindAll(keepers);
        Assert.Single(keepers).enabled = sleeps;
        return new Run(host, scene, scene.player, scene.ingameManager.powerUps);
    }

    /// <summary>Every obstacle's root, a scroller's row and pieces, every item's ring, and the play, to the bit.</summary>
    private static string Snapshot(Run run)
    {
        var text = new StringBuilder();
        var obstacles = new List<ObstacleController>();
        run.host.Engine.FindAll(obstacles);
        foreach (var o in obstacles)
        {
            Place(text, o.transform);
            if (o is ScrollerObstacleController scroller)
            {
                Place(text, scroller.containerTrans);
                for (var i = 0; i < scroller.containerTrans.childCount; i++)
                {
                    Place(text, scroller.containerTrans.GetChild(i));
                }
            }
            text.Append('\n');
        }
        foreach (var item in run.scene.ingameManager.listCollectableItemControl)
        {
            text.Append(CultureInfo.InvariantCulture, $"{item.gameObject.activeSelf} {item.itemCircleRender.color.a:R}\n");
        }
        text.Append(CultureInfo.InvariantCulture, $"lives {run.player.numberOfLifes} items {run.scene.ingameManager.collectedItem} {run.player.PlayerState}");
        return text.ToString();
    }

    private static void Place(StringBuilder text, Transform t)
    {
        var p = t.localPosition;
        var e = t.localEulerAngles;
        var s = t.localScale;
        text.Append(CultureInfo.InvariantCulture, $"{p.x:R},{p.y:R},{e.z:R},{s.x:R},{s.y:R};");
    }
}
