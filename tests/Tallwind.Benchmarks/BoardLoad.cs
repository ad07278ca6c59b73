/*
 * Drives a board over HTTP in two phases: FillAsync adds the records, then one Worker for each
 * connection sends requests one after another until the time is up. Each worker keeps its own
 * timings and errors, so the tasks need no lock; RunAsync merges them only once all tasks have
 * ended. The exit code is 0 for a run without errors, 1 when a request failed and 2 when the
 * address is refused.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace Tallwind.Benchmarks;

/// <summary>
/// Load on a running board service (started with <c>serve --rate-limit 0</c>): fills a board to
/// a number of records, then for a fixed time keeps C connections busy with 90 % reads of the
/// first 20 lines and 10 % adds, and prints requests a second, errors and the median and 99th
/// percentile latency. Loopback only: it refuses any other address.
/// <code>board-load --base URL --private CODE --public CODE [--records 10000] [--seconds 10] [--connections 32]</code>
/// </summary>
internal static class BoardLoad
{
    public const string Command = "board-load";

    public static async Task<int> RunAsync(string[] args)
    {
        var options = Options(args);
        var baseAddress = new Uri(options["--base"]);
        // Only a literal address passes: a host name such as "localhost" does not parse as an IP
        // address and is refused too, before any request is sent.
        if (!IPAddress.TryParse(baseAddress.Host, out var host) || !IPAddress.IsLoopback(host))
        {
            Console.Error.WriteLine("board-load only loads a service on this machine (a 127.x address).");
            return 2;
        }
        var (write, read) = (options["--private"], options["--public"]);
        var records = int.Parse(options.GetValueOrDefault("--records", "10000"), CultureInfo.InvariantCulture);
        var duration = TimeSpan.FromSeconds(int.Parse(options.GetValueOrDefault("--seconds", "10"), CultureInfo.InvariantCulture));
        var connections = int.Parse(options.GetValueOrDefault("--connections", "32"), CultureInfo.InvariantCulture);

        // With as many connections allowed as there are workers, no request waits in the client
        // for a free one, which would count as latency.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections }) { BaseAddress = baseAddress };
        await FillAsync(http, write, records, connections);

        var workers = new Worker[connections];
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, connections).Select(i => Task.Run(async () =>
        {
            // Seeding with the index gives each worker its own repeatable sequence of choices.
            // Each task writes only its own slot of the array.
            var worker = workers[i] = new Worker(new Random(i));
            // The time is checked only between requests, so the last ones finish after it; the
            // rate below therefore divides by the time really elapsed.
            while (clock.Elapsed < duration)
            {
                var adding = worker.Random.Next(10) == 0;
                // Adds pick names from the range FillAsync used, so the five-digit padding must be
                // the same in both places.
                var path = adding
                    ? $"{write}/add/player-{worker.Random.Next(records):D5}/{worker.Random.Next(1_000_000)}"
                    : $"{read}/pipe/20";
                await worker.TimeAsync(http, path, adding);
            }
        })));
        clock.Stop();

        var reads = workers.SelectMany(w => w.Reads).ToArray();
        var adds = workers.SelectMany(w => w.Adds).ToArray();
        var errors = workers.Sum(w => w.Errors);
        Console.WriteLine($"{reads.Length + adds.Length} requests in {clock.Elapsed.TotalSeconds:0.0} s over {connections} connections: " +
            $"{(reads.Length + adds.Length) / clock.Elapsed.TotalSeconds:0} requests/s, {errors} errors");
        Console.WriteLine("all:   " + Latency([.. reads, .. adds]));
        Console.WriteLine("reads: " + Latency(reads));
        Console.WriteLine("adds:  " + Latency(adds));
        return errors == 0 ? 0 : 1;
    }

    private static async Task FillAsync(HttpClient http, string write, int records, int connections)
    {
        // Shared by the filling tasks. It starts at -1 because Increment returns the new value, so
        // the first index handed out is 0 and no two tasks get the same one.
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, connections).Select(_ => Task.Run(async () =>
        {
            for (var i = Interlocked.Increment(ref next); i < records; i = Interlocked.Increment(ref next))
            {
                var answer = await http.GetStringAsync($"{write}/add/player-{i:D5}/{i * 7 % 100_000}");
                // The exception surfaces through WhenAll, so measuring never starts on a partly
                // filled board.
                if (answer != "OK")
                {
                    throw new InvalidOperationException("Filling the board failed: " + answer);
                }
            }
        })));
    }

    /// <summary>
    /// Sorts the caller's array in place, which is harmless here since RunAsync passes arrays it
    /// built itself.
    /// </summary>
    private static string Latency(double[] milliseconds)
    {
        if (milliseconds.Length == 0)
        {
            return "none";
        }
        Array.Sort(milliseconds);
        // Takes a measured value without interpolating: of 150 timings the median is index 75 and
        // p99 index 148. The Min keeps a share of 1 inside the array.
        double At(double share) => milliseconds[Math.Min(milliseconds.Length - 1, (int)(share * milliseconds.Length))];
        return $"{milliseconds.Length} requests, median {At(0.5):0.00} ms, p99 {At(0.99):0.00} ms, max {milliseconds[^1]:0.00} ms";
    }

    private static Dictionary<string, string> Options(string[] args)
    {
        var options = new Dictionary<string, string>();
        // Reads name and value pairs from the first argument on; a last name without a value is
        // dropped, and a repeated name keeps its last value.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            options[args[i]] = args[i + 1];
        }
        return options;
    }

    private sealed class Worker(Random random)
    {
        public Random Random { get; } = random;

        public List<double> Reads { get; } = [];

        public List<double> Adds { get; } = [];

        public int Errors { get; private set; }

        public async Task TimeAsync(HttpClient http, string path, bool adding)
        {
            var started = Stopwatch.GetTimestamp();
            try
            {
                using var response = await http.GetAsync(path);
                var body = await response.Content.ReadAsStringAsync();
                // A read must bring exactly 20 non-empty lines, so the board needs at least 20
                // records, or each read counts as an error.
                var fine = response.StatusCode == HttpStatusCode.OK && (adding ? body == "OK" : body.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length == 20);
                Errors += fine ? 0 : 1;
            }
            catch (HttpRequestException)
            {
                // A failed request still has its time recorded below, so it is part of the
                // latencies and the request count.
                Errors++;
            }
            (adding ? Adds : Reads).Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }
}
