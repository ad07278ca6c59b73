using System.Diagnostics;

namespace Tallwind.Leaderboard.Tests;

/// <summary>The real service program (Tallwind.Leaderboard.dll, copied beside the tests) as a child process.</summary>
internal sealed class ServiceProcess : IDisposable
{
    // Only a guard against a hung child, so a broken program fails the test instead of stalling it.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private readonly Process process;

    private ServiceProcess(Process process) => this.process = process;

    /// <summary>Runs a command to its end: its exit code and what it printed.</summary>
    public static async Task<(int ExitCode, string Output, string Error)> RunAsync(params string[] args)
    {
        using var child = new ServiceProcess(Process.Start(StartInfo(args))!);
        var output = child.process.StandardOutput.ReadToEndAsync();
        var error = child.process.StandardError.ReadToEndAsync();
        using var guard = new CancellationTokenSource(Limit);
        await child.process.WaitForExitAsync(guard.Token);
        return (child.process.ExitCode, await output, await error);
    }

    /// <summary>Starts <c>serve</c> on a free loopback port and waits for it to say where it listens.</summary>
    public static async Task<(ServiceProcess Service, Uri BaseAddress)> ServeAsync(string store, params string[] more)
    {
        var service = new ServiceProcess(Process.Start(StartInfo(["serve", "--urls", "http://127.0.0.1:0", "--store", store, "--rate-limit", "0", .. more]))!);
        try
        {
            using var guard = new CancellationTokenSource(Limit);
            while (true)
            {
                var line = await service.process.StandardOutput.ReadLineAsync(guard.Token);
                if (line is null)
                {
                    Assert.Fail("serve stopped before listening: " + await service.process.StandardError.ReadToEndAsync(guard.Token));
                }
                const string serving = "Serving boards at ";
                if (line.StartsWith(serving, StringComparison.Ordinal))
                {
                    return (service, new Uri(line[serving.Length..].Split(' ')[0]));
                }
            }
        }
        catch
        {
            service.Dispose();
            throw;
        }
    }

    /// <summary>Kills the process at once (SIGKILL), as a crash or an operator's kill -9 would.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    /// <summary>Everything it wrote to standard output since it said where it listens; call after <see cref="Kill"/>.</summary>
    public string RestOfOutput() => process.StandardOutput.ReadToEnd();

    public void Dispose()
    {
        if (!process.HasExited)
        {
            Kill();
        }
        process.Dispose();
    }

    private static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Tallwind.Leaderboard.dll");
        Assert.True(File.Exists(dll), "The service should be built beside the tests: " + dll);
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        return start;
    }

    private static string DotnetHost()
    {
        // The tests run under the dotnet host; the child uses that same one and so the same runtime.
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
