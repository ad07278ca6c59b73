/*
 * Holds LevelData's JSON reader and writer to their contract: exact defaults, lossless floats,
 * tolerance of unknown and null members, and refusals that name the faulty place. Tests that
 * expect a level go through Read, which also fails on a missing one; tests of refusal or of empty
 * text call LevelData.FromJson directly. Round trips compare written texts, so they lean on the
 * writer being exact, which the defaults text pins on its own. The packaged levels are put through
 * the same round trip and compared value by value.
 */
using System.Text.Json;
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Level;

public class LevelDataJsonTests
{
    // One element of each kind with every field at its default: pins defaults, member order and the compact form.
    private static readonly string DefaultsText = """
        {"LevelNumber":1,"NumberOfLifes":1,"topBackgroundColorHex":"","bottomBackgroundColorHex":"",
        "ListCollectableItemData":[{"Position":{"x":0,"y":0,"z":0}}],
        "ListSingleObstacleData":[{"ObstacleID":"","Position":{"x":0,"y":0},"Angles":{"x":0,"y":0,"z":0},"Scale":{"x":1,"y":1},"HexColor":""}],
        "ListScrollerObstacleData":[{"ObstacleID":"","Position":{"x":0,"y":0},"Angles":{"x":0,"y":0,"z":0},"Scale":{"x":1,"y":1},"HexColor":"",
        "ScrollingSpeed":0,"ScrollType":1}],
        "ListMoverObstacleData":[{"ObstacleID":"","Position":{"x":0,"y":0},"Angles":{"x":0,"y":0,"z":0},"Scale":{"x":1,"y":1},"HexColor":"",
        "LimitLeftXAxis":0,"LimitRightXAxis":0,"MovingTime":2,"MovingDelay":0.5,"LerpType":0}],
        "ListRotatorObstacleData":[{"ObstacleID":"","Position":{"x":0,"y":0},"Angles":{"x":0,"y":0,"z":0},"Scale":{"x":1,"y":1},"HexColor":"",
        "RotateAngle":90,"RotatingSpeed":100,"RotatingDelay":0.5,"LerpType":0}],
        "ListScalerObstacleData":[{"ObstacleID":"","Position":{"x":0,"y":0},"Angles":{"x":0,"y":0,"z":0},"HexColor":"",
        "MinScale":{"x":1,"y":1},"MaxScale":{"x":1,"y":1},"ScalingTime":1,"ScaleDelay":0.25,"LerpType":0}]}
        """.ReplaceLineEndings("");

    /// <summary>
    /// One bare element per list, so whatever appears when this is read and written again was
    /// supplied by the reader's defaults. The line breaks are plain JSON white space and need no
    /// stripping here, unlike in the expected text, which is compared as it stands.
    /// </summary>
    private const string EmptyElementsText = """
        {"ListCollectableItemData":[{}],"ListSingleObstacleData":[{}],"ListScrollerObstacleData":[{}],
        "ListMoverObstacleData":[{}],"ListRotatorObstacleData":[{}],"ListScalerObstacleData":[{}]}
        """;

    /// <summary>
    /// Guards the reuse of repeated texts: handing out a stored text must not confuse similar
    /// names, and a reused text must be the same object.
    /// </summary>
    [Fact]
    public void Texts_a_level_repeats_read_exactly_and_one_text_serves_every_element_that_names_it()
    {
        // More names than are kept at once, names that share their start, an escape, a long name, letters beyond
        // ASCII and the empty name, each given several times out of turn.
        string[] written =
        [
            "Obstacle_1", "Obstacle_10", "Obstacle\\u005f1", "Obstacle_2", "Obstacle_3", "Obstacle_4", "Obstacle_5",
            "Obstacle_6", "Obstacle_7", "Obstacle_8", "Obstacle_9", "A_template_with_a_name_longer_than_thirty_two_bytes",
            "Hindernis_\u00e4", "",
        ];
        string[] read =
        [
            "Obstacle_1", "Obstacle_10", "Obstacle_1", "Obstacle_2", "Obstacle_3", "Obstacle_4", "Obstacle_5",
            "Obstacle_6", "Obstacle_7", "Obstacle_8", "Obstacle_9", "A_template_with_a_name_longer_than_thirty_two_bytes",
            "Hindernis_\u00e4", "",
        ];
        // Indices into both arrays, so one list drives the input and the expected result.
        var order = new List<int>();
        for (var round = 0; round < 3; round++)
        {
            // With 14 names the steps are 5, 10 and 15. The first round goes 0, 5, 10, 1, 6 and
            // reaches every name; the second shares the factor 2 with 14 and visits the even
            // indices twice; the third amounts to a step of 1. That makes 42 elements, with each
            // name given at least twice.
            for (var i = 0; i < written.Length; i++)
            {
                order.Add((i * (round + 1) * 5) % written.Length);
            }
        }
        // Names are pasted in without escaping, so the backslash sequence reaches the reader
        // undecoded.
        var elements = string.Join(",", order.Select(i => $$"""{"ObstacleID":"{{written[i]}}","HexColor":"FF3366"}"""));

        var level = LevelData.FromJson($$"""{"ListScrollerObstacleData":[{{elements}}]}""")!;

        var scrollers = level.ListScrollerObstacleData;
        // Comparing whole sequences checks the order and the count as well as the names.
        Assert.Equal(order.Select(i => read[i]), scrollers.Select(s => s.ObstacleID));
        Assert.All(scrollers, s => Assert.Equal("FF3366", s.HexColor));
        // The colour every element gives is one text, however many names come between.
        Assert.All(scrollers, s => Assert.Same(scrollers[0].HexColor, s.HexColor));
    }

    /// <summary>
    /// Freshly constructed records carry the defaults from the data classes themselves, so a
    /// changed initialiser, a reordered member or added white space breaks the exact comparison.
    /// </summary>
    [Fact]
    public void Fresh_records_are_written_as_one_compact_line_in_field_order()
    {
        var level = new LevelData();
        level.ListCollectableItemData.Add(new CollectableItemData());
        level.ListSingleObstacleData.Add(new SingleObstacleData());
        level.ListScrollerObstacleData.Add(new ScrollerObstacleData());
        level.ListMoverObstacleData.Add(new MoverObstacleData());
        level.ListRotatorObstacleData.Add(new RotatorObstacleData());
        level.ListScalerObstacleData.Add(new ScalerObstacleData());

        Assert.Equal(DefaultsText, level.ToJson());
    }

    /// <summary>
    /// Expects the same text as the fresh records do, which ties the reader's defaults to the
    /// constructors': an omitted field and an untouched one must mean the same.
    /// </summary>
    [Fact]
    public void Empty_elements_read_with_every_field_at_its_default()
    {
        Assert.Equal(DefaultsText, Read(EmptyElementsText).ToJson());
    }

    /// <summary>
    /// The absent lists must come back as empty lists, not null, because Assert.Empty fails on
    /// null. Code that loops over a level's lists can then do so without a check.
    /// </summary>
    [Fact]
    public void A_text_with_only_lives_gives_that_many_lives_and_no_objects()
    {
        LevelData level = Read("""{"NumberOfLifes":3}""");

        Assert.Equal(3, level.NumberOfLifes);
        Assert.Equal(1, level.LevelNumber);
        Assert.Equal("", level.topBackgroundColorHex);
        Assert.Equal("", level.bottomBackgroundColorHex);
        Assert.Empty(level.ListCollectableItemData);
        Assert.Empty(level.ListSingleObstacleData);
        Assert.Empty(level.ListScrollerObstacleData);
        Assert.Empty(level.ListMoverObstacleData);
        Assert.Empty(level.ListRotatorObstacleData);
        Assert.Empty(level.ListScalerObstacleData);
    }

    /// <summary>
    /// Fields left out keep their own defaults rather than zero: MovingTime stays 2 and MovingDelay
    /// 0.5, while the two limits really are 0.
    /// </summary>
    [Fact]
    public void A_mover_with_only_identifier_position_and_colour_keeps_the_other_defaults()
    {
        MoverObstacleData mover = Assert.Single(Read(
            """{"ListMoverObstacleData":[{"ObstacleID":"Obstacle_2","Position":{"x":1.5,"y":-4},"HexColor":"FF8000"}]}""").ListMoverObstacleData);

        Assert.Equal("Obstacle_2", mover.ObstacleID);
        Assert.Equal(new Vec2(1.5f, -4f), mover.Position);
        Assert.Equal("FF8000", mover.HexColor);
        Assert.Equal(2f, mover.MovingTime);
        Assert.Equal(0.5f, mover.MovingDelay);
        Assert.Equal(0f, mover.LimitLeftXAxis);
        Assert.Equal(0f, mover.LimitRightXAxis);
        Assert.Equal(LerpType.Liner, mover.LerpType);
        Assert.Equal(Vec3.zero, mover.Angles);
        Assert.Equal(Vec2.one, mover.Scale);
    }

    /// <summary>
    /// A vector is filled in over its default, not built from zero. Scale starts at (1, 1), so
    /// giving x as 3 yields (3, 1); starting from zero would flatten the obstacle to (3, 0).
    /// </summary>
    [Fact]
    public void A_vector_missing_a_component_keeps_that_component_of_the_default()
    {
        SingleObstacleData single = Assert.Single(Read("""{"ListSingleObstacleData":[{"Scale":{"x":3}}]}""").ListSingleObstacleData);

        Assert.Equal(new Vec2(3f, 1f), single.Scale);
    }

    /// <summary>
    /// Equal texts alone would miss a field that the writer and the reader both drop, so a few
    /// values are also compared directly with what was put in.
    /// </summary>
    [Fact]
    public void A_level_written_and_read_back_is_the_same_level()
    {
        LevelData original = EveryFieldSet();

        string text = original.ToJson();
        LevelData back = Read(text);

        // The writer prints every field with digits unique to its value, so equal texts mean equal records.
        Assert.Equal(text, back.ToJson());
        Assert.Equal("Hindernis_ü \"quoted\" \\ 1", back.ListSingleObstacleData[0].ObstacleID);
        Assert.Equal(new Vec2(0.75f, 1.25f), back.ListScalerObstacleData[0].MaxScale);
        Assert.Equal(ScrollType.RIGHT, back.ListScrollerObstacleData[0].ScrollType);
        Assert.Equal(LerpType.EaseInOutElastic, back.ListRotatorObstacleData[0].LerpType);
        // These two checks for compactness work because no string in the sample holds a line break
        // or a colon followed by a space.
        Assert.DoesNotContain('\n', text);
        Assert.DoesNotContain(": ", text);
    }

    /// <summary>
    /// Edge values for printing and parsing: negative zero, the largest magnitudes, the smallest
    /// subnormal and normal numbers, and fractions with no exact binary form. The literal 16777217
    /// is one past 2^24, which a float cannot hold, so it is already 16777216 before the test
    /// starts.
    /// </summary>
    public static readonly TheoryData<float> AwkwardFloats = new()
    {
        0.1f, 1e-7f, 3.4028235e38f, -3.4028235e38f, -0f, float.Epsilon, 1.17549435e-38f, 16777217f, 0.3f, 1f / 3f, -123.456f,
    };

    [Theory]
    [MemberData(nameof(AwkwardFloats))]
    public void A_float_reads_back_to_the_same_32_bits(float value)
    {
        // The value goes in as a two-part vector, a plain field and the last part of a three-part
        // vector, so the different places a float can stand are covered.
        var level = new LevelData();
        level.ListMoverObstacleData.Add(new MoverObstacleData { Position = new Vec2(value, value), MovingTime = value });
        level.ListCollectableItemData.Add(new CollectableItemData { Position = new Vec3(1f, 2f, value) });

        LevelData back = Read(level.ToJson());

        // Bits are compared because -0 and 0 count as equal as floats, and a lost sign would go
        // unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.ListMoverObstacleData[0].Position.x));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.ListMoverObstacleData[0].MovingTime));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.ListCollectableItemData[0].Position.z));
    }

    [Fact]
    public void Any_finite_float_reads_back_to_the_same_32_bits()
    {
        // The fixed seed gives the same values on each run, so a failure can be repeated.
        var random = new Random(2024);
        var level = new LevelData();
        var values = new List<float>();
        while (values.Count < 4000)
        {
            // Random bit patterns spread over all exponents, where random numbers from a range
            // would crowd near its top. The upper bound is exclusive, but the pattern it leaves
            // out is a NaN and would be dropped anyway.
            float value = BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue));
            // NaN and the infinities are passed over because the writer refuses them. The value
            // and its element are added together, so index i means the same number in both lists.
            if (float.IsFinite(value))
            {
                values.Add(value);
                level.ListCollectableItemData.Add(new CollectableItemData { Position = new Vec3(value, 0f, 0f) });
            }
        }

        LevelData back = Read(level.ToJson());

        for (int i = 0; i < values.Count; i++)
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(back.ListCollectableItemData[i].Position.x));
        }
    }

    /// <summary>
    /// The unknown parts are chosen to trip a careless skip: a nested object holds a known list
    /// name, a vector has an extra object between x and y, and a name in the wrong case carries a
    /// string that would be refused if it matched the mover list. The members after them must still
    /// be read.
    /// </summary>
    [Fact]
    public void Unknown_members_are_skipped_wherever_they_stand()
    {
        LevelData level = Read(
            """
            {"Version":7,"Extra":{"Nested":[1,{"ListMoverObstacleData":[]}]},"NumberOfLifes":4,
             "ListMoverObstacleData":[{"Comment":"slow","MovingTime":3,"Tags":["a","b"],
               "Position":{"x":2,"w":{"deep":true},"y":5}}],
             "listmoverobstacledata":"wrong case is another name","LevelNumber":9}
            """);

        Assert.Equal(4, level.NumberOfLifes);
        Assert.Equal(9, level.LevelNumber);
        MoverObstacleData mover = Assert.Single(level.ListMoverObstacleData);
        Assert.Equal(3f, mover.MovingTime);
        Assert.Equal(new Vec2(2f, 5f), mover.Position);
    }

    [Fact]
    public void Escaped_member_names_match_their_fields()
    {
        Assert.Equal(6, Read("""{"Number\u004FfLifes":6}""").NumberOfLifes);
    }

    /// <summary>
    /// A byte order mark in front counts as white space here, so a text loaded with its mark still
    /// reads.
    /// </summary>
    [Theory]
    [InlineData("  {\"NumberOfLifes\":2}  ")]
    [InlineData("\r\n\t{\"NumberOfLifes\":2}\r\n")]
    [InlineData("\uFEFF{\"NumberOfLifes\":2}\n")]
    public void White_space_around_the_text_is_ignored(string text)
    {
        Assert.Equal(2, Read(text).NumberOfLifes);
    }

    /// <summary>
    /// Empty text is answered with null instead of an exception, which lets a caller tell "nothing
    /// there" from "there but broken". A lone byte order mark counts as empty too.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\r\n\t \n")]
    [InlineData("\uFEFF")]
    public void A_text_empty_after_trimming_gives_no_level(string? text)
    {
        Assert.Null(LevelData.FromJson(text));
    }

    /// <summary>
    /// The JSON is strict: comments, trailing commas, single quotes and anything after the closing
    /// brace are refused, as is a text that breaks off early.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("not a level")]
    [InlineData("{\"NumberOfLifes\":3}x")]
    [InlineData("{\"NumberOfLifes\":3}{}")]
    [InlineData("{'NumberOfLifes':3}")]
    [InlineData("{\"NumberOfLifes\":3,}")]
    [InlineData("{\"ListMoverObstacleData\":[{\"MovingTime\":2}")]
    [InlineData("{\"NumberOfLifes\":3 /* lives */}")]
    public void A_text_that_is_not_JSON_is_refused(string text)
    {
        // Assert.Throws wants exactly this type, so a parser exception let through, even a derived
        // one, would fail. Only the start of the message is pinned, leaving the detail after it
        // free.
        FormatException error = Assert.Throws<FormatException>(() => LevelData.FromJson(text));
        Assert.StartsWith("The level text is not JSON: ", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// These are valid JSON, so they get a different message from malformed text. The word null as
    /// the whole text is refused, although a null member inside a level is accepted.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData("\"level\"")]
    public void A_JSON_text_that_is_not_an_object_is_refused(string text)
    {
        FormatException error = Assert.Throws<FormatException>(() => LevelData.FromJson(text));
        Assert.StartsWith("The level text must be a JSON object", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The place is a path with zero-based indices, so a fault in the second mover reads
    /// ListMoverObstacleData[1].LerpType. Numbers are refused for range as well as kind: 3000000000
    /// exceeds an int, whose top is 2147483647, and 1e39 exceeds a float, whose top is about
    /// 3.4e38. Enumerations are taken as whole numbers, not as names.
    /// </summary>
    [Theory]
    [InlineData("""{"NumberOfLifes":"3"}""", "NumberOfLifes")]
    [InlineData("""{"NumberOfLifes":2.5}""", "NumberOfLifes")]
    [InlineData("""{"LevelNumber":3000000000}""", "LevelNumber")]
    [InlineData("""{"topBackgroundColorHex":12}""", "topBackgroundColorHex")]
    [InlineData("""{"ListMoverObstacleData":{}}""", "ListMoverObstacleData")]
    [InlineData("""{"ListCollectableItemData":[5]}""", "ListCollectableItemData[0]")]
    [InlineData("""{"ListMoverObstacleData":[{"MovingTime":"2"}]}""", "ListMoverObstacleData[0].MovingTime")]
    [InlineData("""{"ListMoverObstacleData":[{},{"LerpType":1.5}]}""", "ListMoverObstacleData[1].LerpType")]
    [InlineData("""{"ListScalerObstacleData":[{},{"MinScale":{"x":true}}]}""", "ListScalerObstacleData[1].MinScale.x")]
    [InlineData("""{"ListRotatorObstacleData":[{"Position":[1,2]}]}""", "ListRotatorObstacleData[0].Position")]
    [InlineData("""{"ListScrollerObstacleData":[{"ScrollingSpeed":1e39}]}""", "ListScrollerObstacleData[0].ScrollingSpeed")]
    [InlineData("""{"ListScrollerObstacleData":[{"ScrollType":"LEFT"}]}""", "ListScrollerObstacleData[0].ScrollType")]
    [InlineData("""{"ListSingleObstacleData":[{"ObstacleID":7}]}""", "ListSingleObstacleData[0].ObstacleID")]
    [InlineData("""{"ListCollectableItemData":[{"Position":{"x":1,"y":2,"z":{}}}]}""", "ListCollectableItemData[0].Position.z")]
    public void A_member_of_the_wrong_kind_is_refused_by_name(string text, string member)
    {
        FormatException error = Assert.Throws<FormatException>(() => LevelData.FromJson(text));
        // The words after the member pin the end of the path too, so a message naming a deeper or
        // shallower place fails.
        Assert.StartsWith($"Level member {member} must be ", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A faulty value is reported under its own path, but a faulty member name cannot be quoted, so
    /// the object around it is named instead. The last case shows that strings inside skipped
    /// members are checked as well, with the whole level text as their place.
    /// </summary>
    [Theory]
    [InlineData("""{"topBackgroundColorHex":"\ud800"}""", "Level member topBackgroundColorHex holds a string")]
    [InlineData("""{"topBackgroundColorHex":"\udc00\ud800"}""", "Level member topBackgroundColorHex holds a string")]
    [InlineData("""{"Level\ud800Number":3}""", "The level text holds a member name")]
    [InlineData("""{"ListMoverObstacleData":[{"ObstacleID":"Obstacle_1\ud800"}]}""", "Level member ListMoverObstacleData[0].ObstacleID holds a string")]
    [InlineData("""{"ListScalerObstacleData":[{"Min\udfffScale":{}}]}""", "Level member ListScalerObstacleData[0] holds a member name")]
    [InlineData("""{"ListRotatorObstacleData":[{"Position":{"x":1,"\ud800":2}}]}""", "Level member ListRotatorObstacleData[0].Position holds a member name")]
    [InlineData("""{"Notes":{"by":["\ude00"]}}""", "The level text holds a string")]
    public void Half_a_surrogate_pair_in_any_string_is_refused_with_its_place(string text, string reason)
    {
        FormatException error = Assert.Throws<FormatException>(() => LevelData.FromJson(text));
        Assert.StartsWith(reason + " with half a surrogate pair", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The counterpart to the refusals above: a high half followed by its low half is one
    /// character, here U+1F600, and must pass.
    /// </summary>
    [Fact]
    public void A_whole_surrogate_pair_reads_as_its_character()
    {
        Assert.Equal("Obstacle_\U0001F600", Read("""{"topBackgroundColorHex":"Obstacle_\ud83d\ude00"}""").topBackgroundColorHex);
    }

    /// <summary>
    /// Null works at each depth: a field, a list, an element and a vector part. Of the three mover
    /// elements two are null and leave no gap, so one remains, and its Scale of null and 2 becomes
    /// (1, 2).
    /// </summary>
    [Fact]
    public void A_JSON_null_reads_as_an_absent_member_and_a_null_element_adds_nothing()
    {
        LevelData level = Read(
            """
            {"NumberOfLifes":null,"topBackgroundColorHex":null,"ListSingleObstacleData":null,
             "ListMoverObstacleData":[null,{"ObstacleID":null,"Position":null,"Scale":{"x":null,"y":2},"MovingTime":null},null]}
            """);

        Assert.Equal(1, level.NumberOfLifes);
        Assert.Equal("", level.topBackgroundColorHex);
        Assert.Empty(level.ListSingleObstacleData);
        MoverObstacleData mover = Assert.Single(level.ListMoverObstacleData);
        Assert.Equal("", mover.ObstacleID);
        Assert.Equal(Vec2.zero, mover.Position);
        Assert.Equal(new Vec2(1f, 2f), mover.Scale);
        Assert.Equal(2f, mover.MovingTime);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void An_easing_value_outside_the_curves_reads_and_writes_unchanged(int value)
    {
        // In this form of string two braces close the inserted value, and the third is the JSON
        // object's own.
        LevelData level = Read($$"""{"ListMoverObstacleData":[{"LerpType":{{value}}}],"ListScalerObstacleData":[{"LerpType":{{value}}}]}""");

        // The number is carried through the enumeration without clamping or refusal, so loading
        // and saving a level does not alter it.
        Assert.Equal((LerpType)value, level.ListMoverObstacleData[0].LerpType);
        Assert.Equal((LerpType)value, level.ListScalerObstacleData[0].LerpType);
        Assert.Contains($"\"LerpType\":{value}", level.ToJson(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The default direction is written as 1, so neither 0 nor 7 could come from the reader falling
    /// back to it.
    /// </summary>
    [Fact]
    public void A_scroll_direction_outside_the_enumeration_reads_unchanged_for_the_scroller_to_judge()
    {
        LevelData level = Read("""{"ListScrollerObstacleData":[{"ScrollType":0},{"ScrollType":7}]}""");

        Assert.Equal((ScrollType)0, level.ListScrollerObstacleData[0].ScrollType);
        Assert.Equal((ScrollType)7, level.ListScrollerObstacleData[1].ScrollType);
    }

    /// <summary>
    /// Repeated lists are not joined: two items followed by one give one, not three.
    /// </summary>
    [Fact]
    public void A_later_list_member_replaces_an_earlier_one()
    {
        LevelData level = Read("""{"ListCollectableItemData":[{},{}],"ListCollectableItemData":[{"Position":{"x":1,"y":2,"z":3}}]}""");

        Assert.Equal(new Vec3(1f, 2f, 3f), Assert.Single(level.ListCollectableItemData).Position);
    }

    /// <summary>
    /// JSON has no spelling for these values, so the writer has to stop rather than produce a text
    /// its own reader would refuse.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Writing_a_number_JSON_cannot_hold_is_refused_by_name(float value)
    {
        var level = new LevelData();
        level.ListRotatorObstacleData.Add(new RotatorObstacleData());
        // The bad value sits in the second rotator's last angle, which makes the path in the
        // message prove both the index and the vector part.
        level.ListRotatorObstacleData.Add(new RotatorObstacleData { Angles = new Vec3(0f, 0f, value) });

        ArgumentException error = Assert.Throws<ArgumentException>(level.ToJson);
        Assert.StartsWith("Level member ListRotatorObstacleData[1].Angles.z is ", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Counts the packaged levels to make one case per level. It relies on their names running from
    /// 1 upwards without a gap, so a new level joins the test by being packaged under the next
    /// number.
    /// </summary>
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        for (var level = 1; level <= GameResources.Packaged().Count("Levels"); level++)
        {
            data.Add(level);
        }
        return data;
    }

    // Shipped files spell some floats as "1.0", which the writer prints as "1"; everything else is the same, member for member.
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_writes_back_with_the_same_members_in_the_same_order_and_values(int level)
    {
        string text = GameResources.Packaged().LoadText($"Levels/{level}")!;
        string written = Read(text).ToJson();

        // The elements compared below belong to these documents and can be used only until they
        // are disposed, so the comparison stays inside this scope.
        using var shipped = JsonDocument.Parse(text);
        using var back = JsonDocument.Parse(written);
        AssertSameJson(shipped.RootElement, back.RootElement, "");
        // Once written by the writer, a text must come out identical from a second pass, so saving
        // again changes nothing.
        Assert.Equal(written, Read(written).ToJson());
    }

    /// <summary>
    /// Walks both trees together and stops at the first difference. The path grows on the way down,
    /// so a failure names its place, as in ".ListMoverObstacleData[0].MovingTime".
    /// </summary>
    private static void AssertSameJson(JsonElement expected, JsonElement actual, string path)
    {
        Assert.True(expected.ValueKind == actual.ValueKind, $"{path}: {expected.ValueKind} became {actual.ValueKind}");
        switch (expected.ValueKind)
        {
            case JsonValueKind.Object:
                var e = expected.EnumerateObject().ToList();
                var a = actual.EnumerateObject().ToList();
                // Checks names, order and count at once, which is also what makes pairing the two
                // lists by index below valid.
                Assert.Equal(e.Select(p => p.Name), a.Select(p => p.Name));
                for (var i = 0; i < e.Count; i++)
                {
                    AssertSameJson(e[i].Value, a[i].Value, path + "." + e[i].Name);
                }
                break;
            case JsonValueKind.Array:
                // Lengths come first so that indexing the second array cannot run past its end.
                Assert.Equal(expected.GetArrayLength(), actual.GetArrayLength());
                for (var i = 0; i < expected.GetArrayLength(); i++)
                {
                    AssertSameJson(expected[i], actual[i], $"{path}[{i}]");
                }
                break;
            case JsonValueKind.Number:
                // Numbers are compared as floats, the precision a level keeps, so "1.0" and "1"
                // agree.
                Assert.True(expected.GetSingle() == actual.GetSingle(), $"{path}: {expected} became {actual}");
                break;
            default:
                Assert.True(expected.ToString() == actual.ToString(), $"{path}: {expected} became {actual}");
                break;
        }
    }

    /// <summary>
    /// For texts that must hold a level: null, the reader's answer to empty text, fails the test
    /// here, while a FormatException passes through with its message.
    /// </summary>
    private static LevelData Read(string text)
    {
        LevelData? level = LevelData.FromJson(text);
        Assert.NotNull(level);
        return level;
    }

    /// <summary>
    /// The sample for the round trip. Where a value differs from its default, such as MovingTime at
    /// 1.75 against 2, a reader that drops the field shows up as a changed text; keep that in mind
    /// when adding fields.
    /// </summary>
    private static LevelData EveryFieldSet()
    {
        var level = new LevelData
        {
            LevelNumber = 12,
            NumberOfLifes = 3,
            topBackgroundColorHex = "102030",
            bottomBackgroundColorHex = "A0B0C0",
        };
        level.ListCollectableItemData.Add(new CollectableItemData { Position = new Vec3(0.1f, 25.5f, -1f) });
        level.ListCollectableItemData.Add(new CollectableItemData { Position = new Vec3(-2.25f, 40f, 1e-7f) });
        // The name mixes a letter beyond ASCII, quotes and a backslash to exercise the writer's
        // escaping. The colour is no colour at all, showing that the reader does not judge it.
        level.ListSingleObstacleData.Add(new SingleObstacleData
        {
            ObstacleID = "Hindernis_ü \"quoted\" \\ 1",
            Position = new Vec2(1f, 2f),
            Angles = new Vec3(10f, 20f, 30f),
            Scale = new Vec2(2f, 0.5f),
            HexColor = "not read",
        });
        level.ListScrollerObstacleData.Add(new ScrollerObstacleData
        {
            ObstacleID = "Obstacle_3",
            Position = new Vec2(0f, 12f),
            Angles = new Vec3(0f, 0f, 45f),
            Scale = new Vec2(1.5f, 1.5f),
            HexColor = "FF8000",
            ScrollingSpeed = 3.25f,
            ScrollType = ScrollType.RIGHT,
        });
        // Negative zero and the largest float stand in a position, so the extremes also pass
        // through a complete record.
        level.ListMoverObstacleData.Add(new MoverObstacleData
        {
            ObstacleID = "Obstacle_4",
            Position = new Vec2(-0f, 3.4028235e38f),
            Angles = new Vec3(0f, 180f, 0f),
            Scale = new Vec2(0.3f, 0.7f),
            HexColor = "00FF00",
            LimitLeftXAxis = -3f,
            LimitRightXAxis = 3f,
            MovingTime = 1.75f,
            MovingDelay = 0.1f,
            LerpType = LerpType.EaseInOutQuart,
        });
        // RotatingDelay is 0 while its default is 0.5: a writer that left out zeros would bring it
        // back as 0.5.
        level.ListRotatorObstacleData.Add(new RotatorObstacleData
        {
            ObstacleID = "Obstacle_5",
            Position = new Vec2(4f, 50f),
            Angles = new Vec3(0f, 0f, -90f),
            Scale = new Vec2(1.25f, 1.25f),
            HexColor = "",
            RotateAngle = 45f,
            RotatingSpeed = 180f,
            RotatingDelay = 0f,
            LerpType = LerpType.EaseInOutElastic,
        });
        // This kind has no Scale but a smallest and a largest one. Their four parts all differ, so
        // a mix-up between them shows in the direct check of MaxScale.
        level.ListScalerObstacleData.Add(new ScalerObstacleData
        {
            ObstacleID = "Obstacle_6",
            Position = new Vec2(-4f, 60f),
            Angles = new Vec3(0f, 0f, 15f),
            HexColor = "0000FF",
            MinScale = new Vec2(0.5f, 0.25f),
            MaxScale = new Vec2(0.75f, 1.25f),
            ScalingTime = 0.6f,
            ScaleDelay = 0.05f,
            LerpType = LerpType.EaseOutQuint,
        });
        return level;
    }
}
