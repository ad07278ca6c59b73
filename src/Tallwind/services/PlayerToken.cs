using System.Security.Cryptography;
using System.Text;

/// <summary>
/// The player's secret, made once per store: 32 random bytes. A board never sees it, only a proof made for that
/// board, so a name bound there belongs to whoever holds the token. The export code carries it to another machine.
/// </summary>
public static class PlayerToken
{
    public const int Bytes = 32;

    /// <summary>
    /// The store's token, made and kept the first time it is asked for. A stored value that is not 64 hex digits
    /// (written by hand) cannot prove anything, so it is replaced, and the log says so without the value.
    /// </summary>
    public static byte[] Of(IKeyValueStore store, IGameLog? log = null)
    {
        var stored = store.GetString(PlayerStoreKey.PLAYER_TOKEN, "");
        if (TryParse(stored, out var token))
        {
            return token;
        }
        if (stored.Length > 0)
        {
            log?.Error("The player's token in the store is not 64 hex digits; a new one is made.");
        }
        token = RandomNumberGenerator.GetBytes(Bytes);
        Keep(store, token);
        return token;
    }

    /// <summary>Whether the store holds a token yet.</summary>
    public static bool Made(IKeyValueStore store) => TryParse(store.GetString(PlayerStoreKey.PLAYER_TOKEN, ""), out _);

    /// <summary>The proof for one board: lowercase hex of HMAC-SHA256 keyed by the token over the board's public code.</summary>
    public static string Proof(IKeyValueStore store, string publicCode, IGameLog? log = null) => Proof(Of(store, log), publicCode);

    public static string Proof(ReadOnlySpan<byte> token, string publicCode) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(token, Encoding.UTF8.GetBytes(publicCode)));

    /// <summary>Store keys a report or a log must leave out.</summary>
    public static bool IsSecret(string key) => key == PlayerStoreKey.PLAYER_TOKEN;

    /// <summary>Puts an imported token in place of the store's; the code is read first, so a bad one changes nothing.</summary>
    public static bool Import(IKeyValueStore store, string code, out string problem)
    {
        if (!ExportCode.TryRead(code, out var token, out problem))
        {
            return false;
        }
        Keep(store, token);
        return true;
    }

    private static void Keep(IKeyValueStore store, byte[] token) =>
        store.SetString(PlayerStoreKey.PLAYER_TOKEN, Convert.ToHexStringLower(token));

    private static bool TryParse(string text, out byte[] token)
    {
        token = [];
        if (text.Length != Bytes * 2)
        {
            return false;
        }
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }
        token = Convert.FromHexString(text);
        return true;
    }
}
