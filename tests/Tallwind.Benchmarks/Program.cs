/*
 * Picks one job from the arguments: a load run, a baseline step or, when nothing earlier matched,
 * the benchmarks themselves. Each branch returns its own exit code, so at most one job runs.
 */
using BenchmarkDotNet.Running;
using Tallwind.Benchmarks;
using Tallwind.Testing;

if (args.Length > 0 && args[0] == RunLoad.Command)
{
    return await RunLoad.RunAsync(args[1..]);
}

if (args.Length > 0 && args[0] == LevelLoad.Command)
{
    return await LevelLoad.RunAsync(args[1..]);
}

if (args.Length > 0 && args[0] == BoardLoad.Command)
{
    return await BoardLoad.RunAsync(args[1..]);
}

// baseline compare|save RESULTS BASELINE: a run's JSON reports against the remembered figures, or into them.
if (args.Length == 4 && args[0] == "baseline" && args[1] is "compare" or "save")
{
    var run = BenchmarkBaseline.ReadResults(args[2]);
    // Checked before the baseline is touched, so an empty run can't be saved over it.
    if (run.benchmarks.Count == 0)
    {
        Console.Error.WriteLine($"No benchmark figures in {args[2]}.");
        return 1;
    }
    // A missing baseline is allowed for save, where Merge receives null, but ends compare with
    // exit code 1.
    var known = File.Exists(args[3]) ? BenchmarkBaseline.ReadBaseline(args[3]) : null;
    if (args[1] == "save")
    {
        File.WriteAllText(args[3], BenchmarkBaseline.Merge(known, run));
        Console.WriteLine($"{run.benchmarks.Count} benchmarks written to {args[3]}.");
        return 0;
    }
    if (known is null)
    {
        Console.Error.WriteLine($"No baseline at {args[3]}: make one with tools/bench.sh --save.");
        return 1;
    }
    BenchmarkBaseline.Compare(known, run, Console.Out);
    return 0;
}

BenchmarkSwitcher.FromAssembly(typeof(BoardLoad).Assembly).Run(args);
return 0;
