/*
 * Turns a posted body into a checked submission without playing it. TryRead parses the JSON, tests
 * the top-level fields one after another and stops at the first that fails, with a problem text
 * for the client. It then hands the run to TryReadRun, which walks the inputs once and builds two
 * things side by side: the full JSON text that is kept and played, and the packed bytes whose
 * SHA-256 identifies the run. TryReadInput judges each single input, and the small Try helpers at
 * the end keep a wrong JSON type from throwing.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tallwind.Leaderboard;

/// <summary>
/// A posted run, read and put through the checks that cost nothing beside a play: its shape, the
/// inputs in frame order, taps inside the course, counts within the bounds. What a client claims of
/// the result (frames, a score) is no part of it and is ignored.
/// </summary>
public sealed record RunSubmission(string Level, string Name, byte[] Proof, int SimulationVersion, string GameVersion, string RunJson, byte[] RunDigest)
{
    /// <summary>
    /// How far from the course's centre line a tap may land, in world units. The course spans about
    /// ±4.2; the rest is room for a wide window's edges. A tap past it is no play of this game.
    /// </summary>
    public const float MostTapX = 8f;

    /// <summary>The largest player size a store may give.</summary>
    public const float MostPlayerSize = 100f;

    /// <summary>
    /// A name's index here goes into the digest bytes of a power-up input. Reordering the names
    /// would give the same inputs another digest, so runs already stored would no longer be
    /// recognised.
    /// </summary>
    private static readonly string[] PowerUpNames = ["SHIELD", "SPEED", "BLAST"];

    /// <summary>Reads <paramref name="body"/>; on failure <paramref name="problem"/> says why, fit to send back.</summary>
    public static bool TryRead(ReadOnlySpan<byte> body, RunBounds bounds, out RunSubmission submission, out string problem)
    {
        // Stays null on each failing path, so a caller must look at the return value before using
        // it.
        submission = null!;
        JsonDocument document;
        try
        {
            // A valid body nests four deep (body, run, inputs, input), so 8 leaves room for
            // unknown extra fields. Deeper nesting throws JsonException as well and gets the same
            // answer as broken JSON.
            document = JsonDocument.Parse(body.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException)
        {
            problem = "The body is not JSON.";
            return false;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "The body must be a JSON object.";
                return false;
            }
            if (!TryString(root, "level", out var level) || !IsIdentity(level))
            {
                problem = "\"level\" must be a level's identity: sha256: and 64 lowercase hex digits.";
                return false;
            }
            if (!TryString(root, "name", out var name))
            {
                problem = "\"name\" must be a string.";
                return false;
            }
            // A null from the rules means the name is accepted; otherwise their text is sent back
            // unchanged.
            if (RecordRules.Problem(name) is { } nameProblem)
            {
                problem = nameProblem;
                return false;
            }
            if (!TryString(root, "proof", out var proof) || !ProofHash.IsProofShape(proof))
            {
                problem = "\"proof\" must be 64 lowercase hex digits.";
                return false;
            }
            // Only the type is tested, since there is no verifier here to compare the version
            // with.
            if (!root.TryGetProperty("simulationVersion", out var versionElement) || !TryInt(versionElement, out var version))
            {
                problem = "\"simulationVersion\" must be a whole number.";
                return false;
            }
            // Optional: a missing or non-string value becomes an empty text instead of a refusal.
            // Only a string that is too long is turned away.
            var gameVersion = root.TryGetProperty("gameVersion", out var game) && game.ValueKind == JsonValueKind.String ? game.GetString()! : "";
            if (gameVersion.Length > 64)
            {
                problem = "\"gameVersion\" is longer than 64 characters.";
                return false;
            }
            if (!root.TryGetProperty("run", out var run))
            {
                problem = "\"run\" is missing.";
                return false;
            }
            if (!TryReadRun(run, level, version, bounds, out var runJson, out var digest, out problem))
            {
                return false;
            }
            // Only the proof's hash goes into the submission; the proof itself is not carried
            // further.
            submission = new RunSubmission(level, name, ProofHash.Of(proof), version, gameVersion, runJson, digest);
            return true;
        }
    }

    /// <summary>
    /// 71 is the 7 characters of the prefix plus 64 digits. Uppercase digits fail, so one hash has
    /// just one accepted spelling and identities can be compared as plain text.
    /// </summary>
    public static bool IsIdentity(string text) =>
        text.Length == 71 && text.StartsWith("sha256:", StringComparison.Ordinal) && text.AsSpan(7).ContainsAnyExcept("0123456789abcdef") is false;

    /// <summary>
    /// The run as the service plays and keeps it, in the run's full JSON form whichever form was
    /// posted, and the digest of its inputs alone: the same inputs are the same run whatever setup,
    /// name or version they came with.
    /// </summary>
    internal static bool TryReadRun(JsonElement run, string level, int version, RunBounds bounds, out string runJson, out byte[] digest, out string problem)
    {
        runJson = "";
        digest = [];
        JsonElement inputs;
        var playerSize = 0f;
        // The short form is the bare inputs array. It states no level, version or setup, so the
        // body's level and version apply and the player size stays 0.
        if (run.ValueKind == JsonValueKind.Array)
        {
            inputs = run;
        }
        else if (run.ValueKind == JsonValueKind.Object)
        {
            // An absent or empty level counts as unstated and passes. Any other string must equal
            // the body's level, and a value that is not a string, JSON null included, is refused.
            if (run.TryGetProperty("level", out var runLevel) && (runLevel.ValueKind != JsonValueKind.String || runLevel.GetString() is not ("" or null) && runLevel.GetString() != level))
            {
                problem = "The run is of another level than \"level\" names.";
                return false;
            }
            // Here 0 counts as unstated. With 3 in the body, a run saying 0 or 3 passes and one
            // saying 2 is refused.
            if (run.TryGetProperty("simulationVersion", out var runVersion) && (!TryInt(runVersion, out var v) || v != 0 && v != version))
            {
                problem = "The run's simulationVersion is not the body's.";
                return false;
            }
            // Without a setup, or with one that has no playerSize, the size stays 0. TryFloat has
            // to come first in the condition, as it fills the value the range tests read.
            if (run.TryGetProperty("setup", out var setup))
            {
                if (setup.ValueKind != JsonValueKind.Object ||
                    setup.TryGetProperty("playerSize", out var size) && (!TryFloat(size, out playerSize) || !float.IsFinite(playerSize) || playerSize < 0 || playerSize > MostPlayerSize))
                {
                    problem = $"The run's setup must be an object whose playerSize is from 0 to {MostPlayerSize}.";
                    return false;
                }
            }
            if (!run.TryGetProperty("inputs", out inputs) || inputs.ValueKind != JsonValueKind.Array)
            {
                problem = "The run's \"inputs\" must be an array.";
                return false;
            }
        }
        else
        {
            problem = "\"run\" must be a run object or an array of taps.";
            return false;
        }

        // Tested before the buffer is allocated and the inputs are walked, so MaxInputs bounds
        // both.
        var count = inputs.GetArrayLength();
        if (count > bounds.MaxInputs)
        {
            problem = $"The run holds {count} inputs; a board takes at most {bounds.MaxInputs}.";
            return false;
        }

        // Ten bytes an input: frame (4), kind (1), x (4), power-up index (1). A tap at frame 300
        // with x 1.5 becomes 2C 01 00 00, 00, 00 00 C0 3F, 00. Stored digests rest on this layout,
        // so changing it would make known runs look new.
        var canonical = new byte[count * 10];
        using var text = new MemoryStream();
        using (var writer = new Utf8JsonWriter(text))
        {
            writer.WriteStartObject();
            // Level and version are the body's, so the kept text is complete even when a bare
            // array was posted.
            writer.WriteString("level", level);
            writer.WriteNumber("simulationVersion", version);
            writer.WriteStartObject("setup");
            writer.WriteNumber("playerSize", playerSize);
            writer.WriteEndObject();
            writer.WriteStartArray("inputs");
            var lastFrame = 0;
            var index = 0;
            foreach (var input in inputs.EnumerateArray())
            {
                if (!TryReadInput(input, index, bounds, out var frame, out var kind, out var x, out var powerUp, out problem))
                {
                    return false;
                }
                // Equal frames are allowed and keep their posted order, which the digest therefore
                // depends on. The first input passes, because frames are already known not to be
                // negative.
                if (frame < lastFrame)
                {
                    problem = $"Input {index} is at frame {frame}, before the frame of the input before it ({lastFrame}): inputs go in frame order.";
                    return false;
                }
                lastFrame = frame;
                writer.WriteStartObject();
                writer.WriteNumber("frame", frame);
                switch (kind)
                {
                    case 0:
                        writer.WriteNumber("x", x);
                        break;
                    case 1:
                        writer.WriteString("powerUp", PowerUpNames[powerUp]);
                        break;
                    default:
                        writer.WriteBoolean("revive", true);
                        break;
                }
                writer.WriteEndObject();
                var slot = canonical.AsSpan(index * 10, 10);
                BinaryPrimitives.WriteInt32LittleEndian(slot, frame);
                slot[4] = (byte)kind;
                BinaryPrimitives.WriteSingleLittleEndian(slot[5..], kind == 0 ? x : 0f);
                slot[9] = (byte)powerUp;
                index++;
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        // Read only after the writer's block has ended, since disposing the writer flushes its
        // last bytes into the stream.
        runJson = Encoding.UTF8.GetString(text.ToArray());
        // Player size, level and version are not in these bytes, so a run posted again with
        // another setup has the same digest.
        digest = SHA256.HashData(canonical);
        problem = "";
        return true;
    }

    /// <summary>One input: kind 0 a tap at x, 1 a press of power-up <paramref name="powerUp"/>, 2 the revive.</summary>
    private static bool TryReadInput(JsonElement input, int index, RunBounds bounds, out int frame, out int kind, out float x, out int powerUp, out string problem)
    {
        frame = 0;
        kind = 0;
        x = 0;
        powerUp = 0;
        if (input.ValueKind != JsonValueKind.Object || !input.TryGetProperty("frame", out var frameElement) || !TryInt(frameElement, out frame) || frame < 0)
        {
            problem = $"Input {index} needs a \"frame\", a whole number from 0.";
            return false;
        }
        // Frames count from 0 and the bound is exclusive: with MaxFrames 1000, frame 999 passes
        // and 1000 does not.
        if (frame >= bounds.MaxFrames)
        {
            problem = $"Input {index} is at frame {frame}; a play stops at {bounds.MaxFrames} frames.";
            return false;
        }
        // Counts the properties found, while kind only remembers the last one. Kind is therefore
        // meaningful only once the count has proved to be exactly one.
        var kinds = 0;
        if (input.TryGetProperty("x", out var xElement))
        {
            kinds++;
            if (!TryFloat(xElement, out x) || !float.IsFinite(x) || Math.Abs(x) > MostTapX)
            {
                problem = $"Input {index}'s x must be a number from -{MostTapX} to {MostTapX}, inside the course.";
                return false;
            }
        }
        if (input.TryGetProperty("powerUp", out var powerUpElement))
        {
            kinds++;
            kind = 1;
            // The match is exact in case. A value that is not a string and an unknown name both
            // end as -1.
            powerUp = powerUpElement.ValueKind == JsonValueKind.String ? Array.IndexOf(PowerUpNames, powerUpElement.GetString()) : -1;
            if (powerUp < 0)
            {
                problem = $"Input {index}'s powerUp must be SHIELD, SPEED or BLAST.";
                return false;
            }
        }
        // A false is refused, not skipped, so a revive property that passes always stands for a
        // real revive.
        if (input.TryGetProperty("revive", out var revive))
        {
            kinds++;
            kind = 2;
            if (revive.ValueKind != JsonValueKind.True)
            {
                problem = $"Input {index}'s revive can only be true.";
                return false;
            }
        }
        // Catches an input with none of the three as well as one mixing them, such as x together
        // with revive, which counts 2.
        if (kinds != 1)
        {
            problem = $"Input {index} needs exactly one of x, powerUp or revive.";
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on an element that is not a number.
    /// Fractions and values outside the Int32 range give false.
    /// </summary>
    private static bool TryInt(JsonElement element, out int value)
    {
        value = 0;
        return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    /// <summary>
    /// Guards the kind like TryInt. Callers still test for finite values, as a huge number may be
    /// read as infinity.
    /// </summary>
    private static bool TryFloat(JsonElement element, out float value)
    {
        value = 0;
        return element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out value);
    }

    /// <summary>
    /// A missing property, a JSON null and a value of another type all give false.
    /// </summary>
    private static bool TryString(JsonElement root, string property, out string value)
    {
        value = "";
        if (root.TryGetProperty(property, out var element) && element.ValueKind == JsonValueKind.String)
        {
            value = element.GetString()!;
            return true;
        }
        return false;
    }
}
