/*
 * Feeds BenchmarkBaseline a small report and a small baseline and checks both the printed
 * comparison and the merged baseline. The two texts overlap only in part: two benchmarks have
 * figures on both sides, one failed in the run, one is only in the baseline and one only in the
 * run. Both go through files in a temporary folder, so the readers are tested along with the
 * comparing and merging. xUnit makes a new instance for each test, so each gets a folder of its
 * own, which Dispose deletes.
 */
using Tallwind.Testing;

namespace Tallwind.Tests.Tools;

public sealed class BenchmarkBaselineTests : IDisposable
{
    // As BenchmarkDotNet's JSON exporter writes a report, cut to the members read; the third benchmark failed.
    private const string Report = """
        {"Title": "Tallwind.Benchmarks.FrameBenchmarks-20261225",
         "HostEnvironmentInfo": {"ProcessorName": "AMD EPYC", "LogicalCoreCount": 15, "OsVersion": "Debian 12", "RuntimeVersion": ".NET 10.0.0"},
         "Benchmarks": [
          {"FullName": "Tallwind.Benchmarks.FrameBenchmarks.Frame", "Statistics": {"Mean": 2700.0, "Median": 2600.0}, "Memory": {"BytesAllocatedPerOperation": 0}},
          {"FullName": "Tallwind.Benchmarks.GameplayBenchmarks.BuildLevel(obstacles: 40)", "Statistics": {"Mean": 1.3e6, "Median": 1.2e6}, "Memory": {"BytesAllocatedPerOperation": 3072}},
          {"FullName": "Tallwind.Benchmarks.GameplayBenchmarks.Frame(obstacles: 40)", "Statistics": null, "Memory": null},
          {"FullName": "StoreBenchmarks.Open", "Statistics": {"Mean": 5.0e5, "Median": 4.0e5}, "Memory": {"BytesAllocatedPerOperation": 64}}
         ]}
        """;

    /// <summary>
    /// Chosen for round ratios against the report's medians: 2600 / 2000 = 1.30 and 1.2e6 / 1.5e6 =
    /// 0.80 for time, 3072 / 1024 = 3.00 for allocation. The report's means differ from its
    /// medians, so reading the wrong one would change the results.
    /// </summary>
    private const string Baseline = """
        {"machine": "AMD EPYC, 15 logical cores, Debian 12, .NET 10.0.0",
         "benchmarks": {
          "Tallwind.Benchmarks.FrameBenchmarks.Frame": {"medianNs": 2000, "allocatedBytes": 0},
          "Tallwind.Benchmarks.GameplayBenchmarks.BuildLevel(obstacles: 40)": {"medianNs": 1.5e6, "allocatedBytes": 1024},
          "Tallwind.Benchmarks.GameplayBenchmarks.Frame(obstacles: 40)": {"medianNs": 3000, "allocatedBytes": 0},
          "Tallwind.Benchmarks.OverlapBenchmarks.Frame(colliders: 0)": {"medianNs": 900, "allocatedBytes": 0}
         }}
        """;

    private readonly string folder = Directory.CreateTempSubdirectory("tallwind-baseline-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_run_prints_each_benchmark_s_time_and_allocation_as_ratios_to_the_baseline_and_names_what_only_one_side_has()
    {
        var output = new StringWriter();

        BenchmarkBaseline.Compare(ReadBaseline(Baseline), ReadRun(Report), output);

        // Trimming the entries also drops the carriage return of Windows line ends, so the exact
        // comparisons hold on each platform.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("this run: AMD EPYC, 15 logical cores, Debian 12, .NET 10.0.0", lines[1]);
        // Zero bytes against zero bytes must print as 1.00, not as the result of a division by
        // zero.
        Assert.Equal(["2.60 us", "1.30", "0 B", "1.00", "Tallwind.Benchmarks.FrameBenchmarks.Frame"], Columns(lines, "FrameBenchmarks.Frame"));
        // The units scale with the size: 1.2e6 ns prints as 1.20 ms, and 3072 B as 3.0 KB, with
        // 1024 bytes to the KB.
        Assert.Equal(["1.20 ms", "0.80", "3.0 KB", "3.00", "Tallwind.Benchmarks.GameplayBenchmarks.BuildLevel(obstacles: 40)"], Columns(lines, "BuildLevel"));
        Assert.Contains("not in the baseline: StoreBenchmarks.Open (400.00 us, 64 B)", lines);
        // This one is in the report, but with null statistics, so a failed benchmark counts as not
        // run.
        Assert.Contains("not run: Tallwind.Benchmarks.GameplayBenchmarks.Frame(obstacles: 40)", lines);
        Assert.Contains("not run: Tallwind.Benchmarks.OverlapBenchmarks.Frame(colliders: 0)", lines);
    }

    [Fact]
    public void Saving_a_run_replaces_its_benchmarks_figures_and_keeps_the_rest_of_the_baseline()
    {
        // Merge returns the new baseline as text; it is written out and read back to show that the
        // saved form is one ReadBaseline accepts.
        var saved = BenchmarkBaseline.Merge(ReadBaseline(Baseline), ReadRun(Report));
        var path = Path.Combine(folder, "saved.json");
        File.WriteAllText(path, saved);

        var read = BenchmarkBaseline.ReadBaseline(path);
        Assert.Equal("AMD EPYC, 15 logical cores, Debian 12, .NET 10.0.0", read.machine);
        // The run's median of 2600 takes the place of the baseline's 2000.
        Assert.Equal(new BenchmarkBaseline.Figures(2600, 0), read.benchmarks["Tallwind.Benchmarks.FrameBenchmarks.Frame"]);
        Assert.Equal(new BenchmarkBaseline.Figures(4e5, 64), read.benchmarks["StoreBenchmarks.Open"]);
        // The failed benchmark and the one not run keep the figures they had.
        Assert.Equal(new BenchmarkBaseline.Figures(3000, 0), read.benchmarks["Tallwind.Benchmarks.GameplayBenchmarks.Frame(obstacles: 40)"]);
        Assert.Equal(new BenchmarkBaseline.Figures(900, 0), read.benchmarks["Tallwind.Benchmarks.OverlapBenchmarks.Frame(colliders: 0)"]);
        // The four benchmarks of the baseline plus StoreBenchmarks.Open, which only the run has.
        Assert.Equal(5, read.benchmarks.Count);
    }

    /// <summary>
    /// Lays out a results folder as a benchmark run would leave it and reads it whole. The result
    /// has the same type as a baseline, which lets Compare and Merge take the two side by side.
    /// </summary>
    private BenchmarkBaseline.Run ReadRun(string report)
    {
        var results = Directory.CreateDirectory(Path.Combine(folder, "results")).FullName;
        File.WriteAllText(Path.Combine(results, "Tallwind.Benchmarks.FrameBenchmarks-report-full-compressed.json"), report);
        // A neighbour that is not JSON: the reader has to pick its files by name and pass this one
        // over.
        File.WriteAllText(Path.Combine(results, "Tallwind.Benchmarks.FrameBenchmarks-report.csv"), "not read");
        return BenchmarkBaseline.ReadResults(results);
    }

    private BenchmarkBaseline.Run ReadBaseline(string text)
    {
        var path = Path.Combine(folder, "baseline.json");
        File.WriteAllText(path, text);
        return BenchmarkBaseline.ReadBaseline(path);
    }

    /// <summary>
    /// Finds the one table row naming the benchmark and returns its time, time ratio, allocation,
    /// allocation ratio and name. The lines starting with "not" name benchmarks too, so they are
    /// left out; no match or a second match fails the test.
    /// </summary>
    private static string[] Columns(string[] lines, string benchmark)
    {
        var line = Assert.Single(lines, l => l.Contains(benchmark, StringComparison.Ordinal) && !l.StartsWith("not", StringComparison.Ordinal));
        // Each figure is a number and its unit; the name may hold spaces.
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The name is everything from the seventh part on: "BuildLevel(obstacles: 40)" was split
        // at its space and is joined again here.
        return [$"{parts[0]} {parts[1]}", parts[2], $"{parts[3]} {parts[4]}", parts[5], string.Join(' ', parts[6..])];
    }
}
