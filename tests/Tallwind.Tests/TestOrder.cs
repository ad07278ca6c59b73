using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("Tallwind.Tests.SlowFirst", "Tallwind.Tests")]

namespace Tallwind.Tests;

/// <summary>
/// A test class that takes many seconds of wall time (a window playing in real time, a search, a child process
/// killed again and again): it starts before the short ones, so the run ends when they end, not long after.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SlowAttribute : Attribute
{
}

/// <summary>Starts the slow test classes first, then the others in the runner's usual order.</summary>
public sealed class SlowFirst : ITestCollectionOrderer
{
    private const string PerClass = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.Select((collection, index) => (collection, index))
            .OrderBy(c => IsSlow(c.collection) ? 0 : 1)
            .ThenBy(c => c.index)
            .Select(c => c.collection);

    private static bool IsSlow(ITestCollection collection)
    {
        if (!collection.DisplayName.StartsWith(PerClass, StringComparison.Ordinal))
        {
            return false;
        }
        var type = collection.TestAssembly.Assembly.GetType(collection.DisplayName[PerClass.Length..]);
        return type?.GetCustomAttributes(typeof(SlowAttribute).AssemblyQualifiedName).Any() ?? false;
    }
}

/// <summary>
/// Test classes run in parallel, each in worlds of its own. The few that use something the process has only
/// once share this collection, which runs alone, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    /// <summary>Environment variables, the size of the whole heap, or a frame's allocation count on a quiet machine.</summary>
    public const string Name = "process-wide";
}
