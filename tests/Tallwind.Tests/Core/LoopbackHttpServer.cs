using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tallwind.Tests.Core;

/// <summary>
/// A bare HTTP server on a free loopback port that records each request line byte for byte and answers as
/// its test tells it: the place to play a board that lies, floods or stalls.
/// </summary>
internal sealed class LoopbackHttpServer : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<string, Stream, CancellationToken, Task> answer;
    private readonly Task accepting;

    /// <summary>Starts serving; <paramref name="answer"/> gets each request line and the connection to answer on.</summary>
    public LoopbackHttpServer(Func<string, Stream, CancellationToken, Task> answer)
    {
        this.answer = answer;
        listener.Start();
        accepting = AcceptAsync();
    }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string Address => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>Every request line received, as its bytes came (read as Latin-1, one character a byte).</summary>
    public ConcurrentQueue<string> RequestLines { get; } = new();

    /// <summary>Answers with a status line, a plain text body and its length.</summary>
    public static async Task AnswerText(Stream connection, string body, string status = "200 OK")
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        await WriteHead(connection, $"HTTP/1.1 {status}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
        await connection.WriteAsync(bytes);
    }

    public static Task WriteHead(Stream connection, string head) => connection.WriteAsync(Encoding.ASCII.GetBytes(head)).AsTask();

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        try
        {
            await accepting;
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
        stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            var client = await listener.AcceptTcpClientAsync(stop.Token);
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var connection = client.GetStream();
                var head = await ReadHeadAsync(connection);
                var line = head[..head.IndexOf("\r\n", StringComparison.Ordinal)];
                RequestLines.Enqueue(line);
                await answer(line, connection, stop.Token);
                await connection.FlushAsync();
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client gave up on the answer, or the test ended: either is the end of this connection.
            }
        }
    }

    private async Task<string> ReadHeadAsync(Stream connection)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await connection.ReadAsync(one, stop.Token) == 0)
            {
                throw new IOException("The client closed before its request was whole.");
            }
            head.Append((char)one[0]);
        }
        return head.ToString();
    }
}
