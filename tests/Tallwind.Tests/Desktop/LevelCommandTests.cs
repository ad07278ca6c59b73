/*
 * Runs `level check` and `level normalize` in this process through HeadlessCommand and compares
 * the exit code and the printed text. xUnit builds a new instance for each test case, so every
 * case writes its files into a temporary folder of its own, which Dispose removes. The check tests
 * read problems from standard output, while the refused normalize leaves that empty and reports on
 * standard error.
 */
using Tallwind.Desktop;

namespace Tallwind.Tests.Desktop;

/// <summary>`level check` and `level normalize` as a designer's script runs them.</summary>
public sealed class LevelCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tallwind-level-command-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each row holds a file's text and the start of each line expected for it, without the path in
    /// front. A row with two problems also fixes their order. The last row shows which values pass:
    /// empty background colours, and colours of static and rotator obstacles that are not
    /// hexadecimal, although a scroller with a bad colour is reported.
    /// </summary>
    public static TheoryData<string, string[]> Files => new()
    {
        { """{"NumberOfLifes":2,"ListMoverObstacleData":[{"ObstacleID":"Obstacle_1","HexColor":"FF0000"}]}""", ["ok"] },
        { "", ["The level file is empty."] },
        { "{\"NumberOfLifes\":", ["The level text is not JSON"] },
        { """{"ListScalerObstacleData":[{"ObstacleID":"Obstacle_1","ScalingTime":1e39,"HexColor":"FF0000"}]}""", ["Level member ListScalerObstacleData[0].ScalingTime must be a finite 32-bit float"] },
        {
            """{"ListSingleObstacleData":[{"ObstacleID":"Nope"}],"ListScrollerObstacleData":[{"ObstacleID":"Obstacle_1","HexColor":"#FF000"}]}""",
            ["The static obstacle 1 names the template \"Nope\", which does not exist.", "The scroller 1 has the colour \"#FF000\""]
        },
        {
            """{"ListSingleObstacleData":[{"ObstacleID":"Nope"}],"NumberOfLifes":"3"}""",
            ["Level member NumberOfLifes must be a 32-bit integer, not a string.", "The static obstacle 1 names the template \"Nope\", which does not exist."]
        },
        { """{"topBackgroundColorHex":"ZZZZZZ"}""", ["Level member topBackgroundColorHex is \"ZZZZZZ\", which is not six hexadecimal digits RRGGBB."] },
        { """{"bottomBackgroundColorHex":"#12"}""", ["Level member bottomBackgroundColorHex is \"#12\", which is not six hexadecimal digits RRGGBB."] },
        { """{"NumberOfLifes":2,"NumberOfLifes":3}""", ["Level member NumberOfLifes is given more than once; only the last counts."] },
        {
            """{"topBackgroundColorHex":"","bottomBackgroundColorHex":"","ListSingleObstacleData":[{"ObstacleID":"Obstacle_1","HexColor":"never read"}],"ListRotatorObstacleData":[{"ObstacleID":"Obstacle_1","HexColor":"#1"}]}""",
            ["ok"]
        },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Check_prints_ok_or_every_problem_of_each_file_and_exits_2_when_any_has_one(string text, string[] lines)
    {
        // A faultless file goes first, so a failing case also shows that one bad file among
        // several is enough for exit code 2.
        var good = Write("good.json", """{"NumberOfLifes":1}""");
        var file = Write("level.json", text);

        var (exit, output, _) = Run("level", "check", good, file);

        // Trimming and dropping empty entries makes the comparison independent of the platform's
        // line ending.
        var printed = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal($"{good}: ok", printed[0]);
        // The count is checked before the loop, so an unexpected extra problem fails the test and
        // printed[i + 1] stays in range.
        Assert.Equal(lines.Length, printed.Length - 1);
        for (var i = 0; i < lines.Length; i++)
        {
            // Only the start is compared, so a row can stop before details such as the JSON
            // parser's own message.
            Assert.StartsWith($"{file}: {lines[i]}", printed[i + 1], StringComparison.Ordinal);
        }
        // The list pattern matches only an array whose single element is "ok"; anything else
        // expects 2.
        Assert.Equal(lines is ["ok"] ? 0 : 2, exit);
    }

    [Fact]
    public void Check_of_a_file_that_is_not_there_names_it()
    {
        var missing = Path.Combine(folder, "nowhere.json");

        var (exit, output, _) = Run("level", "check", missing);

        Assert.Equal(2, exit);
        // The unreadable file is reported on standard output with its path in front, just like a
        // problem inside a file.
        Assert.StartsWith($"{missing}: Cannot read the level file", output);
    }

    [Fact]
    public void Normalize_prints_a_hand_written_file_as_the_tool_writes_it()
    {
        // The input has its lists out of order, a lower-case colour, a trailing zero, missing
        // members and an unknown one, each of which the expected text settles.
        var file = Write("hand.json", """
            {
              "LevelNumber": 6, "NumberOfLifes": 2,
              "ListMoverObstacleData": [ { "ObstacleID": "Obstacle_3", "Position": { "x": 1.50, "y": 9 }, "HexColor": "ff8000", "LimitLeftXAxis": -3 } ],
              "ListSingleObstacleData": [ { "ObstacleID": "Obstacle_1", "Position": { "x": -2, "y": 4 }, "HexColor": "123456" } ],
              "Unknown": true
            }
            """);

        var (exit, output, error) = Run("level", "normalize", file);

        Assert.True(exit == 0, error);
        // The static list now comes before the mover list, 1.50 becomes 1.5, ff8000 becomes
        // FF8000, absent members get their defaults and Unknown is gone. The static obstacle's
        // colour 123456 comes out empty.
        Assert.Equal(
            "{\"LevelNumber\":6,\"NumberOfLifes\":2,\"topBackgroundColorHex\":\"FFFFFF\",\"bottomBackgroundColorHex\":\"FFFFFF\",\"ListCollectableItemData\":[]," +
            "\"ListSingleObstacleData\":[{\"ObstacleID\":\"Obstacle_1\",\"Position\":{\"x\":-2,\"y\":4},\"Angles\":{\"x\":0,\"y\":0,\"z\":0},\"Scale\":{\"x\":1,\"y\":1},\"HexColor\":\"\"}]," +
            "\"ListScrollerObstacleData\":[]," +
            "\"ListMoverObstacleData\":[{\"ObstacleID\":\"Obstacle_3\",\"Position\":{\"x\":1.5,\"y\":9},\"Angles\":{\"x\":0,\"y\":0,\"z\":0},\"Scale\":{\"x\":1,\"y\":1},\"HexColor\":\"FF8000\",\"LimitLeftXAxis\":-3,\"LimitRightXAxis\":0,\"MovingTime\":2,\"MovingDelay\":0.5,\"LerpType\":0}]," +
            "\"ListRotatorObstacleData\":[],\"ListScalerObstacleData\":[]}",
            output);
    }

    [Fact]
    public void Normalize_refuses_a_file_it_could_not_place_whole()
    {
        var file = Write("bad.json", """{"ListRotatorObstacleData":[{"ObstacleID":"Obstacle_9"}]}""");

        var (exit, output, error) = Run("level", "normalize", file);

        Assert.Equal(2, exit);
        // Nothing may reach standard output, so a script that redirects it does not receive half a
        // level.
        Assert.Equal("", output);
        Assert.Contains("\"Obstacle_9\", which does not exist", error);
    }

    private string Write(string name, string text) => HeadlessCommand.Write(folder, name, text);

    private static (int exit, string output, string error) Run(params string[] args) => HeadlessCommand.Run(args);
}
