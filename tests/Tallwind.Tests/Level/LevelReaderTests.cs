/*
 * Pins what LevelReader accepts, refuses and reports, for files through TryReadFile and for texts
 * through Read. Limits are passed in by the caller, so tiny ones make the boundaries cheap to
 * test, and the game's own are tried against very large levels. A reading carries a level or a
 * refusal, together with a list of problems of which only some refuse the level.
 * LevelData.FromJson is checked beside it as the route that throws on a refusal and returns the
 * level otherwise.
 */
using System.Text;
using Tallwind.Testing;

namespace Tallwind.Tests.Level;

/// <summary>The one level reader: its limits, given by whoever reads, and the problems it names in one pass.</summary>
public sealed class LevelReaderTests : IDisposable
{
    /// <summary>
    /// Small enough that a short literal can stand exactly at, or one past, either limit.
    /// </summary>
    private static readonly LevelLimits Small = new(MaxBytes: 64, MaxElements: 3);

    private readonly string folder = Directory.CreateTempSubdirectory("tallwind-level-reader-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    public void A_file_is_read_whole_up_to_the_byte_limit_and_refused_past_it(int bytes, bool read)
    {
        var path = Path.Combine(folder, "level.json");
        // The JSON is 19 characters long and is padded with spaces, which leave it valid. All of
        // it is ASCII and written without a byte order mark, so the characters and the bytes on
        // disk are equally many.
        File.WriteAllText(path, "{\"NumberOfLifes\":4}".PadRight(bytes));

        var done = LevelReader.TryReadFile(path, Small, out var text, out var problem);

        Assert.Equal(read, done);
        // A refused file yields an empty text and never a cut one, and a file that is read yields
        // an empty problem.
        Assert.Equal(read ? bytes : 0, text.Length);
        Assert.Equal(read ? "" : $"The level file '{path}' is larger than 64 bytes, too large to be a level.", problem);
    }

    [Fact]
    public void A_file_is_decoded_as_the_system_reads_text_files_with_or_without_a_byte_order_mark()
    {
        var path = Path.Combine(folder, "level.json");
        // Writes UTF-16 with its byte order mark. The accented letter and the two-byte units would
        // come out garbled if the reader assumed UTF-8.
        File.WriteAllText(path, "{\"topBackgroundColorHex\":\"é\"}", Encoding.Unicode);

        Assert.True(LevelReader.TryReadFile(path, LevelLimits.Game, out var text, out var problem), problem);
        Assert.Equal(File.ReadAllText(path), text);
    }

    /// <summary>
    /// The limit is 3. Two items and one mover fit; null entries are not counted, so the second
    /// text also holds 3; two items and two rotators make 4. In the last text the repeated list
    /// counts both times, 1 + 3 = 4, although the second list alone would fit.
    /// </summary>
    [Theory]
    [InlineData("""{"ListCollectableItemData":[{},{}],"ListMoverObstacleData":[{}]}""", true)]
    [InlineData("""{"ListCollectableItemData":[{},null,{}],"ListScalerObstacleData":[null,{}]}""", true)]
    [InlineData("""{"ListCollectableItemData":[{},{}],"ListRotatorObstacleData":[{},{}]}""", false)]
    [InlineData("""{"ListMoverObstacleData":[{}],"ListMoverObstacleData":[{},{},{}]}""", false)]
    public void Elements_of_every_kind_count_towards_the_limit_and_one_more_stops_the_reading(string text, bool read)
    {
        // Raises the byte limit because some of these texts are longer than 64 bytes and would be
        // refused for their size before their elements mattered.
        var reading = LevelReader.Read(text, Small with { MaxBytes = 1024 });

        Assert.Equal(read, reading.Level is not null);
        Assert.Equal(read ? null : "The level holds more than 3 elements (items and obstacles together), more than a level may hold.", reading.Refusal);
    }

    [Fact]
    public void A_text_past_the_byte_limit_in_UTF_8_is_refused_unread()
    {
        // This text has 61 characters but 76 bytes, because each of the 15 accented letters takes
        // two bytes in UTF-8. Counting characters would let it through.
        var reading = LevelReader.Read("{\"NumberOfLifes\":4,\"topBackgroundColorHex\":\"" + new string('é', 15) + "\"}", Small);

        Assert.Null(reading.Level);
        Assert.Equal(["The level text is larger than 64 bytes, more than a level may hold."], reading.Problems.Select(p => p.Reason));
    }

    [Fact]
    public void The_game_reads_its_limits_of_elements_and_the_100000_obstacle_course()
    {
        // Five obstacles a row.
        var course = StressCourse.Level(20_000, lives: 3);
        // Makes sure the course is within the byte limit, so the reading below is about the number
        // of elements: 20,000 rows of five give 100,000.
        Assert.InRange(Encoding.UTF8.GetByteCount(course), 1, LevelLimits.Game.MaxBytes);

        var reading = LevelReader.Read(course, LevelLimits.Game);

        Assert.Empty(reading.Problems);
        Assert.Equal(100_000, ObstacleKinds.All.Sum(kind => kind.CountIn(reading.Level!)));
        // The boundary itself: 150,000 elements are read and one more is refused, which FromJson
        // reports as a FormatException.
        Assert.Equal(150_000, LevelData.FromJson(BadLevelFiles.Elements(150_000))!.ListCollectableItemData.Count);
        Assert.Throws<FormatException>(() => LevelData.FromJson(BadLevelFiles.Elements(150_001)));
    }

    /// <summary>
    /// Each expected entry starts with "! " when the problem refuses the level and with two spaces
    /// when it is only noted. A member given three times is named once, and a repeat inside a
    /// repeated object is named before the object itself. A text that breaks off still reports what
    /// was wrong before the break. The unknown ObstacleID in the first text brings no entry, since
    /// the reader does not check that name.
    /// </summary>
    public static TheoryData<string, string[]> Problems => new()
    {
        {
            """{"ListSingleObstacleData":[{"ObstacleID":"Nope"}],"ListMoverObstacleData":[{"MovingTime":"2","LerpType":1.5}],"NumberOfLifes":"3"}""",
            [
                "! Level member ListMoverObstacleData[0].MovingTime must be a finite 32-bit float, not a string.",
                "! Level member ListMoverObstacleData[0].LerpType must be a 32-bit integer, not the number 1.5.",
                "! Level member NumberOfLifes must be a 32-bit integer, not a string.",
            ]
        },
        {
            """{"topBackgroundColorHex":"ZZZZZZ","bottomBackgroundColorHex":"#12","NumberOfLifes":2,"NumberOfLifes":3,"NumberOfLifes":4}""",
            [
                "  Level member topBackgroundColorHex is \"ZZZZZZ\", which is not six hexadecimal digits RRGGBB.",
                "  Level member bottomBackgroundColorHex is \"#12\", which is not six hexadecimal digits RRGGBB.",
                "  Level member NumberOfLifes is given more than once; only the last counts.",
            ]
        },
        {
            """{"ListScalerObstacleData":[{"MinScale":{"x":1,"y":2,"x":3},"MinScale":{}}],"ListRotatorObstacleData":[7,{"Position":[1]}],"ListCollectableItemData":{}}""",
            [
                "  Level member ListScalerObstacleData[0].MinScale.x is given more than once; only the last counts.",
                "  Level member ListScalerObstacleData[0].MinScale is given more than once; only the last counts.",
                "! Level member ListRotatorObstacleData[0] must be an object, not the number 7.",
                "! Level member ListRotatorObstacleData[1].Position must be an object {\"x\":..,\"y\":..}, not an array.",
                "! Level member ListCollectableItemData must be an array of objects, not an object.",
            ]
        },
        {
            "{\"NumberOfLifes\":true,\"LevelNumber\":2,",
            [
                "! Level member NumberOfLifes must be a 32-bit integer, not true.",
                "! The level text is not JSON: ",
            ]
        },
        // The format allows empty backgrounds, and a colour that static and rotator obstacles never read may be any text.
        {
            """{"topBackgroundColorHex":"","bottomBackgroundColorHex":"FF8000CC","ListSingleObstacleData":[{"HexColor":"any"}],"ListRotatorObstacleData":[{"HexColor":"#1"}]}""",
            []
        },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void Every_problem_is_named_in_one_pass_in_the_order_of_the_text(string text, string[] expected)
    {
        var reading = LevelReader.Read(text, LevelLimits.Game);

        var named = reading.Problems.Select(p => (p.Refuses ? "! " : "  ") + p.Reason).ToList();
        // Compared first because the loop walks the expected entries only and would not notice an
        // extra problem at the end.
        Assert.Equal(expected.Length, named.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            // Only the beginning is compared, since the message for broken JSON goes on with
            // details that the table leaves open.
            Assert.StartsWith(expected[i], named[i], StringComparison.Ordinal);
        }
        // The refusal is the first refusing problem in text order. With none, FirstOrDefault gives
        // a default value whose Reason is null, which matches a null Refusal.
        Assert.Equal(reading.Problems.FirstOrDefault(p => p.Refuses).Reason, reading.Refusal);
    }

    [Fact]
    public void What_only_a_check_names_leaves_the_level_as_the_game_has_always_read_it()
    {
        // Has repeated members and an unreadable colour, which are noted but do not refuse. The
        // last value of each repeated member wins, 3 and 5, and the colour text is kept as
        // written.
        var level = LevelData.FromJson("""{"NumberOfLifes":2,"topBackgroundColorHex":"#12","NumberOfLifes":3,"ListMoverObstacleData":[{"MovingTime":4,"MovingTime":5}]}""")!;

        Assert.Equal((3, "#12", 5f), (level.NumberOfLifes, level.topBackgroundColorHex, level.ListMoverObstacleData[0].MovingTime));
    }
}
