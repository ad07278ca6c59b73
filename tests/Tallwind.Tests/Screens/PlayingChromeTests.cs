using Tallwind.Platform;
using Tallwind.Tests.Flow;
using Tallwind.Tests.Ui;
using Tarnix;

namespace Tallwind.Tests.Screens;

/// <summary>
/// The playing view's chrome (lives, item count, diamonds, course bar, power-ups) in the real in-game scene:
/// the life row keeps to one line, and nothing of the chrome stands where the world is drawn, at the start
/// or after the fall onto the start line that a new player's single tap ends in.
/// </summary>
[Collection(ProcessWide.Name)]
public class PlayingChromeTests
{
    private const float Tolerance = 0.5f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(PlayingViewController.MaxLifeIcons + 1)]
    [InlineData(99)]
    [InlineData(int.MaxValue)]
    public void The_life_row_stays_on_one_line_inside_the_top_bar(int lives)
    {
        var f = new FlowFixture(resources: new LevelResources().Level(1, $$"""{"NumberOfLifes":{{lives}}}"""));
        f.Start(SceneNames.Ingame);
        f.Seconds(1);
        var playing = f.Views.IngameViewController.PlayingViewControl;

        var cells = new List<Rect>();
        foreach (var icon in playing.listLifeItemControlTemp)
        {
            cells.Add(icon.gameObject.GetComponent<RectTransform>()!.GetScreenRect());
        }
        if (playing.lifeCountTxt!.gameObject.activeInHierarchy)
        {
            cells.Add(playing.lifeCountTxt.gameObject.GetComponent<RectTransform>()!.GetScreenRect());
        }

        Assert.NotEmpty(cells);
        Assert.All(cells, c => Assert.Equal(cells[0].y, c.y, 3));
        var items = playing.collectableItemViewTrans!.GetScreenRect();
        Assert.All(cells, c => Assert.True(c.xMax <= items.xMin, $"a life cell reaches x {c.xMax}, the item count starts at {items.xMin}"));
        var drawnTop = DrawnRows(f.Engine).top;
        Assert.All(cells, c => Assert.True(c.yMax <= drawnTop + Tolerance, $"a life cell reaches row {c.yMax}, the world is drawn from row {drawnTop}"));
    }

    [Theory]
    [InlineData("0/3")]
    [InlineData("16/17")]
    [InlineData("29/29")]
    [InlineData("199/199")]
    public void The_item_count_is_drawn_whole_on_one_line(string count)
    {
        var f = new FlowFixture(resources: new LevelResources().Level(1, "{}"));
        f.Start(SceneNames.Ingame);
        f.Seconds(1);
        var label = f.Views.IngameViewController.PlayingViewControl.collectableItemCountTxt!;
        label.text = count;

        var painter = new RecordingPainter(540, 960);
        f.Engine.Ui.Draw(painter);

        Assert.True(painter.Calls.Exists(c => c.kind == "Text" && c.text == count), $"the count {count} is not drawn whole");
        Assert.Equal(1, label.lineCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(36)]
    public void No_chrome_stands_over_the_course_at_the_start_or_after_a_fall_onto_the_start_line(int level)
    {
        var host = new HeadlessHost(store: new MemoryKeyValueStore(), resources: GameResources.Packaged());
        GameScenes.Register(host.Engine);
        GameScenes.StartAtLevel(host.Engine, level);
        host.Step(60);
        var engine = host.Engine;
        var player = SceneSingletons.Player(engine)!;

        AssertCourseClear(engine, "at the start");

        // One tap straight up and nothing more: the player falls back onto the start line and loses a life.
        host.PressWorld(new Vec2(0f, 0f));
        Assert.True(host.StepUntil(() => player.PlayerState == PlayerState.Player_Died, 600));
        AssertCourseClear(engine, "at the hit");
        Assert.True(host.StepUntil(() => player.PlayerState == PlayerState.Player_Living, 600));
        AssertCourseClear(engine, "back at the start");
    }

    private static void AssertCourseClear(Engine engine, string when)
    {
        var rows = DrawnRows(engine);
        var camera = Camera.Main(engine)!;
        var startLine = engine.Find("StartLine")!.GetComponent<SpriteRenderer>()!.bounds;
        var startLineBottom = ScreenRow(engine, camera, startLine.center.y - startLine.extents.y);
        var startLineTop = ScreenRow(engine, camera, startLine.center.y + startLine.extents.y);

        // The course reaches from the start line up; what of it the camera sees is drawn between the bars.
        Assert.True(startLineTop >= rows.top && startLineBottom <= rows.bottom + Tolerance, $"{when}: the start line (rows {startLineTop} to {startLineBottom}) is outside the drawn rows {rows.top} to {rows.bottom}");
        var course = new Rect(0f, rows.top, engine.Screen.width, MathF.Min(rows.bottom, startLineBottom) - rows.top);
        foreach (var (name, rect) in Chrome(engine))
        {
            var inner = new Rect(rect.x + Tolerance, rect.y + Tolerance, rect.width - 2f * Tolerance, rect.height - 2f * Tolerance);
            Assert.False(inner.Overlaps(course), $"{when}: {name} (rows {rect.yMin} to {rect.yMax}) stands over the course (rows {course.yMin} to {course.yMax})");
        }
    }

    /// <summary>The rows of the game view the world is drawn between, top down.</summary>
    private static (float top, float bottom) DrawnRows(Engine engine)
    {
        var camera = Camera.Main(engine)!;
        var h = engine.Screen.height;
        return ((1f - camera.drawnTop) * h, (1f - camera.drawnBottom) * h);
    }

    private static float ScreenRow(Engine engine, Camera camera, float worldY) =>
        engine.Screen.height - camera.WorldToScreenPoint(new Vec3(camera.transform.position.x, worldY, 0f)).y;

    /// <summary>Every drawn piece of the playing view, the power-up panel and the diamond counter, by name.</summary>
    private static IEnumerable<(string name, Rect rect)> Chrome(Engine engine)
    {
        var views = ViewManager.RegisteredFor(engine)!;
        GameObject[] roots =
        [
            views.IngameViewController.PlayingViewControl.gameObject,
            views.PowerUpsViewHandler.gameObject,
            views.DiamondCounterManager.gameObject,
        ];
        var graphics = new List<Graphic>();
        foreach (var root in roots)
        {
            Assert.True(root.activeInHierarchy, $"{root.name} is shown in play");
            graphics.Clear();
            root.GetComponentsInChildren(graphics);
            foreach (var g in graphics)
            {
                if (g.enabled && g.gameObject.activeInHierarchy && g.gameObject.GetComponent<RectTransform>() is { } rt)
                {
                    yield return (root.name + "/" + g.gameObject.name, rt.GetScreenRect());
                }
            }
        }
    }
}
