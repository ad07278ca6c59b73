using System.Text.Json;
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

/// <summary>
/// A stand-in for the game's simulation with rules a test can read: a run completes when it holds at
/// least <see cref="TapsToFinish"/> taps, in the frame of its last input plus 10; its power-up presses
/// and revive are what its play found. Counts its plays; a test can hold every play at its start.
/// </summary>
internal sealed class FakeVerifier(int version = 1, int tapsToFinish = 3) : IRunVerifier
{
    public static readonly string LevelOne = "sha256:" + new string('1', 64);
    public static readonly string LevelTwo = "sha256:" + new string('2', 64);

    private readonly SemaphoreSlim? gate;
    private int plays;

    public FakeVerifier(int version, int tapsToFinish, bool held)
        : this(version, tapsToFinish) => gate = held ? new SemaphoreSlim(0) : null;

    public int TapsToFinish => tapsToFinish;

    public int Plays => Volatile.Read(ref plays);

    /// <summary>Set once a held play has begun.</summary>
    public TaskCompletionSource Started { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public int SimulationVersion => version;

    public RunBounds Bounds { get; } = new(MaxInputs: 50, MaxFrames: 72_000, FramesAfterLastInput: 600);

    public string? LevelText(string identity) => identity == LevelOne || identity == LevelTwo ? "level " + identity[^1] : null;

    public int ShippedLevelNumber(string identity) => identity == LevelOne ? 1 : identity == LevelTwo ? 2 : 0;

    /// <summary>Lets one held play go on.</summary>
    public void Release() => gate!.Release();

    public PlayedRun Play(string levelText, string runJson, CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref plays);
        if (gate is not null)
        {
            Started.TrySetResult();
            gate.Wait(cancellationToken);
        }
        using var run = JsonDocument.Parse(runJson);
        var taps = 0;
        var last = 0;
        var powerUps = new List<string>();
        var revived = false;
        foreach (var input in run.RootElement.GetProperty("inputs").EnumerateArray())
        {
            last = input.GetProperty("frame").GetInt32();
            if (input.TryGetProperty("x", out _))
            {
                taps++;
            }
            else if (input.TryGetProperty("powerUp", out var powerUp))
            {
                powerUps.Add(powerUp.GetString()!);
            }
            else
            {
                revived = true;
            }
        }
        return taps >= tapsToFinish
            ? new PlayedRun(true, last + 10, revived ? 1 : 0, powerUps, revived, "")
            : new PlayedRun(false, last + 600, 1, powerUps, revived, "the attempt ended without finishing");
    }
}
