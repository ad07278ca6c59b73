/*
 * Converts runs to JSON and back, checking the structure on the way in. Reading goes from text to
 * a parsed value, then by its kind to the object or plain array form; both end in the same input
 * reader, which is called once per step. Problems travel back as a false result with a message,
 * and the two public readers turn the parser's exceptions into the same result. Writing always
 * produces the object form. Names and power-up spellings appear separately in the writer and the
 * reader, so they must change together.
 */
using Tarnix;
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

/// <summary>
/// The written form of a run: <c>{"level", "simulationVersion", "setup": {"playerSize"}, "inputs": [...]}</c>, each
/// input <c>{"frame": F}</c> with exactly one of <c>"x"</c> (a tap at that world x), <c>"powerUp"</c> (SHIELD, SPEED
/// or BLAST) or <c>"revive": true</c>, in frame order. A plain array of <c>{"frame", "x"}</c>, simulate's taps file,
/// is a run of taps only with the default setup, its level and version unknown. Members it does not know are
/// passed over, so a later form's runs still read.
/// </summary>
public static class RunJson
{
    /// <summary>
    /// The known form nests three deep (run, inputs, one input), so 16 leaves room for unknown
    /// members. Deeper text makes the parser throw JsonException, which is reported as a problem.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 16 };

    public static string Write(Run run)
    {
        // Only a starting size, since the buffer grows: 10 inputs ask for 64 + 240 = 304 bytes.
        var buffer = new ArrayBufferWriter<byte>(64 + run.inputs.Count * 24);
        // The writer must be disposed before the buffer is read, because disposing flushes what it
        // still holds.
        using (var json = new Utf8JsonWriter(buffer))
        {
            Write(json, run);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Writes the run as one JSON object at the writer's place (a value, or after a property name).</summary>
    public static void Write(Utf8JsonWriter json, Run run)
    {
        // Nothing is flushed here; that is left to whoever owns the writer.
        json.WriteStartObject();
        json.WriteString("level", run.level);
        json.WriteNumber("simulationVersion", run.simulationVersion);
        json.WriteStartObject("setup");
        json.WriteNumber("playerSize", run.setup.playerSize);
        json.WriteEndObject();
        json.WriteStartArray("inputs");
        // Inputs go out in list order without a check, but the reader refuses a list whose frames
        // go backwards.
        foreach (var input in run.inputs)
        {
            json.WriteStartObject();
            json.WriteNumber("frame", input.frame);
            switch (input.kind)
            {
                case RunInputKind.Tap:
                    // The JSON writer throws ArgumentException for NaN or infinity, which JSON
                    // numbers can't express.
                    json.WriteNumber("x", input.x);
                    break;
                case RunInputKind.PowerUp:
                    // The enum member's name is the stored spelling, so renaming a member changes
                    // the format.
                    json.WriteString("powerUp", input.powerUp.ToString());
                    break;
                // Takes every remaining kind, so a new kind needs its own case or it would be
                // written as a revive.
                default:
                    json.WriteBoolean("revive", true);
                    break;
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>Reads a run in either form; false with one line saying what is wrong, and where, for anything else.</summary>
    public static bool TryRead(string? text, out Run run, out string problem)
    {
        // Assigned first so that a failed read still hands back an empty run, not null.
        run = Run.OfTaps([]);
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the run is empty";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(text, DocumentOptions);
            // The document is disposed on return; the run outlives it because it holds only
            // strings and numbers already read out.
            return TryRead(document.RootElement, out run, out problem);
        }
        catch (JsonException e)
        {
            problem = $"the run is not JSON: {FirstSentence(e.Message)}";
            return false;
        }
        catch (ArgumentException)
        {
            problem = "the run is not JSON: it holds text that is no UTF-16 (half a surrogate pair)";
            return false;
        }
    }

    /// <summary>Reads a run from a JSON value already parsed (a member of a larger body).</summary>
    public static bool TryRead(JsonElement value, out Run run, out string problem)
    {
        run = Run.OfTaps([]);
        try
        {
            // Array entries use the same reader as "inputs", so power-ups and revives are accepted
            // here too. Made runs only after the inputs were read, so a failure keeps the empty
            // run.
            return value.ValueKind switch
            {
                JsonValueKind.Array => TryReadInputs(value, out var taps, out problem) && Made(Run.OfTaps(taps), out run),
                JsonValueKind.Object => TryReadObject(value, out run, out problem),
                _ => Fail("a run must be a JSON object or an array of inputs", out problem),
            };
        }
        catch (InvalidOperationException)
        {
            // Reading a name or string takes it as text, which an escaped lone surrogate such as "\ud800" is not.
            problem = "the run holds a name or string that is not text (a lone surrogate escape such as \\ud800)";
            return false;
        }
    }

    /// <summary>
    /// Level, version and setup may be missing or null and then keep "", 0 and the default setup.
    /// The level text isn't checked for the shape of an identity, nor the version against the
    /// current one.
    /// </summary>
    private static bool TryReadObject(JsonElement value, out Run run, out string problem)
    {
        run = Run.OfTaps([]);
        var level = "";
        if (value.TryGetProperty("level", out var levelValue) && levelValue.ValueKind != JsonValueKind.Null)
        {
            if (levelValue.ValueKind != JsonValueKind.String)
            {
                return Fail("\"level\" must be a string (the level's identity)", out problem);
            }
            level = levelValue.GetString()!;
        }
        var version = 0;
        if (value.TryGetProperty("simulationVersion", out var versionValue) && versionValue.ValueKind != JsonValueKind.Null
            && (!versionValue.TryGetInt32(out version) || version < 0))
        {
            return Fail("\"simulationVersion\" must be a whole number >= 0", out problem);
        }
        var setup = RunSetup.Default;
        if (value.TryGetProperty("setup", out var setupValue) && setupValue.ValueKind != JsonValueKind.Null)
        {
            if (setupValue.ValueKind != JsonValueKind.Object)
            {
                return Fail("\"setup\" must be an object", out problem);
            }
            if (setupValue.TryGetProperty("playerSize", out var size) && size.ValueKind != JsonValueKind.Null)
            {
                // The kind is tested first because TryGetSingle throws on a value that is not a
                // number. The finite test catches numbers too large for a float, such as 1e39,
                // which can read as infinity.
                if (size.ValueKind != JsonValueKind.Number || !size.TryGetSingle(out var playerSize) || !float.IsFinite(playerSize))
                {
                    return Fail("\"setup\".\"playerSize\" must be a finite number", out problem);
                }
                setup = new RunSetup(playerSize);
            }
        }
        // Unlike the other members, this one is required and null is refused; an empty array is a
        // valid run without inputs.
        if (!value.TryGetProperty("inputs", out var inputsValue) || inputsValue.ValueKind != JsonValueKind.Array)
        {
            return Fail("a run object must hold \"inputs\", an array", out problem);
        }
        if (!TryReadInputs(inputsValue, out var inputs, out problem))
        {
            return false;
        }
        run = new Run(level, version, setup, inputs);
        return true;
    }

    /// <summary>
    /// Stops at the first bad input and names its zero-based index.
    /// </summary>
    private static bool TryReadInputs(JsonElement array, out List<RunInput> inputs, out string problem)
    {
        inputs = new List<RunInput>(array.GetArrayLength());
        var index = 0;
        foreach (var step in array.EnumerateArray())
        {
            if (!TryReadInput(step, out var input, out var what))
            {
                return Fail($"input {index} {what}", out problem);
            }
            // Several inputs may share a frame: 5, 5, 9 passes, while 5, 4 fails at input 1. The
            // index test keeps inputs[^1] off an empty list.
            if (index > 0 && input.frame < inputs[^1].frame)
            {
                return Fail($"input {index} is in frame {input.frame.ToString(CultureInfo.InvariantCulture)}, before the frame of the input before it ({inputs[^1].frame.ToString(CultureInfo.InvariantCulture)}): inputs go in frame order", out problem);
            }
            inputs.Add(input);
            index++;
        }
        problem = "";
        return true;
    }

    /// <summary>
    /// On failure, what is a phrase without a subject, because the caller puts "input N" in front
    /// of it.
    /// </summary>
    private static bool TryReadInput(JsonElement step, out RunInput input, out string what)
    {
        input = default;
        if (step.ValueKind != JsonValueKind.Object)
        {
            what = "must be an object";
            return false;
        }
        // TryGetInt32 also refuses fractions such as 1.5 and values beyond the int range.
        if (!step.TryGetProperty("frame", out var frameValue) || frameValue.ValueKind != JsonValueKind.Number
            || !frameValue.TryGetInt32(out var frame) || frame < 0)
        {
            what = "must have \"frame\", a whole number >= 0";
            return false;
        }
        var hasX = Has(step, "x", out var xValue);
        var hasPowerUp = Has(step, "powerUp", out var powerUpValue);
        var hasRevive = Has(step, "revive", out var reviveValue);
        // Null members don't count, so {"frame": 3, "x": 1.5, "revive": null} is a tap. A false
        // "revive" does count: beside "x" it fails here, and alone it fails at the check for true
        // below.
        if ((hasX ? 1 : 0) + (hasPowerUp ? 1 : 0) + (hasRevive ? 1 : 0) != 1)
        {
            what = "must have exactly one of \"x\" (a tap), \"powerUp\" or \"revive\"";
            return false;
        }
        if (hasX)
        {
            // Any finite x passes; no range is applied.
            if (xValue.ValueKind != JsonValueKind.Number || !xValue.TryGetSingle(out var x) || !float.IsFinite(x))
            {
                what = "has an \"x\" that is not a finite number";
                return false;
            }
            input = RunInput.Tap(frame, x);
        }
        else if (hasPowerUp)
        {
            // A value that is not a string becomes null and ends as NONE, so one message covers
            // wrong types and unknown names. The match is case-sensitive, and the text "NONE" is
            // refused too.
            var kind = powerUpValue.ValueKind == JsonValueKind.String ? powerUpValue.GetString() : null;
            var powerUp = kind switch
            {
                "SHIELD" => PowerUpType.SHIELD,
                "SPEED" => PowerUpType.SPEED,
                "BLAST" => PowerUpType.BLAST,
                _ => PowerUpType.NONE,
            };
            if (powerUp == PowerUpType.NONE)
            {
                what = "has a \"powerUp\" that is not \"SHIELD\", \"SPEED\" or \"BLAST\"";
                return false;
            }
            input = RunInput.PowerUpPress(frame, powerUp);
        }
        else
        {
            if (reviveValue.ValueKind != JsonValueKind.True)
            {
                what = "has a \"revive\" that is not true";
                return false;
            }
            input = RunInput.Revive(frame);
        }
        what = "";
        return true;
    }

    // A member given as null is taken as absent, as the level reader takes it.
    private static bool Has(JsonElement step, string name, out JsonElement value) =>
        step.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;

    /// <summary>
    /// Lets a switch arm assign the run and yield true within one expression.
    /// </summary>
    private static bool Made(Run made, out Run run)
    {
        run = made;
        return true;
    }

    /// <summary>
    /// Sets the message and yields false, so a caller can fail in a single return.
    /// </summary>
    private static bool Fail(string what, out string problem)
    {
        problem = what;
        return false;
    }

    // The reader's message quotes where it stopped; the first sentence says enough.
    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        var sentence = end < 0 ? message : message[..(end + 1)];
        return sentence.Length > 200 ? sentence[..200] : sentence;
    }
}
