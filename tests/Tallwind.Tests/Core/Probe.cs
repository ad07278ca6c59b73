/*
 * Gives tests one list in which the order and the frame of component callbacks can be compared as
 * plain strings. On attaches a probe to a new object, the engine then calls the overrides, and
 * each adds its label and moment, with "@" and the frame count where the frame matters.
 */
using System.Collections;
using Tallwind.Platform;

namespace Tallwind.Tests.Core;

/// <summary>A component that writes every lifecycle moment it sees into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> journal = null!;
    public string label = "";
    /// <summary>
    /// Runs after the update entry is written, so anything the callback logs follows it.
    /// </summary>
    public Action<Probe>? onUpdate;
    public Action<Probe>? onStart;

    protected override void Awake() => journal.Add($"{label}.awake");

    protected override void OnEnable() => journal.Add($"{label}.enable");

    protected override void Start()
    {
        journal.Add($"{label}.start@{Time.frameCount}");
        onStart?.Invoke(this);
    }

    protected override void Update()
    {
        journal.Add($"{label}.update@{Time.frameCount}");
        onUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => journal.Add($"{label}.late@{Time.frameCount}");

    protected override void OnDisable() => journal.Add($"{label}.disable");

    protected override void OnDestroy() => journal.Add($"{label}.destroy");

    public void PauseUpdates(bool paused) => updatesPaused = paused;

    /// <summary>
    /// Yields the same wait after every step, the last included: 2 steps give seq0, seq1 and then
    /// seqEnd after a second wait. With 0 steps only seqEnd is written.
    /// </summary>
    public IEnumerator Sequence(object? wait, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            journal.Add($"{label}.seq{i}@{Time.frameCount}");
            yield return wait;
        }
        journal.Add($"{label}.seqEnd@{Time.frameCount}");
    }

    public static Probe On(Engine engine, string name, List<string> journal, GameObject? parent = null)
    {
        var go = engine.CreateObject(name, parent);
        // Both fields are set before the component is added, since Awake already writes to the
        // journal.
        var probe = new Probe { journal = journal, label = name };
        return go.AddComponent(probe);
    }
}
