using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

/// <summary>The field of a record a member reads into and writes from.</summary>
internal delegate ref TField FieldOf<in TRecord, TField>(TRecord record);

/// <summary>
/// One member of a level record: its name in the file, how it is read into its field and written from it.
/// A record's members, listed in file order, are its whole JSON shape.
/// </summary>
internal abstract class LevelMember<TRecord>(string name)
{
    private readonly byte[] utf8Name = Encoding.UTF8.GetBytes(name);

    public string Name => name;

    public JsonEncodedText EncodedName { get; } = JsonEncodedText.Encode(name);

    /// <summary>Whether the property name the reader stands on is this member's (exact, case-sensitive).</summary>
    public bool Matches(ref Utf8JsonReader reader) => reader.ValueTextEquals(utf8Name);

    /// <summary>
    /// Reads the value after the property name; a JSON null leaves the field as it is, and so does a value of the
    /// wrong kind, which is named in <paramref name="reading"/> and read past.
    /// </summary>
    public abstract void Read(ref Utf8JsonReader reader, TRecord record, in LevelWhere where, LevelReading reading);

    public abstract void Write(Utf8JsonWriter writer, TRecord record, in LevelWhere where);

    /// <summary>The field's value as an editor shows it: its JSON value.</summary>
    public virtual string ValueText(TRecord record)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(64);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            Write(writer, record, new LevelWhere(Name));
            writer.WriteEndObject();
        }
        using var document = JsonDocument.Parse(buffer.WrittenMemory);
        return document.RootElement.GetProperty(Name).GetRawText();
    }

    /// <summary>
    /// Sets the field from text typed in an editor, read as the level file would read it; false with the reason
    /// when the text is no such value, and the field is left as it was.
    /// </summary>
    public bool TrySetText(TRecord record, string text, out string problem)
    {
        var before = ValueText(record);
        var read = TryRead(record, AsJson(text.Trim()), out problem);
        if (read && Judge(record) is { } refusal)
        {
            problem = refusal;
            read = false;
        }
        if (!read)
        {
            TryRead(record, before, out _);
        }
        return read;
    }

    private bool TryRead(TRecord record, string json, out string problem)
    {
        problem = "";
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes("{\"" + Name + "\":" + json + "}"));
            reader.Read();
            reader.Read();
            var reading = new LevelReading(LevelLimits.Game);
            Read(ref reader, record, new LevelWhere(Name), reading);
            if (reading.Refusal is { } refusal)
            {
                problem = refusal;
                return false;
            }
            reader.Read();
            if (reader.TokenType != JsonTokenType.EndObject)
            {
                problem = $"{Name} takes one value.";
            }
        }
        catch (FormatException e)
        {
            problem = e.Message;
        }
        catch (JsonException)
        {
            problem = $"{Name} cannot be {Quoted.Text(json)}.";
        }
        return problem.Length == 0;
    }

    /// <summary>Typed text as the JSON value it stands for (a bare word is a string, "1, 2" a vector).</summary>
    protected virtual string AsJson(string text) => text;

    /// <summary>Why a value read without fault is still no value for the field, or null.</summary>
    protected virtual string? Judge(TRecord record) => null;
}

/// <summary>The members the level records are made of.</summary>
internal static class LevelMember
{
    public static LevelMember<T> Int<T>(string name, FieldOf<T, int> field) => new IntMember<T, int>(name, field);

    /// <summary>An enumeration written as its number; any 32-bit value reads, for its user to judge.</summary>
    public static LevelMember<T> Enum<T, TEnum>(string name, FieldOf<T, TEnum> field)
        where TEnum : struct, System.Enum =>
        new IntMember<T, TEnum>(name, field);

    public static LevelMember<T> Float<T>(string name, FieldOf<T, float> field) => new FloatMember<T>(name, field);

    public static LevelMember<T> String<T>(string name, FieldOf<T, string> field) => new StringMember<T>(name, field);

    /// <summary>A colour text that may be empty; any other text that is no colour is noted, and the field still reads it.</summary>
    public static LevelMember<T> Colour<T>(string name, FieldOf<T, string> field) => new StringMember<T>(name, field, notesNoColour: true);

    public static LevelMember<T> Vec2<T>(string name, FieldOf<T, Vec2> field) => new Vec2Member<T>(name, field);

    public static LevelMember<T> Vec3<T>(string name, FieldOf<T, Vec3> field) => new Vec3Member<T>(name, field);

    public static LevelMember<LevelData> List<TElement>(string name, FieldOf<LevelData, List<TElement>> field, LevelMember<TElement>[] members)
        where TElement : class, new() =>
        new ListMember<TElement>(name, field, members);

    // Enumerations of a level are 32-bit, so their fields are read and written as the int they hold.
    private sealed class IntMember<T, TInt>(string name, FieldOf<T, TInt> field) : LevelMember<T>(name)
        where TInt : struct
    {
        public override void Read(ref Utf8JsonReader reader, T record, in LevelWhere where, LevelReading reading)
        {
            reader.Read();
            if (reader.TokenType == JsonTokenType.Null)
            {
                return;
            }
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
            {
                LevelJson.Refuse(ref reader, where.At(Name), "a 32-bit integer", reading);
                return;
            }
            Unsafe.As<TInt, int>(ref field(record)) = value;
        }

        public override void Write(Utf8JsonWriter writer, T record, in LevelWhere where) => writer.WriteNumber(EncodedName, Unsafe.As<TInt, int>(ref field(record)));

        /// <summary>An enumeration shows its number and its name, "7 (EaseInQuart)".</summary>
        public override string ValueText(T record)
        {
            var number = Unsafe.As<TInt, int>(ref field(record)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return typeof(TInt).IsEnum && System.Enum.IsDefined(typeof(TInt), field(record)) ? $"{number} ({field(record)})" : number;
        }

        // A designer types the number, the name, or the text the field showed; the name stands for its number.
        protected override string AsJson(string text)
        {
            var word = text.Split([' ', '('], StringSplitOptions.RemoveEmptyEntries) is [var first, ..] ? first : text;
            return typeof(TInt).IsEnum && !int.TryParse(word, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _)
                && System.Enum.TryParse(typeof(TInt), word, ignoreCase: true, out var named)
                ? Convert.ToInt32(named, System.Globalization.CultureInfo.InvariantCulture).ToString(System.Globalization.CultureInfo.InvariantCulture)
                : word;
        }

        // A file may hold any number for an enumeration; an editor offers only the named ones.
        protected override string? Judge(T record) =>
            typeof(TInt).IsEnum && !System.Enum.IsDefined(typeof(TInt), field(record))
                ? $"{Name} must be one of {string.Join(", ", System.Enum.GetValues(typeof(TInt)).Cast<object>().Select(static v => $"{Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture)} ({v})"))}."
                : null;
    }

    private sealed class FloatMember<T>(string name, FieldOf<T, float> field) : LevelMember<T>(name)
    {
        public override void Read(ref Utf8JsonReader reader, T record, in LevelWhere where, LevelReading reading)
        {
            reader.Read();
            LevelJson.ReadFloatValue(ref reader, ref field(record), where, reading, Name);
        }

        public override void Write(Utf8JsonWriter writer, T record, in LevelWhere where) =>
            LevelJson.WriteFloat(writer, EncodedName, field(record), where, Name);
    }

    private sealed class StringMember<T>(string name, FieldOf<T, string> field, bool notesNoColour = false) : LevelMember<T>(name)
    {
        public override void Read(ref Utf8JsonReader reader, T record, in LevelWhere where, LevelReading reading)
        {
            reader.Read();
            if (reader.TokenType == JsonTokenType.Null)
            {
                return;
            }
            if (reader.TokenType != JsonTokenType.String)
            {
                LevelJson.Refuse(ref reader, where.At(Name), "a string", reading);
                return;
            }
            var text = reading.Text(ref reader, where, Name);
            field(record) = text;
            if (notesNoColour && text.Length > 0 && !Tarnix.Utilities.TryHexToColor(text, out ColorRGBA _))
            {
                reading.Note($"Level member {where.At(Name)} is {Quoted.Text(text)}, which is not six hexadecimal digits RRGGBB.");
            }
        }

        public override void Write(Utf8JsonWriter writer, T record, in LevelWhere where) => writer.WriteString(EncodedName, field(record) ?? "");

        public override string ValueText(T record) => field(record) ?? "";

        // Typed text is the string itself, quotes and all.
        protected override string AsJson(string text) => JsonSerializer.Serialize(text);
    }

    // Components absent from the text keep the field's default, as members of records do.
    private abstract class VectorMember<T, TVector>(string name, FieldOf<T, TVector> field, string expected) : LevelMember<T>(name)
        where TVector : struct
    {
        private static readonly JsonEncodedText[] ComponentNames = [LevelJson.X, LevelJson.Y, LevelJson.Z];
        private static readonly string[] ComponentTexts = ["x", "y", "z"];

        protected abstract int Count { get; }

        public override void Read(ref Utf8JsonReader reader, T record, in LevelWhere where, LevelReading reading)
        {
            var at = where.At(Name);
            if (!LevelJson.StartVector(ref reader, at, expected, reading))
            {
                return;
            }
            ref var value = ref field(record);
            var seen = 0;
            while (LevelJson.NextMember(ref reader, at))
            {
                var i = ComponentOf(ref reader);
                if (i < 0)
                {
                    LevelJson.Skip(ref reader, at);
                    continue;
                }
                if ((seen & (1 << i)) != 0 && (seen & (8 << i)) == 0)
                {
                    seen |= 8 << i;
                    reading.Note(LevelJson.GivenTwice(at.Component(ComponentTexts[i])));
                }
                seen |= 1 << i;
                reader.Read();
                LevelJson.ReadFloatValue(ref reader, ref Component(ref value, i), at, reading, null, ComponentTexts[i]);
            }
        }

        public override void Write(Utf8JsonWriter writer, T record, in LevelWhere where)
        {
            writer.WriteStartObject(EncodedName);
            WriteComponents(writer, field(record), where);
            writer.WriteEndObject();
        }

        /// <summary>"x, y" (and ", z"), as a designer types a vector.</summary>
        public override string ValueText(T record)
        {
            var value = field(record);
            var parts = new string[Count];
            for (var i = 0; i < Count; i++)
            {
                parts[i] = Component(ref value, i).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
            }
            return string.Join(", ", parts);
        }

        // Components are given in order; a vector typed with too few is refused rather than half changed.
        protected override string AsJson(string text)
        {
            if (text.StartsWith('{'))
            {
                return text;
            }
            var parts = text.Split([',', ' '], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != Count)
            {
                return "\"" + Count + " numbers\"";
            }
            var json = new StringBuilder("{");
            for (var i = 0; i < Count; i++)
            {
                json.Append(i > 0 ? "," : "").Append('"').Append(ComponentTexts[i]).Append("\":").Append(parts[i]);
            }
            return json.Append('}').ToString();
        }

        // Written out per vector, not looped, since the writer spends most of its time here.
        protected abstract void WriteComponents(Utf8JsonWriter writer, TVector value, in LevelWhere where);

        protected abstract ref float Component(ref TVector value, int index);

        // Component names are one letter, so one byte tells them apart.
        private int ComponentOf(ref Utf8JsonReader reader)
        {
            if (reader.ValueIsEscaped || reader.ValueSpan.Length != 1)
            {
                for (var i = 0; i < Count; i++)
                {
                    if (reader.ValueTextEquals(ComponentNames[i].EncodedUtf8Bytes))
                    {
                        return i;
                    }
                }
                return -1;
            }
            var index = reader.ValueSpan[0] - (byte)'x';
            return index >= 0 && index < Count ? index : -1;
        }
    }

    private sealed class Vec2Member<T>(string name, FieldOf<T, Vec2> field) : VectorMember<T, Vec2>(name, field, "an object {\"x\":..,\"y\":..}")
    {
        protected override int Count => 2;

        protected override ref float Component(ref Vec2 value, int index) => ref index == 0 ? ref value.x : ref value.y;

        protected override void WriteComponents(Utf8JsonWriter writer, Vec2 value, in LevelWhere where)
        {
            LevelJson.WriteFloat(writer, LevelJson.X, value.x, where, Name, "x");
            LevelJson.WriteFloat(writer, LevelJson.Y, value.y, where, Name, "y");
        }
    }

    private sealed class Vec3Member<T>(string name, FieldOf<T, Vec3> field) : VectorMember<T, Vec3>(name, field, "an object {\"x\":..,\"y\":..,\"z\":..}")
    {
        protected override int Count => 3;

        protected override ref float Component(ref Vec3 value, int index)
        {
            switch (index)
            {
                case 0:
                    return ref value.x;
                case 1:
                    return ref value.y;
                default:
                    return ref value.z;
            }
        }

        protected override void WriteComponents(Utf8JsonWriter writer, Vec3 value, in LevelWhere where)
        {
            LevelJson.WriteFloat(writer, LevelJson.X, value.x, where, Name, "x");
            LevelJson.WriteFloat(writer, LevelJson.Y, value.y, where, Name, "y");
            LevelJson.WriteFloat(writer, LevelJson.Z, value.z, where, Name, "z");
        }
    }

    // A JSON null stands for an absent member: the list stays as it is, and a null element adds nothing.
    private sealed class ListMember<TElement>(string name, FieldOf<LevelData, List<TElement>> field, LevelMember<TElement>[] members)
        : LevelMember<LevelData>(name)
        where TElement : class, new()
    {
        public override void Read(ref Utf8JsonReader reader, LevelData level, in LevelWhere where, LevelReading reading)
        {
            reader.Read();
            if (reader.TokenType == JsonTokenType.Null)
            {
                return;
            }
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                LevelJson.Refuse(ref reader, new LevelWhere(Name), "an array of objects", reading);
                return;
            }

            var read = new List<TElement>();
            // An element refused as no object keeps its place in the numbering, as it has in the file.
            var index = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType == JsonTokenType.Null)
                {
                    continue;
                }
                var at = new LevelWhere(Name, index++);
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    LevelJson.Refuse(ref reader, at, "an object", reading);
                    continue;
                }
                reading.CountElement(reader.BytesConsumed);
                var element = new TElement();
                LevelJson.ReadObject(ref reader, element, at, members, reading);
                read.Add(element);
            }
            field(level) = read;
        }

        public override void Write(Utf8JsonWriter writer, LevelData level, in LevelWhere where)
        {
            writer.WriteStartArray(EncodedName);
            var list = field(level);
            if (list is not null)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    var element = list[i];
                    if (element is null)
                    {
                        continue;
                    }
                    writer.WriteStartObject();
                    var at = new LevelWhere(Name, i);
                    foreach (var member in members)
                    {
                        member.Write(writer, element, at);
                    }
                    writer.WriteEndObject();
                }
            }
            writer.WriteEndArray();
        }
    }
}
