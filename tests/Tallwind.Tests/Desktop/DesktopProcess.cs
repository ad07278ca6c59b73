using System.Diagnostics;

namespace Tallwind.Tests.Desktop;

/// <summary>Runs the real desktop program (Tallwind.Desktop.dll, copied next to the tests) as a child process.</summary>
internal static class DesktopProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>Runs the program in <paramref name="workingDirectory"/> with the test's environment changes.</summary>
    public static DesktopRun Run(string[] args, string workingDirectory, Action<IDictionary<string, string?>> environment)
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
        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"Tallwind.Desktop {string.Join(' ', args)} did not finish within {Limit}.");
        }
        return new DesktopRun(process.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>How a run of the desktop program ended and what it printed.</summary>
internal sealed record DesktopRun(int exitCode, string stdout, string stderr)
{
    public string Describe() => $"exit {exitCode}\nstdout:\n{stdout}\nstderr:\n{stderr}";
}
