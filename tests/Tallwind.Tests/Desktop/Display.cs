using System.Diagnostics;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tallwind.Tests.Desktop;

/// <summary>
/// The display the window tests draw on: the session's own, or a private Xvfb. On a machine with neither,
/// the window tests are skipped and the run says why, except under CI, where they must run.
/// </summary>
public sealed class Display : IDisposable
{
    private readonly Process? xvfb;
    private readonly bool underCi;
    private IMessageSink? messages;

    public Display(IMessageSink messages)
        : this(Environment.GetEnvironmentVariable, "Xvfb")
    {
        this.messages = messages;
        if (skipReason is not null)
        {
            messages.OnMessage(new DiagnosticMessage($"Window tests skipped: {skipReason}"));
        }
    }

    internal Display(Func<string, string?> environment, string xvfbProgram)
    {
        underCi = string.Equals(environment("CI"), "true", StringComparison.OrdinalIgnoreCase);
        var existing = environment("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            name = existing;
            return;
        }
        var start = new ProcessStartInfo(xvfbProgram)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd picks a free display and writes its number once the server accepts clients.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }
        try
        {
            xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            const string missing = "no DISPLAY is set and Xvfb is not installed";
            if (underCi)
            {
                throw new InvalidOperationException($"Window tests need Xvfb when no DISPLAY is set (.ci/run installs it): {missing}.", e);
            }
            skipReason = missing + " (install Xvfb to run them)";
            return;
        }
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            throw new InvalidOperationException("Xvfb exited without naming a display.");
        }
        name = ":" + number.Trim();
    }

    /// <summary>The X display to name in DISPLAY; empty when there is none.</summary>
    public string name { get; } = "";

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public string? skipReason { get; }

    /// <summary>Skips the calling test when there is nothing to draw on.</summary>
    public void Require() => Skip.If(skipReason is not null, skipReason);

    /// <summary>Skips the calling test, saying so, when a program it drives is not installed; under CI that fails it.</summary>
    public void RequireProgram(string program)
    {
        Require();
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries).Any(folder => File.Exists(Path.Combine(folder, program))))
        {
            return;
        }
        var reason = $"{program} is not installed (.ci/run installs it)";
        Assert.False(underCi, reason);
        messages?.OnMessage(new DiagnosticMessage($"Window test skipped: {reason}"));
        messages = null;
        Skip.If(true, reason);
    }

    /// <summary>Runs a helper program (xdotool, kill) on this display, waits for it, and gives what it printed; it must succeed.</summary>
    public string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = name;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), $"{program} {string.Join(' ', args)} finished");
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)}: exit {process.ExitCode} {error.Result}");
        return output.Result.Trim();
    }

    public void Dispose()
    {
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit();
        }
        xvfb?.Dispose();
    }
}

/// <summary>
/// A display no other test draws on, for tests that move the pointer: an X server has one pointer, and a click
/// lands on whatever window lies under it. A private Xvfb even when a display is set; the display that is set
/// only on a machine without Xvfb.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    public PrivateDisplay(IMessageSink messages)
    {
        var own = new Display(name => name == "DISPLAY" ? null : Environment.GetEnvironmentVariable(name), "Xvfb");
        if (own.skipReason is not null && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            own.Dispose();
            own = new Display(messages);
        }
        Display = own;
    }

    public Display Display { get; }

    public void Dispose() => Display.Dispose();
}
