using System.Collections.Concurrent;
using System.Net;

namespace Tallwind.Leaderboard;

/// <summary>How many runs a proof and an address may post in a window; 0 for no limit.</summary>
public sealed record RunQuotaOptions
{
    public int PerProof { get; init; } = 30;

    public int PerAddress { get; init; } = 120;

    public TimeSpan Window { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Whether the counts live in the store, so that instances sharing it share them (one upsert a
    /// request), rather than in each instance's memory.
    /// </summary>
    public bool Shared { get; init; }
}

/// <summary>
/// Fixed windows of counted requests per proof and per address. Both subjects are counted in one go,
/// whether or not either is over, so a client that keeps posting past its quota stays refused.
/// </summary>
/// <remarks><paramref name="kinds"/> keeps the counts of one kind of request (runs 1 and 2, publishes 3 and 4) apart from another's.</remarks>
internal sealed class RunQuotas(RunQuotaOptions options, IRunStore? store, TimeProvider clock, byte kinds = 1)
{
    // Past this many subjects the counts of past windows are let go.
    private const int MostLocalSubjects = 100_000;

    private readonly ConcurrentDictionary<string, (long Window, int Count)> local = new();

    /// <summary>Counts the request; null while both subjects are within their quotas, else how long until the window ends.</summary>
    public async Task<TimeSpan?> CountAsync(byte[] proofHash, IPAddress address, CancellationToken ct)
    {
        if (options.PerProof <= 0 && options.PerAddress <= 0)
        {
            return null;
        }
        var windowSeconds = Math.Max(1L, (long)options.Window.TotalSeconds);
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var window = now / windowSeconds * windowSeconds;

        var subjects = new List<byte[]>(2);
        var limits = new List<int>(2);
        if (options.PerProof > 0)
        {
            subjects.Add([kinds, .. proofHash]);
            limits.Add(options.PerProof);
        }
        if (options.PerAddress > 0)
        {
            subjects.Add([(byte)(kinds + 1), .. address.MapToIPv6().GetAddressBytes()]);
            limits.Add(options.PerAddress);
        }

        int[] counts;
        if (options.Shared && store is not null)
        {
            counts = await store.CountRequestsAsync([.. subjects], window, window - windowSeconds, ct);
        }
        else
        {
            if (local.Count > MostLocalSubjects)
            {
                foreach (var (key, value) in local)
                {
                    if (value.Window < window)
                    {
                        local.TryRemove(key, out _);
                    }
                }
            }
            counts = [.. subjects.Select(subject => local.AddOrUpdate(Convert.ToHexString(subject), (window, 1),
                (_, kept) => kept.Window == window ? (window, kept.Count + 1) : (window, 1)).Count)];
        }

        for (var i = 0; i < counts.Length; i++)
        {
            if (counts[i] > limits[i])
            {
                return TimeSpan.FromSeconds(window + windowSeconds - now);
            }
        }
        return null;
    }
}
