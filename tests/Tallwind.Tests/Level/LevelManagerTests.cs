/*
 * Runs the level authoring tool on a headless engine whose seven levels exist only in memory,
 * while the files the tool writes go under a temporary folder made for each test. Loading reads
 * from the in-memory levels and saving writes to the folder, so a test that wants to load what was
 * saved must first copy the file's text back. Most checks are round trips: load a text, capture
 * the scene as a text with GetLevelData, then compare objects or text. The helpers at the end
 * flatten each obstacle into one string, so two levels can be compared kind by kind.
 */
using Tallwind.Platform;
using Tallwind.Tests.Screens;
using Tarnix;

namespace Tallwind.Tests.Level;

/// <summary>
/// The authoring tool over the real templates: a scene captured into a level text and loaded back, the level
/// and screenshot files it writes, and the count of levels it makes new files after.
/// </summary>
public sealed class LevelManagerTests : IDisposable
{
    /// <summary>
    /// Lives, colours, position, limits and times are all given explicit values, so a member
    /// dropped on the way through the scene shows up as a difference. LevelNumber is left out,
    /// because the capture fills it in.
    /// </summary>
    private const string Mover = """
        {"NumberOfLifes":4,"topBackgroundColorHex":"102030","bottomBackgroundColorHex":"A0B0C0","ListMoverObstacleData":[{"ObstacleID":"Obstacle_2","Position":{"x":1.25,"y":7.5},"Angles":{"x":0,"y":0,"z":30},"Scale":{"x":1.5,"y":0.75},"HexColor":"FF8000","LimitLeftXAxis":-3.5,"LimitRightXAxis":2.25,"MovingTime":1.75,"MovingDelay":0.3,"LerpType":7}]}
        """;

    /// <summary>
    /// Stands in for the project root: the tool puts its Assets tree below it, and Dispose deletes
    /// the whole tree after each test.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tallwind-levelmanager-").FullName;
    private readonly LevelResources levels = new();
    private readonly HeadlessHost host;
    private readonly LevelManager manager;

    public LevelManagerTests()
    {
        // Seven consecutive levels make the tool's total 7, which the test of a new level relies
        // on to expect file 8.
        for (var n = 1; n <= 7; n++)
        {
            levels.Level(n, """{"NumberOfLifes":3}""");
        }
        host = new HeadlessHost(resources: levels);
        manager = LevelEditorContent.BuildLevelManager(host.Engine, folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string LevelFile(int n) => Path.Combine(folder, "Assets", "_Tallwind", "Resources", "Levels", n + ".json");

    [Fact]
    public void A_mover_captured_saved_and_loaded_back_is_a_copy_of_the_same_template_with_the_same_values()
    {
        // Must come before LoadLevel, which takes level 3 from these resources and not from the
        // folder.
        levels.Level(3, Mover);
        manager.LoadLevel(3);
        host.Step(1);
        manager.SaveLevel(3);
        host.Step(1);
        Assert.Null(manager.fileProblem);

        // The save went to the folder only. Without this copy the second load would read the Mover
        // constant again and prove nothing about the saved file.
        levels.Level(3, File.ReadAllText(LevelFile(3)));
        // Spoils the value the first load left behind, so the 4 checked below can only come from
        // the second load.
        manager.numberOfLifes = 1;
        manager.LoadLevel(3);

        var movers = new List<MoverObstacleController>();
        host.Engine.FindAll(movers);
        // A single mover also shows that the second load removed the one from the first load
        // instead of adding to it.
        var mover = Assert.Single(movers);
        Assert.Equal("Obstacle_2", mover.gameObject.name);
        Assert.Equal("Obstacle_2", mover.gameObject.GetComponent<ObstacleIdentifier>()!.obstacleID);
        Assert.Equal(new Vec3(1.25f, 7.5f, 0f), mover.transform.position);
        Assert.Equal(30f, mover.transform.eulerAngles.z, 3);
        Assert.Equal((-3.5f, 2.25f, 1.75f, 0.3f, (LerpType)7), (mover.limitLeftXAxis, mover.limitRightXAxis, mover.movingTime, mover.movingDelay, mover.lerpType));
        Assert.Equal("FF8000", Utilities.ColorToHex(mover.obstacleColor));
        Assert.Equal(4, manager.numberOfLifes);
        // The capture stamps the number it is asked for, here 3, into the text. Mover has none, so
        // it is set here before the two texts are compared in full.
        var expected = LevelData.FromJson(Mover)!;
        expected.LevelNumber = 3;
        Assert.Equal(expected.ToJson(), manager.GetLevelData(3));
    }

    [Fact]
    public void A_static_obstacle_comes_back_with_its_template_colours_whatever_it_was_tinted()
    {
        manager.LoadLevelText("""{"ListSingleObstacleData":[{"ObstacleID":"Obstacle_1","Position":{"x":2,"y":3},"HexColor":"00FF00"}]}""");
        var obstacle = host.Engine.Find("Obstacle_1")!;
        // Read after loading a text that asks for 00FF00. Had the load applied that green, this
        // would hold green and the last check, after a load with an empty colour, would fail.
        var template = obstacle.GetComponent<SpriteRenderer>()!.color;
        obstacle.GetComponent<SpriteRenderer>()!.color = new ColorRGBA(0f, 1f, 0f, 1f);

        var level = LevelData.FromJson(manager.GetLevelData(5))!;
        // The capture writes an empty colour for this kind, although the renderer was just tinted
        // green.
        Assert.Equal("", Assert.Single(level.ListSingleObstacleData).HexColor);

        manager.LoadLevelText(level.ToJson());
        Assert.Equal(template, host.Engine.Find("Obstacle_1")!.GetComponent<SpriteRenderer>()!.color);
    }

    [Theory]
    [InlineData("", "", "112233", "445566")]
    [InlineData("ABCDEF", "", "ABCDEF", "445566")]
    [InlineData("", "010203", "112233", "010203")]
    [InlineData("ZZZZZZ", "#12", "112233", "445566")]
    public void An_empty_or_unreadable_background_text_leaves_the_colour_the_tool_holds(string top, string bottom, string topAfter, string bottomAfter)
    {
        // Sets known colours first, so that a background left alone can be told from one that was
        // read: with top "ABCDEF" and bottom "" the result is ABCDEF and 445566.
        manager.topBackgroundColor = Utilities.HexToColor("112233");
        manager.bottomBackgroundColor = Utilities.HexToColor("445566");

        // With two dollar signs only doubled braces interpolate, so the single braces stay part of
        // the JSON.
        manager.LoadLevelText($$"""{"topBackgroundColorHex":"{{top}}","bottomBackgroundColorHex":"{{bottom}}"}""");

        Assert.Equal((topAfter, bottomAfter), (Utilities.ColorToHex(manager.topBackgroundColor), Utilities.ColorToHex(manager.bottomBackgroundColor)));
    }

    [Fact]
    public void A_new_level_after_seven_is_an_empty_file_at_the_eighth_path()
    {
        Assert.Equal(7, manager.GetTotalLevel());
        Directory.CreateDirectory(Path.GetDirectoryName(LevelFile(8))!);
        // Level 8 gets content on disk first, so the later length of 0 proves that CreateLevel
        // emptied the file and did not merely find it missing. The total still comes out as 7,
        // since this file is not among the resources.
        File.WriteAllText(LevelFile(8), "{\"NumberOfLifes\":2}");
        Assert.False(manager.IsLevelNullData(8));

        manager.CreateLevel();

        Assert.Equal("Assets/_Tallwind/Resources/Levels/8.json", LevelManager.JsonPath(8));
        Assert.Equal("Assets/_Tallwind/Screenshots/8.png", LevelManager.ScreenshotPath(8));
        Assert.Equal(0, new FileInfo(LevelFile(8)).Length);
        Assert.True(manager.IsLevelNullData(8));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_file_and_a_save_that_cannot_write_says_so()
    {
        manager.LoadLevelText(Mover);
        manager.SaveLevel(2);
        // Clearing makes the second text shorter than the first. Writing over the old file without
        // cutting it would leave the tail of the mover text behind, and the parse below would
        // fail.
        manager.ClearScene();
        manager.SaveLevel(2);

        var written = File.ReadAllBytes(LevelFile(2));
        // 0xEF is the first byte of a UTF-8 byte order mark, so the file must start without one.
        Assert.NotEqual(0xEF, written[0]);
        Assert.Empty(LevelData.FromJson(System.Text.Encoding.UTF8.GetString(written))!.ListMoverObstacleData);
        Assert.Equal([LevelFile(2)], Directory.GetFiles(Path.GetDirectoryName(LevelFile(2))!));
        Assert.Null(manager.fileProblem);

        // A directory standing at the path of 4.json makes the write fail without depending on
        // file permissions.
        Directory.CreateDirectory(LevelFile(4));
        manager.SaveLevel(4);
        Assert.Contains("Level 4 was not saved", manager.fileProblem);
        // GetFiles lists files and not directories, so the blocking 4.json directory is absent
        // here, while a temporary file left by the failed save would appear.
        Assert.Equal([LevelFile(2)], Directory.GetFiles(Path.GetDirectoryName(LevelFile(2))!));
    }

    [Fact]
    public void Clearing_the_scene_destroys_every_item_and_obstacle_and_nothing_else()
    {
        manager.LoadLevelText(Shipped(2));
        // Guards the test against passing on a level that had no items to clear.
        Assert.NotEmpty(LevelData.FromJson(manager.GetLevelData(2))!.ListCollectableItemData);

        manager.ClearScene();

        var cleared = LevelData.FromJson(manager.GetLevelData(2))!;
        Assert.Empty(cleared.ListCollectableItemData);
        Assert.All(ObstacleKinds.All, kind => Assert.Equal(0, kind.ElementCount(cleared)));
        Assert.False(manager.isDestroyed);
    }

    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        // Takes the count from the packaged levels, so a level added to them gets its own case
        // without a change here.
        for (var n = 1; n <= GameResources.Packaged().Count("Levels"); n++)
        {
            data.Add(n);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_comes_back_from_the_tool_with_the_same_objects(int n)
    {
        var original = LevelData.FromJson(Shipped(n))!;
        manager.LoadLevelText(Shipped(n));
        var text = manager.GetLevelData(n);
        var captured = LevelData.FromJson(text)!;

        Assert.Equal(original.NumberOfLifes, captured.NumberOfLifes);
        Assert.Equal(Positions(original.ListCollectableItemData), Positions(captured.ListCollectableItemData));
        foreach (var kind in ObstacleKinds.All)
        {
            // Lists are compared in order, so the capture must also keep the obstacles of a kind
            // in the order of the level text.
            Assert.Equal(Elements(kind, original), Elements(kind, captured));
        }
        // What the tool writes, it reads back to the same text.
        manager.LoadLevelText(text);
        Assert.Equal(text, manager.GetLevelData(n));
    }

    private static string Shipped(int n) => GameResources.Packaged().LoadText("Levels/" + n)!;

    private static List<Vec3> Positions(List<CollectableItemData> items) => items.ConvertAll(i => i.Position);

    // Every member an editor shows, with the colour of the kinds that keep their template's colours left out.
    private static List<string> Elements(ObstacleKind kind, LevelData level)
    {
        var list = new List<string>();
        for (var i = 0; i < kind.ElementCount(level); i++)
        {
            var data = kind.ElementAt(level, i);
            var fields = new List<string> { data.ObstacleID };
            for (var f = 0; f < kind.FieldNames.Count; f++)
            {
                var name = kind.FieldNames[f];
                // The "or" belongs to the pattern, so the colour is skipped for both kinds and
                // other members are kept. Read as a logical "or", the condition would drop every
                // member of a rotator.
                if (name == nameof(ObstacleData.HexColor) && kind.Type is ObstacleType.SINGLE_STATIC or ObstacleType.ROTATOR)
                {
                    continue;
                }
                fields.Add(name + "=" + (name == nameof(ObstacleData.Angles) ? Angle(data.Angles) : kind.FieldText(data, f)));
            }
            list.Add(string.Join("; ", fields));
        }
        return list;
    }

    /// <summary>
    /// Brings an angle into one turn before comparing, since the scene may give back an equal
    /// rotation under another number. The remainder keeps its sign in C#, hence the added turn: -30
    /// becomes 330, and 390 becomes 30. Only z is compared, to three decimals.
    /// </summary>
    private static string Angle(Vec3 angles) => FormattableString.Invariant($"{((angles.z % 360f) + 360f) % 360f:0.###}");
}
