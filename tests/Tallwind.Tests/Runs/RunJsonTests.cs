/*
 * Pins the JSON form of a run from both sides. One test writes a run with RunJson.Write, reads it
 * back and compares the exact text; two theories feed hand-written text to RunJson.TryRead, one
 * from a table of texts that must read, the other from a table that must be refused. In both
 * tables the first column only names the case in a failure message, the second is the text and the
 * third the expected result. A change to the format or to the wording of a refusal has to be
 * matched in these tables.
 */
using Tarnix;

namespace Tallwind.Tests.Runs;

/// <summary>The run's written form: both forms read, a run reads back as it was written, and every malformed run is refused with its reason.</summary>
public sealed class RunJsonTests
{
    [Fact]
    public void A_run_reads_back_as_it_was_written()
    {
        // The inputs cover taps, presses and a revive, with two presses sharing frame 95, since
        // equal frames are allowed and only a step back is refused. The x of -0.1f has no exact
        // binary form: widened to a double it would print as -0.10000000149011612, so the text
        // below also checks that a float is written in its short form.
        var run = new Run("sha256:" + new string('a', 64), 1, new RunSetup(10f),
            [RunInput.Tap(0, 1.25f), RunInput.Tap(30, -0.1f), RunInput.PowerUpPress(95, PowerUpType.SHIELD), RunInput.PowerUpPress(95, PowerUpType.BLAST), RunInput.Revive(900), RunInput.Tap(901, 4.5f)]);

        var text = RunJson.Write(run);

        Assert.True(RunJson.TryRead(text, out var read, out var problem), problem);
        // The members are compared one by one, so the inputs are matched element by element in
        // their order and a failure points to the member that differs.
        Assert.Equal(run.level, read.level);
        Assert.Equal(run.simulationVersion, read.simulationVersion);
        Assert.Equal(run.setup, read.setup);
        Assert.Equal(run.inputs, read.inputs);
        // The text is pinned to the letter: the order of the members, no white space, 10f written
        // as 10, a power-up by its name, and an input holding only the member that makes it a tap,
        // a press or a revive.
        Assert.Equal(
            "{\"level\":\"sha256:" + new string('a', 64) + "\",\"simulationVersion\":1,\"setup\":{\"playerSize\":10},\"inputs\":[{\"frame\":0,\"x\":1.25},{\"frame\":30,\"x\":-0.1},"
            + "{\"frame\":95,\"powerUp\":\"SHIELD\"},{\"frame\":95,\"powerUp\":\"BLAST\"},{\"frame\":900,\"revive\":true},{\"frame\":901,\"x\":4.5}]}",
            text);
    }

    public static TheoryData<string, string, string> ValidForms => new()
    {
        { "a taps file", "[{\"frame\": 3, \"x\": 1.5}, {\"frame\": 40, \"x\": -2}]", "|0|0|T3@1.5 T40@-2" },
        { "an empty taps file", "[]", "|0|0|" },
        { "the object form", "{\"level\": \"L\", \"simulationVersion\": 1, \"setup\": {\"playerSize\": 7.5}, \"inputs\": [{\"frame\": 0, \"x\": 0}, {\"frame\": 5, \"powerUp\": \"SPEED\"}, {\"frame\": 9, \"revive\": true}]}", "L|1|7.5|T0@0 P5SPEED R9" },
        { "an object with inputs only", "{\"inputs\": [{\"frame\": 2, \"x\": 1}]}", "|0|0|T2@1" },
        { "nulls and unknown members passed over", "{\"level\": null, \"setup\": {\"playerSize\": null, \"colour\": 1}, \"inputs\": [{\"frame\": 2, \"x\": 1, \"powerUp\": null, \"note\": \"hi\"}], \"gameVersion\": \"0.3\"}", "|0|0|T2@1" },
        { "two inputs in one frame", "[{\"frame\": 2, \"x\": 1}, {\"frame\": 2, \"x\": 2}]", "|0|0|T2@1 T2@2" },
    };

    [Theory]
    [MemberData(nameof(ValidForms))]
    public void A_valid_run_reads(string @case, string text, string expected)
    {
        Assert.True(RunJson.TryRead(text, out var run, out var problem), $"{@case}: {problem}");
        // Numbers are formatted in the invariant culture, or a machine with a decimal comma would
        // give T3@1,5 and fail. A null level and an empty one come out alike in this text, so the
        // rows do not tell them apart.
        var inputs = string.Join(" ", run.inputs.Select(static i => i.kind switch
        {
            RunInputKind.Tap => $"T{i.frame}@{i.x.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            RunInputKind.PowerUp => $"P{i.frame}{i.powerUp}",
            _ => $"R{i.frame}",
        }));
        Assert.Equal(expected, $"{run.level}|{run.simulationVersion}|{run.setup.playerSize.ToString(System.Globalization.CultureInfo.InvariantCulture)}|{inputs}");
    }

    /// <summary>
    /// The third column is the whole message, or only its start when it ends in ": ", because a
    /// parser's detail follows there. The number rows sit just past a type's range: 1e39 and 1e40
    /// exceed the largest float, about 3.4e38, and 3000000000 exceeds the largest int, 2147483647.
    /// Inputs are counted from 0, so frames 5, 9, 4 blame input 2 and name frame 9 as the one
    /// before it.
    /// </summary>
    public static TheoryData<string, string?, string> Malformed => new()
    {
        { "nothing", null, "the run is empty" },
        { "white space", "  \n", "the run is empty" },
        { "not JSON", "{frame", "the run is not JSON: " },
        { "a number", "42", "a run must be a JSON object or an array of inputs" },
        { "an object without inputs", "{\"level\": \"L\"}", "a run object must hold \"inputs\", an array" },
        { "inputs that are no array", "{\"inputs\": {}}", "a run object must hold \"inputs\", an array" },
        { "a level that is no string", "{\"level\": 3, \"inputs\": []}", "\"level\" must be a string (the level's identity)" },
        { "a version that is no whole number", "{\"simulationVersion\": 1.5, \"inputs\": []}", "\"simulationVersion\" must be a whole number >= 0" },
        { "a negative version", "{\"simulationVersion\": -1, \"inputs\": []}", "\"simulationVersion\" must be a whole number >= 0" },
        { "a setup that is no object", "{\"setup\": 10, \"inputs\": []}", "\"setup\" must be an object" },
        { "a player size that is no number", "{\"setup\": {\"playerSize\": \"big\"}, \"inputs\": []}", "\"setup\".\"playerSize\" must be a finite number" },
        { "a player size beyond a float", "{\"setup\": {\"playerSize\": 1e40}, \"inputs\": []}", "\"setup\".\"playerSize\" must be a finite number" },
        { "an input that is no object", "[1]", "input 0 must be an object" },
        { "an input without a frame", "[{\"x\": 1}]", "input 0 must have \"frame\", a whole number >= 0" },
        { "a negative frame", "[{\"frame\": -1, \"x\": 1}]", "input 0 must have \"frame\", a whole number >= 0" },
        { "a fractional frame", "[{\"frame\": 1.5, \"x\": 1}]", "input 0 must have \"frame\", a whole number >= 0" },
        { "a frame beyond an int", "[{\"frame\": 3000000000, \"x\": 1}]", "input 0 must have \"frame\", a whole number >= 0" },
        { "a frame as text", "[{\"frame\": \"3\", \"x\": 1}]", "input 0 must have \"frame\", a whole number >= 0" },
        { "an input that does nothing", "[{\"frame\": 1}]", "input 0 must have exactly one of \"x\" (a tap), \"powerUp\" or \"revive\"" },
        { "a tap that is also a power-up", "[{\"frame\": 1, \"x\": 1, \"powerUp\": \"SHIELD\"}]", "input 0 must have exactly one of \"x\" (a tap), \"powerUp\" or \"revive\"" },
        { "a power-up that is also a revive", "[{\"frame\": 1, \"powerUp\": \"SHIELD\", \"revive\": true}]", "input 0 must have exactly one of \"x\" (a tap), \"powerUp\" or \"revive\"" },
        { "an x as text", "[{\"frame\": 1, \"x\": \"1\"}]", "input 0 has an \"x\" that is not a finite number" },
        { "an x beyond a float", "[{\"frame\": 1, \"x\": 1e39}]", "input 0 has an \"x\" that is not a finite number" },
        { "an unknown power-up", "[{\"frame\": 1, \"powerUp\": \"NONE\"}]", "input 0 has a \"powerUp\" that is not \"SHIELD\", \"SPEED\" or \"BLAST\"" },
        { "a power-up in lower case", "[{\"frame\": 1, \"powerUp\": \"shield\"}]", "input 0 has a \"powerUp\" that is not \"SHIELD\", \"SPEED\" or \"BLAST\"" },
        { "a power-up by number", "[{\"frame\": 1, \"powerUp\": 2}]", "input 0 has a \"powerUp\" that is not \"SHIELD\", \"SPEED\" or \"BLAST\"" },
        { "a revive that is false", "[{\"frame\": 1, \"revive\": false}]", "input 0 has a \"revive\" that is not true" },
        { "frames out of order", "[{\"frame\": 5, \"x\": 1}, {\"frame\": 9, \"x\": 1}, {\"frame\": 4, \"x\": 1}]", "input 2 is in frame 4, before the frame of the input before it (9): inputs go in frame order" },
        { "a lone surrogate in a name", "[{\"frame\": 1, \"x\": 1, \"\\ud800\": 1}]", "the run holds a name or string that is not text (a lone surrogate escape such as \\ud800)" },
        { "a lone surrogate in a power-up", "[{\"frame\": 1, \"powerUp\": \"\\ud800\"}]", "the run holds a name or string that is not text (a lone surrogate escape such as \\ud800)" },
        { "nesting too deep", new string('[', 100) + new string(']', 100), "the run is not JSON: " },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_run_is_refused_with_its_reason(string @case, string? text, string expected)
    {
        Assert.False(RunJson.TryRead(text, out var run, out var problem), @case);
        // For a message known only by its start, the length check demands that some detail follows
        // it: "the run is not JSON: " alone would fail. Other messages must match in full.
        Assert.True(expected.EndsWith(": ", StringComparison.Ordinal) ? problem.StartsWith(expected, StringComparison.Ordinal) && problem.Length > expected.Length : problem == expected, $"{@case}: {problem}");
        // A refusal still hands out a run whose inputs are an empty list and not null, as
        // Assert.Empty fails on null. Inputs read before the faulty one must not leak out either:
        // in the row with frames 5, 9, 4 the first two are good.
        Assert.Empty(run.inputs);
    }
}
