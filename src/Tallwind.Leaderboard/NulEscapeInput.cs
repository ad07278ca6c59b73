using System.Buffers;
using System.IO.Pipelines;
using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Connections;

namespace Tallwind.Leaderboard;

/// <summary>
/// Kestrel answers a request whose path escapes a NUL byte ("%00") with an empty 400 before any route
/// sees it, so the client never learns why. Each connection's input has every "%00" turned into "%01" as
/// it arrives: both are control characters, which every route refuses alike (a name for holding one, a
/// code or a count for not being one), so such a request reaches its route and is answered with the
/// reason. The service reads no request body and speaks only HTTP/1, whose framing holds no '%'.
/// </summary>
internal sealed class NulEscapeInput(PipeReader inner) : PipeReader
{
    /// <summary>The connection middleware: every connection's input read through this filter.</summary>
    public static ConnectionDelegate Filter(ConnectionDelegate next) => connection =>
    {
        var transport = connection.Transport;
        connection.Transport = new DuplexPipe(new NulEscapeInput(transport.Input), transport.Output);
        return next(connection);
    };

    public override async ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
    {
        var result = await inner.ReadAsync(cancellationToken);
        Mend(result.Buffer);
        return result;
    }

    public override bool TryRead(out ReadResult result)
    {
        if (!inner.TryRead(out result))
        {
            return false;
        }
        Mend(result.Buffer);
        return true;
    }

    public override void AdvanceTo(SequencePosition consumed) => inner.AdvanceTo(consumed);

    public override void AdvanceTo(SequencePosition consumed, SequencePosition examined) => inner.AdvanceTo(consumed, examined);

    public override void CancelPendingRead() => inner.CancelPendingRead();

    public override void Complete(Exception? exception = null) => inner.Complete(exception);

    public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);

    /// <summary>
    /// Changes the last byte of each "%00" in place. Bytes handed out before and not yet consumed come
    /// round again, already mended, so an escape split between two reads is mended on the second.
    /// </summary>
    private static void Mend(ReadOnlySequence<byte> buffer)
    {
        var matched = 0;
        foreach (var segment in buffer)
        {
            var bytes = MemoryMarshal.AsMemory(segment).Span;
            for (var i = 0; i < bytes.Length; i++)
            {
                var b = bytes[i];
                if (matched == 2 && b == '0')
                {
                    bytes[i] = (byte)'1';
                    matched = 0;
                }
                else
                {
                    matched = b == '%' ? 1 : matched == 1 && b == '0' ? 2 : 0;
                }
            }
        }
    }

    private sealed class DuplexPipe(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;

        public PipeWriter Output { get; } = output;
    }
}
