/*
 * Pins the player's token from its making to its export: 32 bytes, stored as lower-case hex,
 * proved to a board by an HMAC and carried between stores as a 52-character code. PlayerToken.Of
 * makes a token when the store has no valid one, so the tests call it before they compare, and
 * Import replaces it only after the code has been read in full. The fixed CountingToken ties the
 * proof and the code to values worked out elsewhere, while random tokens cover the round trip.
 */
using Tallwind.Platform;
using Tallwind.Tests.Store;

namespace Tallwind.Tests.Players;

public sealed class PlayerTokenTests
{
    /// <summary>
    /// Bytes 0 to 31, each different, so a byte lost or moved would change the expected proof and
    /// code.
    /// </summary>
    private static readonly byte[] CountingToken = [.. Enumerable.Range(0, 32).Select(i => (byte)i)];

    // Python's hmac, SHA-256 and the base32 by hand, outside this code.
    private const string CountingProof = "5e895d34fb62e163fd1582232882af16eb7507d34518b72365b617ff14ea670b";
    private const string CountingCode = "000G40R40M30E209185GR38E1W8124GK2GAHC5RR34D1P70X3RFP";

    [Fact]
    public void The_token_is_made_once_and_is_the_same_after_the_store_is_opened_again()
    {
        using var folder = new StoreFolder();
        byte[] first;
        using (var store = folder.Open())
        {
            // Has to come before the first call of Of, which makes the token.
            Assert.False(PlayerToken.Made(store));
            first = PlayerToken.Of(store);
            Assert.Equal(first, PlayerToken.Of(store));
            store.EndFrame();
        }

        using var reopened = folder.Open();
        Assert.Equal(32, first.Length);
        Assert.Equal(first, PlayerToken.Of(reopened));
        Assert.Equal(Convert.ToHexStringLower(first), reopened.GetString(PlayerStoreKey.PLAYER_TOKEN));
        // A second, empty store gets a different token, so the value is not a constant of the
        // program.
        Assert.NotEqual(first, PlayerToken.Of(new MemoryKeyValueStore()));
    }

    [Fact]
    public void A_stored_token_that_is_not_64_hex_digits_is_replaced_and_the_log_does_not_show_it()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(PlayerStoreKey.PLAYER_TOKEN, "not-a-token-at-all");
        var log = new GameLog(echo: false);

        var token = PlayerToken.Of(store, log);

        Assert.Equal(Convert.ToHexStringLower(token), store.GetString(PlayerStoreKey.PLAYER_TOKEN));
        // The replacement is logged in exactly one line, which must not repeat the stored text.
        Assert.Single(log.Lines);
        Assert.DoesNotContain("not-a-token", log.Lines[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// A null key stands for CountingToken, since an attribute takes constants and that array is
    /// built at run time. The other row has a key of four bytes, so Proof does not insist on 32.
    /// </summary>
    [Theory]
    [InlineData("Jefe", "what do ya want for nothing?", "5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843")]
    [InlineData(null, "0123456789abcdef01234567", CountingProof)]
    public void The_proof_is_the_HMAC_SHA256_of_the_public_code_keyed_by_the_token(string? key, string publicCode, string proof)
    {
        var bytes = key is null ? CountingToken : System.Text.Encoding.ASCII.GetBytes(key);

        Assert.Equal(proof, PlayerToken.Proof(bytes, publicCode));
    }

    [Fact]
    public void A_store_s_proof_is_made_from_its_own_token()
    {
        var store = new MemoryKeyValueStore();
        // Stored in the form Of accepts, 64 hex digits, so the proof comes from this token and not
        // from a new random one.
        store.SetString(PlayerStoreKey.PLAYER_TOKEN, Convert.ToHexStringLower(CountingToken));

        Assert.Equal(CountingProof, PlayerToken.Proof(store, "0123456789abcdef01234567"));
    }

    [Fact]
    public void The_export_code_is_52_characters_and_imports_the_same_token()
    {
        Assert.Equal(CountingCode, ExportCode.Write(CountingToken));

        var token = RandomToken();
        var code = ExportCode.Write(token);
        var store = new MemoryKeyValueStore();

        Assert.Equal(52, code.Length);
        Assert.True(PlayerToken.Import(store, ExportCode.Grouped(code), out var problem), problem);
        Assert.Equal(token, PlayerToken.Of(store));
    }

    /// <summary>
    /// Every row must read back as CountingToken. The last one turns each 0 into a capital O and
    /// each 1 into a small l.
    /// </summary>
    public static TheoryData<string, string> GoodSpellings => new()
    {
        { "plain", CountingCode },
        { "lower case", CountingCode.ToLowerInvariant() },
        { "grouped with dashes", ExportCode.Grouped(CountingCode) },
        { "pasted across lines with spaces", CountingCode[..26] + "\r\n " + CountingCode[26..] + "\n" },
        { "O for 0 and l, I for 1", CountingCode.Replace('0', 'O').Replace("1", "l", StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(GoodSpellings))]
    public void A_code_reads_whatever_its_case_its_dashes_and_its_look_alike_letters(string spelling, string code)
    {
        Assert.True(ExportCode.TryRead(code, out var token, out var problem), spelling + ": " + problem);
        Assert.Equal(CountingToken, token);
    }

    /// <summary>
    /// 52 characters of five bits hold 260 bits, four more than the token's 256. The code's final P
    /// is 10110, the token's last bit and then four of checksum; Q is 10111, so the first row
    /// spoils the checksum alone. A control character is shown as a question mark in the message,
    /// and the token's hex fails by its length because its digits are all characters of a code.
    /// </summary>
    public static TheoryData<string, string, string> BadCodes => new()
    {
        { "wrong checksum", CountingCode[..^1] + "Q", ExportCode.WrongChecksum },
        { "one character changed", "1" + CountingCode[1..], ExportCode.WrongChecksum },
        { "short", CountingCode[..51], "The code has 51 characters; it needs 52." },
        { "long", CountingCode + "0", "The code has 53 characters; it needs 52." },
        { "empty", "", "The code has 0 characters; it needs 52." },
        { "a U", "U" + CountingCode[1..], "\"U\" is not a character of a code." },
        { "punctuation", CountingCode[..10] + "." + CountingCode[11..], "\".\" is not a character of a code." },
        { "a control character", CountingCode[..10] + "\u0007" + CountingCode[11..], "\"?\" is not a character of a code." },
        { "the token's hex", Convert.ToHexStringLower(CountingToken), "The code has 64 characters; it needs 52." },
    };

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_bad_code_says_what_is_wrong_and_changes_nothing(string what, string code, string expected)
    {
        var store = new MemoryKeyValueStore();
        // Makes the token first; without it the comparison at the end would have nothing from
        // before the import.
        var before = PlayerToken.Of(store);

        Assert.False(PlayerToken.Import(store, code, out var problem), what);

        Assert.Equal(expected, problem);
        Assert.Equal(before, PlayerToken.Of(store));
    }

    private static byte[] RandomToken() => System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
}
