using System.Diagnostics;

namespace Tallwind.Tests.Desktop;

/// <summary>Runs the real desktop program (Tallwind.Desktop.dll, copied next to the tests) as a child process.</summary>
internal static class DesktopProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>Runs the program in <paramref name="workingDirectory"/> with the test's environment changes.</summary>
    public static DesktopRun Run(string[] args, string workingDirectory, Action<IDictionary<string, string?>> environment)
    {
        using var running = Start(args, workingDirectory, environment);
        return running.Wait();
    }

    /// <summary>Starts the program and leaves it running; <see cref="RunningDesktop.Wait"/> collects its end.</summary>
    public static RunningDesktop Start(string[] args, string workingDirectory, Action<IDictionary<string, string?>> environment)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Tallwind.Desktop.dll");
        Assert.True(File.Exists(dll), $"{dll} is built next to the tests");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        environment(start.Environment);
        var process = Process.Start(start)!;
        process.StandardInput.Close();
        return new RunningDesktop(process, string.Join(' ', args), process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
    }

    /// <summary>A started run of the program.</summary>
    internal sealed class RunningDesktop(Process process, string args, Task<string> stdout, Task<string> stderr) : IDisposable
    {
        public int id => process.Id;

        public DesktopRun Wait() => Wait(Limit);

        /// <summary>Collects the end of the run, failing when it is still running after <paramref name="limit"/>.</summary>
        public DesktopRun Wait(TimeSpan limit)
        {
            if (!process.WaitForExit(limit))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"Tallwind.Desktop {args} did not finish within {limit}.");
            }
            return new DesktopRun(process.ExitCode, stdout.Result, stderr.Result);
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
            process.Dispose();
        }
    }
}

/// <summary>How a run of the desktop program ended and what it printed.</summary>
internal sealed record DesktopRun(int exitCode, string stdout, string stderr)
{
    public string Describe() => $"exit {exitCode}\nstdout:\n{stdout}\nstderr:\n{stderr}";
}
