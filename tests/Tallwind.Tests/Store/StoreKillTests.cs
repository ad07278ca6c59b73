/*
 * Starts one or two child processes on one shared data folder, reads their reports until each has
 * ended enough frames, kills them, and then opens the store in the test process to look for what
 * was reported. Probe wraps one child and is used in the order Start, ReadFrames, Kill. LastFrame
 * and Prefix outlive the process, so the checks after the kill know which keys to expect. The
 * child's error lines arrive on another thread, so the list holding them is locked on both sides.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tallwind.Tests.Store;

/// <summary>
/// Game processes killed mid-run: the probe (tests/Tallwind.StoreProbe, copied beside the tests)
/// writes frame after frame and reports each ended frame; whatever it reported must be on disk.
/// </summary>
public sealed class StoreKillTests
{
    /// <summary>
    /// ReadFrames stops at exactly this frame, while the child may go on writing until the kill, so
    /// the store can hold more frames than are checked.
    /// </summary>
    private const int FramesBeforeKill = 300;

    /// <summary>
    /// With two processes, both write to the same store file at once; the prefixes "p0." and "p1."
    /// keep their keys apart.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_killed_game_loses_no_frame_it_had_ended(int processes)
    {
        using var folder = new StoreFolder();
        var probes = new List<Probe>();
        try
        {
            for (var i = 0; i < processes; i++)
            {
                probes.Add(Probe.Start(folder.Path, "p" + i + "."));
            }

            foreach (var probe in probes)
            {
                probe.ReadFrames(FramesBeforeKill);
            }
        }
        finally
        {
            // Runs after a failed start or read too, so a broken test leaves no child holding
            // files in the folder.
            foreach (var probe in probes)
            {
                probe.Kill();
            }
        }

        // Kill waits for each exit, so by now no probe has the file open and the values can only
        // come from disk.
        using var store = folder.Open();
        Assert.Null(store.RecoveryMessage);
        foreach (var probe in probes)
        {
            Assert.True(probe.LastFrame >= FramesBeforeKill, probe.Describe());
            for (var frame = 1; frame <= probe.LastFrame; frame++)
            {
                // Frame 7 of the first probe must read back as p0.int.7 = 7, p0.float.7 = 7.25 and
                // p0.string.7 = "value 7". Frames start at 1, so the default of -1 for a missing
                // key can't pass as a value.
                var n = frame.ToString(CultureInfo.InvariantCulture);
                Assert.Equal(frame, store.GetInt(probe.Prefix + "int." + n, -1));
                Assert.Equal(frame + 0.25f, store.GetFloat(probe.Prefix + "float." + n, -1f));
                Assert.Equal("value " + n, store.GetString(probe.Prefix + "string." + n));
            }

            // Not an equality, because the probe may have saved later frames whose reports were
            // not read before the kill.
            Assert.True(store.GetInt(probe.Prefix + "last") >= probe.LastFrame);
        }

        Assert.Equal("ok", folder.QuickCheck());
        Assert.Empty(folder.Log);
    }

    private sealed class Probe
    {
        private readonly Process process;
        private readonly List<string> errors = [];

        private Probe(Process process, string prefix)
        {
            this.process = process;
            Prefix = prefix;
        }

        public string Prefix { get; }

        public int LastFrame { get; private set; }

        public static Probe Start(string dataFolder, string prefix)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Tallwind.StoreProbe.dll");
            Assert.True(File.Exists(dll), "The store probe should be built beside the tests: " + dll);

            var start = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(dll);
            start.ArgumentList.Add(dataFolder);
            start.ArgumentList.Add(prefix);

            var probe = new Probe(Process.Start(start)!, prefix);
            // Attached before reading begins, so no line is missed. Null data marks the end of the
            // stream.
            probe.process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    lock (probe.errors)
                    {
                        probe.errors.Add(e.Data);
                    }
                }
            };
            // Draining the error stream in the background keeps the child from blocking on a full
            // pipe while the test waits on its standard output.
            probe.process.BeginErrorReadLine();
            return probe;
        }

        /// <summary>Reads reports until <paramref name="count"/> frames have ended.</summary>
        public void ReadFrames(int count)
        {
            // Only a guard against a hung child, so a broken probe fails instead of stalling the run.
            using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            while (LastFrame < count)
            {
                var line = process.StandardOutput.ReadLineAsync(guard.Token).AsTask().GetAwaiter().GetResult();
                Assert.True(line is not null, "The probe stopped early. " + Describe());
                Assert.StartsWith("frame ", line);
                var frame = int.Parse(line.AsSpan("frame ".Length), CultureInfo.InvariantCulture);
                // Frames must arrive as 1, 2, 3 without a gap, so LastFrame = 300 means that all
                // of 1 to 300 were reported.
                Assert.Equal(LastFrame + 1, frame);
                LastFrame = frame;
            }
        }

        public void Kill()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            process.WaitForExit();
            process.Dispose();
        }

        /// <summary>
        /// Uses nothing of the process itself, so it still works after Kill has disposed it.
        /// </summary>
        public string Describe()
        {
            lock (errors)
            {
                return $"Probe {Prefix} reported {LastFrame} frames; its errors: " + string.Join(" | ", errors);
            }
        }

        private static string DotnetHost()
        {
            // The tests run under the dotnet host; use that same one so the probe gets the same runtime.
            var current = Environment.ProcessPath;
            if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
            {
                return current;
            }

            // An empty variable counts as unset; the bare name is then looked up on the PATH.
            return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        }
    }
}
