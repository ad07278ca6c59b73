using System.Diagnostics;
using System.Text.Json;
using Tallwind.Platform;

namespace Tallwind.Tests.Store;

/// <summary>
/// The real game killed mid-play: `simulate` plays level 1 by its recorded taps on one data folder,
/// round after round, and is killed at a random frame of each round. Its per-frame trace says what
/// each ended frame had done; after every kill the store must open sound, pass the full integrity
/// check, and hold everything written in the frames the trace had reported, with no value gone back.
/// </summary>
[Slow]
public sealed class GameKillTests
{
    private const int Rounds = 12;
    private const int Seed = 7177;

    [Fact]
    public void A_game_killed_at_random_frames_keeps_every_frame_it_had_ended()
    {
        using var folder = new StoreFolder();
        var levelFile = System.IO.Path.Combine(folder.Path, "level.json");
        File.WriteAllText(levelFile, GameResources.Packaged().LoadText("Levels/1")!);
        var tapsFile = System.IO.Path.Combine(folder.Path, "taps.json");
        File.WriteAllText(tapsFile, GameResources.Packaged().LoadText("Replays/1")!);
        var random = new Random(Seed);
        var before = new Dictionary<string, int>(StringComparer.Ordinal);
        var completions = 0;

        for (var round = 0; round < Rounds; round++)
        {
            // The child runs some 80 frames ahead of the lines read, and a whole run is about 270 frames:
            // rounds are killed while starting, while collecting, after completing, or end on their own.
            var killAt = random.Next(0, 240);
            var seen = PlayUntilKilled(levelFile, tapsFile, folder.Path, killAt);
            var context = $"seed {Seed}, round {round}, killed after {killAt} lines read, reported {seen}";

            using (var store = folder.Open())
            {
                Assert.True(store.RecoveryMessage is null, $"{context}: {store.RecoveryMessage} {string.Join(" | ", folder.Log)}");
                foreach (var (key, value) in before)
                {
                    Assert.True(store.GetInt(key, int.MinValue) >= value, $"{context}: {key} went back from {value} to {store.GetInt(key, int.MinValue)}");
                }

                var diamonds = store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS);
                Assert.True(diamonds >= before.GetValueOrDefault(PlayerStoreKey.PLAYER_DIAMONDS) + seen.collected, $"{context}: {diamonds} diamonds");
                var level = store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK);
                Assert.True(level >= before.GetValueOrDefault(PlayerStoreKey.SAVED_LEVEL_PPK, 1) + (seen.completed ? 1 : 0), $"{context}: saved level {level}");
                completions += seen.completed ? 1 : 0;

                before.Clear();
                foreach (var (key, value) in store.Snapshot())
                {
                    if (value.Kind == StoreValueKind.Int)
                    {
                        before[key] = value.IntValue;
                    }
                }
            }

            Assert.Equal("ok", folder.IntegrityCheck());
        }

        Assert.True(completions > 0, "some rounds got as far as completing the level");
    }

    /// <summary>What the frames reported before the kill had done: items collected, the level completed.</summary>
    private readonly record struct Seen(int frames, int collected, bool completed)
    {
        public override string ToString() => $"{frames} frames, {collected} items, completed {completed}";
    }

    /// <summary>Runs one round and kills it once <paramref name="killAt"/> trace lines have been read (0: at once).</summary>
    private static Seen PlayUntilKilled(string levelFile, string tapsFile, string data, int killAt)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { System.IO.Path.Combine(AppContext.BaseDirectory, "Tallwind.Desktop.dll"), "simulate", "--level-file", levelFile, "--taps", tapsFile, "--data-dir", data, "--trace", "/dev/stdout" })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        try
        {
            // Only a guard against a hung child, so a broken run fails instead of stalling the tests.
            using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            while (lines.Count < killAt && process.StandardOutput.ReadLineAsync(guard.Token).AsTask().GetAwaiter().GetResult() is { } line)
            {
                lines.Add(line);
            }
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            process.WaitForExit();
        }

        // The child runs ahead of the reader by what the pipe holds: what it wrote before it died is
        // still there, each line written once its frame had ended.
        lines.AddRange(process.StandardOutput.ReadToEnd().Split('\n'));
        var seen = new Seen(0, 0, false);
        var lastCollected = 0;
        foreach (var line in lines)
        {
            if (ReadFrame(line) is not { } frame)
            {
                break; // cut by the kill, or the run ended on its own and its report ran into the trace
            }

            // A lost life puts every item back; the diamonds earned stay.
            seen = new Seen(seen.frames + 1, seen.collected + Math.Max(0, frame.collected - lastCollected), seen.completed || frame.completed);
            lastCollected = frame.collected;
        }

        var stderr = errors.GetAwaiter().GetResult();
        Assert.True(stderr.Length == 0, $"the run complained: {stderr}");
        return seen;
    }

    /// <summary>A whole trace line's items collected and whether the level is completed; null for anything else.</summary>
    private static (int collected, bool completed)? ReadFrame(string? line)
    {
        if (line is null || !line.StartsWith("{\"frame\":", StringComparison.Ordinal))
        {
            return null;
        }

        try
        {
            using var frame = JsonDocument.Parse(line);
            return (frame.RootElement.GetProperty("collectedItem").GetInt32(), frame.RootElement.GetProperty("ingameState").GetString() == "Ingame_CompletedLevel");
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
