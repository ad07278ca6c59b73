using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;

namespace Tallwind.Benchmarks;

/// <summary>
/// Verified runs posted to a running board service (started with <c>serve --rate-limit 0</c> and quotas
/// off): C clients keep posting, for a fixed time, runs of a shipped level's replay, each made new by one
/// tap after the level is cleared (which no play reaches, so every one is played and clears as the
/// replay does). Prints verified runs a second, refusals, and the median and 99th percentile latency.
/// Loopback only.
/// With <c>--names N</c> the runs go under N names in turn (to fill a ranking), with <c>--runs N</c> it stops after N.
/// <code>run-load --base URL --public CODE [--level 40] [--seconds 10] [--clients 8] [--names 8] [--runs N]</code>
/// </summary>
internal static class RunLoad
{
    public const string Command = "run-load";

    public static async Task<int> RunAsync(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            options[args[i]] = args[i + 1];
        }
        var baseAddress = new Uri(options["--base"]);
        if (!IPAddress.TryParse(baseAddress.Host, out var host) || !IPAddress.IsLoopback(host))
        {
            Console.Error.WriteLine("run-load only loads a service on this machine (a 127.x address).");
            return 2;
        }
        var level = int.Parse(options.GetValueOrDefault("--level", "40"), CultureInfo.InvariantCulture);
        var duration = TimeSpan.FromSeconds(int.Parse(options.GetValueOrDefault("--seconds", "10"), CultureInfo.InvariantCulture));
        var clients = int.Parse(options.GetValueOrDefault("--clients", "8"), CultureInfo.InvariantCulture);
        var names = int.Parse(options.GetValueOrDefault("--names", "8"), CultureInfo.InvariantCulture);
        var most = int.Parse(options.GetValueOrDefault("--runs", int.MaxValue.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);
        var path = $"/v1/boards/{options["--public"]}/runs";
        var replay = GameResources.Packaged().LoadText("Replays/" + level.ToString(CultureInfo.InvariantCulture))!.Trim();
        var identity = ShippedLevelIndex.IdentityOf(level);

        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { BaseAddress = baseAddress };
        // Each load starts somewhere new among the runs it can make, so a second load against the same board plays again.
        var first = Random.Shared.Next(16_000_000);
        var next = 0;
        var latencies = new List<double>[clients];
        var refused = new int[clients];
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            latencies[c] = [];
            while (clock.Elapsed < duration)
            {
                var n = Interlocked.Increment(ref next);
                if (n > most)
                {
                    break;
                }
                var name = $"load-{n % names}";
                var proof = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(name)));
                var made = first + n;
                var run = replay[..^1] + $",{{\"frame\":{60_000 + made % 10_000},\"x\":{((made / 10_000 % 1600 - 800) / 100.0).ToString(CultureInfo.InvariantCulture)}}}]";
                var body = $$"""{"level":"{{identity}}","name":"{{name}}","proof":"{{proof}}","run":{{run}},"simulationVersion":{{SimulationVersion.Current}},"gameVersion":"load"}""";
                var started = Stopwatch.GetTimestamp();
                using var response = await http.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/json"));
                var answer = await response.Content.ReadAsStringAsync();
                if (response.StatusCode == HttpStatusCode.OK)
                {
                    latencies[c].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
                else
                {
                    refused[c]++;
                    if (refused[c] == 1)
                    {
                        Console.Error.WriteLine($"{(int)response.StatusCode} {answer}");
                    }
                }
            }
        })));
        clock.Stop();

        var all = latencies.SelectMany(list => list).Order().ToArray();
        Console.WriteLine($"{all.Length} verified runs of level {level} in {clock.Elapsed.TotalSeconds:0.0} s by {clients} clients: " +
            $"{all.Length / clock.Elapsed.TotalSeconds:0} runs/s, {refused.Sum()} not accepted");
        if (all.Length > 0)
        {
            Console.WriteLine($"latency: p50 {all[all.Length / 2]:0.0} ms, p99 {all[Math.Min(all.Length - 1, all.Length * 99 / 100)]:0.0} ms");
        }
        return refused.Sum() == 0 ? 0 : 1;
    }
}
