using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Tallwind.Generation;

namespace Tallwind.Leaderboard;

/// <summary>
/// The daily level of each board and day: made by the level generator from the date the first time it is
/// asked for, and kept by an insert keyed by board and day, so instances that make it at once keep one (they
/// make the same level). Its proof is kept as a verified run of it.
/// </summary>
internal sealed class DailyLevels(ICommunityStore community, IRunVerifier verifier, Func<long, string, byte[], string, byte[], PlayedRun, string, DateTime, Task> recordRun,
    TimeProvider clock)
{
    /// <summary>The first day with a daily level.</summary>
    public static readonly DateOnly FirstDay = new(2026, 1, 1);

    /// <summary>The name the generator's proof stands under in the daily's records.</summary>
    public const string ProofName = "Tallwind";

    // No player's proof hashes to zeros: the generator's proof belongs to no player.
    private static readonly byte[] GeneratorProofHash = new byte[32];

    private readonly ConcurrentDictionary<DateOnly, Lazy<Task<GeneratedLevel>>> making = new();

    public async Task<CommunityLevel> GetAsync(long board, DateOnly date, CancellationToken ct)
    {
        var day = date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (await community.DailyAsync(board, day, ct) is { } kept)
        {
            return kept;
        }
        // One making a day in this instance, however many ask at once; a made day is let go once kept.
        var made = await making.GetOrAdd(date, d => new Lazy<Task<GeneratedLevel>>(() => Task.Run(() => DailyLevel.Make(d)))).Value;
        var identity = LevelIdentity.Of(made.Level);
        using var proof = JsonDocument.Parse(RunJson.Write(made.Proof));
        if (!RunSubmission.TryReadRun(proof.RootElement, identity, verifier.SimulationVersion, verifier.Bounds with { MaxInputs = int.MaxValue }, out var runJson, out var digest, out var problem))
        {
            throw new InvalidOperationException("The daily's proof is not a run the board takes: " + problem);
        }
        var now = clock.GetUtcNow().UtcDateTime;
        var daily = await community.AddDailyAsync(new NewCommunityLevel(board, identity, LevelCodes.FullCode(identity), made.Level.ToJson(),
            "Daily " + day, ProofName, GeneratorProofHash, null, day, now, runJson, made.ProofFrames), CancellationToken.None);
        await recordRun(board, identity, digest, ProofName, GeneratorProofHash, new PlayedRun(true, made.ProofFrames, 0, [], false, ""), runJson, now);
        making.TryRemove(date, out _);
        return daily;
    }
}
