using BenchmarkDotNet.Running;
using Tallwind.Benchmarks;

if (args.Length > 0 && args[0] == BoardLoad.Command)
{
    return await BoardLoad.RunAsync(args[1..]);
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
