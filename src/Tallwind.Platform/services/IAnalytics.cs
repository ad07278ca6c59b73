namespace Tallwind.Platform;

/// <summary>
/// The analytics SDK as the game sees it: a dependency check that finishes some time later, perhaps on a
/// worker thread, and a collection switch.
/// </summary>
public interface IAnalytics
{
    /// <summary>Checks what the SDK needs; the task ends, well or badly, when the check is over.</summary>
    Task CheckDependenciesAsync();

    /// <summary>Safe to call from any thread.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    bool collectionEnabled { get; }
}

/// <summary>Analytics that stay on this machine: the check passes at once and nothing is ever sent.</summary>
public sealed class LocalAnalytics : IAnalytics
{
    private volatile bool enabled;

    public bool collectionEnabled => enabled;

    public Task CheckDependenciesAsync() => Task.CompletedTask;

    public void SetAnalyticsCollectionEnabled(bool value) => enabled = value;
}
