using System.Runtime.InteropServices;

namespace Tallwind.Desktop;

/// <summary>
/// The signals that tell a running program to end: SIGTERM (a logout, a service manager, <c>kill</c>),
/// SIGINT (Ctrl+C) and SIGHUP (its terminal closed). Left to the runtime, they end the process at once and
/// the store's exit-time copy is never written; taken here, the first one ends the game through the
/// window loop, the way closing the window does. A second one is left to the runtime, so an exit that
/// hangs can still be cut short.
/// </summary>
internal sealed class ExitSignals : IDisposable
{
    private static readonly PosixSignal[] Taken = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> registrations = new();
    private string? received;

    /// <summary>The name of the first signal taken (SIGTERM, SIGINT, SIGHUP); null while none came.</summary>
    public string? signal => Volatile.Read(ref received);

    public bool requested => signal is not null;

    /// <summary>Takes the signals from now on; where the system offers none of them, it never reports one.</summary>
    public static ExitSignals Listen()
    {
        var signals = new ExitSignals();
        foreach (var taken in Taken)
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(taken, signals.Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // This system does not send it.
            }
        }
        return signals;
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
        registrations.Clear();
    }

    // Runs on a thread of the runtime's: it only notes the signal for the window loop.
    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref received, context.Signal.ToString(), null) is null)
        {
            context.Cancel = true;
        }
    }
}
