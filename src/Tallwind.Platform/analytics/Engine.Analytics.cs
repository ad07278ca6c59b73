namespace Tallwind.Platform;

public sealed partial class Engine
{
    private IAnalytics? analytics;

    /// <summary>The analytics SDK; local unless a host or a test sets another before the first scene.</summary>
    public IAnalytics Analytics
    {
        get => analytics ??= new LocalAnalytics();
        set => analytics = value;
    }
}
