using System.Security.Cryptography;
using System.Text;

namespace Tallwind.Leaderboard;

/// <summary>
/// How a name is compared once it belongs to a player: after NFKC and case folding, so "Bob", "bob" and
/// the full-width "ｂｏｂ" are one name. The <c>/lb/</c> records keep comparing names exactly.
/// </summary>
public static class NameKey
{
    /// <summary>
    /// The key of <paramref name="name"/>. Case is folded one character to one (upper, then lower, so "ς" and
    /// "σ" meet in "σ"), between two NFKC passes, since folding can undo a composition.
    /// </summary>
    public static string Of(string name) =>
        name.Normalize(NormalizationForm.FormKC).ToUpperInvariant().ToLowerInvariant().Normalize(NormalizationForm.FormKC);

    /// <summary>
    /// Why <paramref name="name"/> cannot be bound, or null: the board's own name rules, and a text .NET
    /// can normalize (no lone surrogate, which the board's UTF-8 never yields but a JSON escape or a
    /// command line can).
    /// </summary>
    public static string? Problem(string name)
    {
        for (var i = 0; i < name.Length; i++)
        {
            if (char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(name[i]))
            {
                return "The name is not valid Unicode.";
            }
        }
        return RecordRules.Problem(name);
    }
}

/// <summary>What a board knows of a player: the SHA-256 of the proof, never the proof.</summary>
public static class ProofHash
{
    public const int ProofLength = 64;

    /// <summary>Whether <paramref name="proof"/> is what the game sends: 64 lowercase hexadecimal digits.</summary>
    public static bool IsProofShape(string proof) =>
        proof.Length == ProofLength && proof.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>The hash the store keeps of <paramref name="proof"/>: SHA-256 of its hex text.</summary>
    public static byte[] Of(string proof) => SHA256.HashData(Encoding.ASCII.GetBytes(proof));

    /// <summary>Reads a proof hash as an operator gives it, 64 hexadecimal digits, or null.</summary>
    public static byte[]? Parse(string hex)
    {
        if (hex.Length != 64)
        {
            return null;
        }
        try
        {
            return Convert.FromHexString(hex);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>Compares in a time that tells nothing of where two hashes differ.</summary>
    public static bool Same(byte[] a, byte[] b) => CryptographicOperations.FixedTimeEquals(a, b);
}

/// <summary>A bound name as the store holds it: the name as bound, and its player's proof hash.</summary>
public sealed record BoundName(string Name, byte[] ProofHash);

/// <summary>Whether a player may use a name.</summary>
public enum NameClaim
{
    /// <summary>The name is this player's: bound to their proof, or free (and bound by a claim).</summary>
    Yours,

    /// <summary>Another player's proof holds the name.</summary>
    Taken,
}

/// <summary>
/// Which names belong to which player on a board. Names already on a board's <c>/lb/</c> list belong to no
/// one until a player claims them: first come.
/// </summary>
public interface INameBinding
{
    /// <summary>Whether the player of <paramref name="proofHash"/> may use <paramref name="name"/>, binding nothing.</summary>
    Task<NameClaim> CheckAsync(long board, string name, byte[] proofHash, CancellationToken cancellationToken);

    /// <summary>
    /// Binds <paramref name="name"/> to <paramref name="proofHash"/> when it is free, durably before it
    /// answers; <see cref="NameClaim.Taken"/> when another proof holds it. Several instances claiming one
    /// name at once bind it once.
    /// </summary>
    Task<NameClaim> ClaimAsync(long board, string name, byte[] proofHash, CancellationToken cancellationToken);
}

/// <summary>
/// The highest shipped level each name has cleared by a verified run, which "verified levels" lowers a
/// name's <c>/lb/</c> level to (one past it).
/// </summary>
public interface IVerifiedClears
{
    /// <summary>The highest shipped level number <paramref name="name"/> cleared by a verified run on the board, 0 for none.</summary>
    Task<int> HighestClearedLevelAsync(long board, string name, CancellationToken cancellationToken);

    /// <summary>
    /// Counts a verified clear of shipped level <paramref name="level"/> (numbered from 1) under
    /// <paramref name="name"/>; what the board's lists show changes at once, on every instance within its read lag.
    /// </summary>
    Task RecordClearAsync(long board, string name, int level, CancellationToken cancellationToken);
}
