using System.Buffers;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Tallwind.Leaderboard;

/// <summary>
/// A board's two codes that games hold: the private one adds records, the public one reads. Both are made
/// with a cryptographic random generator. The operator's code (<see cref="CreateOperator"/>) is kept apart.
/// </summary>
public sealed record BoardCodes(string Private, string Public)
{
    public const int PrivateLength = 44;
    public const int PublicLength = 24;

    /// <summary>Makes a fresh pair: 33 random bytes as unpadded base64url, 12 as lowercase hex.</summary>
    public static BoardCodes Create() =>
        new(Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(33)),
            Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(PublicLength / 2)));

    /// <summary>
    /// Makes a board's operator code, which deletes and clears: the private code's shape (so a log hides it
    /// alike), made apart from it, and given to no game.
    /// </summary>
    public static string CreateOperator() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(33));

    public static bool IsOperatorShape(ReadOnlySpan<char> code) => IsPrivateShape(code);

    public static bool IsPrivateShape(ReadOnlySpan<char> code) =>
        code.Length == PrivateLength && !code.ContainsAnyExcept(PrivateAlphabet);

    public static bool IsPublicShape(ReadOnlySpan<char> code) =>
        code.Length == PublicLength && !code.ContainsAnyExcept(PublicAlphabet);

    /// <summary>
    /// What the store keeps and looks a code up by. Searching by a digest instead of the code means
    /// the time a lookup takes tells nothing about the code, and no write code is stored in clear.
    /// </summary>
    public static byte[] Digest(string code) => SHA256.HashData(Encoding.ASCII.GetBytes(code));

    private static readonly SearchValues<char> PrivateAlphabet =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789_-");

    private static readonly SearchValues<char> PublicAlphabet =
        SearchValues.Create("0123456789abcdef");
}
