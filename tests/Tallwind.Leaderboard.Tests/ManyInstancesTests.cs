/*
 * Twelve clients share out 240 distinct runs and post them to three service instances, one of
 * which is killed once 80 have been acknowledged. A client keeps a run until some instance answers
 * OK, moving to the next instance after a failure. Each run carries its number in the frame of its
 * last tap, so the rows read back from the database can be matched to the acknowledgements. The
 * test then counts runs that were acknowledged but not stored and runs stored more than once.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;

namespace Tallwind.Leaderboard.Tests;

/// <summary>Three real service processes on loopback ports over one PostgreSQL database, playing runs on the game's own simulation.</summary>
public sealed class ManyInstancesTests(ITestOutputHelper output)
{
    private const int Runs = 240;
    private const int Clients = 12;

    // A run that finds no instance to take it this many times fails the test instead of stalling it.
    private const int MostTries = 20;

    [SkippableFact]
    public async Task Every_run_acknowledged_while_one_of_three_instances_is_killed_mid_load_is_stored_exactly_once()
    {
        await using var data = await TestStore.CreateAsync("postgres");
        var codes = JsonDocument.Parse((await ServiceProcess.RunAsync("board", "create", "--store", data.Address)).Output).RootElement;
        var publicCode = codes.GetProperty("public").GetString()!;
        // Quotas are off because twelve proofs on one address send all the load.
        var instances = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ =>
            ServiceProcess.ServeAsync(data.Address, "--run-quota", "0", "--address-quota", "0", "--plays-at-once", "4")));
        try
        {
            using var http = new HttpClient();
            var level = ShippedLevelIndex.IdentityOf(1);
            var replay = GameResources.Packaged().LoadText("Replays/1")!.Trim();
            var acknowledged = new bool[Runs];
            var ackCount = 0;
            var failedOver = 0;
            var killed = new TaskCompletionSource();
            // Starts one below the first run, because clients increment before they read: the
            // first gets 0.
            var next = -1;

            var clients = Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
            {
                // The shared counter hands each number to one client, so no two clients write the
                // same slot of the acknowledged array.
                for (var n = Interlocked.Increment(ref next); n < Runs; n = Interlocked.Increment(ref next))
                {
                    // One tap past the clear, which no play reaches, makes each run new and clearing as the replay does.
                    var run = replay[..^1] + $",{{\"frame\":{60_000 + n},\"x\":0.5}}]";
                    var body = $$"""{"level":"{{level}}","name":"player-{{client}}","proof":"{{Proof(client)}}","run":{{run}},"simulationVersion":{{SimulationVersion.Current}},"gameVersion":"test"}""";
                    // As a balancer does: a run whose instance fails is sent to the next.
                    for (var attempt = 0; ; attempt++)
                    {
                        Assert.True(attempt < MostTries, $"Run {n} found no instance to take it.");
                        // Run 7 tries instance 1 first, then 2, then 0, so the load is spread and
                        // a retry leaves the failed instance at once.
                        var (_, baseAddress) = instances[(n + attempt) % instances.Length];
                        try
                        {
                            using var response = await http.PostAsync(new Uri(baseAddress, $"/v1/boards/{publicCode}/runs"),
                                new StringContent(body, Encoding.UTF8, "application/json"));
                            // The body is read before the run counts as acknowledged; an answer
                            // cut off midway is treated as a failure and the run is sent again.
                            var answer = await response.Content.ReadAsStringAsync();
                            if (response.StatusCode == HttpStatusCode.OK)
                            {
                                acknowledged[n] = true;
                                // The increment returns each count once, so exactly one client
                                // sees 80 and does the killing while the others are still posting.
                                if (Interlocked.Increment(ref ackCount) == Runs / 3)
                                {
                                    instances[1].Service.Kill();
                                    killed.TrySetResult();
                                }
                                break;
                            }
                            // A server error leads to another try, while any other status means
                            // the run itself was refused, which no other instance would change.
                            Assert.True((int)response.StatusCode >= 500, $"Run {n}: {(int)response.StatusCode} {answer}");
                        }
                        catch (HttpRequestException)
                        {
                            // The killed instance: its connection refused or cut.
                            Interlocked.Increment(ref failedOver);
                        }
                    }
                }
            })).ToArray();
            await Task.WhenAll(clients);
            // Guards against a pass in which the kill never happened.
            Assert.True(killed.Task.IsCompleted);

            var stored = new int[Runs];
            foreach (var runText in await ReadStoredRunsAsync(data))
            {
                using var run = JsonDocument.Parse(runText);
                // The run is posted as a bare array of taps but read back as an object with an
                // inputs property.
                var inputs = run.RootElement.GetProperty("inputs");
                // Turns the marker tap back into the run's number: frame 60017 is run 17.
                stored[inputs[inputs.GetArrayLength() - 1].GetProperty("frame").GetInt32() - 60_000]++;
            }
            var acks = acknowledged.Count(a => a);
            // A post can fail after its run was stored, and the client then sends it again. Such a
            // run must show up neither as lost nor as doubled.
            var lost = Enumerable.Range(0, Runs).Count(n => acknowledged[n] && stored[n] == 0);
            var doubled = stored.Count(count => count > 1);
            output.WriteLine($"acknowledged {acks}, stored {stored.Sum()}, lost {lost}, doubled {doubled}; {failedOver} posts failed over from the killed instance");

            Assert.Equal(Runs, acks);
            Assert.Equal((0, 0), (lost, doubled));
            Assert.Equal(Runs, stored.Sum());
        }
        finally
        {
            foreach (var (service, _) in instances)
            {
                service.Dispose();
            }
        }
    }

    private static string Proof(int client) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData([(byte)client]));

    /// <summary>
    /// Joins all runs into one text value, one per line. On an empty table the aggregate is null,
    /// which becomes an empty string and then an empty array.
    /// </summary>
    private static async Task<string[]> ReadStoredRunsAsync(TestStore data) =>
        (await data.TextAsync("SELECT coalesce(string_agg(run, E'\\n'), '') FROM runs")).Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
