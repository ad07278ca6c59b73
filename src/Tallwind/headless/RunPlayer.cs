using System.Runtime.CompilerServices;
using Tarnix;

/// <summary>How far a run is played: at most this many run frames after its last input, and this many in all.</summary>
public sealed record RunLimits(int framesAfterLastInput = 600, int maxFrames = 72_000)
{
    public static readonly RunLimits Default = new();
}

/// <summary>
/// What playing a run found. <c>frames</c>: run frames until the level was completed (the frame it was completed in
/// counted), or the run frames played when it was not. <c>reason</c>: "" when completed, else why not.
/// </summary>
public sealed record RunOutcome(bool completed, int frames, int livesLost, IReadOnlyList<PowerUpType> powerUps, bool revived, string endState, string reason);

/// <summary>
/// Plays a run on a side world of its own: a headless host with a throw-away store holding the run's setup and
/// stock for its power-ups, no sound, no board, and no ad but the revive video a run may take. Each call makes its
/// own world, so any number run at once, each on its own thread.
/// </summary>
public static class RunPlayer
{
    public const string EndedWithoutFinishing = "the attempt ended without finishing";
    public const string OutOfFrames = "out of frames";

    /// <summary>Plays <paramref name="run"/> on <paramref name="levelText"/> until the attempt ends or a limit is reached.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was cancelled during the play.</exception>
    public static RunOutcome Play(string levelText, Run run, RunLimits limits, CancellationToken cancel = default)
    {
        cancel.ThrowIfCancellationRequested();
        var refusal = LevelProblem(levelText);
        if (refusal is not null)
        {
            return new RunOutcome(false, 0, 0, [], false, "", refusal);
        }
        var lastInput = run.inputs.Count == 0 ? -1 : run.inputs[^1].frame;
        var lastFrame = (int)Math.Min(limits.maxFrames, (long)lastInput + 1 + limits.framesAfterLastInput);
        // A revive stands one frame still, which is no run frame: room for those beside the run frames.
        var simulation = new GameSimulation(new SimulationOptions(levelText, [], lastFrame + run.inputs.Count + 2, 1.0 / 60.0, new MemoryKeyValueStore(), null) { Run = run, Unwatched = true });
        simulation.Begin();
        var reason = OutOfFrames;
        while (true)
        {
            if ((simulation.FramesRun & 255) == 0)
            {
                cancel.ThrowIfCancellationRequested();
            }
            if (simulation.RunFrames >= lastFrame || simulation.Done)
            {
                break;
            }
            simulation.StepFrame();
            if (simulation.Ingame is { levelProblem: { Length: > 0 } problem })
            {
                reason = $"the level cannot be built: {problem}";
                break;
            }
            if (simulation.InputProblem.Length > 0)
            {
                reason = simulation.InputProblem;
                break;
            }
            if (simulation.AttemptEnded)
            {
                reason = simulation.CompletedInRunFrames >= 0 ? "" : EndedWithoutFinishing;
                break;
            }
        }
        var ingame = simulation.Ingame;
        var completed = simulation.CompletedInRunFrames >= 0;
        return new RunOutcome(
            completed,
            completed ? simulation.CompletedInRunFrames : simulation.RunFrames,
            simulation.LivesLost,
            [.. simulation.PowerUpsTaken],
            ingame?.IsRevived ?? false,
            ingame?.IngameState.ToString() ?? "",
            completed ? "" : reason);
    }

    // What is wrong with each level text met, for as long as the text lives: a board plays its few levels again and again.
    private static readonly ConditionalWeakTable<string, StrongBox<string?>> problems = new();

    private static string? LevelProblem(string levelText) =>
        problems.GetValue(levelText, static text => new StrongBox<string?>(ReadProblem(text))).Value;

    private static string? ReadProblem(string levelText)
    {
        try
        {
            return LevelData.FromJson(levelText) is null ? "the level is empty" : null;
        }
        catch (FormatException e)
        {
            return $"the level cannot be read: {e.Message}";
        }
    }
}
