/*
 * Runs two builds of the game side by side: types reached through the withWalls alias know an
 * obstacle type 6, the unaliased ones do not. Tests make level JSON with Level and Element and
 * pass it to the aliased reader, writer, pools, scene build or editor. Where the other kinds must
 * stay unchanged, the same input also goes through the unaliased build and the two results are
 * compared. The two builds' enums are distinct types to the compiler, so they meet as numbers.
 */
extern alias withWalls;

using Tallwind.Platform;
using Tallwind.Tests.Gameplay;
using WallGame = withWalls::GameplayContent;
using WallEditor = withWalls::LevelEditorContent;
using WallEffects = withWalls::EffectsContent;
using WallIdentifier = withWalls::ObstacleIdentifier;
using WallKinds = withWalls::ObstacleKinds;
using WallLevel = withWalls::LevelData;
using WallReader = withWalls::LevelReader;
using WallType = withWalls::Tarnix.ObstacleType;

namespace Tallwind.Tests.Obstacles;

/// <summary>
/// The game compiled again with one kind more, a wall given by its row and its look and nothing else
/// (tests/Tallwind.KindFixture): the reader, the writer, the check, the pools, the build and the editor's
/// palette all find it, and the shipped kinds stay as they are.
/// </summary>
public sealed class NewObstacleKindTests
{
    /// <summary>
    /// Cast from the number rather than taken by name; the first test ties this 6 to the table
    /// entry named "wall".
    /// </summary>
    private const WallType Wall = (WallType)6;

    /// <summary>
    /// The length is pasted in as raw JSON, so a caller can pass 4.5 or a quoted "long" to provoke
    /// a type problem. Invariant formatting keeps the decimal point under any machine culture.
    /// </summary>
    private static string Element(string id, float x, float y, string length) =>
        FormattableString.Invariant($"{{\"ObstacleID\":\"{id}\",\"Position\":{{\"x\":{x},\"y\":{y}}},\"Length\":{length}}}");

    /// <summary>
    /// Both arguments are the inside of a JSON array: elements joined by commas, without brackets,
    /// or empty for an empty list.
    /// </summary>
    private static string Level(string walls, string single = "") =>
        "{\"NumberOfLifes\":2,\"topBackgroundColorHex\":\"2B2D6E\",\"bottomBackgroundColorHex\":\"12142E\",\"ListCollectableItemData\":[{\"Position\":{\"x\":0,\"y\":5,\"z\":0}}],\"ListSingleObstacleData\":[" + single + "],\"ListWallObstacleData\":[" + walls + "]}";

    [Fact]
    public void The_new_kind_stands_last_in_the_table_behind_the_shipped_kinds_in_their_order()
    {
        Assert.Equal(
            [.. ObstacleKinds.All.Select(k => (k.Name, (int)k.Type)), ("wall", 6)],
            WallKinds.All.Select(k => (k.Name, (int)k.Type)));
    }

    [Fact]
    public void The_reader_takes_its_members_and_the_check_names_it_by_its_element()
    {
        // The second wall carries two faults that different steps report: its length is a string,
        // which the reader rejects, and its template does not exist, which the editor's check
        // finds.
        var text = Level(Element("Obstacle_2", 1f, 12f, "4.5") + "," + Element("Obstacle_9", 0f, 20f, "\"long\""));

        var reading = WallReader.Read(text, withWalls::LevelLimits.Game);
        var tool = WallEditor.BuildLevelManager(new HeadlessHost().Engine);

        // The reader counts elements from 0 and the check below from 1, so [1] here and "wall 2"
        // there are the same element. The bad length does not discard the level: both walls are
        // still counted.
        Assert.Equal(["Level member ListWallObstacleData[1].Length must be a finite 32-bit float, not a string."], reading.Problems.Select(p => p.Reason));
        var level = reading.Level!;
        Assert.Equal(2, WallKinds.Of(Wall)!.CountIn(level));
        Assert.Equal(["The wall 2 names the template \"Obstacle_9\", which does not exist."], tool.Problems(level));
    }

    [Fact]
    public void The_writer_puts_its_list_after_the_shipped_kinds_and_leaves_every_shipped_level_as_it_was()
    {
        // Angles and HexColor are absent from the input yet written out with default values, so
        // the expected tail is longer than the element given.
        var written = WallLevel.FromJson(Level(Element("Obstacle_1", -1f, 8f, "2.25")))!.ToJson();
        Assert.EndsWith(
            ",\"ListScalerObstacleData\":[],\"ListWallObstacleData\":[{\"ObstacleID\":\"Obstacle_1\",\"Position\":{\"x\":-1,\"y\":8},\"Angles\":{\"x\":0,\"y\":0,\"z\":0},\"HexColor\":\"\",\"Length\":2.25}]}",
            written);

        var packaged = GameResources.Packaged();
        for (var n = 1; n <= packaged.Count("Levels"); n++)
        {
            var text = packaged.LoadText(LevelBuilder.ResourcePath(n))!;
            var shipped = LevelData.FromJson(text)!.ToJson();
            // Cutting the closing brace and appending an empty wall list turns one build's text
            // into the other's, so everything before that list must match character for character.
            Assert.Equal(shipped[..^1] + ",\"ListWallObstacleData\":[]}", WallLevel.FromJson(text)!.ToJson());
        }
    }

    [Fact]
    public void The_pools_hold_its_templates_from_its_look_and_the_shipped_ones_unchanged()
    {
        var engine = new HeadlessHost().Engine;
        var pools = WallGame.BuildPools(engine);
        var shipped = GameplayContent.BuildPools(engine);

        Assert.Equal(["Obstacle_1", "Obstacle_2"], pools.TemplatesOf(Wall).Select(t => t.ObstacleID));
        Assert.All(pools.TemplatesOf(Wall), t => Assert.Equal(Wall, t.ObstacleType));
        Assert.True(pools.HasTemplate(Wall, "Obstacle_2"));
        foreach (var kind in ObstacleKinds.All)
        {
            // The cast through int carries a kind from one build's enum to the other's; it holds
            // because the first test pins equal numbers.
            Assert.Equal(
                kind.TemplatesIn(shipped).Select(t => (t.ObstacleID, t.name)),
                pools.TemplatesOf((WallType)(int)kind.Type).Select(t => (t.ObstacleID, t.name)));
        }
    }

    [Fact]
    public void The_build_places_and_sets_up_its_elements_after_the_shipped_kinds_and_raises_the_finish()
    {
        // The higher wall is listed first, so a finish at 30 shows that the greatest height
        // counts, not the last element's.
        var text = Level(Element("Obstacle_2", 1f, 30f, "4.5") + "," + Element("Obstacle_1", -1.5f, 12f, "2"), single: IngameFixture.Block(0f, 9f));
        var host = new HeadlessHost(store: new MemoryKeyValueStore(), resources: new LevelTexts().Level(1, text));
        withWalls::GameplayScene? scene = null;
        // The factory runs when the scene is loaded, so scene stays null until LoadScene and the
        // step have passed.
        host.Engine.Scenes.Register("Ingame", e =>
        {
            WallEffects.BuildEffectManager(e);
            scene = WallGame.Build(e, 0, WallEffects.BuildBlastParticles(e));
        });
        host.Engine.Scenes.LoadScene("Ingame");
        host.Step(1);

        var placed = new List<WallIdentifier>();
        host.Engine.FindAll(placed);
        // Length arrives as the x scale. The walls come after the single block and keep their list
        // order, 30 before 12, not sorted by height.
        Assert.Equal(
            [(1, "Obstacle_1", 0f, 9f, 1f), (6, "Obstacle_2", 1f, 30f, 4.5f), (6, "Obstacle_1", -1.5f, 12f, 2f)],
            placed.Select(o => ((int)o.obstacleType, o.obstacleID, o.transform.position.x, o.transform.position.y, o.transform.localScale.x)));
        Assert.Equal(30f, scene!.ingameManager.highestYPos);
        Assert.Equal(withWalls::Tarnix.IngameState.Ingame_Playing, scene.ingameManager.IngameState);
    }

    [Fact]
    public void The_editor_offers_its_templates_in_the_palette_places_them_and_the_tool_writes_them_back()
    {
        var text = Level(Element("Obstacle_1", 0f, 4f, "2.5"));
        var host = new HeadlessHost(store: new MemoryKeyValueStore(), resources: new LevelTexts().Level(1, text));
        var engine = host.Engine;
        engine.Scenes.Register("LevelEditor", e => WallEditor.Build(e));
        engine.Scenes.LoadScene("LevelEditor");
        host.Step(2);

        var cells = engine.Find("Palette")!.transform;
        var names = Enumerable.Range(0, cells.childCount).Select(i => cells.GetChild(i).gameObject.name).ToList();
        Assert.Equal(["Cell_scaler 3", "Cell_wall 1", "Cell_wall 2"], names[^3..]);
        Assert.Equal([2.5f], Walls(engine).AsEnumerable());

        var cell = RectTransform.Of(engine.Find("Cell_wall 2")!).GetScreenRect();
        // The cell's rectangle and the pointer count y from opposite edges of the screen, hence
        // the subtraction.
        engine.Input.PressPrimary(new Vec2(cell.center.x, engine.Screen.height - cell.center.y));
        // Press and release get a frame each, so the editor sees both states.
        host.Step(1);
        engine.Input.ReleasePrimary();
        host.Step(1);
        // The level's wall keeps its 2.5 and the one placed from the palette follows with length
        // 3.
        Assert.Equal([2.5f, 3f], Walls(engine).AsEnumerable());

        // This tool has its own engine and loads the original text, so the wall placed above is
        // not in its output.
        var tool = WallEditor.BuildLevelManager(new HeadlessHost().Engine);
        tool.LoadLevelText(text);
        Assert.Equal(WallLevel.FromJson(text)!.ToJson(), tool.GetLevelData(1));
    }

    // The lengths of the walls in the scene, in creation order.
    private static float[] Walls(Engine engine)
    {
        var found = new List<WallIdentifier>();
        engine.FindAll(found);
        // The search also returns identifiers of other kinds, so the type filter is needed.
        return [.. found.Where(o => o.obstacleType == Wall).Select(o => o.transform.localScale.x)];
    }
}
