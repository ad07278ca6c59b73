using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tallwind.Testing;

/// <summary>
/// The benchmarks' figures remembered: a baseline file holding each benchmark's median time and bytes
/// allocated per operation, and a run's figures (BenchmarkDotNet's JSON reports) printed as ratios to it, so
/// a regression shows as a number. It is for people to read: nothing fails on a ratio.
/// </summary>
internal static class BenchmarkBaseline
{
    /// <summary>One benchmark's figures: median nanoseconds an operation, and bytes allocated an operation when measured.</summary>
    internal readonly record struct Figures(double medianNs, long? allocatedBytes);

    /// <summary>The figures of a run and where it ran.</summary>
    internal sealed record Run(SortedDictionary<string, Figures> benchmarks, string machine);

    /// <summary>
    /// Every benchmark of the JSON reports in <paramref name="folder"/>, by its full name (type, method and
    /// parameters). A benchmark that failed has no statistics and is left out.
    /// </summary>
    public static Run ReadResults(string folder)
    {
        var benchmarks = new SortedDictionary<string, Figures>(StringComparer.Ordinal);
        var machine = "";
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var report = JsonNode.Parse(File.ReadAllText(file));
            if (report?["HostEnvironmentInfo"] is JsonObject host)
            {
                machine = Machine(host);
            }
            foreach (var benchmark in report?["Benchmarks"]?.AsArray() ?? [])
            {
                var name = benchmark?["FullName"]?.GetValue<string>();
                var median = benchmark?["Statistics"]?["Median"]?.GetValue<double>();
                if (name is null || median is not { } ns)
                {
                    continue;
                }
                var bytes = benchmark?["Memory"]?["BytesAllocatedPerOperation"]?.GetValue<long>();
                benchmarks[name] = new Figures(ns, bytes);
            }
        }
        return new Run(benchmarks, machine);
    }

    public static Run ReadBaseline(string path)
    {
        var benchmarks = new SortedDictionary<string, Figures>(StringComparer.Ordinal);
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        foreach (var (name, figures) in root["benchmarks"]!.AsObject())
        {
            benchmarks[name] = new Figures(figures!["medianNs"]!.GetValue<double>(), figures["allocatedBytes"]?.GetValue<long>());
        }
        return new Run(benchmarks, root["machine"]?.GetValue<string>() ?? "");
    }

    /// <summary>The baseline with this run's figures in place of its own; benchmarks the run left out keep theirs.</summary>
    public static string Merge(Run? baseline, Run run)
    {
        var benchmarks = new SortedDictionary<string, Figures>(baseline?.benchmarks ?? new(), StringComparer.Ordinal);
        foreach (var (name, figures) in run.benchmarks)
        {
            benchmarks[name] = figures;
        }
        var entries = new JsonObject();
        foreach (var (name, figures) in benchmarks)
        {
            var entry = new JsonObject { ["medianNs"] = Math.Round(figures.medianNs, 3) };
            if (figures.allocatedBytes is { } bytes)
            {
                entry["allocatedBytes"] = bytes;
            }
            entries[name] = entry;
        }
        var root = new JsonObject { ["machine"] = run.machine, ["benchmarks"] = entries };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>One line a benchmark: its time and allocation, each with its ratio to the baseline; then what only one side has.</summary>
    public static void Compare(Run baseline, Run run, TextWriter output)
    {
        output.WriteLine($"baseline: {baseline.machine}");
        output.WriteLine($"this run: {run.machine}");
        output.WriteLine($"{"time",10} {"ratio",6}  {"allocated",10} {"ratio",6}  benchmark");
        var missing = new List<string>();
        foreach (var (name, now) in run.benchmarks)
        {
            if (!baseline.benchmarks.TryGetValue(name, out var was))
            {
                missing.Add($"not in the baseline: {name} ({Time(now.medianNs)}, {Bytes(now.allocatedBytes)})");
                continue;
            }
            output.WriteLine($"{Time(now.medianNs),10} {Ratio(now.medianNs, was.medianNs),6}  {Bytes(now.allocatedBytes),10} {Ratio(now.allocatedBytes, was.allocatedBytes),6}  {name}");
        }
        foreach (var name in baseline.benchmarks.Keys)
        {
            if (!run.benchmarks.ContainsKey(name))
            {
                missing.Add($"not run: {name}");
            }
        }
        foreach (var line in missing)
        {
            output.WriteLine(line);
        }
    }

    private static string Machine(JsonObject host)
    {
        string Text(string member) => host[member]?.ToString() ?? "?";
        return $"{Text("ProcessorName")}, {Text("LogicalCoreCount")} logical cores, {Text("OsVersion")}, {Text("RuntimeVersion")}";
    }

    private static string Ratio(double now, double was) => was > 0 ? (now / was).ToString("0.00", CultureInfo.InvariantCulture) : "-";

    // Allocation both times nothing is no change; allocation where there was none has no ratio, only its bytes.
    private static string Ratio(long? now, long? was) => (now, was) switch
    {
        (null, _) or (_, null) => "-",
        (0, 0) => "1.00",
        (_, 0) => "new",
        var (n, w) => ((double)n.Value / w.Value).ToString("0.00", CultureInfo.InvariantCulture),
    };

    private static string Time(double ns) => ns switch
    {
        >= 1e9 => (ns / 1e9).ToString("0.00", CultureInfo.InvariantCulture) + " s",
        >= 1e6 => (ns / 1e6).ToString("0.00", CultureInfo.InvariantCulture) + " ms",
        >= 1e3 => (ns / 1e3).ToString("0.00", CultureInfo.InvariantCulture) + " us",
        _ => ns.ToString("0.0", CultureInfo.InvariantCulture) + " ns",
    };

    private static string Bytes(long? bytes) => bytes switch
    {
        null => "?",
        >= 1 << 20 => (bytes.Value / (double)(1 << 20)).ToString("0.0", CultureInfo.InvariantCulture) + " MB",
        >= 1 << 10 => (bytes.Value / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " KB",
        _ => bytes.Value.ToString(CultureInfo.InvariantCulture) + " B",
    };
}
