using BenchmarkDotNet.Attributes;
using Tallwind.Generation;

namespace Tallwind.Benchmarks;

/// <summary>
/// Making a day's level as a board does once per date: the climb played, every way of every band on trial in one
/// probe, the level built and its proof played on it. A few dates, since a seed's work differs with its course.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 7)]
public class DailyLevelBenchmarks
{
    [Params("2026-12-25", "2027-03-14", "2027-07-01")]
    public string date { get; set; } = "";

    [Benchmark]
    public GeneratedLevel Make() => DailyLevel.Make(DateOnly.Parse(date, System.Globalization.CultureInfo.InvariantCulture));
}
