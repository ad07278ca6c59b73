using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

/// <summary>
/// Reads and writes level texts by hand on the UTF-8 reader and writer: the member order and the float digits
/// are part of the file format, and a level build must stay far below its 2 ms budget.
/// </summary>
internal static class LevelJson
{
    private delegate bool MemberReader<T>(ref Utf8JsonReader reader, T record, in Where where);

    private static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Disallow };

    // Identifiers and colours are plain text; escaping every non-ASCII letter would only make files harder to read.
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static LevelData? Read(string? text)
    {
        if (text is null)
        {
            return null;
        }

        // A byte order mark that survived decoding is not content either.
        ReadOnlySpan<char> trimmed = text.AsSpan().TrimStart('\uFEFF').Trim();
        if (trimmed.IsEmpty)
        {
            return null;
        }

        byte[] utf8 = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(trimmed.Length));
        try
        {
            int length = Encoding.UTF8.GetBytes(trimmed, utf8);
            var reader = new Utf8JsonReader(utf8.AsSpan(0, length), ReaderOptions);
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new FormatException($"The level text must be a JSON object, not {Describe(ref reader)}.");
            }

            var level = new LevelData();
            ReadObject(ref reader, level, default, ReadLevelMember);

            // Anything but white space after the object is rejected by the reader itself.
            reader.Read();
            return level;
        }
        catch (JsonException e)
        {
            throw new FormatException("The level text is not JSON: " + e.Message, e);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(utf8);
        }
    }

    public static string Write(LevelData level)
    {
        // About 220 bytes per element; sizing up front spares the buffer its doublings on large levels.
        int elements = (level.ListCollectableItemData?.Count ?? 0) + (level.ListSingleObstacleData?.Count ?? 0)
            + (level.ListScrollerObstacleData?.Count ?? 0) + (level.ListMoverObstacleData?.Count ?? 0)
            + (level.ListRotatorObstacleData?.Count ?? 0) + (level.ListScalerObstacleData?.Count ?? 0);
        var buffer = new ArrayBufferWriter<byte>(512 + elements * 256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber(Names.LevelNumber, level.LevelNumber);
            writer.WriteNumber(Names.NumberOfLifes, level.NumberOfLifes);
            writer.WriteString(Names.topBackgroundColorHex, level.topBackgroundColorHex ?? "");
            writer.WriteString(Names.bottomBackgroundColorHex, level.bottomBackgroundColorHex ?? "");

            WriteList(writer, Names.ListCollectableItemData, level.ListCollectableItemData, static (w, item, where) =>
                WriteVec3(w, Names.Position, item.Position, where.At(nameof(item.Position))));
            WriteList(writer, Names.ListSingleObstacleData, level.ListSingleObstacleData, static (w, o, where) =>
            {
                WriteHead(w, o.ObstacleID, o.Position, o.Angles, where);
                WriteVec2(w, Names.Scale, o.Scale, where.At(nameof(o.Scale)));
                w.WriteString(Names.HexColor, o.HexColor ?? "");
            });
            WriteList(writer, Names.ListScrollerObstacleData, level.ListScrollerObstacleData, static (w, o, where) =>
            {
                WriteHead(w, o.ObstacleID, o.Position, o.Angles, where);
                WriteVec2(w, Names.Scale, o.Scale, where.At(nameof(o.Scale)));
                w.WriteString(Names.HexColor, o.HexColor ?? "");
                WriteFloat(w, Names.ScrollingSpeed, o.ScrollingSpeed, where.At(nameof(o.ScrollingSpeed)));
                w.WriteNumber(Names.ScrollType, (int)o.ScrollType);
            });
            WriteList(writer, Names.ListMoverObstacleData, level.ListMoverObstacleData, static (w, o, where) =>
            {
                WriteHead(w, o.ObstacleID, o.Position, o.Angles, where);
                WriteVec2(w, Names.Scale, o.Scale, where.At(nameof(o.Scale)));
                w.WriteString(Names.HexColor, o.HexColor ?? "");
                WriteFloat(w, Names.LimitLeftXAxis, o.LimitLeftXAxis, where.At(nameof(o.LimitLeftXAxis)));
                WriteFloat(w, Names.LimitRightXAxis, o.LimitRightXAxis, where.At(nameof(o.LimitRightXAxis)));
                WriteFloat(w, Names.MovingTime, o.MovingTime, where.At(nameof(o.MovingTime)));
                WriteFloat(w, Names.MovingDelay, o.MovingDelay, where.At(nameof(o.MovingDelay)));
                w.WriteNumber(Names.LerpType, (int)o.LerpType);
            });
            WriteList(writer, Names.ListRotatorObstacleData, level.ListRotatorObstacleData, static (w, o, where) =>
            {
                WriteHead(w, o.ObstacleID, o.Position, o.Angles, where);
                WriteVec2(w, Names.Scale, o.Scale, where.At(nameof(o.Scale)));
                w.WriteString(Names.HexColor, o.HexColor ?? "");
                WriteFloat(w, Names.RotateAngle, o.RotateAngle, where.At(nameof(o.RotateAngle)));
                WriteFloat(w, Names.RotatingSpeed, o.RotatingSpeed, where.At(nameof(o.RotatingSpeed)));
                WriteFloat(w, Names.RotatingDelay, o.RotatingDelay, where.At(nameof(o.RotatingDelay)));
                w.WriteNumber(Names.LerpType, (int)o.LerpType);
            });
            WriteList(writer, Names.ListScalerObstacleData, level.ListScalerObstacleData, static (w, o, where) =>
            {
                WriteHead(w, o.ObstacleID, o.Position, o.Angles, where);
                w.WriteString(Names.HexColor, o.HexColor ?? "");
                WriteVec2(w, Names.MinScale, o.MinScale, where.At(nameof(o.MinScale)));
                WriteVec2(w, Names.MaxScale, o.MaxScale, where.At(nameof(o.MaxScale)));
                WriteFloat(w, Names.ScalingTime, o.ScalingTime, where.At(nameof(o.ScalingTime)));
                WriteFloat(w, Names.ScaleDelay, o.ScaleDelay, where.At(nameof(o.ScaleDelay)));
                w.WriteNumber(Names.LerpType, (int)o.LerpType);
            });
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // ---- reading ----

    private static bool ReadLevelMember(ref Utf8JsonReader r, LevelData level, in Where where)
    {
        if (r.ValueTextEquals("LevelNumber"u8))
        {
            ReadInt(ref r, ref level.LevelNumber, where.At(nameof(level.LevelNumber)));
        }
        else if (r.ValueTextEquals("NumberOfLifes"u8))
        {
            ReadInt(ref r, ref level.NumberOfLifes, where.At(nameof(level.NumberOfLifes)));
        }
        else if (r.ValueTextEquals("topBackgroundColorHex"u8))
        {
            ReadString(ref r, ref level.topBackgroundColorHex, where.At(nameof(level.topBackgroundColorHex)));
        }
        else if (r.ValueTextEquals("bottomBackgroundColorHex"u8))
        {
            ReadString(ref r, ref level.bottomBackgroundColorHex, where.At(nameof(level.bottomBackgroundColorHex)));
        }
        else if (r.ValueTextEquals("ListCollectableItemData"u8))
        {
            ReadList(ref r, ref level.ListCollectableItemData, nameof(level.ListCollectableItemData), ReadItemMember);
        }
        else if (r.ValueTextEquals("ListSingleObstacleData"u8))
        {
            ReadList(ref r, ref level.ListSingleObstacleData, nameof(level.ListSingleObstacleData), ReadSingleMember);
        }
        else if (r.ValueTextEquals("ListScrollerObstacleData"u8))
        {
            ReadList(ref r, ref level.ListScrollerObstacleData, nameof(level.ListScrollerObstacleData), ReadScrollerMember);
        }
        else if (r.ValueTextEquals("ListMoverObstacleData"u8))
        {
            ReadList(ref r, ref level.ListMoverObstacleData, nameof(level.ListMoverObstacleData), ReadMoverMember);
        }
        else if (r.ValueTextEquals("ListRotatorObstacleData"u8))
        {
            ReadList(ref r, ref level.ListRotatorObstacleData, nameof(level.ListRotatorObstacleData), ReadRotatorMember);
        }
        else if (r.ValueTextEquals("ListScalerObstacleData"u8))
        {
            ReadList(ref r, ref level.ListScalerObstacleData, nameof(level.ListScalerObstacleData), ReadScalerMember);
        }
        else
        {
            return false;
        }

        return true;
    }

    private static bool ReadItemMember(ref Utf8JsonReader r, CollectableItemData item, in Where where)
    {
        if (!r.ValueTextEquals("Position"u8))
        {
            return false;
        }

        ReadVec3(ref r, ref item.Position, where.At(nameof(item.Position)));
        return true;
    }

    private static bool ReadSingleMember(ref Utf8JsonReader r, SingleObstacleData o, in Where where)
    {
        if (ReadHeadMember(ref r, ref o.ObstacleID, ref o.Position, ref o.Angles, ref o.HexColor, where))
        {
            return true;
        }

        if (r.ValueTextEquals("Scale"u8))
        {
            ReadVec2(ref r, ref o.Scale, where.At(nameof(o.Scale)));
            return true;
        }

        return false;
    }

    private static bool ReadScrollerMember(ref Utf8JsonReader r, ScrollerObstacleData o, in Where where)
    {
        if (ReadHeadMember(ref r, ref o.ObstacleID, ref o.Position, ref o.Angles, ref o.HexColor, where))
        {
            return true;
        }

        if (r.ValueTextEquals("Scale"u8))
        {
            ReadVec2(ref r, ref o.Scale, where.At(nameof(o.Scale)));
        }
        else if (r.ValueTextEquals("ScrollingSpeed"u8))
        {
            ReadFloat(ref r, ref o.ScrollingSpeed, where.At(nameof(o.ScrollingSpeed)));
        }
        else if (r.ValueTextEquals("ScrollType"u8))
        {
            int value = (int)o.ScrollType;
            ReadInt(ref r, ref value, where.At(nameof(o.ScrollType)));
            o.ScrollType = (Tarnix.ScrollType)value;
        }
        else
        {
            return false;
        }

        return true;
    }

    private static bool ReadMoverMember(ref Utf8JsonReader r, MoverObstacleData o, in Where where)
    {
        if (ReadHeadMember(ref r, ref o.ObstacleID, ref o.Position, ref o.Angles, ref o.HexColor, where))
        {
            return true;
        }

        if (r.ValueTextEquals("Scale"u8))
        {
            ReadVec2(ref r, ref o.Scale, where.At(nameof(o.Scale)));
        }
        else if (r.ValueTextEquals("LimitLeftXAxis"u8))
        {
            ReadFloat(ref r, ref o.LimitLeftXAxis, where.At(nameof(o.LimitLeftXAxis)));
        }
        else if (r.ValueTextEquals("LimitRightXAxis"u8))
        {
            ReadFloat(ref r, ref o.LimitRightXAxis, where.At(nameof(o.LimitRightXAxis)));
        }
        else if (r.ValueTextEquals("MovingTime"u8))
        {
            ReadFloat(ref r, ref o.MovingTime, where.At(nameof(o.MovingTime)));
        }
        else if (r.ValueTextEquals("MovingDelay"u8))
        {
            ReadFloat(ref r, ref o.MovingDelay, where.At(nameof(o.MovingDelay)));
        }
        else if (r.ValueTextEquals("LerpType"u8))
        {
            ReadLerpType(ref r, ref o.LerpType, where.At(nameof(o.LerpType)));
        }
        else
        {
            return false;
        }

        return true;
    }

    private static bool ReadRotatorMember(ref Utf8JsonReader r, RotatorObstacleData o, in Where where)
    {
        if (ReadHeadMember(ref r, ref o.ObstacleID, ref o.Position, ref o.Angles, ref o.HexColor, where))
        {
            return true;
        }

        if (r.ValueTextEquals("Scale"u8))
        {
            ReadVec2(ref r, ref o.Scale, where.At(nameof(o.Scale)));
        }
        else if (r.ValueTextEquals("RotateAngle"u8))
        {
            ReadFloat(ref r, ref o.RotateAngle, where.At(nameof(o.RotateAngle)));
        }
        else if (r.ValueTextEquals("RotatingSpeed"u8))
        {
            ReadFloat(ref r, ref o.RotatingSpeed, where.At(nameof(o.RotatingSpeed)));
        }
        else if (r.ValueTextEquals("RotatingDelay"u8))
        {
            ReadFloat(ref r, ref o.RotatingDelay, where.At(nameof(o.RotatingDelay)));
        }
        else if (r.ValueTextEquals("LerpType"u8))
        {
            ReadLerpType(ref r, ref o.LerpType, where.At(nameof(o.LerpType)));
        }
        else
        {
            return false;
        }

        return true;
    }

    private static bool ReadScalerMember(ref Utf8JsonReader r, ScalerObstacleData o, in Where where)
    {
        if (ReadHeadMember(ref r, ref o.ObstacleID, ref o.Position, ref o.Angles, ref o.HexColor, where))
        {
            return true;
        }

        if (r.ValueTextEquals("MinScale"u8))
        {
            ReadVec2(ref r, ref o.MinScale, where.At(nameof(o.MinScale)));
        }
        else if (r.ValueTextEquals("MaxScale"u8))
        {
            ReadVec2(ref r, ref o.MaxScale, where.At(nameof(o.MaxScale)));
        }
        else if (r.ValueTextEquals("ScalingTime"u8))
        {
            ReadFloat(ref r, ref o.ScalingTime, where.At(nameof(o.ScalingTime)));
        }
        else if (r.ValueTextEquals("ScaleDelay"u8))
        {
            ReadFloat(ref r, ref o.ScaleDelay, where.At(nameof(o.ScaleDelay)));
        }
        else if (r.ValueTextEquals("LerpType"u8))
        {
            ReadLerpType(ref r, ref o.LerpType, where.At(nameof(o.LerpType)));
        }
        else
        {
            return false;
        }

        return true;
    }

    private static bool ReadHeadMember(ref Utf8JsonReader r, ref string obstacleId, ref Vec2 position, ref Vec3 angles, ref string hexColor, in Where where)
    {
        if (r.ValueTextEquals("ObstacleID"u8))
        {
            ReadString(ref r, ref obstacleId, where.At("ObstacleID"));
        }
        else if (r.ValueTextEquals("Position"u8))
        {
            ReadVec2(ref r, ref position, where.At("Position"));
        }
        else if (r.ValueTextEquals("Angles"u8))
        {
            ReadVec3(ref r, ref angles, where.At("Angles"));
        }
        else if (r.ValueTextEquals("HexColor"u8))
        {
            ReadString(ref r, ref hexColor, where.At("HexColor"));
        }
        else
        {
            return false;
        }

        return true;
    }

    /// <summary>Fills <paramref name="record"/> from the object the reader stands on, skipping unknown members.</summary>
    private static void ReadObject<T>(ref Utf8JsonReader reader, T record, in Where where, MemberReader<T> readMember)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (!readMember(ref reader, record, where))
            {
                reader.Skip();
            }
        }
    }

    // A JSON null stands for an absent member: the list stays as it is, and a null element adds nothing.
    private static void ReadList<T>(ref Utf8JsonReader reader, ref List<T> list, string name, MemberReader<T> readMember)
        where T : new()
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.Null)
        {
            return;
        }

        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw WrongKind(new Where(name), "an array of objects", ref reader);
        }

        var read = new List<T>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                continue;
            }

            var where = new Where(name, read.Count);
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw WrongKind(where, "an object", ref reader);
            }

            var element = new T();
            ReadObject(ref reader, element, where, readMember);
            read.Add(element);
        }

        list = read;
    }

    private static void ReadInt(ref Utf8JsonReader reader, ref int field, in Where where)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.Null)
        {
            return;
        }

        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
        {
            throw WrongKind(where, "a 32-bit integer", ref reader);
        }

        field = value;
    }

    private static void ReadLerpType(ref Utf8JsonReader reader, ref LerpType field, in Where where)
    {
        int value = (int)field;
        ReadInt(ref reader, ref value, where);
        field = (LerpType)value;
    }

    private static void ReadFloat(ref Utf8JsonReader reader, ref float field, in Where where)
    {
        reader.Read();
        ReadFloatValue(ref reader, ref field, where);
    }

    // A number beyond the float range is refused rather than read as infinity, which no motion or position survives.
    private static void ReadFloatValue(ref Utf8JsonReader reader, ref float field, in Where where)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return;
        }

        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float value) || !float.IsFinite(value))
        {
            throw WrongKind(where, "a finite 32-bit float", ref reader);
        }

        field = value;
    }

    private static void ReadString(ref Utf8JsonReader reader, ref string field, in Where where)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.Null)
        {
            return;
        }

        if (reader.TokenType != JsonTokenType.String)
        {
            throw WrongKind(where, "a string", ref reader);
        }

        field = reader.GetString()!;
    }

    // Components absent from the text keep the field's default, as members of records do.
    private static void ReadVec2(ref Utf8JsonReader reader, ref Vec2 field, in Where where)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.Null)
        {
            return;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw WrongKind(where, "an object {\"x\":..,\"y\":..}", ref reader);
        }

        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("x"u8))
            {
                reader.Read();
                ReadFloatValue(ref reader, ref field.x, where.Component("x"));
            }
            else if (reader.ValueTextEquals("y"u8))
            {
                reader.Read();
                ReadFloatValue(ref reader, ref field.y, where.Component("y"));
            }
            else
            {
                reader.Skip();
            }
        }
    }

    private static void ReadVec3(ref Utf8JsonReader reader, ref Vec3 field, in Where where)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.Null)
        {
            return;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw WrongKind(where, "an object {\"x\":..,\"y\":..,\"z\":..}", ref reader);
        }

        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("x"u8))
            {
                reader.Read();
                ReadFloatValue(ref reader, ref field.x, where.Component("x"));
            }
            else if (reader.ValueTextEquals("y"u8))
            {
                reader.Read();
                ReadFloatValue(ref reader, ref field.y, where.Component("y"));
            }
            else if (reader.ValueTextEquals("z"u8))
            {
                reader.Read();
                ReadFloatValue(ref reader, ref field.z, where.Component("z"));
            }
            else
            {
                reader.Skip();
            }
        }
    }

    private static FormatException WrongKind(in Where where, string expected, ref Utf8JsonReader reader) =>
        new($"Level member {where} must be {expected}, not {Describe(ref reader)}.");

    private static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "the number " + Encoding.UTF8.GetString(reader.ValueSpan),
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        _ => "nothing",
    };

    // ---- writing ----

    private static void WriteList<T>(Utf8JsonWriter writer, JsonEncodedText name, List<T>? list, Action<Utf8JsonWriter, T, Where> writeMembers)
        where T : class
    {
        writer.WriteStartArray(name);
        if (list is not null)
        {
            for (int i = 0; i < list.Count; i++)
            {
                T? element = list[i];
                if (element is null)
                {
                    continue;
                }

                writer.WriteStartObject();
                writeMembers(writer, element, new Where(name.Value, i));
                writer.WriteEndObject();
            }
        }

        writer.WriteEndArray();
    }

    private static void WriteHead(Utf8JsonWriter writer, string? obstacleId, Vec2 position, Vec3 angles, in Where where)
    {
        writer.WriteString(Names.ObstacleID, obstacleId ?? "");
        WriteVec2(writer, Names.Position, position, where.At("Position"));
        WriteVec3(writer, Names.Angles, angles, where.At("Angles"));
    }

    private static void WriteVec2(Utf8JsonWriter writer, JsonEncodedText name, Vec2 value, in Where where)
    {
        writer.WriteStartObject(name);
        WriteFloat(writer, Names.X, value.x, where.Component("x"));
        WriteFloat(writer, Names.Y, value.y, where.Component("y"));
        writer.WriteEndObject();
    }

    private static void WriteVec3(Utf8JsonWriter writer, JsonEncodedText name, Vec3 value, in Where where)
    {
        writer.WriteStartObject(name);
        WriteFloat(writer, Names.X, value.x, where.Component("x"));
        WriteFloat(writer, Names.Y, value.y, where.Component("y"));
        WriteFloat(writer, Names.Z, value.z, where.Component("z"));
        writer.WriteEndObject();
    }

    // The writer prints the shortest digits that read back to the same float, "-0" included.
    private static void WriteFloat(Utf8JsonWriter writer, JsonEncodedText name, float value, in Where where)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentException($"Level member {where} is {value}; a level file holds finite numbers only.");
        }

        writer.WriteNumber(name, value);
    }

    /// <summary>Where in a level a member sits, spelled out only when a message needs it.</summary>
    private readonly struct Where(string? list, int index, string? member = null, string? component = null)
    {
        public Where(string list)
            : this(list, -1)
        {
        }

        public Where At(string name) => new(list, index, name);

        public Where Component(string name) => new(list, index, member, name);

        public override string ToString()
        {
            var text = new StringBuilder();
            if (list is not null)
            {
                text.Append(list);
                if (index >= 0)
                {
                    text.Append('[').Append(index).Append(']');
                }
            }

            foreach (string? part in (ReadOnlySpan<string?>)[member, component])
            {
                if (part is not null)
                {
                    text.Append(text.Length > 0 ? "." : "").Append(part);
                }
            }

            return text.ToString();
        }
    }

    private static class Names
    {
        public static readonly JsonEncodedText LevelNumber = JsonEncodedText.Encode(nameof(LevelData.LevelNumber));
        public static readonly JsonEncodedText NumberOfLifes = JsonEncodedText.Encode(nameof(LevelData.NumberOfLifes));
        public static readonly JsonEncodedText topBackgroundColorHex = JsonEncodedText.Encode(nameof(LevelData.topBackgroundColorHex));
        public static readonly JsonEncodedText bottomBackgroundColorHex = JsonEncodedText.Encode(nameof(LevelData.bottomBackgroundColorHex));
        public static readonly JsonEncodedText ListCollectableItemData = JsonEncodedText.Encode(nameof(LevelData.ListCollectableItemData));
        public static readonly JsonEncodedText ListSingleObstacleData = JsonEncodedText.Encode(nameof(LevelData.ListSingleObstacleData));
        public static readonly JsonEncodedText ListScrollerObstacleData = JsonEncodedText.Encode(nameof(LevelData.ListScrollerObstacleData));
        public static readonly JsonEncodedText ListMoverObstacleData = JsonEncodedText.Encode(nameof(LevelData.ListMoverObstacleData));
        public static readonly JsonEncodedText ListRotatorObstacleData = JsonEncodedText.Encode(nameof(LevelData.ListRotatorObstacleData));
        public static readonly JsonEncodedText ListScalerObstacleData = JsonEncodedText.Encode(nameof(LevelData.ListScalerObstacleData));
        public static readonly JsonEncodedText ObstacleID = JsonEncodedText.Encode(nameof(SingleObstacleData.ObstacleID));
        public static readonly JsonEncodedText Position = JsonEncodedText.Encode(nameof(SingleObstacleData.Position));
        public static readonly JsonEncodedText Angles = JsonEncodedText.Encode(nameof(SingleObstacleData.Angles));
        public static readonly JsonEncodedText Scale = JsonEncodedText.Encode(nameof(SingleObstacleData.Scale));
        public static readonly JsonEncodedText HexColor = JsonEncodedText.Encode(nameof(SingleObstacleData.HexColor));
        public static readonly JsonEncodedText ScrollingSpeed = JsonEncodedText.Encode(nameof(ScrollerObstacleData.ScrollingSpeed));
        public static readonly JsonEncodedText ScrollType = JsonEncodedText.Encode(nameof(ScrollerObstacleData.ScrollType));
        public static readonly JsonEncodedText LimitLeftXAxis = JsonEncodedText.Encode(nameof(MoverObstacleData.LimitLeftXAxis));
        public static readonly JsonEncodedText LimitRightXAxis = JsonEncodedText.Encode(nameof(MoverObstacleData.LimitRightXAxis));
        public static readonly JsonEncodedText MovingTime = JsonEncodedText.Encode(nameof(MoverObstacleData.MovingTime));
        public static readonly JsonEncodedText MovingDelay = JsonEncodedText.Encode(nameof(MoverObstacleData.MovingDelay));
        public static readonly JsonEncodedText LerpType = JsonEncodedText.Encode(nameof(MoverObstacleData.LerpType));
        public static readonly JsonEncodedText RotateAngle = JsonEncodedText.Encode(nameof(RotatorObstacleData.RotateAngle));
        public static readonly JsonEncodedText RotatingSpeed = JsonEncodedText.Encode(nameof(RotatorObstacleData.RotatingSpeed));
        public static readonly JsonEncodedText RotatingDelay = JsonEncodedText.Encode(nameof(RotatorObstacleData.RotatingDelay));
        public static readonly JsonEncodedText MinScale = JsonEncodedText.Encode(nameof(ScalerObstacleData.MinScale));
        public static readonly JsonEncodedText MaxScale = JsonEncodedText.Encode(nameof(ScalerObstacleData.MaxScale));
        public static readonly JsonEncodedText ScalingTime = JsonEncodedText.Encode(nameof(ScalerObstacleData.ScalingTime));
        public static readonly JsonEncodedText ScaleDelay = JsonEncodedText.Encode(nameof(ScalerObstacleData.ScaleDelay));
        public static readonly JsonEncodedText X = JsonEncodedText.Encode("x");
        public static readonly JsonEncodedText Y = JsonEncodedText.Encode("y");
        public static readonly JsonEncodedText Z = JsonEncodedText.Encode("z");
    }
}
