/*
 * Keeps the rules as a table of paired actions, one that writes and one that checks, under a
 * sentence that also names the test case. Rules crosses the table with the two stores, and
 * Store_follows_the_rule looks the pair up again by name. The memory store is written and checked
 * once; the SQLite store is checked with its last writes still in an open frame, then again after
 * reopening. A new rule therefore needs only a table entry. A separate test covers how a value
 * prints as JSON.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Store;

/// <summary>
/// The get/set/default/kind rules, run against both stores. For the file store every case is checked
/// again after the store is closed and reopened, so the rules hold for what reaches the disk too.
/// </summary>
public sealed class KeyValueStoreRulesTests
{
    /// <summary>
    /// Check must only read, since it runs twice on the file store and both runs must see the same
    /// contents.
    /// </summary>
    private sealed record Case(Action<IKeyValueStore> Act, Action<IKeyValueStore> Check);

    /// <summary>
    /// The keys are looked up by the theory, so they must be unique; a duplicate would silently
    /// replace the earlier rule.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["absent keys read the caller's default, or 0, 0 and empty"] = new(
            _ => { },
            s =>
            {
                Assert.Equal(0, s.GetInt("MAX_VAL"));
                Assert.Equal(1, s.GetInt("MAX_VAL", 1));
                Assert.Equal(0f, s.GetFloat("PLAYER_SIZE"));
                Assert.Equal(2.5f, s.GetFloat("PLAYER_SIZE", 2.5f));
                Assert.Equal("", s.GetString("TARNIX_SAVED_USER_NAME"));
                Assert.Equal("nobody", s.GetString("TARNIX_SAVED_USER_NAME", "nobody"));
                Assert.False(s.HasKey("MAX_VAL"));
                // Comes after the reads on purpose: asking for an absent key with a default must
                // not store that default.
                Assert.Empty(s.Snapshot());
            }),
        ["integers keep their full range"] = new(
            s =>
            {
                s.SetInt("min", int.MinValue);
                s.SetInt("max", int.MaxValue);
                s.SetInt("zero", 0);
                s.SetInt("negative", -5);
            },
            s =>
            {
                // The default 7 matches none of the stored values, so a lost key shows up; with a
                // default of 0 a lost "zero" would pass.
                Assert.Equal(int.MinValue, s.GetInt("min", 7));
                Assert.Equal(int.MaxValue, s.GetInt("max", 7));
                Assert.Equal(0, s.GetInt("zero", 7));
                Assert.Equal(-5, s.GetInt("negative", 7));
            }),
        ["floats come back bit for bit, NaN and infinities included"] = new(
            s =>
            {
                s.SetFloat("tenth", 0.1f);
                // The smallest positive float, which would turn into 0 if small values were
                // flushed or rounded on the way.
                s.SetFloat("tiny", float.Epsilon);
                s.SetFloat("max", float.MaxValue);
                s.SetFloat("negative zero", -0f);
                s.SetFloat("nan", float.NaN);
                s.SetFloat("infinity", float.NegativeInfinity);
            },
            s =>
            {
                Assert.Equal(BitConverter.SingleToInt32Bits(0.1f), BitConverter.SingleToInt32Bits(s.GetFloat("tenth", 9f)));
                Assert.Equal(float.Epsilon, s.GetFloat("tiny", 9f));
                Assert.Equal(float.MaxValue, s.GetFloat("max", 9f));
                // Negative zero equals zero in a comparison, so only its sign can show that it
                // survived.
                Assert.True(float.IsNegative(s.GetFloat("negative zero", 9f)));
                Assert.True(float.IsNaN(s.GetFloat("nan", 9f)));
                Assert.Equal(float.NegativeInfinity, s.GetFloat("infinity", 9f));
            }),
        ["strings come back exactly, empty and non-ASCII included"] = new(
            s =>
            {
                s.SetString("empty", "");
                // Holds quotes, a character outside the 16-bit range, a line break and a nul in
                // the middle; code that stops at the nul would lose "after nul".
                s.SetString("name", "Zoë \"the\" 🐸\nline two\0after nul");
            },
            s =>
            {
                // An empty string is a stored value, not an absent one, so the key exists and the
                // default is not used.
                Assert.True(s.HasKey("empty"));
                Assert.Equal("", s.GetString("empty", "default"));
                Assert.Equal("Zoë \"the\" 🐸\nline two\0after nul", s.GetString("name"));
            }),
        ["a key read as another kind gives the default of the read"] = new(
            s =>
            {
                s.SetInt("int", 5);
                s.SetFloat("float", 5f);
                s.SetString("string", "5");
            },
            s =>
            {
                // Kinds are not converted: the integer 5 read as a float gives 1.5, not 5, and the
                // string "5" is not parsed.
                Assert.Equal(1.5f, s.GetFloat("int", 1.5f));
                Assert.Equal("d", s.GetString("int", "d"));
                Assert.Equal(3, s.GetInt("float", 3));
                Assert.Equal("d", s.GetString("float", "d"));
                Assert.Equal(3, s.GetInt("string", 3));
                Assert.Equal(1.5f, s.GetFloat("string", 1.5f));
                // A read of the wrong kind must leave the entry in place.
                Assert.True(s.HasKey("int") && s.HasKey("float") && s.HasKey("string"));
            }),
        ["writing another kind replaces the value, across frames too"] = new(
            s =>
            {
                s.SetInt("same frame", 1);
                s.SetString("same frame", "now a string");
                s.SetFloat("next frame", 2f);
                // Splits the cases: the first key changes kind within one frame, the second
                // replaces a value from an ended frame.
                s.EndFrame();
                s.SetInt("next frame", 3);
            },
            s =>
            {
                Assert.Equal(-1, s.GetInt("same frame", -1));
                Assert.Equal("now a string", s.GetString("same frame"));
                Assert.Equal(-1f, s.GetFloat("next frame", -1f));
                Assert.Equal(3, s.GetInt("next frame"));
                // Four writes leave two entries; a store that kept one value per key and kind
                // would list four.
                Assert.Equal(2, s.Snapshot().Count);
            }),
        ["the last write of a key wins"] = new(
            s =>
            {
                s.SetInt("DIAMONDS", 10);
                s.EndFrame();
                // Both writes fall in one frame over an ended 10, so the later of the two has to
                // win over the other as well as over the older value.
                s.SetInt("DIAMONDS", 11);
                s.SetInt("DIAMONDS", 12);
            },
            s => Assert.Equal(12, s.GetInt("DIAMONDS"))),
        ["keys are exact: case and suffixes make different keys"] = new(
            s =>
            {
                s.SetInt("TARNIX_SAVED_LEVEL", 3);
                s.SetInt("TARNIX_SAVED_LEVEL1", 1);
                s.SetInt("Level1", 7);
            },
            s =>
            {
                Assert.Equal(3, s.GetInt("TARNIX_SAVED_LEVEL"));
                Assert.Equal(1, s.GetInt("TARNIX_SAVED_LEVEL1"));
                Assert.Equal(7, s.GetInt("Level1"));
                // Differs from the stored "Level1" only in case, so a lookup that ignores case
                // would find it.
                Assert.False(s.HasKey("level1"));
                Assert.False(s.HasKey("TARNIX_SAVED_LEVEL2"));
            }),
        ["deleting a key leaves the others"] = new(
            s =>
            {
                s.SetInt("SHIELD", 4);
                s.SetInt("SPEED", 6);
                s.SetString("gone in the same frame", "x");
                // Makes the three values above part of an ended frame, so the deletes below act on
                // more than pending writes.
                s.EndFrame();
                s.DeleteKey("SHIELD");
                s.DeleteKey("gone in the same frame");
                // Deleting an absent key must pass without an exception.
                s.DeleteKey("never there");
                // Write, delete and write in one frame must keep their order: the key ends up
                // present with 2, neither deleted nor 1.
                s.SetInt("written again after delete", 1);
                s.DeleteKey("written again after delete");
                s.SetInt("written again after delete", 2);
            },
            s =>
            {
                Assert.False(s.HasKey("SHIELD"));
                Assert.Equal(5, s.GetInt("SHIELD", 5));
                Assert.Equal(6, s.GetInt("SPEED", 5));
                Assert.False(s.HasKey("gone in the same frame"));
                Assert.Equal(2, s.GetInt("written again after delete"));
            }),
        ["delete-all removes every key, and writes after it stay"] = new(
            s =>
            {
                s.SetInt("committed before", 1);
                s.EndFrame();
                s.SetInt("same frame before", 2);
                // Has to clear both the value of the ended frame and the one still pending, but
                // not the 3 written after it in the same frame.
                s.DeleteAll();
                s.SetInt("same frame after", 3);
                s.EndFrame();
                s.SetInt("next frame", 4);
            },
            s =>
            {
                Assert.False(s.HasKey("committed before"));
                Assert.False(s.HasKey("same frame before"));
                Assert.Equal(3, s.GetInt("same frame after"));
                Assert.Equal(4, s.GetInt("next frame"));
                Assert.Equal(2, s.Snapshot().Count);
            }),
        ["the snapshot lists every key once, by ordinal order, with its kind"] = new(
            s =>
            {
                // Written out of order. Ordinal order goes by character code: B (66), _ (95), a
                // (97), b (98), with "a" before the longer "a1".
                s.SetInt("b", 1);
                s.SetFloat("B", 0.5f);
                s.SetString("a1", "text");
                s.SetInt("a", 2);
                s.SetInt("_", 3);
                // A second write to "b" must change its value to 4 without adding a second entry.
                s.SetInt("b", 4);
            },
            s => Assert.Equal(
                [
                    new("B", StoreValue.FromFloat(0.5f)),
                    new("_", StoreValue.FromInt(3)),
                    new("a", StoreValue.FromInt(2)),
                    new("a1", StoreValue.FromString("text")),
                    new("b", StoreValue.FromInt(4)),
                ],
                s.Snapshot())),
    };

    /// <summary>
    /// Gives two rows per rule. Rows carry names rather than the delegates, so the test runner can
    /// show each case by its text.
    /// </summary>
    public static TheoryData<string, string> Rules()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in Cases.Keys)
        {
            data.Add("memory", name);
            data.Add("sqlite", name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void Store_follows_the_rule(string store, string rule)
    {
        var testCase = Cases[rule];
        if (store == "memory")
        {
            var memory = new MemoryKeyValueStore();
            testCase.Act(memory);
            testCase.Check(memory);
            return;
        }

        using var folder = new StoreFolder();
        using (var sqlite = folder.Open())
        {
            testCase.Act(sqlite);
            // The frame is still open here, so reads must already see writes that EndFrame has not
            // yet handled.
            testCase.Check(sqlite);
            // Ends the last frame of the rule, since several rules leave writes pending, before
            // the store is closed.
            sqlite.EndFrame();
        }

        using (var reopened = folder.Open())
        {
            testCase.Check(reopened);
            // Reopening after an ordinary close must not be taken for a recovery.
            Assert.Null(reopened.RecoveryMessage);
        }

        // Covers both openings: neither may have logged anything.
        Assert.Empty(folder.Log);
    }

    /// <summary>
    /// Covers the forms that are easy to get wrong: NaN and infinity have no JSON number and so
    /// print as quoted strings, and control characters are escaped while é stays as it is.
    /// </summary>
    [Fact]
    public void A_value_prints_as_a_JSON_literal()
    {
        (StoreValue Value, string Json)[] table =
        [
            (StoreValue.FromInt(-42), "-42"),
            (StoreValue.FromFloat(0.1f), "0.1"),
            (StoreValue.FromFloat(1e20f), "1E+20"),
            (StoreValue.FromFloat(float.NaN), "\"NaN\""),
            (StoreValue.FromFloat(float.PositiveInfinity), "\"Infinity\""),
            (StoreValue.FromString("say \"hi\"\n\0 é"), "\"say \\\"hi\\\"\\n\\u0000 é\""),
        ];

        foreach (var (value, json) in table)
        {
            Assert.Equal(json, value.ToString());
            // Tests the table itself: Parse throws if an expected text is not valid JSON, so a
            // wrong expectation cannot pass just by matching ToString.
            using var parsed = System.Text.Json.JsonDocument.Parse(json);
        }
    }
}
