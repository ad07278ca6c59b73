using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

/// <summary>
/// Reads and writes level texts on the UTF-8 reader and writer, member by member from the level's table of
/// members and the table of obstacle kinds: the member order and the float digits are part of the file
/// format, every reason names the member it refuses, and a level build must stay far below its 2 ms budget.
/// </summary>
internal static class LevelJson
{
    public static readonly JsonEncodedText X = JsonEncodedText.Encode("x");
    public static readonly JsonEncodedText Y = JsonEncodedText.Encode("y");
    public static readonly JsonEncodedText Z = JsonEncodedText.Encode("z");

    private static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Disallow };

    // Identifiers and colours are plain text; escaping every non-ASCII letter would only make files harder to read.
    // The member tables always write whole objects, so the writer need not check the nesting as it goes.
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true };

    // In file order: the level's own members, the items, then one list per obstacle kind.
    private static readonly LevelMember<LevelData>[] LevelMembers =
    [
        LevelMember.Int<LevelData>(nameof(LevelData.LevelNumber), static l => ref l.LevelNumber),
        LevelMember.Int<LevelData>(nameof(LevelData.NumberOfLifes), static l => ref l.NumberOfLifes),
        LevelMember.Colour<LevelData>(nameof(LevelData.topBackgroundColorHex), static l => ref l.topBackgroundColorHex),
        LevelMember.Colour<LevelData>(nameof(LevelData.bottomBackgroundColorHex), static l => ref l.bottomBackgroundColorHex),
        LevelMember.List(nameof(LevelData.ListCollectableItemData), static l => ref l.ListCollectableItemData, [LevelMember.Vec3<CollectableItemData>(nameof(CollectableItemData.Position), static i => ref i.Position)]),
        .. ObstacleKinds.All.Select(static kind => kind.List),
    ];

    /// <summary>Reads a level text under <paramref name="limits"/>, naming every problem on the way (see <see cref="LevelReading"/>).</summary>
    public static LevelReading Read(string? text, LevelLimits limits, Action<float>? progress = null)
    {
        var reading = new LevelReading(limits) { progress = progress };
        if (text is null)
        {
            return reading;
        }

        // A byte order mark that survived decoding is not content either.
        ReadOnlySpan<char> trimmed = text.AsSpan().TrimStart('\uFEFF').Trim();
        if (trimmed.IsEmpty)
        {
            return reading;
        }

        // No character takes less than a byte, so a text longer than the limit in characters is refused unencoded.
        if (trimmed.Length > limits.MaxBytes)
        {
            reading.Refuse(TooLarge(limits));
            return reading;
        }
        byte[] utf8 = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(trimmed.Length));
        try
        {
            int length = Encoding.UTF8.GetBytes(trimmed, utf8);
            if (length > limits.MaxBytes)
            {
                reading.Refuse(TooLarge(limits));
                return reading;
            }
            reading.textBytes = length;
            var reader = new Utf8JsonReader(utf8.AsSpan(0, length), ReaderOptions);
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new FormatException($"The level text must be a JSON object, not {Describe(ref reader)}.");
            }

            var level = new LevelData();
            ReadObject(ref reader, level, default, LevelMembers, reading);

            // Anything but white space after the object is rejected by the reader itself.
            reader.Read();
            reading.Level = level;
        }
        catch (FormatException e)
        {
            reading.Refuse(e.Message);
        }
        catch (JsonException e)
        {
            // The reader's message may quote the text it stopped at; only its first sentence and position are kept.
            reading.Refuse("The level text is not JSON: " + (e.Message.Length > 160 ? WithoutQuote(e) : Quoted.Escaped(e.Message, e.Message.Length)));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(utf8);
        }
        return reading;
    }

    public static string Write(LevelData level)
    {
        // About 220 bytes per element; sizing up front spares the buffer its doublings on large levels.
        int elements = level.ListCollectableItemData?.Count ?? 0;
        for (var i = 0; i < ObstacleKinds.All.Count; i++)
        {
            elements += ObstacleKinds.All[i].CountIn(level);
        }
        var buffer = new ArrayBufferWriter<byte>(512 + elements * 256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var member in LevelMembers)
            {
                member.Write(writer, level, default);
            }
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Fills <paramref name="record"/> from the object the reader stands on, skipping unknown members; a known
    /// member given twice is noted, and the last one counts.
    /// </summary>
    public static void ReadObject<T>(ref Utf8JsonReader reader, T record, in LevelWhere where, LevelMember<T>[] members, LevelReading reading)
    {
        // Files mostly list members in table order, so the search starts after the member read last.
        var next = 0;
        ulong seen = 0;
        ulong noted = 0;
        while (NextMember(ref reader, where))
        {
            var known = false;
            for (var k = 0; k < members.Length; k++)
            {
                var at = next + k < members.Length ? next + k : next + k - members.Length;
                if (members[at].Matches(ref reader))
                {
                    var bit = 1UL << at;
                    if ((seen & bit) != 0 && (noted & bit) == 0)
                    {
                        noted |= bit;
                        reading.Note(GivenTwice(where.At(members[at].Name)));
                    }
                    seen |= bit;
                    members[at].Read(ref reader, record, where, reading);
                    next = at + 1;
                    known = true;
                    break;
                }
            }
            if (!known)
            {
                Skip(ref reader, where);
            }
        }
    }

    public static string GivenTwice(in LevelWhere where) => $"Level member {where} is given more than once; only the last counts.";

    /// <summary>Moves to the next property name of the object being read; false at its end. A name that is no text is refused.</summary>
    public static bool NextMember(ref Utf8JsonReader reader, in LevelWhere where)
    {
        if (!reader.Read() || reader.TokenType != JsonTokenType.PropertyName)
        {
            return false;
        }
        if (reader.ValueIsEscaped)
        {
            GetText(ref reader, where);
        }
        return true;
    }

    /// <summary>Skips the value after a property name, refusing strings in it that are no text as a read would.</summary>
    public static void Skip(ref Utf8JsonReader reader, in LevelWhere where)
    {
        reader.Read();
        SkipValue(ref reader, where);
    }

    /// <summary>Skips the value the reader stands on, as <see cref="Skip"/> does; for a value refused as the wrong kind.</summary>
    public static void SkipValue(ref Utf8JsonReader reader, in LevelWhere where)
    {
        CheckText(ref reader, where);
        if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray))
        {
            return;
        }
        var depth = reader.CurrentDepth;
        while (reader.Read() && reader.CurrentDepth > depth)
        {
            CheckText(ref reader, where);
        }
    }

    /// <summary>The text of a string or property name; an escape of half a surrogate pair is refused, since it stands for no character.</summary>
    public static string GetText(ref Utf8JsonReader reader, in LevelWhere where, string? member = null)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            var what = reader.TokenType == JsonTokenType.PropertyName ? "a member name" : "a string";
            var holder = where.Within(member, null).ToString() is { Length: > 0 } place ? "Level member " + place : "The level text";
            throw new FormatException($"{holder} holds {what} with half a surrogate pair (a lone \\ud800 to \\udfff escape), which is no text.");
        }
    }

    /// <summary>Reads the start of a vector; false for a JSON null, which leaves the field as it is, and for a value of another kind, refused and skipped.</summary>
    public static bool StartVector(ref Utf8JsonReader reader, in LevelWhere where, string expected, LevelReading reading)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.Null)
        {
            return false;
        }
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            Refuse(ref reader, where, expected, reading);
            return false;
        }
        return true;
    }

    // A number beyond the float range is refused rather than read as infinity, which no motion or position survives.
    public static void ReadFloatValue(ref Utf8JsonReader reader, ref float field, in LevelWhere where, LevelReading reading, string? member = null, string? component = null)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return;
        }

        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float value) || !float.IsFinite(value))
        {
            Refuse(ref reader, where.Within(member, component), "a finite 32-bit float", reading);
            return;
        }

        field = value;
    }

    /// <summary>Names a value of the wrong kind and reads past it, leaving its field as it was.</summary>
    public static void Refuse(ref Utf8JsonReader reader, in LevelWhere where, string expected, LevelReading reading)
    {
        reading.Refuse(WrongKind(where, expected, ref reader).Message);
        SkipValue(ref reader, where);
    }

    // The writer prints the shortest digits that read back to the same float, "-0" included.
    public static void WriteFloat(Utf8JsonWriter writer, JsonEncodedText name, float value, in LevelWhere where, string? member = null, string? component = null)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentException($"Level member {where.Within(member, component)} is {value}; a level file holds finite numbers only.");
        }

        writer.WriteNumber(name, value);
    }

    public static FormatException WrongKind(in LevelWhere where, string expected, ref Utf8JsonReader reader) =>
        new($"Level member {where} must be {expected}, not {Describe(ref reader)}.");

    private static void CheckText(ref Utf8JsonReader reader, in LevelWhere where)
    {
        if (reader.ValueIsEscaped && reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName)
        {
            GetText(ref reader, where);
        }
    }

    private static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "the number " + Quoted.Escaped(Encoding.UTF8.GetString(reader.ValueSpan)),
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        _ => "nothing",
    };

    private static string TooLarge(LevelLimits limits) => $"The level text is larger than {limits.BytesText}, more than a level may hold.";

    private static string WithoutQuote(JsonException e) =>
        $"it breaks off or holds a wrong character at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}.";
}
